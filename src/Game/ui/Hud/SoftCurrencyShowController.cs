using Farmline.Engine.Core;
using Farmline.Engine.Events;

namespace Game.UI;

/// <summary>
/// The switch that lets gold arrive without the top bar's burst: callers turn it off just before a
/// silent gold addition and on again right after it, in the same call. One per engine, so a restart
/// always begins with the burst allowed.
/// </summary>
public class SoftCurrencyShowController : Component
{
    private static readonly EngineLocal<GateState> Gate = new(() => new GateState());

    /// <summary>Whether a gold change plays the burst; true at start.</summary>
    public static bool IsAvailableUpdate => Gate.Value.IsAvailable;

    /// <summary>Raised with the new state on every <see cref="SetAvailableShow"/>; listeners of destroyed counters are skipped.</summary>
    public static ChangeEvent<bool> OnUpdateAvailable => Gate.Value.Changed;

    public static void SetAvailableShow(bool isAvailable)
    {
        var gate = Gate.Value;
        gate.IsAvailable = isAvailable;
        gate.Changed.Invoke(isAvailable);
    }

    private sealed class GateState
    {
        public bool IsAvailable = true;
        public readonly ChangeEvent<bool> Changed = new();
    }
}
