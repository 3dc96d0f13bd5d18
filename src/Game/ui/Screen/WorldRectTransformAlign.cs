using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Ui;
using Farmline.Engine.World;

namespace Game.UI;

/// <summary>
/// Keeps an interface element (an overlay, a label, a badge) over a point of the scene. <see cref="Init"/>
/// makes the element from <see cref="uiObject"/> inside <see cref="parentContainer"/>; after that, every
/// camera update puts it at the screen point of <see cref="uiWorldTarget"/>. The container must cover
/// the screen (its world space is screen points). The element goes when this component goes, even
/// when its container lives in another scene.
/// </summary>
public class WorldRectTransformAlign : Component
{
    /// <summary>Template of the element.</summary>
    public Prefab? uiObject;

    /// <summary>The scene transform followed; owners may move it.</summary>
    public Transform? uiWorldTarget;

    /// <summary>Interface rectangle that receives the element.</summary>
    public RectTransform? parentContainer;

    /// <summary>
    /// Slides the element sideways to keep it inside the container, a little off its edges: an overlay over a
    /// building near the side of a narrow window stays readable instead of running off the screen.
    /// </summary>
    public bool keepInsideSideways;

    /// <summary>The gap kept to the container's sides, as a share of its width.</summary>
    public const float SideMargin = 0.012f;

    private GameObject? _uiObjectInScene;
    private RectTransform? _selfRectTransform;
    private Camera? _camera;
    private Camera? _listening;
    private bool _initialized;

    /// <summary>The element made by <see cref="Init"/>; owners take their interface component from it.</summary>
    public GameObject? uiObjectInScene => _uiObjectInScene is { IsAlive: true } ? _uiObjectInScene : null;

    public void Init()
    {
        if (uiObjectInScene is null)
        {
            if (uiObject is null || parentContainer is null)
            {
                Log.Error($"WorldRectTransformAlign on '{Name}' needs a template and a container");
                return;
            }

            _uiObjectInScene = uiObject.Instantiate(parentContainer);
            _selfRectTransform = _uiObjectInScene.RectTransform;
            if (_selfRectTransform is null) Log.Error($"WorldRectTransformAlign on '{Name}': template '{uiObject.Name}' is not an interface object");
            _camera = Camera.Main;
        }
        else
        {
            GameObject.SetActive(true);
        }

        _initialized = true;
        Listen();
    }

    public void OnCameraUpdate(Camera camera) => UpdateUiPosition();

    public void UpdateUiPosition()
    {
        if (_selfRectTransform is not { GameObject.IsAlive: true } rect) return;
        if (_camera is not { IsAlive: true }) _camera = Camera.Main;
        if (_camera is null || uiWorldTarget is not { GameObject.IsAlive: true } target) return;
        var screen = _camera.WorldToScreenPoint(target.Position);
        rect.Position = new Vector3(screen.X, screen.Y, 0);
        if (parentContainer is not { GameObject.IsAlive: true } box) return;
        var container = box.ScreenRect;
        if (keepInsideSideways)
        {
            float shift = SidewaysShift(rect.ScreenRect, container);
            if (shift != 0) rect.Position = new Vector3(screen.X + shift, screen.Y, 0);
        }

        rect.SkipsDrawing = IsFarOutside(rect.ScreenRect, container);
    }

    /// <summary>
    /// Whether an element is so far off its container that nothing of it can show: its rectangle, grown by its
    /// own size on every side (labels, badges and effects reach past it) and a quarter of the container's height,
    /// still misses the container. Such elements are left out of the drawing until the camera brings them back.
    /// </summary>
    internal static bool IsFarOutside(Rect element, Rect container)
    {
        float grow = Math.Max(element.Width, element.Height) + container.Height * 0.25f;
        var reach = new Rect(element.X - grow, element.Y - grow, element.Width + 2 * grow, element.Height + 2 * grow);
        return !reach.Overlaps(container);
    }

    /// <summary>How far to move <paramref name="element"/> to bring it inside <paramref name="container"/>; none when it is wider.</summary>
    internal static float SidewaysShift(Rect element, Rect container)
    {
        float margin = container.Width * SideMargin;
        float left = container.X + margin, right = container.X + container.Width - margin;
        if (element.Width > right - left) return 0;
        if (element.X < left) return left - element.X;
        if (element.X + element.Width > right) return right - (element.X + element.Width);
        return 0;
    }

    // The scene's camera may come after the owner, or be replaced; pick up the current one.
    protected override void LateUpdate()
    {
        if (_initialized && _listening is not { IsAlive: true }) Listen();
    }

    private void Listen()
    {
        var camera = _camera is { IsAlive: true } ? _camera : Camera.Main;
        if (camera is null || ReferenceEquals(camera, _listening)) return;
        if (_listening is not null) _listening.CameraUpdated -= OnCameraUpdate;
        _listening = camera;
        _camera = camera;
        camera.CameraUpdated += OnCameraUpdate;
    }

    protected override void OnDestroy()
    {
        if (_listening is not null) _listening.CameraUpdated -= OnCameraUpdate;
        _listening = null;
        if (_uiObjectInScene is { IsAlive: true } element) GameObject.Destroy(element);
    }
}
