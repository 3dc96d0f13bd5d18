using Farmline.Engine.Core;
using Farmline.Engine.World;

namespace Game.Location.Controllers;

/// <summary>
/// Zooms the rig so the view shows exactly the width of the camera bounds, and again whenever the window
/// changes size. A window wider than a portrait phone keeps the portrait zoom: the view stays as tall as
/// on the phone, centred on the bounds, and the extra width shows the scenery beside them.
/// </summary>
public class CameraOrtSizeFromBounds : Component
{
    /// <summary>Width over height of the widest view that is still fitted to the bounds' width.</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>The polygon that confines the rig.</summary>
    public PolygonCollider2D? _boundingShape;

    private CameraRig? _virtualCamera;
    private ScreenState? _screen;

    protected override void Awake() => _virtualCamera = GetComponent<CameraRig>();

    protected override void Start()
    {
        _screen = GameObject.Engine.Screen;
        _screen.Resized += Fit;
        Fit();
    }

    protected override void OnDestroy()
    {
        if (_screen is not null) _screen.Resized -= Fit;
    }

    /// <summary>Half the view's height that shows <paramref name="boundsWidth"/> across a screen of the given size.</summary>
    public static float OrthographicSizeFor(float boundsWidth, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 0;
        float aspect = Math.Min(screenWidth / (float)screenHeight, PortraitAspect);
        return Math.Abs(boundsWidth) / aspect * 0.5f;
    }

    /// <summary>Recomputes the zoom from the bounds and the current screen.</summary>
    public void Fit()
    {
        if (_boundingShape is not { IsAlive: true } shape || _virtualCamera is not { IsAlive: true } rig) return;
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int i = 0; i < shape.PathCount; i++)
        {
            foreach (var p in shape.GetPath(i))
            {
                min = Math.Min(min, p.X);
                max = Math.Max(max, p.X);
            }
        }

        if (min > max) return;
        var screen = GameObject.Engine.Screen;
        float size = OrthographicSizeFor(max - min, screen.Width, screen.Height);
        if (size > 0) rig.OrthographicSize = size;
    }
}
