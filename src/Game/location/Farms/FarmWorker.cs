using System.Collections;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Promises;
using Farmline.Engine.Routines;
using Farmline.Engine.Tweens;
using Farmline.Engine.World;
using Game.Infrastructure;
using Game.Location.Characters;

namespace Game.Location.Controllers;

/// <summary>
/// The farmer: started by a tap, the farm's action button or a manager, he scoops grain, walks to the
/// trough, pours it and tells the farm to start its work timer; when the farm's cycle ends he walks
/// back, and under a manager starts again. Drags that begin on him scroll the camera.
/// </summary>
public class FarmWorker : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // One wait object for all its routines: the runner reads the seconds when it is yielded.
    private readonly WaitForSeconds _wait = new(0);

    /// <summary>Seconds of the scoop and of the pour at speed multiplier 1.</summary>
    public const float GrainScoopingAnimTime = 1.17f;

    public const float PourGrainAnimTime = 1.54f;

    /// <summary>The arrow's local height at the top of its bob.</summary>
    public const float ArrowBobHeight = 2.7f;

    public static readonly int MoveDirectionId = Animator.StringToHash("moveDirection");
    public static readonly int GrainScoopingId = Animator.StringToHash("grain_scooping");
    public static readonly int PourGrainId = Animator.StringToHash("pour_grain");
    public static readonly int PutBucketId = Animator.StringToHash("put_bucket");

    private Animator? _animator;

    /// <summary>The hint arrow over the farmer.</summary>
    public Transform? arrow;

    /// <summary>[0] the start place, [1] the place at the trough.</summary>
    public Transform[] points = [];

    public float FeedingTimeScale = 1f;
    public bool isWorking;
    public bool haveManager;

    public Tween? arrowTween;
    public Vector3 arrowStartPos;
    private Coroutine? _showArrowRoutine;
    private Promise? _workerArrowPromise;
    private Tween? _move;
    private Random _random = new(1);

    /// <summary>Seconds of one walk between the start place and the trough.</summary>
    public float FeedingTime { get; private set; }

    public event Action? OnWorkStart;

    public event Action? OnWorkFeed;

    public event Action? OnFeedingEnd;

    public Animator? Animator => _animator;

    public bool IsArrowShown => arrow is not null && arrow.GameObject.ActiveSelf;

    /// <summary>The promise a tutorial handed to <see cref="ShowArrow"/>, until the arrow is hidden.</summary>
    public IPromise? PendingArrowPromise => _workerArrowPromise;

    /// <summary>Seeds the farmer's own draws (whether he sets the bucket down), so runs repeat.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    public void Init()
    {
        isWorking = false;
        haveManager = false;
        _animator = GetComponentInChildren<Animator>(true);
        if (arrow is not null) arrowStartPos = arrow.LocalPosition;
        _random = new Random(unchecked((int)GameObject.Id * 7919 + 3));
    }

    public void SetParams(float feedingTime, float feedingTimeScale)
    {
        FeedingTime = feedingTime;
        FeedingTimeScale = feedingTimeScale;
    }

    protected override void OnEnable()
    {
        OnFeedingEnd?.Invoke();
        OnFeedingEnd += Restart;
    }

    protected override void OnDisable() => OnFeedingEnd = null;

    public virtual void OnPointerDown(PointerEventData eventData) => StartWork();

    public virtual void OnBeginDrag(PointerEventData eventData) => CharacterBase.DragTarget?.OnBeginDrag(eventData);

    public virtual void OnDrag(PointerEventData eventData) => CharacterBase.DragTarget?.OnDrag(eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => CharacterBase.DragTarget?.OnEndDrag(eventData);

    /// <summary>Starts the feeding walk; nothing while he is already working.</summary>
    public void StartWork()
    {
        if (isWorking || !IsActiveAndEnabled) return;
        RunCoroutine((_feedingWalk ??= new RoutineTurns(Scoop, WalkToFeeder, Pour, AfterPour)).Again());
    }

    public void ChangeManagerState(bool haveManager)
    {
        this.haveManager = haveManager;
        if (haveManager && !isWorking) StartWork();
    }

    private void Restart()
    {
        if (haveManager) StartWork();
    }

    // His walks run every work cycle: each runs on kept routines of its steps, not a new iterator each time.
    private RoutineTurns? _feedingWalk;
    private RoutineTurns? _walkBack;

    private float Scoop()
    {
        if (IsArrowShown || _workerArrowPromise is not null) HideArrow();
        OnWorkStart?.Invoke();
        isWorking = true;

        float s = FeedingTimeScale;
        SetSpeed(2 - s);
        _animator?.SetTrigger(GrainScoopingId);
        return GrainScoopingAnimTime * s;
    }

    private float WalkToFeeder()
    {
        _animator?.SetInteger(MoveDirectionId, (int)AnimationDirection.BackwardMove);
        float walk = FeedingTime;
        MoveTo(1, walk);
        return walk;
    }

    private float Pour()
    {
        SetSpeed(1);
        _animator?.SetInteger(MoveDirectionId, (int)AnimationDirection.Empty);
        float s = FeedingTimeScale;
        SetSpeed(2 - s);
        _animator?.SetTrigger(PourGrainId);
        return PourGrainAnimTime * s;
    }

    private float AfterPour()
    {
        SetSpeed(1);
        _animator?.SetInteger(MoveDirectionId, (int)AnimationDirection.Empty);
        if (_random.Next(0, 11) >= 6) _animator?.SetTrigger(PutBucketId);
        OnWorkFeed?.Invoke();
        return StepRoutine.End;
    }

    /// <summary>The farm's cycle has ended: the walk back to the start place.</summary>
    public void OnFarmWorkEnd()
    {
        if (!IsActiveAndEnabled)
        {
            isWorking = false;
            return;
        }

        RunCoroutine((_walkBack ??= new RoutineTurns(WalkBack, BackHome)).Again());
    }

    private float WalkBack()
    {
        SetSpeed(2 - FeedingTimeScale);
        _animator?.SetInteger(MoveDirectionId, (int)AnimationDirection.ForwardMove);
        float walk = FeedingTime;
        MoveTo(0, walk);
        return walk;
    }

    private float BackHome()
    {
        SetSpeed(1);
        _animator?.SetInteger(MoveDirectionId, (int)AnimationDirection.Empty);
        isWorking = false;
        OnFeedingEnd?.Invoke();
        return StepRoutine.End;
    }

    private void MoveTo(int point, float seconds)
    {
        if (points.Length <= point || points[point] is null) return;
        _move?.Kill();
        var target = points[point].Position;
        // The art faces right; he looks the way he walks.
        if (_animator?.Renderer is { } sprite && MathF.Abs(target.X - Transform.Position.X) > 0.01f)
            sprite.FlipX = target.X < Transform.Position.X;
        // One walk tween kept for all his walks, played again towards each new place.
        if (_move is ValueTween<Vector3> walk) walk.Replay(target, seconds);
        else _move = Transform.TweenMove(target, seconds).SetEase(Ease.Linear).SetOwner(this);
    }

    private void SetSpeed(float speed)
    {
        if (_animator is not null) _animator.Speed = speed;
    }

    /// <summary>Shows the arrow half a second later if he is idle then; the promise resolves when it is hidden.</summary>
    public void ShowArrow(Promise? promise)
    {
        if (IsArrowShown)
        {
            // A tutorial asking while a hint already shows the arrow still hears of the next hide.
            _workerArrowPromise ??= promise;
            return;
        }

        if (arrow is null || !GameObject.ActiveInHierarchy) return;
        _workerArrowPromise = promise;
        _showArrowRoutine = StartCoroutine(ShowArrowRoutine());
    }

    private IEnumerator ShowArrowRoutine()
    {
        yield return _wait.Set(0.5);
        if (isWorking || arrow is null) yield break;
        arrow.GameObject.SetActive(true);
        arrow.LocalPosition = arrowStartPos;
        arrowTween = arrow.TweenLocalMoveY(ArrowBobHeight, 0.5f).SetEase(Ease.InFlash).SetLoops(-1, LoopType.Yoyo).SetOwner(this);
    }

    public void HideArrow()
    {
        var promise = _workerArrowPromise;
        _workerArrowPromise = null;
        if (arrowTween is not null)
        {
            arrowTween.Kill();
            arrowTween = null;
        }
        else if (_showArrowRoutine is not null)
        {
            StopCoroutine(_showArrowRoutine);
        }

        _showArrowRoutine = null;
        arrow?.GameObject.SetActive(false);
        if (promise is { IsPending: true }) promise.Resolve();
    }
}
