/*
 * Assembles the widgets of the manager window and hands them to a ManagerCollectionUIController,
 * which it returns. Build creates the frame, adds the controller to the root, fills the body from
 * top to bottom and then assigns the parts to the controller's fields. No button gets a working
 * handler here; that is left to the controller.
 */
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Ui;
using Game.Location.Controllers;
using Game.UI;
using Game.UI.Manager;
using L = Farmline.Engine.Localization.Localization;

namespace Game.Location.Managers;

/// <summary>
/// Builds the manager window: a framed panel whose body stacks the assigned manager's panel, the caption
/// of the list, the scrolling rows and, at the foot, the next hire's price beside the hire button.
/// </summary>
public static class ManagerWindow
{
    /// <summary>How tall the scrolling list is: about three rows.</summary>
    public const float ListHeight = 3 * ManagerWindowParts.RowHeight + 2 * 16 + 20;

    /// <summary>
    /// The largest size of a price; PriceLabel lets a long one shrink to 28, half of this.
    /// </summary>
    public const float PriceFontSize = 56f;

    public static ManagerCollectionUIController Build(Transform windowsCanvas)
    {
        var root = WindowChrome.Root(windowsCanvas, "Manager Window");
        // The title starts empty and gets no term here; the label goes to the controller through
        // window.title.
        var frame = WindowChrome.FramedPanel(root, "");
        var window = root.GameObject.AddComponent<ManagerCollectionUIController>();
        window.PopTarget = frame.Panel;
        window.title = frame.Title;

        ActiveManagerItem panel = null!;
        Text caption = null!, price = null!, alert = null!;
        Button hire = null!;
        RectTransform content = null!;
        // The width left between the panel's side paddings; every sized body row uses it, so their
        // edges line up.
        float inner = WindowSkin.WindowWidth - WindowSkin.PanelPadding.Horizontal;
        frame.Body
            .Add(p => ActiveManagerItem.Build(p), out panel, n => n.Width(inner))
            .Add(p => UiFactory.Label(p, L.Translate("Window/ManagerPanel/List"), WindowSkin.BodyFontSize, WindowSkin.BodyText, name: "List Caption"), out caption,
                l => l.Width(inner).Height(WindowSkin.BodyFontSize * 1.3f))
            .Child("Toggles", t => window.toggleContainer = t.GameObject)
            .Add(p => ListView(p, out content), l => l.Size(inner, ListHeight))
            .Child("Hire", row => row.Row(WindowSkin.ButtonSpacing).Width(inner).Height(WindowSkin.MainButton.Y)
                .Add(p => UiFactory.Icon(p, SpriteNames.Coin, new Vector2(90, 90), "Coin"), i => i.Size(90, 90))
                .Add(p => PriceLabel(p, WindowSkin.BodyText, "Price"), out price, l => l.Size(230, WindowSkin.MainButton.Y))
                .Add(p => PriceLabel(p, Farmline.Engine.Rendering.Color.Red, "Price Alert"), out alert, l => l.Size(230, WindowSkin.MainButton.Y))
                .Add(p => WindowChrome.MainButton(p, L.Translate("Window/ManagerPanel/Hire"), null, "Hire Button"), out hire,
                    b => b.Size(WindowSkin.MainButton with { X = 400 })));
        // Price and alert have the same size and sit side by side in the row, so the alert starts
        // inactive and only the price shows.
        alert.GameObject.SetActive(false);
        caption.Bold = true;
        TermLabel.Apply(caption, "Window/ManagerPanel/List");
        TermLabel.Apply(WindowChrome.LabelOf(hire)!, "Window/ManagerPanel/Hire");

        window.activeManagerItem = panel;
        window.managerListText = caption.GameObject;
        window.managerItemContainer = content;
        window.upgradePrice = price;
        window.upgradePriceAlert = alert;
        window.hireButton = hire;
        window.closeButton = WindowChrome.CloseButton(frame.Panel, () => { });
        // Drops whatever handlers the button was built with, so the controller starts from an
        // empty list.
        window.closeButton.OnClick.RemoveAllListeners();
        return window;
    }

    private static ScrollRect ListView(RectTransform parent, out RectTransform content)
    {
        // Spacing and padding belong with ListHeight: three rows, two gaps of 16 and 4 + 4 of
        // padding take 3 * RowHeight + 40 of its 3 * RowHeight + 52. Change them together.
        var scroll = UiFactory.ScrollView(parent, out content, spacing: 16, padding: new Padding(0, 0, 4, 4), name: "Manager List");
        scroll.MovementType = ScrollMovement.Elastic;
        return scroll;
    }

    private static Text PriceLabel(RectTransform parent, Farmline.Engine.Rendering.Color color, string name)
    {
        var label = UiFactory.Label(parent, "", PriceFontSize, color, TextAnchor.MiddleLeft, name: name);
        label.Bold = true;
        // One line only: the size adapts to the fixed box the caller gives the label.
        label.Wrap = false;
        label.AutoSize = true;
        label.MaxSize = PriceFontSize;
        label.MinSize = 28;
        return label;
    }
}
