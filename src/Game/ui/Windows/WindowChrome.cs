using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.Core;

namespace Game.UI;

/// <summary>The parts of a framed window: its panel, the title on the ribbon and the column for its content.</summary>
public sealed record WindowFrame(RectTransform Panel, Text Title, LayoutNode Body);

/// <summary>
/// Builders for windows in the game's look, all measured by <see cref="WindowSkin"/>: a hidden root with
/// its canvas group over a dimmed backdrop, a framed panel centred on the screen whose height follows its
/// content, a title ribbon across its top edge, sprite buttons and a round close button.
/// </summary>
public static class WindowChrome
{
    /// <summary>The canvas of the ordinary windows: above the HUD, below the toasts (500).</summary>
    public const int WindowsSortOrder = 200;

    public static Color Dim => WindowSkin.Dim;
    public static Color BodyText => WindowSkin.BodyText;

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
        AddHiddenGroup(root.GameObject);
        LayoutNode.Of(root).Fill()
            .Add(p => UiFactory.Image(p, "Backdrop", backdrop ?? WindowSkin.Dim), b => b.Fill());
        return root;
    }

    /// <summary>
    /// A framed panel centred in <paramref name="root"/>, <paramref name="width"/> wide (the skin's window
    /// width by default) and as tall as its content, with a title ribbon across its top edge.
    /// </summary>
    public static WindowFrame FramedPanel(RectTransform root, string title, float width = WindowSkin.WindowWidth)
    {
        var panel = UiFactory.Image(root, "Panel", Color.White, WindowSkin.Frame.Sprite);
        panel.Type = ImageType.Sliced;
        panel.BorderScale = WindowSkin.Frame.BorderScale;
        var shadow = panel.GameObject.AddComponent<Shadow>();
        shadow.Offset = WindowSkin.PanelShadowOffset;
        shadow.Softness = WindowSkin.PanelShadowSoftness;
        shadow.Color = WindowSkin.PanelShadow;

        var pad = WindowSkin.PanelPadding;
        Text label = null!;
        LayoutNode body = null!;
        LayoutNode.Of(panel)
            .Anchor(AnchorPreset.Center, new Vector2(width, 0))
            .Width(width)
            .FitHeight()
            .Column(padding: pad with { Top = pad.Top + WindowSkin.TitleClearance })
            .Add(p => TitleRibbon(p, title, out label), ribbon => ribbon
                .IgnoreLayout()
                .Anchor(AnchorPreset.TopCenter, new Vector2(Math.Min(width + 60, WindowSkin.TitleWidth), WindowSkin.TitleHeight),
                    new Padding(0, 0, -(WindowSkin.TitleHeight / 2 + WindowSkin.TitleLift), 0)))
            .Child("Body", b => body = b.Column(WindowSkin.Spacing, align: TextAnchor.UpperCenter, stretchWidth: false));
        return new WindowFrame(panel.RectTransform, label, body);
    }

    private static Image TitleRibbon(RectTransform parent, string title, out Text label)
    {
        var ribbon = UiFactory.Image(parent, "Ribbon", Color.White, WindowSkin.TitleRibbon.Sprite);
        ribbon.Type = ImageType.Sliced;
        ribbon.BorderScale = WindowSkin.TitleRibbon.BorderScale;
        ribbon.RaycastTarget = false;

        label = UiFactory.Label(ribbon.Transform, title, WindowSkin.TitleFontSize, Color.White, name: "Title");
        label.Bold = true;
        label.AutoSize = true;
        label.MaxSize = WindowSkin.TitleFontSize;
        label.MinSize = WindowSkin.TitleMinFontSize;
        label.Wrap = false;
        LayoutNode.Of(label).Fill(WindowSkin.TitleTextInset);
        var ts = label.GameObject.AddComponent<Shadow>();
        ts.Offset = new Vector2(0, -4);
        ts.Color = WindowSkin.TitleShadow.WithAlpha(0.85f);
        return ribbon;
    }

    /// <summary>A label of body text that takes the column's width and wraps.</summary>
    public static Text BodyLabel(RectTransform parent, string text, string name = "Text")
    {
        var label = UiFactory.Label(parent, text, WindowSkin.BodyFontSize, WindowSkin.BodyText, name: name);
        label.LineSpacing = WindowSkin.BodyLineSpacing;
        LayoutNode.Of(label).Flexible(width: 1);
        return label;
    }

    /// <summary>A button drawn with one of the art kit's button sprites, with a white label, sized for the group above it.</summary>
    public static Button SpriteButton(Transform parent, string sprite, string label, Action? onClick, Vector2 size, float fontSize = WindowSkin.MainButtonFontSize,
        string name = "Button")
    {
        var img = UiFactory.Image(parent, name, Color.White, sprite);
        img.Type = ImageType.Sliced;
        img.BorderScale = WindowSkin.ButtonBorderScale;
        LayoutNode.Of(img).Size(size);

        var text = UiFactory.Label(img.Transform, label, fontSize, Color.White, name: "Label");
        text.Bold = true;
        text.AutoSize = true;
        text.MaxSize = fontSize;
        text.MinSize = Math.Min(24, fontSize);
        text.Wrap = false;
        LayoutNode.Of(text).Fill(WindowSkin.ButtonLabelInset);
        var ts = text.GameObject.AddComponent<Shadow>();
        ts.Offset = new Vector2(0, -3);
        ts.Color = new Color(0, 0, 0, 0.35f);

        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The window's main call to action (Accept, Upgrade), in the skin's main button size.</summary>
    public static Button MainButton(Transform parent, string label, Action? onClick, string name = "Button")
    {
        var button = SpriteButton(parent, SpriteNames.ButtonGreen, label, onClick, WindowSkin.MainButton, WindowSkin.MainButtonFontSize, name);
        ButtonSounds.Set(button, SoundsEnum.ClickEnter);
        return button;
    }

    /// <summary>A lesser button (a link, a choice of a popup), in the skin's secondary button size.</summary>
    public static Button SecondaryButton(Transform parent, string label, Action? onClick, string name = "Button") =>
        SpriteButton(parent, SpriteNames.ButtonBlue, label, onClick, WindowSkin.SecondaryButton, WindowSkin.SecondaryButtonFontSize, name);

    /// <summary>A row of buttons centred under a window's content.</summary>
    public static LayoutNode ButtonRow(LayoutNode column, string name = "Buttons", Action<LayoutNode>? build = null)
    {
        LayoutNode row = null!;
        column.Child(name, r => row = r.Row(WindowSkin.ButtonSpacing).Flexible(width: 1));
        build?.Invoke(row);
        return row;
    }

    /// <summary>The label of a button made by <see cref="SpriteButton"/>.</summary>
    public static Text? LabelOf(Button button) => button.GetComponentInChildren<Text>();

    /// <summary>A round close button on the panel's top-right corner, outside its layout.</summary>
    public static Button CloseButton(RectTransform panel, Action onClick)
    {
        var img = UiFactory.Image(panel, "Close", Color.White, SpriteNames.Close);
        img.PreserveAspect = true;
        float overhang = -WindowSkin.CloseButtonOverhang;
        LayoutNode.Of(img).IgnoreLayout()
            .Anchor(AnchorPreset.TopRight, new Vector2(WindowSkin.CloseButtonSize, WindowSkin.CloseButtonSize), new Padding(0, overhang, overhang, 0));
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(onClick);
        ButtonSounds.Set(button, SoundsEnum.ClickCancel);
        return button;
    }
}
