using System.Collections;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Routines;
using Farmline.Engine.World;
using Game.Core;
using Game.Location.Views;
using Game.UI;

namespace Game.Location.Controllers;

/// <summary>
/// The location's train: it waits at its start, drives in along the track, stops at the station while the
/// station holds gold and has it credited to the player, then drives off and starts over. It plays its
/// horn on arrival and its chug on departure only while it is in view, and tells the station whether it
/// is in view before the top bar's gold burst plays.
/// </summary>
public class TrainController : Component
{
    // One wait object for all its routines: the runner reads the seconds when it is yielded.
    private readonly WaitForSeconds _wait = new(0);

    /// <summary>Seconds of driving from the start to the station's platform.</summary>
    public const float DriveInTime = 3.1f;

    /// <summary>Seconds of driving from the platform out of view.</summary>
    public const float DriveOutTime = 3.5f;

    public static readonly int Move = Animator.StringToHash("Move");

    private static readonly EngineLocal<Holder> Current = new(() => new Holder());

    public StationController? stationController;
    public Vector3 startPosition;
    public float speed = 1f;
    public GridMove? gridMove;
    public GameObject? cargo;
    public ParticleSystem? smoke;
    public List<ParticleSystem> vfxs = [];

    private bool _isMove;
    private Animator? _animator;
    private Camera? _cam;
    private bool _isShowedTrain = true;
    private bool _started;

    /// <summary>The train of the loaded location; none outside a location.</summary>
    public static TrainController? Instance => Current.Value.Train is { IsAlive: true } t ? t : null;

    /// <summary>The train is in view (no train counts as in view, so the burst is never held back for nothing).</summary>
    public static bool ShowsTrain => Instance?.IsShowedTrain ?? true;

    public bool IsShowedTrain => _isShowedTrain;

    public bool IsMoving => _isMove;

    /// <summary>The train stands at the platform while its cargo is unloaded.</summary>
    public bool IsStopped { get; private set; }

    public bool CargoShown => cargo is { ActiveSelf: true };

    /// <summary>Arrivals at the platform so far (stopping or passing).</summary>
    public int Arrivals { get; private set; }

    /// <summary>Raised at every arrival at the platform with whether the train stops there.</summary>
    public event Action<bool>? Arrived;

    /// <summary>Raised with each sound the train plays (only while it is in view).</summary>
    public event Action<SoundsEnum>? SoundPlayed;

    /// <summary>The game time at which the trip began (the station's start-up).</summary>
    public double StartedAt { get; private set; }

    protected override void Awake() => Current.Value.Train = this;

    protected override void OnDestroy()
    {
        if (Current.Value.Train == this) Current.Value.Train = null;
    }

    /// <summary>Places the train at its start and begins the endless trip; the station calls it once as it starts.</summary>
    public void Initialize()
    {
        if (_started) return;
        _started = true;
        Current.Value.Train = this;
        _animator = GetComponentInChildren<Animator>(true);
        if (gridMove is not null) gridMove.speed = speed;
        Transform.Position = startPosition;
        StartedAt = Time.GameTime;
        StartCoroutine(MoveToStation());
    }

    /// <summary>Any registered window is open.</summary>
    public static bool HasObstacleWindows() => UIController.HasActiveWindow();

    /// <summary>The in-view rule: the view scrolled below half a view height under its top position, or a window open.</summary>
    public static bool InView(float cameraTargetY, float orthographicSize, bool windowOpen) =>
        !(cameraTargetY / orthographicSize < -0.5f || windowOpen);

    protected override void Update()
    {
        if (_isMove) gridMove?.MoveLeft();
        if (_cam is null || !_cam.IsAlive)
        {
            _cam = Camera.Main;
            return;
        }

        // Measured from the first view (the top of the location), where the scrolling starts; the rig
        // follows the target, so a scroll counts from the moment it is asked for.
        float followed = CameraTarget.TryGetInstance(out var target) ? target.Y : _cam.Transform.Position.Y;
        float targetY = followed - LocationScenery.CameraStartY;
        _isShowedTrain = InView(targetY, _cam.OrthographicSize, HasObstacleWindows());
    }

    private static FarmLocationSettings? Settings =>
        FarmLocationController.TryGetInstance(out var l) && l.HasSettings ? l.Settings : null;

    // The wait times are read each time: a location's settings may change under a running train.
    private static float StartInterval => Settings?.trainStartInterval ?? 5f;

    private static float LoadTime => Settings?.trainLoadTime ?? 2f;

    private IEnumerator MoveToStation()
    {
        PlaySmoke(true);
        cargo?.SetActive(false);
        yield return _wait.Set(StartInterval);
        while (true)
        {
            SetMoving(true);
            yield return _wait.Set(DriveInTime);

            var station = stationController;
            bool hasGold = station is not null && station.AvailableGoldAmount > 0;
            Arrivals++;
            Arrived?.Invoke(hasGold);
            if (hasGold)
            {
                SetMoving(false);
                IsStopped = true;
                station!.UnloadGoldFromStation();
                foreach (var v in vfxs) v.Play();
                if (_isShowedTrain) Play(SoundsEnum.TrainArrive);
                yield return _wait.Set(LoadTime);
                if (vfxs.Count > 0 && vfxs[0].IsPlaying)
                {
                    foreach (var v in vfxs) v.Stop();
                }

                IsStopped = false;
            }

            if (hasGold) cargo?.SetActive(true);
            if (_isShowedTrain) Play(SoundsEnum.TrainDeparture);
            SetMoving(true);
            yield return _wait.Set(DriveOutTime);

            PlaySmoke(false);
            SetMoving(false);
            Transform.Position = startPosition;
            PlaySmoke(true);
            cargo?.SetActive(false);
            yield return _wait.Set(StartInterval);
        }
    }

    private void Play(SoundsEnum sound)
    {
        AudioController.Instance.PlayOneShot(sound);
        SoundPlayed?.Invoke(sound);
    }

    private void SetMoving(bool moving)
    {
        _isMove = moving;
        _animator?.SetBool(Move, moving);
    }

    private void PlaySmoke(bool on)
    {
        if (smoke is null) return;
        if (on) smoke.Play();
        else smoke.Stop();
    }

    private sealed class Holder
    {
        public TrainController? Train;
    }
}

/// <summary>
/// Moves its object by half a grid cell per unit of speed and second along the grid's diagonals, and
/// mirrors it (and picks the front or back sprite) by direction.
/// </summary>
public class GridMove : Component
{
    public bool changeSprite = true;
    public string? back;
    public string? front;
    public Vector2 cellSize = new(2, 1);
    public float speed = 3f;
    public SpriteRenderer? spriteRenderer;

    private Vector2 HalfCellSize => cellSize / 2;

    protected override void Start() => spriteRenderer ??= changeSprite ? GetComponent<SpriteRenderer>() : GetComponentInChildren<SpriteRenderer>();

    public void MoveRight() => Step(back, -1, new Vector2(1, 1));

    public void MoveLeft() => Step(front, -1, new Vector2(-1, -1));

    public void MoveUp() => Step(back, 1, new Vector2(-1, 1));

    public void MoveDown() => Step(front, 1, new Vector2(1, -1));

    private void Step(string? sprite, float scaleX, Vector2 direction)
    {
        if (changeSprite && sprite is not null && spriteRenderer is not null) spriteRenderer.Sprite = sprite;
        Transform.LocalScale = new Vector3(scaleX, 1, 1);
        float t = speed * Time.DeltaTime;
        var h = HalfCellSize;
        Transform.LocalPosition += new Vector3(direction.X * h.X * t, direction.Y * h.Y * t, 0);
    }
}
