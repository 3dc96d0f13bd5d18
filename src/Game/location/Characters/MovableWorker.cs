using System.Collections;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Promises;
using Farmline.Engine.Routines;
using Farmline.Engine.Tweens;
using Game.Controllers.Tutorial;

namespace Game.Location.Characters;

/// <summary>The points of a worker's path in world positions; the worker starts on point 0.</summary>
public class WayPointCollection : Component
{
    public List<Vector3> points = [];
}

/// <summary>
/// A worker that walks its path back and forth with one path tween built at set-up, takes its state
/// from the direction of the segment it walks, reports every waypoint and both ends of the path to its
/// subclass, starts a trip on a tap and shows a bobbing hint arrow while it waits for one.
/// </summary>
public class MovableWorker : CharacterBase
{
    // One wait object for all its routines: the runner reads the seconds when it is yielded.
    private readonly WaitForSeconds _wait = new(0);

    /// <summary>Seconds the arrow waits after a request before it shows.</summary>
    public const float ArrowShowDelay = 0.5f;

    /// <summary>How far down the arrow bobs, in world units, and in how many seconds.</summary>
    public const float ArrowBobDepth = 1f;

    public const float ArrowBobTime = 0.5f;

    public StateDirection initDirection = StateDirection.IdleDown;
    public WayPointCollection? path;

    /// <summary>Walking speed in world units per second at speed scale 1, set by the subclass before <see cref="Init"/>.</summary>
    protected float _speed = 1f;

    protected CharacterStateBase? _leftIdle, _rightIdle, _upIdle, _downIdle;
    protected CharacterStateBase? _leftMove, _rightMove, _upMove, _downMove;

    /// <summary>True from reaching the path's last point until the worker is back on the first.</summary>
    public bool isPathEnd;

    public PathTween? pathTween;
    public int lastIndex;
    public bool isInteractable;
    public bool haveManager;

    /// <summary>The hint arrow above the worker, inactive at first.</summary>
    public Transform? arrow;

    public Tween? arrowTween;
    public Vector3 arrowStartPos;
    protected Promise? _workerArrowPromise;
    private Coroutine? _arrowRoutine;

    public float SpeedScale { get; protected set; } = 1f;

    public float Speed => _speed * SpeedScale;

    /// <summary>Seconds between two workers' departures from the building.</summary>
    public virtual float StartMoveDelay => 1.25f;

    /// <summary>The promise handed to the last <see cref="ShowArrow"/>, until the arrow is hidden.</summary>
    public IPromise? PendingArrowPromise => _workerArrowPromise;

    public bool IsArrowShown => arrow is not null && arrow.GameObject.ActiveSelf;

    public IReadOnlyList<Vector3> Points => path?.points ?? [];

    public override void Init()
    {
        base.Init();
        if (arrow is not null) arrowStartPos = arrow.LocalPosition;
        haveManager = false;
        SpeedScale = 1f;

        _leftIdle = new CharLeftIdleState(this);
        _rightIdle = new CharRightIdleState(this);
        _upIdle = new CharUpIdleState(this);
        _downIdle = new CharDownIdleState(this);
        _leftMove = new CharLeftMoveState(this);
        _rightMove = new CharRightMoveState(this);
        _upMove = new CharUpMoveState(this);
        _downMove = new CharDownMoveState(this);
        if (StateFor(initDirection) is { } first) ChangeState(first);

        lastIndex = 0;
        var points = Points;
        if (points.Count > 0) Transform.Position = points[0];
        isPathEnd = false;

        pathTween?.Kill();
        pathTween = Transform.TweenPath(points.ToList(), _speed * SpeedScale)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetAutoKill(false)
            .SetOwner(this);
        pathTween.Pause();
        pathTween.ForceInit();
        pathTween.GotoWaypoint(0);
        pathTween.OnWaypointChange(OnWayPointChange).OnStepComplete(OnComplete);

        arrow?.GameObject.SetActive(false);
    }

    /// <summary>The state object of a direction; none for a value outside the eight.</summary>
    public CharacterStateBase? StateFor(StateDirection direction) => direction switch
    {
        StateDirection.IdleLeft => _leftIdle,
        StateDirection.IdleRight => _rightIdle,
        StateDirection.IdleUp => _upIdle,
        StateDirection.IdleDown => _downIdle,
        StateDirection.MoveLeft => _leftMove,
        StateDirection.MoveRight => _rightMove,
        StateDirection.MoveUp => _upMove,
        StateDirection.MoveDown => _downMove,
        _ => null,
    };

    public override void OnPointerDown(PointerEventData eventData) => StartWork();

    /// <summary>
    /// A tap: a waiting worker sets off (queued at its building), or, standing at the far end, walks
    /// back. A tap also settles a pending arrow request, so whoever waits on the arrow's promise goes on
    /// even when the tap came before the arrow showed.
    /// </summary>
    /// <summary>Back at its building after a trip: under a manager it sets off again, otherwise it waits for a tap.</summary>
    protected void WaitOrGoAgain()
    {
        if (haveManager)
        {
            isInteractable = false;
            TryMoveWorker();
        }
        else
        {
            isInteractable = true;
            TryToShowArrow();
        }
    }

    public void StartWork()
    {
        if (!isInteractable) return;
        if (IsArrowShown || _workerArrowPromise is not null) HideArrow();
        Leave();
    }

    /// <summary>A manager makes a waiting worker leave as on a tap; a worker on its way re-queues itself at the end of its trip.</summary>
    public void ChangeManagerState(bool haveManager, int workerIndex)
    {
        this.haveManager = haveManager;
        if (isInteractable && haveManager) Leave();
    }

    private void Leave()
    {
        isInteractable = false;
        if (!isPathEnd)
        {
            TryMoveWorker();
        }
        else
        {
            PointChange(lastIndex);
            pathTween?.PlayBackwards();
        }
    }

    /// <summary>Hands the worker to its building's start queue.</summary>
    public virtual void TryMoveWorker() { }

    /// <summary>The start queue's release: the walk out begins from point 0.</summary>
    public virtual void GoForvard()
    {
        lastIndex = 0;
        PointChange(0);
        pathTween?.PlayForward();
    }

    public void GoBackward()
    {
        PointChange(lastIndex);
        pathTween?.PlayBackwards();
    }

    public void OnWayPointChange(int value)
    {
        lastIndex = value;
        PointChange(value);
    }

    /// <summary>An end of the path is reached (or the subclass turns back early).</summary>
    public void OnComplete()
    {
        isPathEnd = !isPathEnd;
        PathComplete();
    }

    public virtual void PathComplete() { }

    public virtual void PointChange(int value)
    {
        if (isPathEnd) ChangeStateMoveBackward(value);
        else ChangeStateMoveForward(value);
    }

    public void ChangeStateMoveForward(int value)
    {
        var p = Points;
        int n = p.Count;
        if (n < 2) return;
        value = Math.Clamp(value, 0, n - 1);
        if (value < n - 1) ChangeState(PickState(p[value + 1] - p[value], moving: true));
        else ChangeState(PickState(p[value] - p[value - 1], moving: false));
    }

    public void ChangeStateMoveBackward(int value)
    {
        var p = Points;
        int n = p.Count;
        if (n < 2) return;
        value = Math.Clamp(value, 0, n - 1);
        if (value >= 1) ChangeState(PickState(p[value - 1] - p[value], moving: true));
        else ChangeState(PickState(p[value] - p[value + 1], moving: false));
    }

    /// <summary>The state for walking (or having walked) along <paramref name="d"/>; ties fall to the second choice.</summary>
    public static StateDirection DirectionOf(Vector3 d, bool moving)
    {
        var idle = d.X > 0 ? (d.Y > 0 ? StateDirection.IdleRight : StateDirection.IdleDown)
            : (d.Y > 0 ? StateDirection.IdleUp : StateDirection.IdleLeft);
        return moving ? idle + 4 : idle;
    }

    private CharacterStateBase PickState(Vector3 d, bool moving) => StateFor(DirectionOf(d, moving))!;

    /// <summary>Speed, tween time scale and animator playback all take the new scale at once, mid-walk included.</summary>
    public void ChangeSpeedScale(float speedScale)
    {
        SpeedScale = speedScale;
        if (pathTween is not null) pathTween.TimeScale = speedScale;
        if (Animator is not null) Animator.Speed = speedScale;
    }

    public virtual void Show()
    {
        SetVisible(true);
        isInteractable = true;
    }

    public virtual void Hide()
    {
        SetVisible(false);
        isInteractable = false;
    }

    private void SetVisible(bool visible)
    {
        if (_workerShadow is not null) _workerShadow.Enabled = visible;
        if (_cartShadow is not null) _cartShadow.Enabled = visible;
        if (_sRenderer is not null) _sRenderer.Enabled = visible;
    }

    public virtual bool CanShowArrow() => HelperController.Enabled && !haveManager;

    public void TryToShowArrow()
    {
        if (CanShowArrow()) ShowArrow(null);
        else HideArrow();
    }

    public void TryToShowArrow(bool _) => TryToShowArrow();

    public void TryToShowArrow(double _) => TryToShowArrow();

    /// <summary>Asks for the arrow; it shows half a second later if the worker still waits for a tap. The promise resolves when it is hidden.</summary>
    public void ShowArrow(Promise? promise)
    {
        if (IsArrowShown)
        {
            // The earlier promise stays; a request that finds a hint arrow showing still hears of the next hide.
            _workerArrowPromise ??= promise;
            return;
        }

        if (arrow is null) return;
        _workerArrowPromise = promise;
        _arrowRoutine = StartCoroutine(ShowArrowRoutine());
    }

    private IEnumerator ShowArrowRoutine()
    {
        yield return _wait.Set(ArrowShowDelay);
        if (!isInteractable || arrow is null) yield break;
        arrow.GameObject.SetActive(true);
        arrow.LocalPosition = arrowStartPos;
        arrowTween = arrow.TweenLocalMoveY(arrowStartPos.Y - ArrowBobDepth, ArrowBobTime)
            .SetEase(Ease.InFlash)
            .SetLoops(-1, LoopType.Yoyo)
            .SetOwner(this);
    }

    public void HideArrow()
    {
        var promise = _workerArrowPromise;
        _workerArrowPromise = null;
        if (arrowTween is null)
        {
            if (_arrowRoutine is not null) StopCoroutine(_arrowRoutine);
        }
        else
        {
            if (arrowTween.IsInitialized) arrowTween.Kill();
            arrowTween = null;
        }

        _arrowRoutine = null;
        arrow?.GameObject.SetActive(false);
        if (promise is { IsPending: true }) promise.Resolve();
    }

    /// <summary>Waits its turn among <paramref name="workerCount"/> workers, then sets off.</summary>
    public IEnumerator WaitAndMove(int workerCount)
    {
        yield return _wait.Set(StartMoveDelay * workerCount);
        if (IsArrowShown) HideArrow();
        GoForvard();
    }

    public virtual void StartWithDelay() { }

    public virtual float GetManagerSpeedScale() => 1f;
}
