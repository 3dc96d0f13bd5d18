using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Ui;

namespace Farmline.Engine.Input;

/// <summary>One hit of a pointer ray: an interface graphic or a scene object.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic? Graphic, Canvas? Canvas)
{
    public bool IsUi => Graphic is not null;
}

/// <summary>
/// Turns the frame's raw pointer and key state into handler calls. The topmost interface element that is
/// a raycast target gets the pointer; when no interface element is under it, the scene objects that
/// <see cref="SceneRaycaster"/> reports do. Each event goes to the first object up the hierarchy that
/// handles it. A click needs the press and the release on the same handler and no drag between them.
/// One per engine, run at the start of every frame.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pointer travel, in screen points, after which a press becomes a drag.</summary>
    public const float DefaultDragThreshold = 8f;

    private static readonly EngineLocal<EventSystem> Local = new(() => new EventSystem(GameEngine.Current));

    private readonly GameEngine _engine;
    private readonly Queue<(Vector2 Position, bool Down, float Wheel)> _script = new();
    private List<GameObject> _hovered = [];
    private List<GameObject> _hoverChain = [];
    private PointerEventData? _press;
    private bool _wasDown;

    private EventSystem(GameEngine engine)
    {
        _engine = engine;
        engine.AddSystem(FramePhase.Input, Tick);
    }

    /// <summary>The current engine's event system, created on first use.</summary>
    public static EventSystem Current => Local.Value;

    /// <summary>Whether the current engine has an event system yet (reading <see cref="Current"/> would create one).</summary>
    public static bool Exists => Local.HasValue;

    /// <summary>Makes sure the current engine dispatches pointer events.</summary>
    public static void EnsureCreated() => _ = Local.Value;

    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>Off: no pointer or key events are dispatched (the raw input is still there).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Scene objects under a screen point, topmost first. Set by the world layer (colliders and the
    /// camera); consulted only when no interface element is under the pointer.
    /// </summary>
    public Func<Vector2, IEnumerable<GameObject>>? SceneRaycaster { get; set; }

    // The world's way to find only the topmost scene object, used while its own raycaster is the one set: a
    // pointer resting over the scene is looked up every frame and must not list every hit each time.
    private Func<Vector2, IEnumerable<GameObject>>? _topRaycasterOf;
    private Func<Vector2, GameObject?>? _topRaycaster;

    /// <summary>Sets <see cref="SceneRaycaster"/> with a lookup of its first hit alone, used while that raycaster stays set.</summary>
    internal void UseSceneRaycaster(Func<Vector2, IEnumerable<GameObject>> all, Func<Vector2, GameObject?> top)
    {
        SceneRaycaster = all;
        _topRaycasterOf = all;
        _topRaycaster = top;
    }

    /// <summary>
    /// Gets the drags and the wheel that start over no interface element and that no scene object takes:
    /// the world camera's controls. Presses and clicks never go here. Null: such input is dropped.
    /// </summary>
    public GameObject? Background { get; set; }

    /// <summary>Raised when the player asks to go back (Escape). Not raised while the developer panel takes it.</summary>
    public event Action? Back;

    public bool BackPressedThisFrame { get; private set; }

    /// <summary>True when the pointer was over an interface element at this frame's dispatch.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The press in progress, if any.</summary>
    public PointerEventData? CurrentPress => _press;

    /// <summary>Presses dispatched since the engine started (a count for diagnostics).</summary>
    public int PressCount { get; private set; }

    /// <summary>Clicks delivered to a click handler since the engine started (a count for diagnostics).</summary>
    public int ClickCount { get; private set; }

    /// <summary>The topmost hit at this frame's dispatch.</summary>
    public RaycastResult? CurrentHit { get; private set; }

    public bool IsPointerOverUiAt(Vector2 screenPoint) => UiRaycaster.TryRaycastTop(screenPoint, out _);

    /// <summary>Interface graphics under the point, topmost first.</summary>
    public List<RaycastResult> RaycastUi(Vector2 screenPoint) => UiRaycaster.RaycastAll(screenPoint);

    /// <summary>The interface hits, or when there are none, the scene hits; topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var ui = RaycastUi(screenPoint);
        if (ui.Count > 0) return ui;
        var result = new List<RaycastResult>();
        if (SceneRaycaster is null) return result;
        try
        {
            foreach (var go in SceneRaycaster(screenPoint))
            {
                if (go is { IsAlive: true }) result.Add(new RaycastResult(go, null, null));
            }
        }
        catch (Exception ex) { Log.Exception(ex); }

        return result;
    }

    /// <summary>Presses at the point on the next frame and releases on the frame after (for tests and tools).</summary>
    public void SimulateClick(Vector2 screenPoint)
    {
        _script.Enqueue((screenPoint, true, 0));
        _script.Enqueue((screenPoint, false, 0));
    }

    public void SimulatePress(Vector2 screenPoint) => _script.Enqueue((screenPoint, true, 0));

    public void SimulateRelease(Vector2 screenPoint) => _script.Enqueue((screenPoint, false, 0));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="moves"/> frames, releases.</summary>
    public void SimulateDrag(Vector2 from, Vector2 to, int moves = 6)
    {
        moves = Math.Max(1, moves);
        _script.Enqueue((from, true, 0));
        for (int i = 1; i <= moves; i++) _script.Enqueue((Vector2.Lerp(from, to, i / (float)moves), true, 0));
        _script.Enqueue((to, false, 0));
    }

    public void SimulateWheel(Vector2 screenPoint, float notches) => _script.Enqueue((screenPoint, false, notches));

    /// <summary>Frames of scripted pointer input still queued.</summary>
    public int PendingSimulation => _script.Count;

    private void Tick()
    {
        var input = _engine.Input;
        if (_script.TryDequeue(out var step))
        {
            input.PointerPosition = step.Position;
            input.PointerDown = step.Down;
            input.PointerPresent = true;
            if (step.Wheel != 0) input.Wheel = step.Wheel;
        }

        BackPressedThisFrame = false;
        if (!Enabled)
        {
            CancelPress();
            _wasDown = input.PointerDown;
            return;
        }

        HandleKeys(input);

        var pos = input.PointerPosition;
        bool down = input.PointerDown;
        bool present = input.PointerPresent || down;
        var hit = present ? Top(pos) : null;
        CurrentHit = hit;
        IsPointerOverUi = hit is { IsUi: true };

        if (down && !_wasDown) Press(pos, hit);
        if (_press is not null && down) Move(pos);
        if (!down && _wasDown) Release(pos, hit);
        UpdateHover(present ? hit?.GameObject : null, pos);
        if (input.Wheel != 0 && present) Scroll(pos, input.Wheel, hit);

        _wasDown = down;
    }

    private void HandleKeys(RawInput input)
    {
        if (input.WasPressed(Key.F1)) DevPanel.Toggle();
        if (!input.WasPressed(Key.Escape)) return;
        if (DevPanel.IsOpen)
        {
            DevPanel.Close();
            return;
        }

        BackPressedThisFrame = true;
        try { Back?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>The first of <see cref="RaycastAll"/>, found without listing the rest.</summary>
    private RaycastResult? Top(Vector2 pos)
    {
        if (UiRaycaster.TryRaycastTop(pos, out var ui)) return ui;
        if (SceneRaycaster is null) return null;
        try
        {
            if (_topRaycaster is not null && ReferenceEquals(SceneRaycaster, _topRaycasterOf))
            {
                var top = _topRaycaster(pos);
                return top is { IsAlive: true } ? new RaycastResult(top, null, null) : null;
            }

            foreach (var go in SceneRaycaster(pos))
            {
                if (go is { IsAlive: true }) return new RaycastResult(go, null, null);
            }
        }
        catch (Exception ex) { Log.Exception(ex); }

        return null;
    }

    private void Press(Vector2 pos, RaycastResult? hit)
    {
        var over = hit?.GameObject;
        var data = new PointerEventData
        {
            Position = pos,
            PressPosition = pos,
            Delta = Vector2.Zero,
            PointerEnter = over,
            RawPointerPress = over,
            IsOverUi = hit is { IsUi: true },
            EligibleForClick = true,
            ClickCount = 1,
        };
        _press = data;
        PressCount++;
        // The click belongs to the nearest click handler even when a parent handles the press itself.
        data.PointerClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        data.PointerPress = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler) ?? data.PointerClick;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over) ?? BackgroundFor<IDragHandler>(hit);
        if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
    }

    private void Move(Vector2 pos)
    {
        var data = _press!;
        data.Delta = pos - data.Position;
        data.Position = pos;
        if (data.PointerDrag is not null && !data.Dragging)
        {
            bool far = !data.UseDragThreshold || Vector2.Distance(pos, data.PressPosition) >= DragThreshold;
            if (far)
            {
                data.Dragging = true;
                data.EligibleForClick = false;
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
                if (data.PointerPress is not null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
                {
                    // The drag belongs to someone else (a list under a button): the button lets go.
                    ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
                    data.PointerPress = null;
                }
            }
        }

        if (data.Dragging && data.Delta != Vector2.Zero && data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
        }
    }

    private void Release(Vector2 pos, RaycastResult? hit)
    {
        var data = _press;
        _press = null;
        if (data is null) return;
        data.Delta = pos - data.Position;
        data.Position = pos;
        data.PointerEnter = hit?.GameObject;
        data.IsOverUi = hit is { IsUi: true };
        if (data.PointerPress is not null) ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit?.GameObject);
        if (data.EligibleForClick && data.PointerClick is not null && ReferenceEquals(data.PointerClick, clickHandler))
        {
            ClickCount++;
            ExecuteEvents.Execute(data.PointerClick, data, ExecuteEvents.PointerClickHandler);
        }

        if (data.Dragging && data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
    }

    private void CancelPress()
    {
        var data = _press;
        _press = null;
        if (data is null) return;
        data.EligibleForClick = false;
        if (data.PointerPress is not null) ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        if (data.Dragging && data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
    }

    private void UpdateHover(GameObject? over, Vector2 pos)
    {
        // Two lists swapped each frame, and event data only when someone is entered or left: a pointer
        // resting on the same element costs nothing.
        var chain = _hoverChain;
        chain.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
        var previous = _hovered;
        PointerEventData? data = null;
        foreach (var old in previous)
        {
            if (chain.Contains(old)) continue;
            data ??= new PointerEventData { Position = pos, PointerEnter = over, IsOverUi = IsPointerOverUi };
            ExecuteEvents.Execute(old, data, ExecuteEvents.PointerExitHandler);
        }

        foreach (var now in chain)
        {
            if (previous.Contains(now)) continue;
            data ??= new PointerEventData { Position = pos, PointerEnter = over, IsOverUi = IsPointerOverUi };
            ExecuteEvents.Execute(now, data, ExecuteEvents.PointerEnterHandler);
        }

        _hovered = chain;
        _hoverChain = previous;
        previous.Clear();
    }

    private void Scroll(Vector2 pos, float wheel, RaycastResult? hit)
    {
        var data = new PointerEventData { Position = pos, ScrollDelta = new Vector2(0, wheel), PointerEnter = hit?.GameObject, IsOverUi = hit is { IsUi: true } };
        if (ExecuteEvents.ExecuteHierarchy(hit?.GameObject, data, ExecuteEvents.ScrollHandler) is null
            && BackgroundFor<IScrollHandler>(hit) is { } background)
        {
            ExecuteEvents.Execute(background, data, ExecuteEvents.ScrollHandler);
        }
    }

    /// <summary>The background when the pointer is off the interface and the background handles <typeparamref name="T"/>.</summary>
    private GameObject? BackgroundFor<T>(RaycastResult? hit) where T : class =>
        hit is { IsUi: true } || !ExecuteEvents.CanHandle<T>(Background) ? null : Background;
}
