using System.Globalization;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.Ui;

/// <summary>A named tuning value of the developer console.</summary>
public sealed class DevVariable
{
    internal DevVariable(string name, float defaultValue, float step)
    {
        Name = name;
        DefaultValue = defaultValue;
        Value = defaultValue;
        Step = step;
    }

    public string Name { get; }
    public float DefaultValue { get; }
    public float Value { get; internal set; }

    /// <summary>How much the panel's − and + buttons change it.</summary>
    public float Step { get; }
}

/// <summary>
/// Named floating-point values that code reads at each use (<see cref="Get"/>) and a developer changes at
/// run time from the developer panel. They live as long as the engine.
/// </summary>
public static class DevConsole
{
    private static readonly EngineLocal<State> Local = new(() => new State());

    public static IReadOnlyList<DevVariable> Variables => Local.Value.List;

    /// <summary>Bumped whenever a variable is added, so the panel lists it.</summary>
    public static int Version => Local.Value.Version;

    /// <summary>
    /// Declares a variable with its default and returns its current value. Declaring it again keeps the value
    /// it has. The step defaults to a tenth of the default (0.1 for a default of 0).
    /// </summary>
    public static float Register(string name, float defaultValue, float? step = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var s = Local.Value;
        if (s.ByName.TryGetValue(name, out var existing)) return existing.Value;
        if (!float.IsFinite(defaultValue))
        {
            Log.Warning($"Console variable '{name}' has a default that is not a number ({defaultValue.ToString(CultureInfo.InvariantCulture)}); using 0.");
            defaultValue = 0;
        }

        float st = step is { } given && float.IsFinite(given) && given > 0 ? given : DefaultStep(defaultValue);
        var v = new DevVariable(name, defaultValue, st);
        s.ByName[name] = v;
        s.List.Add(v);
        s.Version++;
        return v.Value;
    }

    /// <summary>The current value; an undeclared name reads 0 and is reported once.</summary>
    public static float Get(string name)
    {
        var s = Local.Value;
        if (s.ByName.TryGetValue(name, out var v)) return v.Value;
        if (s.Unknown.Add(name)) Log.Warning($"Console variable '{name}' is not registered; reading 0.");
        return 0;
    }

    public static bool TryGet(string name, out float value)
    {
        if (Local.Value.ByName.TryGetValue(name, out var v))
        {
            value = v.Value;
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>Sets a variable, declaring it with this value as default when it is new. Values that are not numbers are refused.</summary>
    public static void Set(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Console variable '{name}' cannot be set to {value.ToString(CultureInfo.InvariantCulture)}; kept.");
            return;
        }

        var s = Local.Value;
        if (!s.ByName.TryGetValue(name, out var v))
        {
            Register(name, value);
            return;
        }

        v.Value = value;
    }

    public static void Reset(string name)
    {
        if (Local.Value.ByName.TryGetValue(name, out var v)) v.Value = v.DefaultValue;
    }

    private static float DefaultStep(float d)
    {
        float a = Math.Abs(d);
        if (a == 0) return 0.1f;
        // A round step near a tenth of the value: 0.1, 0.5, 1, 5, 10 …
        float tenth = a / 10;
        float p = MathF.Pow(10, MathF.Floor(MathF.Log10(tenth)));
        float m = tenth / p;
        return (m >= 5 ? 5 : m >= 2 ? 2 : 1) * p;
    }

    private sealed class State
    {
        public readonly Dictionary<string, DevVariable> ByName = new(StringComparer.Ordinal);
        public readonly List<DevVariable> List = [];
        public readonly HashSet<string> Unknown = new(StringComparer.Ordinal);
        public int Version;
    }
}
