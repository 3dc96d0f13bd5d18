using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;

namespace Game.UI;

/// <summary>The parts of a framed window: its panel, the title on the ribbon and the area for its content.</summary>
public sealed record WindowFrame(RectTransform Panel, Text Title, RectTransform Body);

/// <summary>
/// Builders for windows in the game's look: a hidden root with its canvas group over a dimmed backdrop,
/// a framed panel with a title ribbon, sprite buttons and a round close button.
/// </summary>
public static class WindowChrome
{
    /// <summary>The canvas of the ordinary windows: above the HUD, below the toasts (500).</summary>
    public const int WindowsSortOrder = 200;

    public static readonly Color Dim = new(0.09f, 0.05f, 0.14f, 0.6f);
    public static readonly Color BodyText = Color.Hex("#4B3222");
    public static readonly Color TitleShadow = Color.Hex("#7A1E2B");

    /// <summary>A canvas group that starts hidden: alpha 0 and taps passing through.</summary>
    public static CanvasGroup AddHiddenGroup(GameObject go)
    {
        var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        return group;
    }

    /// <summary>A window's root covering its canvas, hidden, with a backdrop that takes the taps behind the window while it is shown.</summary>
    public static RectTransform Root(Transform parent, string name, Color? backdrop = null)
    {
        var root = UiFactory.Rect(parent, name);
        root.Stretch();
        AddHiddenGroup(root.GameObject);
        var dim = UiFactory.Image(root, "Backdrop", backdrop ?? Dim);
        dim.RectTransform.Stretch();
        return root;
    }

    /// <summary>A framed panel centred in <paramref name="root"/> with a title ribbon across its top edge.</summary>
    public static WindowFrame FramedPanel(RectTransform root, string title, Vector2 size)
    {
        var panel = UiFactory.Image(root, "Panel", Color.White, SpriteNames.WindowFrame);
        panel.Type = ImageType.Sliced;
        panel.BorderScale = 1.5f;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var shadow = panel.GameObject.AddComponent<Shadow>();
        shadow.Offset = new Vector2(0, -18);
        shadow.Softness = 28;
        shadow.Color = new Color(0, 0, 0, 0.35f);

        var ribbon = UiFactory.Image(panel.Transform, "Ribbon", Color.White, SpriteNames.Ribbon);
        ribbon.Type = ImageType.Sliced;
        ribbon.BorderScale = 2f;
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, 8),
            new Vector2(Math.Min(size.X + 60, 760), 136));

        var label = UiFactory.Label(ribbon.Transform, title, 58, Color.White, name: "Title");
        label.Bold = true;
        label.AutoSize = true;
        label.MaxSize = 58;
        label.MinSize = 30;
        label.Wrap = false;
        label.RectTransform.Stretch(130, 18, 130, 34);
        var ts = label.GameObject.AddComponent<Shadow>();
        ts.Offset = new Vector2(0, -4);
        ts.Color = TitleShadow.WithAlpha(0.85f);

        var body = UiFactory.Rect(panel.Transform, "Body");
        body.Stretch(70, 120, 70, 70);
        return new WindowFrame(panel.RectTransform, label, body);
    }

    /// <summary>A button drawn with one of the art kit's button sprites, with a white label.</summary>
    public static Button SpriteButton(Transform parent, string sprite, string label, Action? onClick, Vector2 size, float fontSize = 48,
        string name = "Button")
    {
        var img = UiFactory.Image(parent, name, Color.White, sprite);
        img.Type = ImageType.Sliced;
        img.BorderScale = 2f;
        img.RectTransform.SizeDelta = size;

        var text = UiFactory.Label(img.Transform, label, fontSize, Color.White, name: "Label");
        text.Bold = true;
        text.AutoSize = true;
        text.MaxSize = fontSize;
        text.MinSize = Math.Min(24, fontSize);
        text.Wrap = false;
        text.RectTransform.Stretch(26, 14, 26, 26);
        var ts = text.GameObject.AddComponent<Shadow>();
        ts.Offset = new Vector2(0, -3);
        ts.Color = new Color(0, 0, 0, 0.35f);

        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The label of a button made by <see cref="SpriteButton"/>.</summary>
    public static Text? LabelOf(Button button) => button.GetComponentInChildren<Text>();

    /// <summary>A round close button on the panel's top-right corner.</summary>
    public static Button CloseButton(RectTransform panel, Action onClick)
    {
        var img = UiFactory.Image(panel, "Close", Color.White, SpriteNames.Close);
        img.PreserveAspect = true;
        img.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-24, -24), new Vector2(112, 112));
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(onClick);
        return button;
    }
}
