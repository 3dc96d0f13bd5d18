using Orvel.DependentRandom.Infrastructure;

namespace Orvel.DependentRandom.Implementations;

/// <summary>The standard pseudo-random generator, seeded with a whole number.</summary>
public sealed class SystemRandom : IRandom
{
    private readonly Random _rnd;

    public SystemRandom(int seed) => _rnd = new Random(seed);

    public float GetValue()
    {
        // Narrowing a double just below 1 can round up to 1f; the range stays half-open.
        float value = (float)_rnd.NextDouble();
        return value < 1f ? value : BitConverter.Int32BitsToSingle(0x3F7FFFFF);
    }
}
