/*
 * Builds a demonstration screen and returns handles to the widgets that a driver needs. Register
 * gives the scene system a callback to Build, which first has EnsureArt supply the sprites, then
 * makes a canvas in the given scene and fills it with a header, a card and a list. Listeners
 * attached in Build link the widgets: the slider drives a percentage label and a progress bar,
 * while the tap and reset buttons share the count kept in the returned parts. The art lives in
 * static registries, so later builds reuse what is already there.
 */
using System.Globalization;
using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Scenes;

namespace Farmline.Engine.Ui.Showcase;

/// <summary>The showcase's widgets, for tests and tools that drive it.</summary>
public sealed record ShowcaseParts(
    Canvas Canvas,
    Button TapButton,
    Text Counter,
    CanvasGroup Blocker,
    Toggle BlockerToggle,
    Slider Slider,
    Image Progress,
    ScrollRect List,
    Button DisabledButton)
{
    /// <summary>
    /// Written by the tap and reset handlers in Build, which also rewrite the counter label;
    /// setting it elsewhere leaves the label unchanged. It counts in the record's generated
    /// equality and hash code, so both change with each tap.
    /// </summary>
    public int Taps { get; internal set; }
}

/// <summary>
/// A screen with one of every widget in the game's style: a nine-slice panel, buttons, a toggle, a
/// slider, a 30-row scroll view, text with an inline token icon and Cyrillic, and a half-transparent blocker
/// over the tap button whose raycast blocking the toggle switches.
/// </summary>
public static class UiShowcase
{
    public const string SceneName = "UiShowcase";
    public const string PanelSprite = "showcase/panel";
    public const string TokenSprite = "showcase/token";
    /// <summary>
    /// Icon table in which the name "Token" maps to TokenSprite. A label with a Token tag must
    /// select this table, because labels start with the default one.
    /// </summary>
    public const string SpriteAsset = "Showcase";

    /// <summary>Registers the showcase as a scene that <see cref="SceneSystem.LoadImmediate"/> can build.</summary>
    public static void Register(SceneSystem scenes) => scenes.Register(SceneName, s => Build(s));

    public static ShowcaseParts Build(Scene scene)
    {
        EnsureArt();
        var canvas = UiFactory.Canvas("Showcase Canvas");
        var root = canvas.GameObject;
        // The canvas is created without naming a scene, so its root is moved if it landed in
        // another one, before any children are added.
        if (!ReferenceEquals(root.Scene, scene)) root.SetSceneForRoot(scene);
        var top = new Vector2(0.5f, 1);
        var topLeft = new Vector2(0, 1);

        var sky = UiFactory.Image(root.Transform, "Background", Color.White);
        sky.RectTransform.Stretch();
        sky.RaycastTarget = false;
        var gradient = sky.GameObject.AddComponent<Gradient>();
        gradient.Top = Color.Hex("#A9DBFF");
        gradient.Bottom = Color.Hex("#E4F5C8");

        // Header: a nine-slice panel with a title and a rich line.
        var header = UiFactory.Panel(root.Transform, "Header", Color.White, sprite: PanelSprite);
        header.RectTransform.Place(top, new Vector2(0, -56), new Vector2(960, 300));
        var title = UiFactory.Label(header.Transform, "Widget showcase", UiTheme.FontTitle, UiTheme.Ink, TextAnchor.MiddleCenter, "Title");
        title.Bold = true;
        title.RectTransform.Set(new Vector2(0, 0.5f), Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(-80, -40));
        var hello = UiFactory.Label(header.Transform, "<sprite name=\"Token\"> 1 250   <color=#2E7D32>Привет, мир!</color>", 46, UiTheme.Ink,
            TextAnchor.MiddleCenter, "Greeting");
        hello.SpriteAsset = SpriteAsset;
        hello.RectTransform.Set(Vector2.Zero, new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 24), new Vector2(-80, -24));

        // Card with the pressable widgets.
        var card = UiFactory.Panel(root.Transform, "Card", UiTheme.Cream);
        card.RectTransform.Place(top, new Vector2(0, -396), new Vector2(960, 640));

        var tap = UiFactory.Button(card.Transform, "Tap me", color: UiTheme.Green, name: "Tap Button", fontSize: 46);
        tap.RectTransform.Place(topLeft, new Vector2(40, -40), new Vector2(420, 120));
        var counter = UiFactory.Label(card.Transform, "Taps: 0", 48, UiTheme.Ink, TextAnchor.MiddleLeft, "Counter");
        counter.Bold = true;
        counter.RectTransform.Place(topLeft, new Vector2(560, -40), new Vector2(360, 120));

        var blockerImage = UiFactory.Panel(card.Transform, "Blocker", UiTheme.Blue.WithAlpha(0.55f), radius: 24, shadow: false);
        // Tap button and blocker are both placed from the card's top left. The button spans x 40
        // to 460 and the blocker 300 to 530, so they share 160 units and the button's left 260
        // stay uncovered.
        blockerImage.RectTransform.Place(topLeft, new Vector2(300, -24), new Vector2(230, 152));
        var blockerLabel = UiFactory.Label(blockerImage.Transform, "Blocker", UiTheme.FontSmall, Color.White);
        blockerLabel.Bold = true;
        blockerLabel.RectTransform.Stretch();
        var blocker = blockerImage.GameObject.AddComponent<CanvasGroup>();

        var blockToggle = UiFactory.Checkbox(card.Transform, "Blocker catches taps", true, v => blocker.BlocksRaycasts = v, name: "Blocker Toggle");
        blockToggle.RectTransform.Place(topLeft, new Vector2(40, -196), new Vector2(880, 84));

        // The 0.5 here, the "50%" label and the bar's 0.5 must agree by hand: the listener that
        // links them is attached only afterwards.
        var slider = UiFactory.Slider(card.Transform, 0.5f, name: "Slider");
        slider.RectTransform.Place(topLeft, new Vector2(40, -316), new Vector2(680, 64));
        var sliderValue = UiFactory.Label(card.Transform, "50%", UiTheme.FontBody, UiTheme.InkSoft, TextAnchor.MiddleRight, "Slider Value");
        sliderValue.Bold = true;
        sliderValue.RectTransform.Place(topLeft, new Vector2(740, -316), new Vector2(180, 64));
        var progress = UiFactory.ProgressBar(card.Transform, 0.5f, name: "Progress");
        // The factory returns the image whose FillAmount changes, and the bar around it is its
        // parent, so the parent is what gets placed.
        progress.Transform.Parent!.GameObject.RectTransform!.Place(topLeft, new Vector2(40, -410), new Vector2(880, 44));
        slider.OnValueChanged.AddListener(v =>
        {
            // MathF.Round sends halves to the even number, so 0.125 shows 12% and 0.375 shows 38%.
            sliderValue.Value = ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";
            progress.FillAmount = v;
        });

        var disabled = UiFactory.Button(card.Transform, "Disabled", color: UiTheme.Orange, name: "Disabled Button", fontSize: 40);
        disabled.Interactable = false;
        disabled.RectTransform.Place(topLeft, new Vector2(40, -492), new Vector2(420, 112));

        // A list of thirty rows.
        var listPanel = UiFactory.Panel(root.Transform, "List Panel", UiTheme.Cream);
        // Anchored to the bottom while header and card hang from the top. The card ends 1036 units
        // down and this panel reaches 856 up, so a canvas shorter than 1892 units makes them
        // overlap.
        listPanel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(960, 800));
        var scroll = UiFactory.ScrollView(listPanel.Transform, out var content, spacing: 10, padding: new Padding(16, 16, 16, 16));
        scroll.RectTransform.Stretch(12, 12, 12, 12);
        for (int i = 1; i <= 30; i++)
        {
            var row = UiFactory.Image(content, "Row " + i.ToString(CultureInfo.InvariantCulture), i % 2 == 0 ? UiTheme.CreamDark : Color.White, radius: 20);
            // Thirty rows of 96, 29 gaps of 10 and 32 of padding come to 3202 units, against a
            // view of 776, so the list has plenty to scroll.
            UiFactory.SetLayoutSize(row, preferredHeight: 96);
            var name = UiFactory.Label(row.Transform, "Row " + i.ToString(CultureInfo.InvariantCulture), UiTheme.FontBody, UiTheme.Ink, TextAnchor.MiddleLeft);
            // Name and amount both stretch over the whole row; only their left and right alignment
            // keeps them apart, so a long name would run into the amount.
            name.RectTransform.Stretch(32, 0, 32, 0);
            var amount = UiFactory.Label(row.Transform, "<sprite name=\"Token\"> " + (i * 25).ToString(CultureInfo.InvariantCulture), UiTheme.FontBody,
                UiTheme.InkSoft, TextAnchor.MiddleRight, "Amount");
            amount.SpriteAsset = SpriteAsset;
            amount.Bold = true;
            amount.RectTransform.Stretch(32, 0, 32, 0);
        }

        // Made before the reset and tap handlers because both capture it to change Taps.
        var parts = new ShowcaseParts(canvas, tap, counter, blocker, blockToggle, slider, progress, scroll, disabled);
        var reset = UiFactory.Button(card.Transform, "Reset", () =>
        {
            parts.Taps = 0;
            counter.Value = "Taps: 0";
        }, UiTheme.Orange, "Reset Button", 40);
        reset.RectTransform.Place(topLeft, new Vector2(500, -492), new Vector2(420, 112));
        tap.OnClick.AddListener(() =>
        {
            parts.Taps++;
            counter.Value = "Taps: " + parts.Taps.ToString(CultureInfo.InvariantCulture);
        });

        return parts;
    }

    /// <summary>The showcase's own panel and token icon, unless sprites of those names are registered already.</summary>
    private static void EnsureArt()
    {
        if (!SpriteRegistry.Contains(PanelSprite))
        {
            // The 48-pixel slice border is wider than the 40-pixel corner radius, which keeps the
            // rounded corners out of the stretched middle.
            SpriteRegistry.Register(new SpriteDef(PanelSprite, 128, 128, p =>
            {
                // Shapes are painted back to front. This darker one ends at y 128 and the next at
                // 120, leaving an 8-pixel lip.
                p.RoundedRect(new PixelRect(0, 4, 128, 124), 40, Color.Hex("#B8743A"));
                p.RoundedRect(new PixelRect(0, 0, 128, 120), 40, Color.Hex("#D9964F"));
                p.RoundedRect(new PixelRect(9, 9, 110, 102), 32, Color.Hex("#FFF5E1"));
                p.RoundedRect(new PixelRect(16, 14, 96, 30), 14, new Color(1, 1, 1, 0.55f));
            })
            { Border = SliceBorder.All(48), Category = "ui" });
        }

        if (!SpriteRegistry.Contains(TokenSprite))
        {
            SpriteRegistry.Register(new SpriteDef(TokenSprite, 64, 64, p =>
            {
                p.Circle(new Vector2(32, 33), 30, Color.Hex("#C7831B"));
                p.Circle(new Vector2(32, 31), 29, Color.Hex("#F4B82E"));
                p.Circle(new Vector2(32, 31), 21, Color.Hex("#FFD45C"));
                p.CircleOutline(new Vector2(32, 31), 21, 3, Color.Hex("#E09A1E"));
                p.Ellipse(new Vector2(24, 20), 8, 5, new Color(1, 1, 1, 0.6f));
            })
            { Category = "icons" });
        }

        var asset = TextSprites.Get(SpriteAsset);
        // Checked apart from the sprite itself, since the sprite may already be registered while
        // this table still lacks the name.
        if (asset.SpriteNamed("Token") is null) asset.Add("Token", TokenSprite);
    }
}
