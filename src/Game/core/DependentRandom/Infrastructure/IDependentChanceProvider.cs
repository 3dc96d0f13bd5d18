namespace Orvel.DependentRandom.Infrastructure;

/// <summary>The base chance of a dependent draw whose long-run frequency is about the given chance.</summary>
public interface IDependentChanceProvider
{
    float GetDependentChance(float chance);
}
