using Farmline.Engine.Core;

namespace Game.Controllers.Tutorial;

/// <summary>The global switch of the hint arrows. One switch per engine, on when first used.</summary>
public static class HelperController
{
    private static readonly EngineLocal<State> Local = new(() => new State());

    public static bool Enabled
    {
        get => Local.Value.Enabled;
        set
        {
            var state = Local.Value;
            if (state.Enabled == value) return;
            state.Enabled = value;
            state.EnableChanged?.Invoke(value);
        }
    }

    /// <summary>Raised with the new value when the switch changes.</summary>
    public static event Action<bool>? EnableChanged
    {
        add => Local.Value.EnableChanged += value;
        remove
        {
            if (Local.HasValue) Local.Value.EnableChanged -= value;
        }
    }

    private sealed class State
    {
        public bool Enabled = true;
        public Action<bool>? EnableChanged;
    }
}
