/*
 * Builds styled interface widgets out of game objects and components, taking its colours, radii
 * and font sizes from UiTheme. The larger builders make a root object, hang decorative children
 * under it through Image, Label and Rect, then add the component that reacts to input and point it
 * at those graphics. In the pressable widgets the children have RaycastTarget turned off, so a
 * press lands on the image of the root. Starting values are set before the caller's listener is
 * added. UiFactory keeps no state, so everything a caller needs later is reached through the
 * returned component.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.Ui;

/// <summary>The look shared by the game's windows and tools: colours, radii, font sizes in canvas units.</summary>
public static class UiTheme
{
    /// <summary>The layout resolution of every canvas (portrait, twice the default window).</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public static readonly Color Cream = Color.Hex("#FFF5E1");
    public static readonly Color CreamDark = Color.Hex("#F1DDB6");
    public static readonly Color Ink = Color.Hex("#4B3222");
    public static readonly Color InkSoft = Color.Hex("#8A6A4E");
    public static readonly Color Green = Color.Hex("#5CBB45");
    public static readonly Color Orange = Color.Hex("#F7A531");
    public static readonly Color Blue = Color.Hex("#3E8EDE");
    public static readonly Color Red = Color.Hex("#E4553F");
    public static readonly Color Highlight = Color.Hex("#FFC83D");
    /// <summary>
    /// Mostly transparent, so a slider track or progress bar takes on the shade of whatever panel
    /// it lies on.
    /// </summary>
    public static readonly Color Track = new(0.29f, 0.2f, 0.13f, 0.18f);
    public static readonly Color DarkPanel = new(0.1f, 0.12f, 0.17f, 0.97f);
    public static readonly Color DarkRow = new(1f, 1f, 1f, 0.06f);
    public static readonly Color Shadow = new(0, 0, 0, 0.26f);

    /// <summary>
    /// These have to stay constants because builders use them as default parameter values. Colours
    /// cannot be constants, which is why the builders take a nullable colour and fill in the
    /// theme's own when it is null.
    /// </summary>
    public const float PanelRadius = 40f;
    public const float ButtonRadius = 28f;
    public const float FontSmall = 30f;
    public const float FontBody = 38f;
    public const float FontTitle = 56f;
}

/// <summary>
/// Builders for the common widgets in the game's style. Each returns the main component; size and place
/// it through its <see cref="RectTransform"/> (<see cref="RectTransform.Place"/>, <see cref="RectTransform.Stretch"/>).
/// </summary>
public static class UiFactory
{
    /// <summary>An empty interface object.</summary>
    public static RectTransform Rect(Transform? parent, string name = "Rect") => new GameObject(name, parent, rect: true).RectTransform!;

    /// <summary>A root canvas scaled from <see cref="UiTheme.ReferenceResolution"/>.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var go = new GameObject(name, null, rect: true);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = UiTheme.ReferenceResolution;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // Runs last, once the reference resolution, match factor and sort order are all in place,
        // so the rect is worked out from the final settings.
        canvas.UpdateRect();
        return canvas;
    }

    /// <summary>A rounded panel with a soft shadow; with a sprite name, a nine-slice of that sprite.</summary>
    public static Image Panel(Transform parent, string name = "Panel", Color? color = null, float radius = UiTheme.PanelRadius, bool shadow = true,
        string? sprite = null)
    {
        var go = new GameObject(name, parent, rect: true);
        var img = go.AddComponent<Image>();
        // The colour is set with or without a sprite, so a sprite panel given no colour is still
        // cream. Pass white to leave the sprite's own colours as they are.
        img.Color = color ?? UiTheme.Cream;
        img.CornerRadius = radius;
        if (sprite is not null)
        {
            img.Sprite = sprite;
            img.Type = ImageType.Sliced;
        }

        if (shadow)
        {
            var s = go.AddComponent<Shadow>();
            // A negative y moves the shadow down, as in the other builders here.
            s.Offset = new Vector2(0, -12);
            s.Softness = 16;
            s.Color = UiTheme.Shadow;
        }

        return img;
    }

    /// <summary>A plain coloured rectangle (or sprite), with no shadow.</summary>
    public static Image Image(Transform parent, string name = "Image", Color? color = null, string? sprite = null, float radius = 0)
    {
        // The method Image and the component type Image share a name: a call with arguments is
        // this builder, while a type argument, as here, is the component.
        var img = new GameObject(name, parent, rect: true).AddComponent<Image>();
        img.Color = color ?? Color.White;
        img.Sprite = sprite;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A label that lets the pointer through to what lies under it.</summary>
    public static Text Label(Transform parent, string text, float size = UiTheme.FontBody, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter,
        string name = "Label")
    {
        var t = new GameObject(name, parent, rect: true).AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? UiTheme.Ink;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A rounded, raised button with a white label; <paramref name="onClick"/> is its first listener.</summary>
    public static Button Button(Transform parent, string label, Action? onClick = null, Color? color = null, string name = "Button",
        float fontSize = 40f)
    {
        // The raised edge and the label's shadow are both shaded from this colour, so a button in
        // a caller's own colour keeps matching tones.
        var body = color ?? UiTheme.Green;
        var go = new GameObject(name, parent, rect: true);
        go.RectTransform!.SizeDelta = new Vector2(360, 112);
        var img = go.AddComponent<Image>();
        img.Color = body;
        img.CornerRadius = UiTheme.ButtonRadius;
        var edge = go.AddComponent<Shadow>();
        edge.Offset = new Vector2(0, -9);
        edge.Color = body.Shade(-0.38f);

        var shine = Image(go.Transform, "Shine", new Color(1, 1, 1, 0.17f), radius: UiTheme.ButtonRadius - 8);
        shine.RaycastTarget = false;
        // Covers the upper half of the button, 20 narrower and 10 shorter than that half, and is
        // shifted down by 5. On the default 360 by 112 button it is 340 by 46 and spans heights 56
        // to 102, so it leaves 10 free at the top and sides and its lower edge lies on the middle
        // line.
        shine.RectTransform.Set(new Vector2(0, 0.5f), Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -5), new Vector2(-20, -10));

        var text = Label(go.Transform, label, fontSize, Color.White);
        text.Bold = true;
        text.AutoSize = true;
        text.MaxSize = fontSize;
        // Keeps the lower bound from passing the upper one: size 40 may shrink to 20, while size
        // 14 gives 14 for both and stays fixed. With wrapping off, a long label has to shrink
        // instead of breaking into lines.
        text.MinSize = Math.Min(20, fontSize);
        text.Wrap = false;
        text.RectTransform.Stretch(16, 6, 16, 10);
        var ts = text.GameObject.AddComponent<Shadow>();
        ts.Offset = new Vector2(0, -3);
        ts.Color = body.Shade(-0.55f).WithAlpha(0.75f);

        var button = go.AddComponent<Button>();
        // The body image is the graphic that shows the button's state; the shine and the label are
        // not handed over.
        button.TargetGraphic = img;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A check box with a label on its right; the whole row is pressable.</summary>
    public static Toggle Checkbox(Transform parent, string label, bool isOn = false, Action<bool>? onChanged = null, Color? labelColor = null,
        string name = "Toggle")
    {
        var go = new GameObject(name, parent, rect: true);
        go.RectTransform!.SizeDelta = new Vector2(420, 80);
        var hit = go.AddComponent<Image>();
        // Invisible, but it fills the row and is left as a raycast target, so a press on the label
        // or in the gap reaches the toggle. Removing it would leave nothing here to press, since
        // the box, check and label all let the pointer through.
        hit.Color = Color.Clear;

        var box = Image(go.Transform, "Box", Color.White, radius: 16);
        box.OutlineWidth = 4;
        box.OutlineColor = UiTheme.CreamDark.Shade(-0.25f);
        box.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(68, 68));
        box.RaycastTarget = false;
        var boxShadow = box.GameObject.AddComponent<Shadow>();
        boxShadow.Offset = new Vector2(0, -4);
        boxShadow.Color = UiTheme.Shadow;

        var check = Image(box.Transform, "Check", UiTheme.Green, radius: 10);
        check.RectTransform.Stretch(13, 13, 13, 13);
        check.RaycastTarget = false;

        var text = Label(go.Transform, label, UiTheme.FontBody, labelColor ?? UiTheme.Ink, TextAnchor.MiddleLeft);
        // Starts the label 88 in from the left: 68 for the box and a gap of 20. Change it together
        // with the box size.
        text.RectTransform.Stretch(88, 0, 0, 0);

        var toggle = go.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.PressedScale = 0.97f;
        // Set without notifying, so building a check box that starts on does not call onChanged.
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) toggle.OnValueChanged.AddListener(onChanged);
        return toggle;
    }

    /// <summary>A horizontal slider with a rounded track, a coloured fill and a round handle.</summary>
    public static Slider Slider(Transform parent, float value = 0, Action<float>? onChanged = null, Color? fill = null, string name = "Slider")
    {
        // The handle's width, and also the inset that both areas below are built from. Changing it
        // here keeps the fill and the handle in step.
        const float knob = 64f;
        var go = new GameObject(name, parent, rect: true);
        go.RectTransform!.SizeDelta = new Vector2(520, knob);
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;

        var track = Image(go.Transform, "Track", UiTheme.Track, radius: 14);
        track.RaycastTarget = false;
        track.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 28));

        var fillArea = Rect(go.Transform, "Fill Area");
        // Narrower than the track by one knob, half at each end: 456 wide at the default 520, from
        // 32 to 488. The handle area covers the same span, so one value means the same position in
        // both. At half way the fill ends at 32 + 228 = 260, and its extra 32 takes its left edge
        // back to 0.
        fillArea.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-knob, 28));
        var fillImg = Image(fillArea, "Fill", fill ?? UiTheme.Green, radius: 14);
        fillImg.RaycastTarget = false;
        // The fill reaches back to the track's start and ends under the handle's centre.
        fillImg.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(knob / 2, 0));

        var handleArea = Rect(go.Transform, "Handle Area");
        handleArea.Stretch(knob / 2, 0, knob / 2, 0);
        var handle = Image(handleArea, "Handle", Color.White, radius: knob / 2);
        handle.RaycastTarget = false;
        handle.OutlineWidth = 3;
        handle.OutlineColor = UiTheme.CreamDark.Shade(-0.2f);
        // Width is one knob on top of the distance between its anchors, and height follows the
        // row. It is a circle only while the row is 64 high, because the radius is fixed at half a
        // knob.
        handle.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(knob, 0));
        var hs = handle.GameObject.AddComponent<Shadow>();
        hs.Offset = new Vector2(0, -5);
        hs.Color = UiTheme.Shadow;

        var slider = go.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.Transition = SelectableTransition.Tint;
        slider.FillRect = fillImg.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // Comes after the fill and handle rects are assigned, so the slider already has both when
        // it gets its first value, and before the listener, which is not told of it.
        slider.SetValueWithoutNotify(value);
        if (onChanged is not null) slider.OnValueChanged.AddListener(onChanged);
        return slider;
    }

    /// <summary>
    /// A scroll view whose content lays its children out in a column (or a row) and grows with them.
    /// Add rows under <paramref name="content"/>.
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, out RectTransform content, bool vertical = true, float spacing = 14f, Padding? padding = null,
        string name = "Scroll View")
    {
        var go = new GameObject(name, parent, rect: true);
        go.RectTransform!.SizeDelta = new Vector2(800, 900);
        var viewport = Image(go.Transform, "Viewport", Color.Clear);
        viewport.RectTransform.Stretch();
        // Cuts off content that reaches past the viewport, which stays a fixed frame while the
        // content moves behind it.
        viewport.GameObject.AddComponent<RectMask>();

        content = Rect(viewport.Transform, "Content");
        if (vertical)
        {
            // Spans the viewport's width and hangs from its top edge with the pivot there, so
            // growing content extends downward and the first row stays put. Three rows of 100 with
            // the default spacing and padding need 8 + 300 + 28 + 8 = 344.
            content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
            var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
            list.Spacing = spacing;
            list.Padding = padding ?? Padding.All(8);
            list.ChildControlWidth = true;
            list.ChildForceExpandWidth = true;
            list.ChildAlignment = TextAnchor.UpperCenter;
            content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        }
        else
        {
            // The same idea turned sideways: full height, fixed to the left edge, growing to the
            // right.
            content.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
            var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
            row.Spacing = spacing;
            row.Padding = padding ?? Padding.All(8);
            row.ChildControlHeight = true;
            row.ChildForceExpandHeight = true;
            row.ChildAlignment = TextAnchor.MiddleLeft;
            var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = FitMode.PreferredSize;
            // Height must come from the anchors, which follow the viewport; only the width is
            // fitted to the children.
            fitter.VerticalFit = FitMode.Unconstrained;
        }

        var scroll = go.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        return scroll;
    }

    /// <summary>A rounded progress bar; set the returned fill's <see cref="Ui.Image.FillAmount"/>.</summary>
    public static Image ProgressBar(Transform parent, float amount = 0, Color? fill = null, string name = "Progress Bar")
    {
        // The track carries the caller's name and the size, but the fill inside it is what is
        // returned. To move or resize the whole bar, use the rect of the fill's parent; the fill
        // is stretched to sit 5 inside it, 470 by 30 by default.
        var back = Image(parent, name, UiTheme.Track, radius: 18);
        back.RaycastTarget = false;
        back.RectTransform.SizeDelta = new Vector2(480, 40);
        var bar = Image(back.Transform, "Fill", fill ?? UiTheme.Highlight, radius: 14);
        bar.RaycastTarget = false;
        bar.Type = ImageType.Filled;
        bar.FillAmount = amount;
        bar.RectTransform.Stretch(5, 5, 5, 5);
        return bar;
    }

    /// <summary>A sprite kept in proportion.</summary>
    public static Image Icon(Transform parent, string sprite, Vector2 size, string name = "Icon")
    {
        var img = Image(parent, name, Color.White, sprite);
        // The given size is therefore a frame to fit into, and a sprite of another shape leaves
        // part of it empty.
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.RectTransform.SizeDelta = size;
        return img;
    }

    /// <summary>A fixed height (or width) for an element inside a layout group.</summary>
    public static LayoutElement SetLayoutSize(Component c, float preferredWidth = -1, float preferredHeight = -1) =>
        SetLayoutSize(c.GameObject, preferredWidth, preferredHeight);

    /// <summary>
    /// For callers holding just a transform, such as the content rect that ScrollView hands out.
    /// </summary>
    public static LayoutElement SetLayoutSize(Transform t, float preferredWidth = -1, float preferredHeight = -1) =>
        SetLayoutSize(t.GameObject, preferredWidth, preferredHeight);

    public static LayoutElement SetLayoutSize(GameObject go, float preferredWidth = -1, float preferredHeight = -1)
    {
        // Reuses an element that is already there, so repeated calls do not pile up components.
        // Both sizes are written each time: a later call that names only the height puts the width
        // back to -1.
        var le = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        le.PreferredWidth = preferredWidth;
        le.PreferredHeight = preferredHeight;
        return le;
    }
}
