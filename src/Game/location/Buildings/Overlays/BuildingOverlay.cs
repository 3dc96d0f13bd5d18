/*
 * Builds in code the panel that floats over a farm, barn or station, and keeps it matching the
 * building's state. A BuildingOverlayHost waits in LateUpdate for an initialised building and a
 * heads-up layer, then passes BuildingOverlay.Template to a WorldRectTransformAlign, which yields
 * the overlay. Build gathers the widgets in a BuildingOverlayParts and ends with Bind, so optional
 * widgets must be created before that call. Afterwards the host writes gold, level and booster
 * value only when they differ from what it last showed, and passes on arrows, hint and star every
 * frame. Building and Kind must be set on the host before that first creation, and must agree.
 */
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Location.Controllers;
using Game.UI;

namespace Game.Location.Overlays;

/// <summary>The kinds of overlay template.</summary>
public enum OverlayKind
{
    Farm,
    Barn,
    Station,
}

/// <summary>
/// Draws the overlay templates: the star (with the hint arrow over it), a pill with the level badge, the
/// coin and the stored gold beside the action button, the three green arrows, and for farms and the
/// station the work bar; the station's adds its booster strip. The bottom centre sits on the building's
/// anchor point.
/// </summary>
public static class BuildingOverlay
{
    /// <summary>
    /// The content has to fit inside this: star, pill and arrow rows need 104 + 78 + 46 plus two
    /// gaps of 6, 240 of the 330 height, and pill plus action button need 280 + 8 + 78 = 366 of the
    /// 380 width. The work bar, booster strip and hint arrow ignore the layout and are not counted.
    /// </summary>
    public static readonly Vector2 Size = new(380, 330);
    public const float StarSize = 104f;
    public const float PillHeight = 78f;
    public const float PillWidth = 280f;
    public const float ActionSize = 78f;
    public const float ArrowSize = 46f;
    public const float BarHeight = 18f;
    public const float FontSize = 38f;
    public const float HintArrowSize = 84f;

    public static readonly Color Pill = new(0.16f, 0.11f, 0.08f, 0.82f);
    public static readonly Color GreenArrow = Color.Hex("#5BE35B");
    public static readonly Color Gold = Color.Hex("#FFD54A");
    public static readonly Color BarFill = Color.Hex("#7BD957");

    /// <summary>
    /// The prefab carries a build function instead of a finished object, so the widgets are made
    /// under the parent it is given. That parent must not be null.
    /// </summary>
    public static Prefab Template(OverlayKind kind) => new(kind + " Overlay", parent => Build(parent!, kind).GameObject);

    public static BuildingUIBase Build(Transform parent, OverlayKind kind)
    {
        var root = UiFactory.Rect(parent, kind + " Overlay");
        root.Place(new Vector2(0.5f, 0), Vector2.Zero, Size);
        WindowChrome.AddHiddenGroup(root.GameObject);
        var parts = new BuildingOverlayParts();
        // The last arm takes anything that is not a farm or a barn. A new kind without its own arm
        // would get the station's controller but neither work bar nor booster strip, because those
        // are added further down by testing the kind itself.
        BuildingUIBase overlay = kind switch
        {
            OverlayKind.Farm => root.GameObject.AddComponent<FarmUIControllerWithArrow>(),
            OverlayKind.Barn => root.GameObject.AddComponent<BarnUIController>(),
            _ => root.GameObject.AddComponent<StationUIController>(),
        };

        // Some of these are assigned inside the layout lambdas, where the compiler cannot count
        // the assignment, hence the null starting values.
        Button star = null!, action = null!;
        Text level = null!, gold = null!;
        var arrows = new List<Image>();
        LayoutNode.Of(root).Column(6, align: TextAnchor.LowerCenter, stretchWidth: false)
            .Add(p => IconButton(p, SpriteNames.Star, StarSize, "Star"), out star, s => s.Size(StarSize, StarSize))
            .Child("Info", row => row.Row(8)
                .Add(p => UiFactory.Panel(p, "Pill", Pill, radius: PillHeight / 2, shadow: false), pill => pill.Size(PillWidth, PillHeight)
                    .Row(6, new Padding(6, 18, 0, 0), TextAnchor.MiddleLeft)
                    .Add(p => Badge(p, out level), b => b.Size(PillHeight - 12, PillHeight - 12))
                    .Child("Gold Field", g => g.Row(4, align: TextAnchor.MiddleLeft).Flexible(width: 1).Height(PillHeight)
                        .Add(p => UiFactory.Icon(p, SpriteNames.Coin, new Vector2(44, 44), "Coin"), c => c.Size(44, 44))
                        .Add(p => Label(p, "0", FontSize, Gold, "Gold"), out gold, l => l.Flexible(width: 1).Height(PillHeight))))
                .Add(p => IconButton(p, SpriteNames.Check, ActionSize, "Action", UiTheme.Green), out action, a => a.Size(ActionSize, ActionSize)))
            .Child("Arrows", a =>
            {
                a.Row(4).Height(ArrowSize);
                for (int i = 0; i < 3; i++)
                {
                    a.Add(p => UiFactory.Icon(p, SpriteNames.ArrowUp, new Vector2(ArrowSize, ArrowSize), "Green Arrow"), out Image arrow, n => n.Size(ArrowSize, ArrowSize));
                    arrow.Color = GreenArrow;
                    // The arrows are only a signal, so they must not catch taps.
                    arrow.RaycastTarget = false;
                    arrows.Add(arrow);
                }
            });

        // Reading the widgets here relies on the layout calls having run their lambdas already; if
        // they were deferred, the parts would receive nulls.
        parts.OpenMenuButton = star;
        parts.BuildingAction = action;
        parts.LevelLabel = level;
        parts.GoldLabel = gold;
        parts.Arrows = [.. arrows];

        // The holder is placed by the layout; the arrow bobs inside it, out of the layout's reach.
        var holder = UiFactory.Rect(star.Transform, "Hint Arrow Holder");
        // The negative top padding equals the holder's own height of 84, which lifts it wholly
        // above the star so that its lower edge rests on the star's upper edge.
        LayoutNode.Of(holder).IgnoreLayout().Anchor(AnchorPreset.TopCenter, new Vector2(HintArrowSize, HintArrowSize), new Padding(0, 0, -HintArrowSize, 0));
        var hint = UiFactory.Icon(holder, SpriteNames.HintArrow, new Vector2(HintArrowSize, HintArrowSize), "Hint Arrow");
        hint.RaycastTarget = false;
        hint.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(HintArrowSize, HintArrowSize));
        parts.HelperArrow = hint.Transform;

        if (kind is OverlayKind.Farm or OverlayKind.Station) AddProgress(root, parts);
        if (overlay is FarmUIController farm) AddFarmNumber(level, farm);
        if (kind is OverlayKind.Station) AddBoosterPage(root, parts);

        // Must stay last: the controller receives the parts here, and the bar and booster fields
        // are filled only by the steps above.
        overlay.Bind(parts);
        return overlay;
    }

    private static void AddProgress(RectTransform root, BuildingOverlayParts parts)
    {
        var track = UiFactory.Image(root, "Progress", Pill, radius: BarHeight / 2);
        track.RaycastTarget = false;
        // The track is 8 larger than the bar both ways, leaving a rim of 4 around it. With a
        // bottom offset of -32 and a height of 26 it spans 32 to 6 below the root's lower edge,
        // clear of the arrows row.
        LayoutNode.Of(track).IgnoreLayout().Anchor(AnchorPreset.BottomCenter, new Vector2(BuildingUIWithProgress.FullWidth + 8, BarHeight + 8),
            new Padding(0, 0, 0, -BarHeight - 14));
        parts.ProgressGroup = track.GameObject.AddComponent<CanvasGroup>();
        var fill = UiFactory.Image(track.Transform, "Bar", BarFill, radius: BarHeight / 2);
        fill.RaycastTarget = false;
        // Anchors and pivot all sit at the left middle, so a change of width moves only the right
        // end and the bar fills from left to right. The x offset of 4 is the track's rim.
        fill.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(BuildingUIWithProgress.FullWidth, BarHeight));
        parts.ProgressBar = fill.RectTransform;
    }

    /// <summary>Side of the farm-number tag.</summary>
    public const float NumberTagSize = 40f;

    /// <summary>
    /// The farm's number on a small orange tag over the level badge's upper left corner. It stands wholly
    /// above the badge, so the level's digits (which fill the badge) never run under it, whatever their count.
    /// </summary>
    private static void AddFarmNumber(Text level, FarmUIController farm)
    {
        const float tag = NumberTagSize;
        var badge = level.Transform.Parent!;
        var img = UiFactory.Image(badge, "Number", UiTheme.Orange, radius: tag / 2);
        img.RaycastTarget = false;
        // For a tag of 40 the offsets are about -13 from the left and -40 from the top: a third of
        // it hangs out sideways, and its lower edge meets the badge's upper edge.
        LayoutNode.Of(img).IgnoreLayout().Anchor(AnchorPreset.TopLeft, new Vector2(tag, tag), new Padding(-tag / 3, 0, -tag, 0));
        var text = Label(img.Transform, "1", FontSize * 0.6f, Color.White, "Index");
        text.Alignment = TextAnchor.MiddleCenter;
        LayoutNode.Of(text).Fill();
        // Set straight on the controller, not through the parts, since only farms have this label.
        farm.FarmIndexLabel = text;
    }

    private static void AddBoosterPage(RectTransform root, BuildingOverlayParts parts)
    {
        var page = UiFactory.Panel(root, "Booster Page", UiTheme.Orange, radius: PillHeight / 3, shadow: false);
        // The strip is 62.4 high with its bottom at -104.4, so its top lies at -42, 10 below the
        // work bar's track. Changing BarHeight moves both, but the fixed 14 and 24 in the two
        // offsets have to be kept in step by hand.
        LayoutNode.Of(page).IgnoreLayout().Anchor(AnchorPreset.BottomCenter, new Vector2(PillWidth, PillHeight * 0.8f), new Padding(0, 0, 0, -BarHeight - 24 - PillHeight * 0.8f))
            .Row(8, new Padding(14, 14, 0, 0))
            .Add(p => Label(p, "x2", FontSize, Color.White, "Multiplier"), out Text multiplier, l => l.Size(80, PillHeight * 0.8f))
            .Add(p => UiFactory.Icon(p, SpriteNames.Timer, new Vector2(40, 40), "Clock"), c => c.Size(40, 40))
            .Add(p => Label(p, "", FontSize * 0.8f, Color.White, "Timer"), out Text timer, l => l.Flexible(width: 1).Height(PillHeight * 0.8f));
        timer.RichText = true;
        var button = page.GameObject.AddComponent<Button>();
        button.TargetGraphic = page;
        parts.BoosterPage = page.GameObject;
        parts.BoosterLabel = multiplier;
        parts.BoosterTimer = timer;
        parts.OpenBoostersMenu = button;
        // Starts inactive; the host calls ShowBoosterPage once the station reports a booster value
        // of 2 or more.
        page.GameObject.SetActive(false);
    }

    /// <summary>
    /// The body is the button's target and takes the taps, while the icon at 78% of its size lets
    /// them through. Without a disc colour the body is transparent but still there, so the whole
    /// square of the given size stays the button's area.
    /// </summary>
    private static Button IconButton(Transform parent, string sprite, float size, string name, Color? disc = null)
    {
        var body = UiFactory.Image(parent, name, disc ?? Color.Clear, radius: size / 2);
        var icon = UiFactory.Icon(body.Transform, sprite, new Vector2(size * 0.78f, size * 0.78f), "Icon");
        icon.RaycastTarget = false;
        LayoutNode.Of(icon).Anchor(AnchorPreset.Center, new Vector2(size * 0.78f, size * 0.78f));
        var button = body.GameObject.AddComponent<Button>();
        button.TargetGraphic = body;
        return button;
    }

    private static Image Badge(Transform parent, out Text level)
    {
        var badge = UiFactory.Image(parent, "Level Badge", UiTheme.Blue, radius: (PillHeight - 12) / 2);
        badge.RaycastTarget = false;
        level = Label(badge.Transform, "1", FontSize * 0.85f, Color.White, "Level");
        LayoutNode.Of(level).Fill();
        return badge;
    }

    /// <summary>
    /// Text stays on one line and shrinks to fit, down to half the given size: the gold label goes
    /// from 38 to 19 before a long number runs out of room.
    /// </summary>
    private static Text Label(Transform parent, string text, float size, Color color, string name)
    {
        var label = UiFactory.Label(parent, text, size, color, TextAnchor.MiddleLeft, name);
        label.Bold = true;
        label.Wrap = false;
        label.AutoSize = true;
        label.MaxSize = size;
        label.MinSize = size * 0.5f;
        return label;
    }
}

/// <summary>
/// Puts the overlay over its building once the building has initialised and the heads-up layer is there,
/// shows it with the building as payload, and keeps it in step with the building: stored gold (a shake
/// when it grows), level, green arrows, hint arrow, star and the station's booster page.
/// </summary>
public sealed class BuildingOverlayHost : Component
{
    private WorldRectTransformAlign? _align;
    /// <summary>
    /// The starting values of these three fields cannot match a real reading, so the first update
    /// writes each one. NaN also marks that no gold has been shown yet, which keeps the first
    /// amount from shaking.
    /// </summary>
    private double _shownGold = double.NaN;
    private int _shownLevel = -1;
    private int _shownBooster = -1;

    public BaseBuilding? Building { get; set; }

    /// <summary>
    /// Read once, when the overlay is created; a later change has no effect, and an adopted overlay
    /// ignores it.
    /// </summary>
    public OverlayKind Kind { get; set; }

    /// <summary>Height of the overlay's anchor above the building's feet, in world units.</summary>
    public float AnchorHeight { get; set; } = 6.2f;

    /// <summary>
    /// Once set it is not replaced: when the overlay is destroyed the host stops updating and does
    /// not make another.
    /// </summary>
    public BuildingUIBase? Overlay { get; private set; }

    /// <summary>Whether the host shows the stored gold; a farm shows its own when a cycle ends.</summary>
    public bool FollowsGold { get; set; } = true;

    /// <summary>Keeps an overlay the building made itself in step, instead of making one.</summary>
    public void Adopt(BuildingUIBase overlay) => Overlay = overlay;

    protected override void LateUpdate()
    {
        if (Building is not { IsInitialized: true } building) return;
        // Tried again on each frame while there is no heads-up layer yet.
        if (Overlay is null && !TryCreate(building)) return;
        var overlay = Overlay!;
        if (!overlay.IsAlive) return;

        double gold = building.IncomeAmount;
        // Equals treats NaN as equal to NaN, unlike the != operator. Going from 10 to 25 shakes
        // the text; dropping from 25 to 0 only rewrites it.
        if (FollowsGold && !gold.Equals(_shownGold))
        {
            overlay.SetGoldText(gold, !double.IsNaN(_shownGold) && gold > _shownGold);
            _shownGold = gold;
        }

        if (building.Model.level != _shownLevel)
        {
            _shownLevel = building.Model.level;
            overlay.SetLevelText(_shownLevel);
        }

        overlay.ShowArrows(building.GreenArrows);
        overlay.ShowHelperArrow(building.HelperArrowShown);
        overlay.SetStarVisible(building.StarVisible);
        if (overlay is StationUIController station && building is StationEntity entity && entity.BoosterUiValue != _shownBooster)
        {
            _shownBooster = entity.BoosterUiValue;
            // Values below 2 hide the strip, including on the first pass, when -1 differs from
            // whatever the station reports.
            if (_shownBooster >= 2)
            {
                station.SetBoosterValue(_shownBooster);
                station.ShowBoosterPage();
            }
            else
            {
                station.HideBoosterPage();
            }
        }
    }

    private bool TryCreate(BaseBuilding building)
    {
        if (Game.UI.HudView.Find() is not { } hud) return false;
        var point = new GameObject("Overlay Point", GameObject.Transform);
        point.Transform.LocalPosition = new Vector3(0, AnchorHeight, 0);
        _align = GameObject.AddComponent<WorldRectTransformAlign>();
        _align.uiObject = BuildingOverlay.Template(Kind);
        _align.uiWorldTarget = point.Transform;
        _align.parentContainer = hud.WorldAnchors;
        _align.keepInsideSideways = true;
        _align.Init();
        if (_align.uiObjectInScene?.GetComponent<BuildingUIBase>() is not { } overlay) return false;
        Overlay = overlay;
        overlay.Initialize().Done();
        // Level and gold are written before Show so that the panel does not appear with the
        // template's placeholder texts. The zero stays on a farm that shows its own gold, while a
        // host that follows gold overwrites it in the same LateUpdate.
        overlay.SetLevelText(building.Model.level);
        overlay.SetGoldText(0, false);
        overlay.Show(building, true, false, false).Done();
        _align.UpdateUiPosition();
        return true;
    }
}
