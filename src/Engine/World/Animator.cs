using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;

namespace Farmline.Engine.World;

/// <summary>What an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object. Each frame (after routines,
/// before LateUpdate) the state's time advances by the frame time × <see cref="Speed"/> × the state's
/// speed, a clip end raises <see cref="ClipEnded"/>, one transition whose conditions hold is taken
/// (any-state transitions first; the triggers it tested are consumed), and the clip's sprite frame is
/// written into the <see cref="SpriteRenderer"/> and its pose into the animated transform.
/// Re-enabling the object starts over from the default state with default parameters.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, float> _values = [];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _time;
    private int _cyclesReported;
    private bool _endReported;
    private bool _posing;
    private bool _disabledOnce;
    private Transform? _poseTarget;
    private Vector3 _restPosition;
    private float _restRotation;
    private Vector3 _restScale;

    public Animator() => WorldSystem.Current.Add(this);

    /// <summary>
    /// A stable id for a state or parameter name (32-bit FNV-1a), the same in every run; the
    /// by-id setters take it.
    /// </summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name)
            {
                h = (h ^ (byte)ch) * 16777619;
                if (ch > 0xFF) h = (h ^ (byte)(ch >> 8)) * 16777619;
            }

            return (int)h;
        }
    }

    /// <summary>The definition played; setting it starts over from its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            RestorePose();
            _controller = value;
            ResetToDefault();
        }
    }

    /// <summary>Playback speed multiplier (0 holds the current frame).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance with unscaled time (for menus that run while the game's time scale is 0).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The renderer that shows the frames; by default the one on this object.</summary>
    public SpriteRenderer? Renderer
    {
        get => _renderer is { IsAlive: true } ? _renderer : GetComponent<SpriteRenderer>();
        set => _renderer = value;
    }

    private SpriteRenderer? _renderer;

    /// <summary>
    /// The transform that poses move; by default this object's. When something else moves the
    /// object (a path or a tween), put the animator's poses on a child instead so they don't fight.
    /// </summary>
    public Transform? PoseTarget
    {
        get => _poseTarget ?? (GameObject is null ? null : Transform);
        set
        {
            RestorePose();
            _poseTarget = value;
        }
    }

    /// <summary>Raised with the state's name at each end of its clip (each cycle of a looping one).</summary>
    public event Action<string>? ClipEnded;

    public string? CurrentStateName => _state?.Name;
    public int CurrentStateHash => _state?.NameHash ?? 0;

    public AnimatorStateInfo CurrentStateInfo =>
        _state is null ? default : new AnimatorStateInfo(_state.Name, _state.NameHash, NormalizedTime, ClipLength, _state.Clip?.Loop ?? false);

    public bool IsInState(string name) => _state?.Name == name;

    private float ClipLength => _state?.Clip?.Length ?? 0f;

    /// <summary>Cycles played of the current state (1 = one full clip). Stills report 1.</summary>
    public float NormalizedTime
    {
        get
        {
            float len = ClipLength;
            if (len <= 0f) return 1f;
            float n = _time / len;
            return _state?.Clip?.Loop == true ? n : MathF.Min(n, 1f);
        }
    }

    public bool HasParameter(string name) => _controller?.GetParameter(name) is not null;

    public void SetFloat(string name, float value) => Set(name, StringToHash(name), AnimatorParameterType.Float, value);
    public void SetFloat(int id, float value) => Set(null, id, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, StringToHash(name), AnimatorParameterType.Int, value);
    public void SetInteger(int id, int value) => Set(null, id, AnimatorParameterType.Int, value);
    public void SetBool(string name, bool value) => Set(name, StringToHash(name), AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(null, id, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetTrigger(string name) => Set(name, StringToHash(name), AnimatorParameterType.Trigger, 1f);
    public void SetTrigger(int id) => Set(null, id, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, StringToHash(name), AnimatorParameterType.Trigger, 0f);
    public void ResetTrigger(int id) => Set(null, id, AnimatorParameterType.Trigger, 0f);

    public float GetFloat(string name) => Get(StringToHash(name));
    public float GetFloat(int id) => Get(id);
    public int GetInteger(string name) => (int)Get(StringToHash(name));
    public int GetInteger(int id) => (int)Get(id);
    public bool GetBool(string name) => Get(StringToHash(name)) != 0f;
    public bool GetBool(int id) => Get(id) != 0f;

    /// <summary>Whether a trigger is set and not yet consumed by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(StringToHash(name)) != 0f;

    private float Get(int id) => _values.GetValueOrDefault(id);

    private void Set(string? name, int id, AnimatorParameterType type, float value)
    {
        var p = _controller?.GetParameter(id);
        if (p is null || p.Type != type)
        {
            // A typo in a parameter name is a content fault: say so once, keep running.
            string label = name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_warned.Add(label))
            {
                Log.Warning(p is null
                    ? $"Animator '{GameObject?.Name}' has no parameter '{label}'."
                    : $"Animator '{GameObject?.Name}': parameter '{label}' is {p.Type}, not {type}.");
            }

            return;
        }

        _values[id] = value;
    }

    /// <summary>Jumps to a state at once, from a normalized time (0 = its start).</summary>
    public void Play(string state, float normalizedTime = 0f) => Play(StringToHash(state), normalizedTime, state);

    public void Play(int stateHash, float normalizedTime = 0f) => Play(stateHash, normalizedTime, null);

    private void Play(int hash, float normalizedTime, string? name)
    {
        var s = _controller?.GetState(hash);
        if (s is null)
        {
            string label = name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_warned.Add("state:" + label)) Log.Warning($"Animator '{GameObject?.Name}' has no state '{label}'.");
            return;
        }

        Enter(s, normalizedTime * (s.Clip?.Length ?? 0f));
        Apply();
    }

    /// <summary>Back to the default state with every parameter at its default.</summary>
    public void ResetToDefault()
    {
        _values.Clear();
        if (_controller is null)
        {
            _state = null;
            return;
        }

        // Room for every parameter up front, triggers too: the first time one is set must not grow the table.
        _values.EnsureCapacity(_controller.ParameterValues.Count);
        foreach (var p in _controller.ParameterValues)
        {
            if (p.Type != AnimatorParameterType.Trigger) _values[p.Id] = p.DefaultValue;
        }

        if (_controller.DefaultState is { } d) Enter(d, 0f);
        else _state = null;
    }

    private void Enter(AnimatorState s, float time)
    {
        _state = s;
        _time = time;
        _cyclesReported = 0;
        _endReported = false;
    }

    protected internal override void OnEnable()
    {
        // Parameters set between creation and the first enable (a scene being built) are kept.
        if (_disabledOnce) ResetToDefault();
        Apply();
    }

    protected internal override void OnDisable()
    {
        _disabledOnce = true;
        RestorePose();
    }

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    internal void Tick(float dt)
    {
        if (_controller is null) return;
        if (_state is null)
        {
            ResetToDefault();
            if (_state is null) return;
        }

        _time += dt * Speed * _state.Speed;
        if (_time < 0f) _time = 0f;
        ReportEnds();
        TakeTransition();
        Apply();
    }

    private void ReportEnds()
    {
        var s = _state!;
        var clip = s.Clip;
        float len = clip?.Length ?? 0f;
        if (clip is null) return;
        if (len <= 0f || !clip.Loop)
        {
            if (!_endReported && (len <= 0f ? !clip.Loop : _time >= len))
            {
                _endReported = true;
                ClipEnded?.Invoke(s.Name);
            }

            return;
        }

        int cycles = (int)MathF.Floor(_time / len);
        // A long hitch must not flood listeners; a few ends per frame say enough.
        int due = Math.Min(cycles - _cyclesReported, 4);
        _cyclesReported = cycles;
        for (int i = 0; i < due && ReferenceEquals(_state, s); i++) ClipEnded?.Invoke(s.Name);
    }

    private void TakeTransition()
    {
        var controller = _controller!;
        foreach (var t in controller.AnyStateTransitions)
        {
            if (ReferenceEquals(t.To, _state) && !t.CanTransitionToSelf) continue;
            if (Try(t)) return;
        }

        foreach (var t in _state!.Transitions)
        {
            if (Try(t)) return;
        }
    }

    private bool Try(AnimatorTransition t)
    {
        if (t.ExitTime is { } exit && NormalizedTime < exit) return false;
        foreach (var c in t.Conditions)
        {
            if (!Holds(c)) return false;
        }

        foreach (var c in t.Conditions)
        {
            if (_controller!.GetParameter(c.ParameterId)?.Type == AnimatorParameterType.Trigger) _values[c.ParameterId] = 0f;
        }

        Enter(t.To, 0f);
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        float v = Get(c.ParameterId);
        return c.Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => (int)v == (int)c.Threshold,
            ConditionMode.NotEqual => (int)v != (int)c.Threshold,
            _ => false,
        };
    }

    /// <summary>Writes the current frame and pose.</summary>
    private void Apply()
    {
        var clip = _state?.Clip;
        if (clip is null)
        {
            RestorePose();
            return;
        }

        float len = clip.Length;
        float t = len > 0f && clip.Loop ? _time % len : MathF.Min(_time, len);
        if (clip.FrameAt(t) is { } frame && Renderer is { } r)
        {
            r.Sprite = frame.Sprite;
            r.Frame = frame.Frame;
        }

        if (clip.Pose is null)
        {
            RestorePose();
            return;
        }

        var target = PoseTarget;
        if (target is null) return;
        if (!_posing)
        {
            _restPosition = target.LocalPosition;
            _restRotation = target.LocalRotation;
            _restScale = target.LocalScale;
            _posing = true;
        }

        var pose = clip.Pose(len > 0f ? t / len : 1f);
        target.LocalPosition = _restPosition + new Vector3(pose.Offset, 0f);
        target.LocalRotation = _restRotation + pose.Rotation;
        target.LocalScale = new Vector3(_restScale.X * pose.Scale.X, _restScale.Y * pose.Scale.Y, _restScale.Z);
    }

    /// <summary>Puts the posed transform back to where it rested before the pose began.</summary>
    private void RestorePose()
    {
        if (!_posing) return;
        _posing = false;
        var target = PoseTarget;
        if (target is null || target.GameObject.IsDestroyed) return;
        target.LocalPosition = _restPosition;
        target.LocalRotation = _restRotation;
        target.LocalScale = _restScale;
    }
}
