using Farmline.Engine.Core;
namespace Farmline.Engine.World;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>How a transition condition compares a parameter with its threshold.</summary>
public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed record AnimatorParameter(string Name, int Id, AnimatorParameterType Type, float DefaultValue);

public readonly record struct AnimatorCondition(int ParameterId, ConditionMode Mode, float Threshold);

/// <summary>A state of a controller: a clip and a playback speed of its own.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    internal List<AnimatorTransition> Transitions { get; } = [];
}

/// <summary>
/// A move from one state (or from any state) to another when all its conditions hold and, with an
/// exit time, once the current state has played that many cycles (1 = the clip's end). A transition
/// with neither conditions nor exit time is taken at once.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _owner;
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorController owner, AnimatorState? from, AnimatorState to)
    {
        _owner = owner;
        From = from;
        To = to;
    }

    /// <summary>The source state; null for an any-state transition.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public ListView<AnimatorCondition> Conditions => new(_conditions);

    /// <summary>Normalized time (cycles played) the source state must reach; null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For any-state transitions: whether it may restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        var p = _owner.GetParameter(parameter)
            ?? throw new ArgumentException($"Animator controller '{_owner.Name}' has no parameter '{parameter}'.", nameof(parameter));
        bool ok = (p.Type, mode) switch
        {
            (AnimatorParameterType.Trigger, ConditionMode.If) => true,
            (AnimatorParameterType.Trigger, _) => false,
            (AnimatorParameterType.Bool, ConditionMode.If or ConditionMode.IfNot) => true,
            (AnimatorParameterType.Bool, _) => false,
            (AnimatorParameterType.Float, ConditionMode.Greater or ConditionMode.Less) => true,
            (AnimatorParameterType.Float, _) => false,
            (AnimatorParameterType.Int, ConditionMode.If or ConditionMode.IfNot) => false,
            _ => true,
        };
        if (!ok) throw new ArgumentException($"Condition {mode} does not apply to {p.Type} parameter '{parameter}'.", nameof(mode));
        _conditions.Add(new AnimatorCondition(p.Id, mode, threshold));
        return this;
    }

    /// <summary>A bool is true or a trigger is set.</summary>
    public AnimatorTransition If(string parameter) => When(parameter, ConditionMode.If);

    public AnimatorTransition IfNot(string parameter) => When(parameter, ConditionMode.IfNot);

    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, ConditionMode.Equals, value);

    public AnimatorTransition WithExitTime(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }
}

/// <summary>
/// The shared definition behind animators: states with clips, parameters with defaults, and the
/// transitions between states. Build it once (for example per template) and give it to many animators.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<int, AnimatorState> _states = [];
    private readonly List<AnimatorState> _stateOrder = [];
    private readonly Dictionary<int, AnimatorParameter> _parameters = [];
    private readonly List<AnimatorTransition> _anyState = [];

    public AnimatorController(string name = "Animator") => Name = name;

    public string Name { get; }

    /// <summary>The state animators start in: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; private set; }

    public IReadOnlyList<AnimatorState> States => _stateOrder;
    public IEnumerable<AnimatorParameter> Parameters => _parameters.Values;

    /// <summary>The parameters as the dictionary's own collection: looping over it boxes no enumerator.</summary>
    internal Dictionary<int, AnimatorParameter>.ValueCollection ParameterValues => _parameters.Values;
    internal ListView<AnimatorTransition> AnyStateTransitions => new(_anyState);

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        if (!_states.TryAdd(state.NameHash, state)) throw new ArgumentException($"Animator controller '{Name}' already has a state '{name}'.", nameof(name));
        _stateOrder.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorController SetDefaultState(string name)
    {
        DefaultState = RequireState(name);
        return this;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter(name, Animator.StringToHash(name), type, defaultValue);
        if (!_parameters.TryAdd(p.Id, p)) throw new ArgumentException($"Animator controller '{Name}' already has a parameter '{name}'.", nameof(name));
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = RequireState(from);
        var t = new AnimatorTransition(this, source, RequireState(to));
        source.Transitions.Add(t);
        return t;
    }

    /// <summary>A transition checked from every state, before the current state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(this, null, RequireState(to));
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? GetState(string name) => GetState(Animator.StringToHash(name));
    public AnimatorState? GetState(int hash) => _states.GetValueOrDefault(hash);
    public AnimatorParameter? GetParameter(string name) => GetParameter(Animator.StringToHash(name));
    public AnimatorParameter? GetParameter(int id) => _parameters.GetValueOrDefault(id);

    private AnimatorState RequireState(string name) =>
        GetState(name) ?? throw new ArgumentException($"Animator controller '{Name}' has no state '{name}'.", nameof(name));
}
