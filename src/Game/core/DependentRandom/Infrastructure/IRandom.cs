namespace Orvel.DependentRandom.Infrastructure;

/// <summary>A uniform random source.</summary>
public interface IRandom
{
    /// <summary>A value in [0, 1).</summary>
    float GetValue();
}
