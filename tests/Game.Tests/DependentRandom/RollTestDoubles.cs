using Orvel.DependentRandom.Infrastructure;
using Orvel.DependentRandom.Models;

namespace Farmline.Game.Tests.DependentRandom;

/// <summary>Hands out the given values in turn, then repeats the last one.</summary>
internal sealed class ScriptedRandom(params float[] values) : IRandom
{
    private int _next;

    public float GetValue() => values[Math.Min(_next++, values.Length - 1)];
}

/// <summary>A history held in memory; counts what was handed back.</summary>
internal sealed class MemorySerializer(RollHistoryContainer? container = null) : IRollHistorySerializer
{
    public RollHistoryContainer Container { get; } = container ?? new RollHistoryContainer();

    public int Serialized { get; private set; }

    public RollHistoryContainer Deserialize() => Container;

    public void Serialize(RollHistoryContainer container) => Serialized++;
}
