/*
 * Assembles the farm, barn and station windows as trees of UI nodes. Each public builder passes
 * its names and sprites to Build, which lays out the sections from top to bottom and catches each
 * widget in a local variable as its callback runs. Rows and toggles are collected in lists whose
 * positions carry meaning. Once the tree stands, Build attaches the controller to the root and
 * hands it the widgets through Bind. TermLabel keeps the worded toggles translated for as long as
 * they live.
 */
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Localization;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.Core;
using Game.UI;

namespace Game.Location.Windows;

/// <summary>The parts of a building window that its controller fills.</summary>
public sealed record BuildingMenuParts(
    RectTransform Panel,
    Text Title,
    Image Icon,
    Text Level,
    Text LevelsBought,
    IReadOnlyList<MenuParameterItem> Rows,
    Text NextBonus,
    Image BonusArrow,
    Image BonusGem,
    Text BonusHard,
    Image FrontBar,
    Image BackBar,
    IReadOnlyList<Toggle> Toggles,
    ToggleGroup ToggleGroup,
    Button UpgradeButton,
    Text Price,
    Text PriceAlert,
    Button CloseButton)
{
    /// <summary>
    /// The enum's numeric value is the list index, so the order of UpgradeAmount has to match the
    /// order in which Build adds the toggles. A value beyond the list throws.
    /// </summary>
    public Toggle Toggle(UpgradeAmount amount) => Toggles[(int)amount];
}

/// <summary>
/// Builds the three building windows in the game's look: a framed card with the building's picture, level
/// and levels bought, the five parameter rows, the bar toward the next bonus, the amount toggles and the
/// upgrade button with its price. Everything is measured by the skin and laid out by stacks.
/// </summary>
public static class BuildingMenuWindow
{
    public const float RowHeight = WindowSkin.RowHeight * 0.72f;
    public const float RowIcon = RowHeight * 0.8f;
    /// <summary>
    /// The value and upgrade columns have fixed widths while the name takes what is left, so
    /// figures line up from row to row whatever the length of the names.
    /// </summary>
    public const float ValueWidth = 250f;
    public const float UpgradeWidth = 170f;
    /// <summary>
    /// Also the measure for what stands near the bar: the track's radius is half of it (23, giving
    /// round ends), the gem is 1.6 times it (73.6) and the price coin 1.5 times (69). Changing it
    /// resizes them together.
    /// </summary>
    public const float BarHeight = 46f;
    public const float ToggleHeight = 104f;
    public const float LevelFontSize = WindowSkin.BodyFontSize * 1.35f;

    public static readonly Color UpgradeText = Color.Hex("#3C9B2B");
    public static readonly Color BarBack = Color.Hex("#B8E39A");
    public static readonly Color BarFront = Color.Hex("#53B43A");

    /// <summary>
    /// Position matters twice. Index i is the toggle that BuildingMenuParts.Toggle returns for the
    /// amount with value i, and Build reads ToggleTerms at the same i, so both arrays must keep the
    /// same length and order.
    /// </summary>
    public static readonly string[] ToggleLabels = ["x1", "x10", "x50", "MAX", "NEXT"];

    /// <summary>The terms of the amount keys that are words; the multipliers read the same in every language.</summary>
    public static readonly string?[] ToggleTerms = [null, null, null, "Window/InfoPanel/Amount_Max", "Window/InfoPanel/Amount_Next"];

    /// <summary>
    /// The first sprite is the header picture, the second the icon of the second parameter row. The
    /// header picture is only a starting one: FarmMenuUIController.Decorate replaces it when a farm
    /// location is available.
    /// </summary>
    public static FarmMenuUIController BuildFarm(Transform windowsCanvas) =>
        Build<FarmMenuUIController>(windowsCanvas, "Farm Window", "Farm", SpriteNames.PlotEmpty, SpriteNames.Animal("chicken", "idle"));

    public static BarnMenuUIController BuildBarn(Transform windowsCanvas) =>
        Build<BarnMenuUIController>(windowsCanvas, "Barn Window", "Barn", SpriteNames.Barn, SpriteNames.Worker(SpriteNames.Donkey, 5, true));

    public static StationMenuUIController BuildStation(Transform windowsCanvas) =>
        Build<StationMenuUIController>(windowsCanvas, "Station Window", "Station", SpriteNames.Station, SpriteNames.Worker(SpriteNames.Porter, 5, true));

    /// <summary>
    /// Returns the controller already bound to its widgets. The code after the layout chain uses
    /// what the callbacks stored, so it depends on those callbacks having run by the time the chain
    /// ends.
    /// </summary>
    private static T Build<T>(Transform windowsCanvas, string name, string title, string picture, string workerIcon) where T : BuildingMenuUIController, new()
    {
        var root = WindowChrome.Root(windowsCanvas, name);
        var frame = WindowChrome.FramedPanel(root, title);
        // The window's width less its left and right padding. The header, rows, bonus and amounts
        // all take this width, which keeps their edges aligned.
        float inner = WindowSkin.WindowWidth - WindowSkin.PanelPadding.Horizontal;
        // One icon per parameter row, in row order. Only the second differs between the three
        // windows.
        string[] rowIcons = [SpriteNames.Coin, workerIcon, SpriteNames.Timer, SpriteNames.Timer, SpriteNames.Coin];

        // The compiler does not count assignments made inside lambdas, so these start as null! and
        // get their real widgets from the out arguments below.
        Image icon = null!, arrow = null!, gem = null!, front = null!, back = null!;
        Text level = null!, bought = null!, caption = null!, hard = null!;
        var rows = new List<MenuParameterItem>();
        var toggles = new List<Toggle>();
        ToggleGroup group = null!;
        Button upgrade = null!;

        frame.Body
            .Child("Header", h => h.Row(WindowSkin.Spacing).Width(inner)
                .Add(p => UiFactory.Icon(p, picture, new Vector2(WindowSkin.SmallIconSize, WindowSkin.SmallIconSize), "Picture"), out icon,
                    i => i.Size(WindowSkin.SmallIconSize, WindowSkin.SmallIconSize))
                .Child("Levels", c => c.Column(WindowSkin.Spacing / 2).Flexible(width: 1)
                    .Add(p => Label(p, "", LevelFontSize, WindowSkin.BodyText, TextAnchor.MiddleLeft, "Level", bold: true), out level,
                        l => l.Height(LevelFontSize * 1.3f).Flexible(width: 1))
                    .Add(p => Label(p, "", WindowSkin.BodyFontSize, UpgradeText, TextAnchor.MiddleLeft, "Levels Bought", bold: true), out bought,
                        l => l.Height(WindowSkin.BodyFontSize * 1.3f).Flexible(width: 1))))
            .Child("Rows", r =>
            {
                r.Column(WindowSkin.Spacing / 3).Width(inner);
                // The count must match the length of rowIcons, since each pass reads the icon at
                // its own index.
                for (int i = 0; i < 5; i++)
                {
                    // A lambda captures the loop variable itself, not its value at that moment.
                    // The copy gives each row its own number; a callback reading i after the loop
                    // would see 5, one past the last icon.
                    int row = i;
                    r.Add(p => UiFactory.Panel(p, "Row " + row, WindowSkin.Cell, radius: 18, shadow: false), cell => BuildRow(cell, rowIcons[row], rows));
                }
            })
            .Child("Bonus", b => b.Column(WindowSkin.Spacing / 3).Width(inner)
                .Child("Caption Row", c => c.Row(WindowSkin.Spacing / 2).Height(WindowSkin.BodyFontSize * 1.3f).Flexible(width: 1)
                    .Add(p => UiFactory.Icon(p, SpriteNames.ArrowUp, new Vector2(BarHeight, BarHeight), "Arrow"), out arrow, a => a.Size(BarHeight, BarHeight))
                    .Add(p => Label(p, "", WindowSkin.BodyFontSize * 0.85f, WindowSkin.BodyText, TextAnchor.MiddleLeft, "Next Bonus"), out caption,
                        l => l.Flexible(width: 1).Height(WindowSkin.BodyFontSize * 1.3f)))
                .Child("Bar Row", c => c.Row(WindowSkin.Spacing / 2).Flexible(width: 1)
                    .Add(p => UiFactory.Image(p, "Bar", UiTheme.Track, radius: BarHeight / 2), bar => bar.Height(BarHeight).Flexible(width: 1)
                        .Add(p => Bar(p, "Back Bar", BarBack), out back, f => f.Fill())
                        .Add(p => Bar(p, "Front Bar", BarFront), out front, f => f.Fill()))
                    .Add(p => UiFactory.Icon(p, SpriteNames.Gem, new Vector2(BarHeight * 1.6f, BarHeight * 1.6f), "Gem"), out gem,
                        g => g.Size(BarHeight * 1.6f, BarHeight * 1.6f))
                    .Add(p => Label(p, "", WindowSkin.BodyFontSize, WindowSkin.BodyText, TextAnchor.MiddleLeft, "Bonus Hard", bold: true), out hard,
                        l => l.Size(UpgradeWidth, BarHeight * 1.6f))))
            .Child("Amounts", a =>
            {
                a.Row(WindowSkin.Spacing / 2).Width(inner).Height(ToggleHeight);
                // The group sits on the row that holds the toggles. They join it further down,
                // once both the group and the list are complete.
                group = a.Rect.GameObject.AddComponent<ToggleGroup>();
                for (int i = 0; i < ToggleLabels.Length; i++)
                {
                    // Copied per pass for the same reason as the row number: the lambda below must
                    // see this toggle's label and term.
                    string label = ToggleLabels[i];
                    string? term = ToggleTerms[i];
                    a.Add(p => AmountToggle(p, label, term), out Toggle t, n => n.Height(ToggleHeight).Flexible(width: 1));
                    toggles.Add(t);
                }
            })
            .With(b => WindowChrome.ButtonRow(b, build: row => row
                .Add(p => WindowChrome.MainButton(p, "", null, "Upgrade"), out upgrade)));

        // Sharing one group ties the toggles together as alternatives, so choosing one amount
        // releases the previous one.
        foreach (var t in toggles) t.Group = group;
        // The window opens on "x1". Setting it without notification avoids a change event while
        // the controller is not yet attached.
        toggles[0].SetIsOnWithoutNotify(true);

        // The price replaces the button's label: the normal and the alert text over each other.
        var buttonLabel = WindowChrome.LabelOf(upgrade)!;
        var price = buttonLabel;
        price.RichText = true;
        // Sits inside the upgrade button and starts disabled, so the normal price shows first. Its
        // minimum size is set to 24 in place of the one Label chose; long prices shrink between
        // that and the main button's font size.
        var alert = Label(upgrade.Transform, "", WindowSkin.MainButtonFontSize, BuildingMenuUIController.AlertGoldColor, TextAnchor.MiddleCenter, "Price Alert", bold: true);
        alert.AutoSize = true;
        alert.MaxSize = WindowSkin.MainButtonFontSize;
        alert.MinSize = 24;
        LayoutNode.Of(alert).Fill(WindowSkin.ButtonLabelInset);
        alert.Enabled = false;
        // Red on the green button needs a light edge to read.
        var edge = alert.GameObject.AddComponent<Outline>();
        edge.Color = Color.White;
        edge.Width = 3f;
        var coin = UiFactory.Icon(upgrade.Transform, SpriteNames.Coin, new Vector2(BarHeight * 1.5f, BarHeight * 1.5f), "Coin");
        // Taken out of the stack and pinned to the button's left edge, inset as far as the label's
        // left side. As a layout child it would take part in the button's own arrangement.
        LayoutNode.Of(coin).IgnoreLayout().Anchor(AnchorPreset.MiddleLeft, new Vector2(BarHeight * 1.5f, BarHeight * 1.5f), new Padding(WindowSkin.ButtonLabelInset.Left, 0, 0, 0));

        // Buying levels builds the building up: its own sound.
        ButtonSounds.Set(upgrade, SoundsEnum.FarmBuild);
        var close = WindowChrome.CloseButton(frame.Panel, () => { });
        // The button leaves here with no listeners, so closing has to be wired by whoever receives
        // it through BuildingMenuParts.
        close.OnClick.RemoveAllListeners();

        var window = root.GameObject.AddComponent<T>();
        // Arguments are positional and several neighbours share a type: arrow and gem, front and
        // back, price and alert. Swapping such a pair still compiles but makes the controller
        // drive the wrong widget.
        window.Bind(new BuildingMenuParts(frame.Panel, frame.Title, icon, level, bought, rows, caption, arrow, gem, hard, front, back, toggles, group,
            upgrade, price, alert, close));
        return window;
    }

    /// <summary>
    /// Turns the cell into a MenuParameterItem, fills it from left to right with icon, name, value
    /// and upgrade, and appends it to the shared list. The call order therefore decides the row's
    /// index. The texts stay empty until they are filled later.
    /// </summary>
    private static void BuildRow(LayoutNode cell, string iconSprite, List<MenuParameterItem> rows)
    {
        var item = cell.Rect.GameObject.AddComponent<MenuParameterItem>();
        Image icon = null!;
        Text name = null!, value = null!, upgrade = null!;
        cell.Row(WindowSkin.Spacing / 2, new Padding(WindowSkin.Spacing, WindowSkin.Spacing, 0, 0)).Height(RowHeight).Flexible(width: 1)
            .Add(p => UiFactory.Icon(p, iconSprite, new Vector2(RowIcon, RowIcon), "Icon"), out icon, i => i.Size(RowIcon, RowIcon))
            .Add(p => Label(p, "", WindowSkin.BodyFontSize * 0.85f, WindowSkin.BodyText, TextAnchor.MiddleLeft, "Name"), out name,
                l => l.Height(RowHeight).Flexible(width: 1))
            .Add(p => Label(p, "", WindowSkin.BodyFontSize * 0.9f, WindowSkin.BodyText, TextAnchor.MiddleRight, "Value", bold: true), out value,
                l => l.Size(ValueWidth, RowHeight))
            .Add(p => Label(p, "", WindowSkin.BodyFontSize * 0.85f, UpgradeText, TextAnchor.MiddleLeft, "Upgrade Value", bold: true), out upgrade,
                l => l.Size(UpgradeWidth, RowHeight));
        // Lets the value text carry inline markup; the name and upgrade texts are left at their
        // default.
        value.RichText = true;
        item.paramIcon = icon;
        item.paramName = name;
        item.paramValue = value;
        item.paramUpgradeValue = upgrade;
        rows.Add(item);
    }

    /// <summary>
    /// Text stays on one line: wrapping is off, and a string too long for its box shrinks from the
    /// given size toward the minimum.
    /// </summary>
    private static Text Label(Transform parent, string text, float size, Color color, TextAnchor anchor, string name, bool bold = false)
    {
        var label = UiFactory.Label(parent, text, size, color, anchor, name);
        label.Bold = bold;
        label.Wrap = false;
        label.AutoSize = true;
        label.MaxSize = size;
        // Keeps the minimum from exceeding the maximum. With a size of 20 and a body minimum of
        // 26, for instance, both ends become 20 and the text does not shrink.
        label.MinSize = Math.Min(WindowSkin.BodyMinFontSize, size);
        return label;
    }

    /// <summary>
    /// Progress is shown through FillAmount, from 0 for empty to 1 for full; 0.25 covers a quarter
    /// of the track. Build lays two of these over the same track, the back one first, and both
    /// start empty.
    /// </summary>
    private static Image Bar(Transform parent, string name, Color color)
    {
        var bar = UiFactory.Image(parent, name, color, radius: BarHeight / 2);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        bar.RaycastTarget = false;
        return bar;
    }

    private static Toggle AmountToggle(Transform parent, string label, string? term)
    {
        // A grey key that turns orange while it is the chosen amount.
        var body = UiFactory.Image(parent, "Toggle " + label, Color.White, SpriteNames.ButtonGrey);
        body.Type = ImageType.Sliced;
        body.BorderScale = WindowSkin.ButtonBorderScale;
        var on = UiFactory.Image(body.Transform, "On", Color.White, SpriteNames.ButtonOrange);
        on.Type = ImageType.Sliced;
        on.BorderScale = WindowSkin.ButtonBorderScale;
        // The overlay covers the whole key, so it must let pointer hits through to the body, which
        // is the toggle's target.
        on.RaycastTarget = false;
        LayoutNode.Of(on).Fill();
        var text = Label(body.Transform, label, WindowSkin.SecondaryButtonFontSize, Color.White, TextAnchor.MiddleCenter, "Label", bold: true);
        LayoutNode.Of(text).Fill(new Padding(8, 8, 6, 12));
        // Init overwrites the label at once, so "MAX" and "NEXT" give way to their translations,
        // while "x1", "x10" and "x50" have no term and keep their text.
        if (term is not null) text.GameObject.AddComponent<TermLabel>().Init(text, term);
        var shadow = text.GameObject.AddComponent<Shadow>();
        shadow.Offset = new Vector2(0, -3);
        shadow.Color = new Color(0, 0, 0, 0.35f);
        var toggle = body.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = body;
        // The toggle shows this graphic only while it is on, which is what lays orange over the
        // grey body.
        toggle.Graphic = on;
        return toggle;
    }
}

/// <summary>A label that shows a term in the current language and follows a change of language.</summary>
public sealed class TermLabel : Component
{
    private Text? _text;
    private string _term = "";
    /// <summary>
    /// True once Translate is subscribed to the language event. It prevents a second subscription
    /// and tells OnDestroy whether there is one to remove.
    /// </summary>
    private bool _followsLanguage;

    public string Term => _term;

    /// <summary>
    /// Can be called again to change the text or term: the new pair is translated immediately, and
    /// the existing subscription then serves it.
    /// </summary>
    public void Init(Text text, string term)
    {
        _text = text;
        _term = term;
        Translate();
        if (_followsLanguage) return;
        Localization.LanguageChanged += Translate;
        _followsLanguage = true;
    }

    /// <summary>
    /// Does nothing before Init or once the text has been destroyed, since a language change can
    /// arrive at either time.
    /// </summary>
    private void Translate()
    {
        if (_text is { IsAlive: true } label) label.Value = Localization.Translate(_term);
    }

    /// <summary>
    /// The event outlives the window. Without this removal it would keep a reference to the
    /// destroyed label and go on calling it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_followsLanguage) Localization.LanguageChanged -= Translate;
    }
}
