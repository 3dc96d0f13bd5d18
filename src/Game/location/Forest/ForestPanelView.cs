/*
 * Builds the forest panel as a prefab: its callback creates the root, adds the controller, canvas
 * group and term list to it, then lays out three pages and a hint arrow. While the pages are
 * built, their callbacks store the labels, buttons and bar in the controller's public fields,
 * which the controller later writes to and switches. Fixed texts take another path: each is
 * registered with its term in the term list on the root, which translates them at the end of the
 * build and again whenever the controller refreshes its texts. Prices and times start empty and
 * are filled only by the controller.
 */
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.UI;
using L = Farmline.Engine.Localization.Localization;

namespace Game.Location.Controllers;

/// <summary>
/// The forest panel's look: a card with three pages laid out in columns and rows. The template wires every
/// label and button into the <see cref="ForestUIController"/> on its root.
/// </summary>
public static class ForestPanelView
{
    public const string TitleTerm = "Window/Forest/Title";
    public const string ClearTerm = "Window/Forest/Clear";
    public const string ClearingTerm = "Window/Forest/Clearing";
    public const string UnlockTerm = "Window/Forest/Unlock";

    public static readonly Vector2 CardSize = new(620, 400);

    private const float TitleSize = 46f;
    private const float AmountSize = 44f;
    private static readonly Vector2 IconSize = new(58, 58);
    private static readonly Vector2 PriceCell = new(190, 64);

    /// <summary>The panel, its centre on the anchored point.</summary>
    public static readonly Prefab Template = new("Forest Panel", parent =>
    {
        var root = UiFactory.Rect(parent, "Forest Panel");
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        // Added before the pages exist because their callbacks write into it. No click handlers
        // are attached here; the controller's Init does that, so it has to run after this build
        // has filled the fields.
        var ui = root.GameObject.AddComponent<ForestUIController>();
        ui.canvasGroup = root.GameObject.AddComponent<CanvasGroup>();
        var terms = root.GameObject.AddComponent<ForestPanelTerms>();

        var card = UiFactory.Panel(root, "Card", UiTheme.Cream.WithAlpha(0.96f), radius: 36);
        LayoutNode.Of(card).Fill();

        // Field and method names cross here: the controller's ShowRemovePanel shows this page,
        // while its ShowUnlockPanel shows removePanel. SetPage compares these objects by
        // reference.
        ui.lockPanel = Page(root, "Lock Page", column =>
        {
            column.Adopt(Title(column.Rect, terms, TitleTerm));
            column.Child("Prices", row =>
            {
                row.Row(12).Height(70).Flexible(width: 1);
                row.Adopt(UiFactory.Icon(row.Rect, SpriteNames.Coin, IconSize));
                row.Child("Gold", cell => (ui.goldPrice, ui.goldPriceAlert) = PriceLabels(cell));
                row.Space(18);
                row.Adopt(UiFactory.Icon(row.Rect, SpriteNames.Timer, IconSize));
                row.Child("Time", cell =>
                {
                    cell.Size(PriceCell);
                    ui.unlockTime = Amount(cell.Rect, UiTheme.Ink);
                });
            });
            ui.runRemoveButton = SpriteButton(column, SpriteNames.ButtonGreen, new Vector2(400, 124), "Clear Button", inner =>
                inner.Adopt(Label(inner.Rect, terms, ClearTerm, 50f)));

        });

        // The hint arrow points down at the card from above it, clear of the card's texts while it bobs.
        var arrow = UiFactory.Icon(root, SpriteNames.HintArrow, new Vector2(110, 110), "Hint Arrow");
        // Init stores this anchored position as the start of the bob and the tween adds
        // TweenOffset to its y, so with the default 80 the arrow swings between 70 and 150 above
        // the card's top edge.
        arrow.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 70), new Vector2(110, 110));
        ui._arrow = arrow.RectTransform;

        ui.progressPanel = Page(root, "Progress Page", column =>
        {
            column.Adopt(Title(column.Rect, terms, ClearingTerm));
            column.Child("Bar", bar =>
            {
                // The track is 16 wider than the full bar, 546 against 530, which leaves a margin
                // of 8 at each end; the fill's x offset of 8 below depends on it.
                bar.Size(ForestUIController.ProgressBarWidth + 16, 48);
                var back = UiFactory.Image(bar.Rect, "Track", UiTheme.Track, radius: 22);
                back.RaycastTarget = false;
                LayoutNode.Of(back).Fill();
                var fill = UiFactory.Image(bar.Rect, "Fill", UiTheme.Highlight, radius: 16);
                fill.RaycastTarget = false;
                // Anchors and pivot all sit at the left middle, so the width the controller writes
                // is the bar's real width and only the right edge moves. With half the time left
                // it is 265 wide and still starts at 8.
                fill.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0),
                    new Vector2(ForestUIController.ProgressBarWidth, 34));
                ui.progressBar = fill.RectTransform;
            });
            column.Child("Time Left", cell =>
            {
                cell.Size(ForestUIController.ProgressBarWidth, 56);
                ui.progressTime = Amount(cell.Rect, UiTheme.Ink);
                // Amount aligns to the left, which suits a value beside an icon; this one stands
                // alone under the bar.
                ui.progressTime.Alignment = TextAnchor.MiddleCenter;
            });
            column.Child("Shortcuts", row =>
            {
                row.Row(24).Height(116).Flexible(width: 1);
                ui.videoButton = SpriteButton(row, SpriteNames.ButtonBlue, new Vector2(250, 112), "Video Button", inner =>
                {
                    inner.Adopt(UiFactory.Icon(inner.Rect, SpriteNames.Video, IconSize));
                    inner.Child("Skip", cell =>
                    {
                        cell.Size(130, 60);
                        ui.videoTime = Amount(cell.Rect, Color.White);
                    });
                });
                ui.buyProgressButton = SpriteButton(row, SpriteNames.ButtonOrange, new Vector2(250, 112), "Finish Button", inner =>
                {
                    inner.Adopt(UiFactory.Icon(inner.Rect, SpriteNames.Gem, IconSize));
                    // These colours replace the ink and red defaults, as the price lies on the
                    // orange button and not on the cream card.
                    inner.Child("Price", cell => (ui.unlockPrice, ui.unlockPriceAlert) = PriceLabels(cell, Color.White, WindowSkin.TitleShadow));
                });
            });
        });

        ui.removePanel = Page(root, "Unlock Page", column =>
        {
            // A spring above and one below share the spare height, keeping the lone button
            // centred.
            column.Spring();
            ui.unlockButton = SpriteButton(column, SpriteNames.ButtonGreen, new Vector2(500, 160), "Unlock Button", inner =>
                inner.Adopt(Label(inner.Rect, terms, UnlockTerm, 54f)));
            column.Spring();
        });

        // Must follow all the pages: until this runs, every fixed label still shows its raw term.
        terms.Refresh();
        return root.GameObject;
    });

    /// <summary>Writes the panel's fixed texts in the current language.</summary>
    public static void RefreshTerms(ForestUIController ui) => ui.GetComponent<ForestPanelTerms>()?.Refresh();

    /// <summary>
    /// Each page fills the whole card, so the three overlap, and all are still active when the
    /// build ends. The controller's SetPage leaves just one active.
    /// </summary>
    private static GameObject Page(RectTransform root, string name, Action<LayoutNode> build)
    {
        var page = UiFactory.Rect(root, name);
        var node = LayoutNode.Of(page).Fill().Column(14, new Padding(28, 28, 26, 30), TextAnchor.MiddleCenter, stretchWidth: false);
        build(node);
        return page.GameObject;
    }

    private static Text Title(RectTransform parent, ForestPanelTerms terms, string term)
    {
        // Passing a colour keeps Label from adding the shadow and the 320 by 80 button size; the
        // title gets its own size below, 620 - 60 = 560 wide.
        var t = Label(parent, terms, term, TitleSize, UiTheme.Ink);
        LayoutNode.Of(t).Size(CardSize.X - 60, 64);
        return t;
    }

    private static Text Label(RectTransform parent, ForestPanelTerms terms, string term, float size, Color? color = null)
    {
        var t = UiFactory.Label(parent, term, size, color ?? Color.White);
        t.Bold = true;
        // A long translation shrinks on one line, from the given size down to 22, instead of
        // wrapping.
        t.AutoSize = true;
        t.MaxSize = size;
        t.MinSize = 22;
        t.Wrap = false;
        // No colour means a button caption: white, with a shadow and a fixed size.
        if (color is null)
        {
            var s = t.GameObject.AddComponent<Shadow>();
            s.Offset = new Vector2(0, -3);
            s.Color = new Color(0, 0, 0, 0.35f);
            LayoutNode.Of(t).Size(320, 80);
        }

        terms.Add(t, term);
        return t;
    }

    private static Text Amount(RectTransform cell, Color color)
    {
        var t = UiFactory.Label(cell, "", AmountSize, color, TextAnchor.MiddleLeft);
        t.Bold = true;
        t.AutoSize = true;
        t.MaxSize = AmountSize;
        t.MinSize = 20;
        t.Wrap = false;
        // The text takes its size from the cell, so callers must size the cell themselves.
        LayoutNode.Of(t).Fill();
        return t;
    }

    /// <summary>A price and its not-affordable look in the same place; one of them shows.</summary>
    private static (Text Normal, Text Alert) PriceLabels(LayoutNode cell, Color? normal = null, Color? alertColor = null)
    {
        cell.Size(PriceCell);
        var price = Amount(cell.Rect, normal ?? UiTheme.Ink);
        var alert = Amount(cell.Rect, alertColor ?? UiTheme.Red);
        // The controller's money checks copy the normal text into the alert and swap the two when
        // the price exceeds the balance; a balance equal to the price still shows the normal
        // label.
        alert.GameObject.SetActive(false);
        return (price, alert);
    }

    private static Button SpriteButton(LayoutNode parent, string sprite, Vector2 size, string name, Action<LayoutNode> content)
    {
        // Assigned inside the first callback, so the return value relies on Add having run that
        // callback before it returns.
        Button button = null!;
        parent.Add(rect =>
        {
            var img = UiFactory.Image(rect, name, Color.White, sprite);
            img.Type = ImageType.Sliced;
            img.BorderScale = WindowSkin.ButtonBorderScale;
            button = img.GameObject.AddComponent<Button>();
            button.TargetGraphic = img;
            return img;
        }, node =>
        {
            node.Size(size).Row(10, new Padding(18, 18, 8, 18));
            content(node);
        });
        return button;
    }
}

/// <summary>The panel's fixed labels and their terms, rewritten when the language changes.</summary>
public class ForestPanelTerms : Component
{
    /// <summary>
    /// Entries are never removed, which is why Refresh checks that a label is still alive before
    /// writing to it.
    /// </summary>
    private readonly List<(Text Label, string Term)> _labels = [];

    public void Add(Text label, string term) => _labels.Add((label, term));

    public void Refresh()
    {
        foreach (var (label, term) in _labels)
        {
            if (label.IsAlive) label.Value = L.Translate(term);
        }
    }
}
