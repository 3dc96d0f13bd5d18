using System.Collections;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Routines;
using Farmline.Engine.World;

/// <summary>
/// The manager figure standing at a building, one per manager type. While the skill runs it glows and,
/// every few seconds, plays one of its flourishes; otherwise it stands in its normal pose.
/// </summary>
public class ManagerCharacter : Component
{
    // One wait object for all its routines: the runner reads the seconds when it is yielded.
    private readonly WaitForSeconds _wait = new(0);

    public const int MinIdleWaitSeconds = 3;
    public const int MaxIdleWaitSeconds = 9;

    public static readonly int IdleId = Animator.StringToHash("Idle");
    public static readonly int ActiveId = Animator.StringToHash("Active");
    public static readonly int PlayRandomId = Animator.StringToHash("PlayRandom");

    /// <summary>The tint the figure's suit is drawn with.</summary>
    public Color normalColor = Color.White;

    /// <summary>The pulsing halo of the running skill.</summary>
    public SpriteRenderer? glow;

    public int randomIdleCount = 4;

    /// <summary>Uniform whole number in [min, max]; tests give their own.</summary>
    public Func<int, int, int> RandomRange = (min, max) => Random.Shared.Next(min, max + 1);

    private Coroutine? _idleRoutine;
    private float _glowTime;
    private bool _active;
    private int _idle;

    public Animator? Animator { get; private set; }
    public SpriteRenderer? SpriteRenderer { get; private set; }

    /// <summary>A flourish routine is running (at most one at a time).</summary>
    public bool IsIdleRoutineRunning => _idleRoutine is { IsDone: false };

    public bool IsGlowing => glow is { IsAlive: true, Enabled: true };

    /// <summary>Raised each time a flourish is fired, with its number.</summary>
    public event Action<int>? RandomIdlePlayed;

    protected override void OnEnable() => Init();

    // Disabling ends the routine with the object; re-enabling starts over from Init.
    protected override void OnDisable() => _idleRoutine = null;

    public void Init()
    {
        Animator = GetComponentInChildren<Animator>();
        SpriteRenderer = Animator?.Renderer ?? GetComponentInChildren<SpriteRenderer>();
        if (SpriteRenderer is not null) SpriteRenderer.Color = normalColor;
        PlayActive();
    }

    public void PlayActive()
    {
        SetGlow(true);
        SetInteger(IdleId, 0);
        SetBool(ActiveId, true);
        // One routine per figure: Init on enable and the skill start can both ask for it.
        StopIdleRoutine();
        if (IsActiveAndEnabled) _idleRoutine = StartCoroutine(RandomIdles());
    }

    public void PlayNormal()
    {
        SetGlow(false);
        SetInteger(IdleId, 0);
        SetBool(ActiveId, false);
        StopIdleRoutine();
    }

    public void PlayCooldown()
    {
        SetGlow(false);
        SetBool(ActiveId, false);
        StopIdleRoutine();
        SetInteger(IdleId, 0);
    }

    protected override void Update()
    {
        // An animator enabled after the figure starts from its defaults; keep it on the figure's pose.
        foreach (var a in Animators)
        {
            if (a.GetBool(ActiveId) != _active) a.SetBool(ActiveId, _active);
            if (a.GetInteger(IdleId) != _idle) a.SetInteger(IdleId, _idle);
        }

        if (!IsGlowing) return;
        _glowTime += Time.DeltaTime;
        float pulse = 1f + 0.08f * MathF.Sin(_glowTime * 5f);
        glow!.Transform.LocalScale = new Vector3(pulse, pulse, 1);
        glow.Color = Color.White.WithAlpha(0.75f + 0.25f * MathF.Sin(_glowTime * 3f));
    }

    private IEnumerator RandomIdles()
    {
        while (true)
        {
            yield return _wait.Set(RandomRange(MinIdleWaitSeconds, MaxIdleWaitSeconds));
            int idle = RandomRange(1, Math.Max(1, randomIdleCount));
            SetInteger(IdleId, idle);
            SetTrigger(PlayRandomId);
            RandomIdlePlayed?.Invoke(idle);
        }
    }

    private void StopIdleRoutine()
    {
        if (_idleRoutine is not null && IsAlive) StopCoroutine(_idleRoutine);
        _idleRoutine = null;
    }

    private void SetGlow(bool on)
    {
        if (glow is not { IsAlive: true }) return;
        glow.Enabled = on;
        _glowTime = 0;
    }

    // Every animator of the figure follows the same parameters: the tinted suit and the untinted face.
    private IEnumerable<Animator> Animators => IsAlive ? GameObject.GetComponentsInChildren<Animator>(true) : [];

    private void SetInteger(int id, int value)
    {
        if (id == IdleId) _idle = value;
        foreach (var a in Animators) a.SetInteger(id, value);
    }

    private void SetBool(int id, bool value)
    {
        if (id == ActiveId) _active = value;
        foreach (var a in Animators) a.SetBool(id, value);
    }

    private void SetTrigger(int id)
    {
        foreach (var a in Animators) a.SetTrigger(id);
    }
}
