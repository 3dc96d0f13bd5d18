using Farmline.Engine.Core;
using Farmline.Engine.Ui;
using Game.Infrastructure;

namespace Game.UI;

/// <summary>
/// The heads-up layer of the interface scene: the canvas, a full-screen container for elements kept
/// over scene points, and the safe-area container holding the top bar.
/// </summary>
public class HudView : Component
{
    /// <summary>Draws under the windows' canvases.</summary>
    public const int CanvasSortOrder = 0;

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>Parent for <see cref="WorldRectTransformAlign"/> elements: covers the screen, behind the bars.</summary>
    public RectTransform WorldAnchors { get; private set; } = null!;

    public SafeAreaUIContainer SafeArea { get; private set; } = null!;

    public TopBarView TopBar { get; private set; } = null!;

    // Found once per engine: rules that ask for it on every change (a manager arriving or leaving) would
    // otherwise walk the whole scene each time.
    private static readonly InstanceSlot<HudView> Slot = new();

    /// <summary>The heads-up layer in the loaded scenes, if any.</summary>
    public static HudView? Find() => Slot.Find();

    public static HudView Build()
    {
        var canvas = UiFactory.Canvas("HUD Canvas", CanvasSortOrder);
        canvas.GameObject.AddComponent<CanvasScalerHelper>();

        var anchors = UiFactory.Rect(canvas.Transform, "World Anchors");
        anchors.Stretch();
        var safe = UiFactory.Rect(canvas.Transform, "Safe Area");
        safe.Stretch();
        var container = safe.GameObject.AddComponent<SafeAreaUIContainer>();
        var bar = HudTopBar.Build(safe);

        var view = canvas.GameObject.AddComponent<HudView>();
        view.Canvas = canvas;
        view.WorldAnchors = anchors;
        view.SafeArea = container;
        view.TopBar = bar;
        HudDevTools.Register();
        return view;
    }
}
