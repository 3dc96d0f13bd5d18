using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Ui;
using Farmline.Engine.World;
using Game.Infrastructure;
using Game.Location.Characters;
using EngineCamera = Farmline.Engine.World.Camera;

namespace Game.Location.Controllers;

/// <summary>
/// Scrolls the location up and down: a vertical drag anywhere on the scene moves the camera target with the
/// finger, and the release throws it on by the drag's recent speed, the rig's damping gliding the view
/// there. The mouse wheel moves it by a share of the view. Objects that take their own drags (workers,
/// farm art) forward them here through <see cref="CameraScrollRepeat"/> so a drag that starts on them
/// scrolls too.
/// </summary>
/// <remarks>
/// Movement is sampled once a frame together with that frame's duration, and the throw is built from the
/// speed of the last samples, so a flick glides the same distance at any frame rate.
/// </remarks>
public class CameraScrollHandler : Singleton<CameraScrollHandler>, ISceneBound, ICharacterDragTarget, IScrollHandler
{
    public const string DragScrollDumpingName = "Drag scroll dumping";
    public const string ReleaseScrollDumpingName = "Release scroll dumping";
    public const string ScrollBufferSizeName = "Scroll buffer size";
    public const string ScrollFactorName = "Scroll power";

    public const float DragScrollDumpingDefault = 0.15f;
    public const float ReleaseScrollDumpingDefault = 0.75f;
    public const float ScrollBufferSizeDefault = 5f;
    public const float ScrollFactorDefault = 5f;

    /// <summary>The most samples a throw can be built from.</summary>
    public const int MaxSamples = 32;

    /// <summary>
    /// The time one sample stands for when the throw is computed. The throw was tuned with two samples a frame at
    /// 60 frames a second; turning the samples into a speed and back at this span keeps that feel at any rate.
    /// </summary>
    public const float SampleSeconds = 1f / 120f;

    /// <summary>One wheel notch moves the target by this share of the view's height.</summary>
    public const float WheelStepShare = 0.1f;

    /// <summary>The rig that follows the target; its vertical damping changes with the drag.</summary>
    public CameraRig? _virtualCamera;

    /// <summary>The camera drawing the location; the rig's camera when left empty.</summary>
    public EngineCamera? _camera;

    /// <summary>The followed point; <see cref="CameraTarget.Instance"/> when left empty.</summary>
    public CameraTarget? _cameraTarget;

    private float _dragStartPosition;
    private float _dragScale;
    private float _targetStartPosition;
    private readonly float[] _buffer = new float[MaxSamples];
    private readonly float[] _durations = new float[MaxSamples];
    private int _index;
    private float _lastPosition;
    private float _avgSpeed;
    private bool _isDragged;

    /// <summary>The rig's vertical damping while a finger holds the view.</summary>
    public static float DragScrollDumping => Math.Max(0f, DevConsole.Get(DragScrollDumpingName));

    /// <summary>The rig's vertical damping otherwise: how long a throw glides.</summary>
    public static float ReleaseScrollDumping => Math.Max(0f, DevConsole.Get(ReleaseScrollDumpingName));

    /// <summary>Samples a throw is built from, read as a whole number and kept within 1 to <see cref="MaxSamples"/>.</summary>
    public static int ScrollBufferSize
    {
        get
        {
            float v = DevConsole.Get(ScrollBufferSizeName);
            return float.IsFinite(v) ? Math.Clamp((int)v, 1, MaxSamples) : (int)ScrollBufferSizeDefault;
        }
    }

    /// <summary>Multiplier of the throw.</summary>
    public static float ScrollFactor => DevConsole.Get(ScrollFactorName);

    public bool IsDragged => _isDragged;

    /// <summary>The speed of the last release in world units per sample span (see <see cref="SampleSeconds"/>).</summary>
    public float AverageSpeed => _avgSpeed;

    /// <summary>Declares the four tuning values with their defaults; values already set are kept.</summary>
    public static void RegisterConsoleVariables()
    {
        DevConsole.Register(DragScrollDumpingName, DragScrollDumpingDefault, 0.05f);
        DevConsole.Register(ReleaseScrollDumpingName, ReleaseScrollDumpingDefault, 0.05f);
        DevConsole.Register(ScrollBufferSizeName, ScrollBufferSizeDefault, 1f);
        DevConsole.Register(ScrollFactorName, ScrollFactorDefault, 0.5f);
    }

    protected override void Awake()
    {
        RegisterConsoleVariables();
        _virtualCamera ??= GetComponent<CameraRig>();
        // Drags that begin on a worker or a farmer come here, so a finger on a character still scrolls.
        CharacterBase.DragTarget = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(CharacterBase.DragTarget, this)) CharacterBase.DragTarget = null;
    }

    protected override void Start()
    {
        _cameraTarget ??= CameraTarget.TryGetInstance(out var target) ? target : null;
        _camera ??= _virtualCamera?.Camera ?? EngineCamera.Main;
        if (_virtualCamera is not null) _virtualCamera.YDamping = ReleaseScrollDumping;
        if (_cameraTarget is not null) _lastPosition = _cameraTarget.Y;
    }

    /// <summary>Switches the drawing camera on or off (full-screen windows hide the location).</summary>
    public void CameraSetActive(bool isOn)
    {
        var camera = RenderCamera;
        if (camera is not null) camera.Enabled = isOn;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_isDragged) return;
        var target = Target;
        var camera = RenderCamera;
        if (target is null || camera is null) return;

        _isDragged = true;
        _index = 0;
        // The last position is kept: the first sample of a drag measures from the previous drag's last one.
        if (_virtualCamera is not null) _virtualCamera.YDamping = DragScrollDumping;
        _targetStartPosition = camera.Center.Y;
        // Measured from where the finger went down, so the few points a drag needs to begin are not lost.
        float y = eventData.PressPosition.Y;
        _dragStartPosition = y;
        _dragScale = camera.ScreenToWorldPoint(new Vector2(0, y)).Y - camera.ScreenToWorldPoint(new Vector2(0, y - 1)).Y;
        // The target jumps to where the view is, dropping any lag or throw still pending.
        target.LookAt(_targetStartPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_isDragged) return;
        Drag(eventData.Position.Y);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_isDragged) return;
        _isDragged = false;
        Drag(eventData.Position.Y);
        if (_virtualCamera is not null) _virtualCamera.YDamping = ReleaseScrollDumping;

        int n = Math.Min(_index, ScrollBufferSize);
        float distance = 0, seconds = 0;
        for (int i = 0; i < n; i++)
        {
            distance += _buffer[i];
            seconds += _durations[i];
        }

        _avgSpeed = n > 0 && seconds > 0 ? distance / seconds * SampleSeconds : 0;
        if (Target is { } target) target.LookAt(target.Y + _avgSpeed * ScrollFactor);
    }

    /// <summary>A wheel turn away from the user scrolls up; it starts from where the view can actually go.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (_isDragged || eventData.ScrollDelta.Y == 0) return;
        var target = Target;
        var camera = RenderCamera;
        if (target is null || camera is null) return;
        if (_virtualCamera is not null) _virtualCamera.YDamping = ReleaseScrollDumping;
        float from = ReachableY(target.Y, camera);
        target.LookAt(from + eventData.ScrollDelta.Y * WheelStepShare * camera.ViewSize.Y);
    }

    /// <summary>The finger's screen y (origin at the bottom): moving the finger down moves the view up.</summary>
    private void Drag(float y) => Target?.LookAt((_dragStartPosition - y) * _dragScale + _targetStartPosition);

    /// <summary>One movement sample a frame while a finger holds the view.</summary>
    protected override void LateUpdate()
    {
        if (!_isDragged || Target is not { } target) return;
        int size = ScrollBufferSize;
        float y = target.Y;
        _buffer[_index % size] = y - _lastPosition;
        _durations[_index % size] = Time.UnscaledDeltaTime;
        _lastPosition = y;
        _index++;
    }

    /// <summary>The nearest height the bounds let the view take.</summary>
    private float ReachableY(float y, EngineCamera camera)
    {
        if (_virtualCamera?.Confiner is not { IsActiveAndEnabled: true } confiner) return y;
        float size = _virtualCamera.OrthographicSize;
        return confiner.Confine(new Vector2(camera.Center.X, y), new Vector2(size * camera.Aspect, size)).Y;
    }

    private CameraTarget? Target => _cameraTarget is { IsAlive: true } ? _cameraTarget : CameraTarget.TryGetInstance(out var t) ? _cameraTarget = t : null;

    private EngineCamera? RenderCamera => _camera is { IsAlive: true } ? _camera : _virtualCamera?.Camera ?? EngineCamera.Main;
}

/// <summary>Passes the drags that start on its object to the camera, so scene objects do not stop the scrolling.</summary>
public class CameraScrollRepeat : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (CameraScrollHandler.TryGetInstance(out var handler)) handler.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (CameraScrollHandler.TryGetInstance(out var handler)) handler.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (CameraScrollHandler.TryGetInstance(out var handler)) handler.OnEndDrag(eventData);
    }
}
