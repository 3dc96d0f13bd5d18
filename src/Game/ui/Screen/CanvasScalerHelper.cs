using Farmline.Engine.Core;
using Farmline.Engine.Ui;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Chooses how the interface scales with the screen's shape: tall phones match the width only, wider
/// phones lean a little on the height, tablet-like and landscape windows mostly on the height. The
/// choice is made again whenever the window changes size.
/// </summary>
public class CanvasScalerHelper : Component
{
    public float tabletThreshold = 0.7f;
    public float tallPhoneThreshold = 0.51f;

    /// <summary>The scaler set; by default the one on the same object.</summary>
    public CanvasScaler? canvasScaler;

    private GameEngine? _engine;

    protected override void Awake()
    {
        _engine = GameObject.Engine;
        _engine.Screen.Resized += Scale;
        Scale();
    }

    // The scaler may have been added after this component.
    protected override void Start() => Scale();

    public void Scale()
    {
        if (!IsAlive) return;
        canvasScaler ??= GetComponent<CanvasScaler>();
        if (canvasScaler is null) return;
        var screen = GameObject.Engine.Screen;
        canvasScaler.MatchWidthOrHeight = MatchFor(screen.Width, screen.Height, tabletThreshold, tallPhoneThreshold);
    }

    /// <summary>The width-or-height match for a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static float MatchFor(int width, int height, float tabletThreshold = 0.7f, float tallPhoneThreshold = 0.51f)
    {
        float a = width / (float)height;
        if (a > tabletThreshold) return 0.85f;
        if (a > tallPhoneThreshold) return 0.25f;
        return 0f;
    }

    protected override void OnDestroy()
    {
        if (_engine is not null) _engine.Screen.Resized -= Scale;
    }
}

/// <summary>Fits a canvas by adding the helper, as the interface's own canvases have it.</summary>
public sealed class CanvasScalerFit : ICanvasFit
{
    public void Fit(Canvas canvas) => canvas.GameObject.AddComponent<CanvasScalerHelper>();
}
