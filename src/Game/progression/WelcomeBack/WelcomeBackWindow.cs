/*
 * Assembles the window's objects in code and returns the WelcomeBackUIController that gets hold of
 * them. Build goes from the frame and its body to text fitting, the video badge and the close
 * button; the controller comes last because Bind takes the finished parts. Title, message, amount
 * and button captions are all created empty here.
 */
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Ui;
using Game.UI.Controllers;

namespace Game.UI;

/// <summary>
/// Builds the welcome-back window: a framed panel whose body stacks the gold icon, the message about
/// the time away, the amount and a row with Collect and the doubling video button.
/// </summary>
public static class WelcomeBackWindow
{
    public static WelcomeBackUIController Build(Transform windowsCanvas)
    {
        var root = WindowChrome.Root(windowsCanvas, "Welcome Back Window");
        var frame = WindowChrome.FramedPanel(root, "");

        // The row's lambda fills collect and x2, so it has to run before x2 is used for the badge;
        // null! only satisfies the compiler until then.
        Text message = null!, amount = null!;
        Button collect = null!, x2 = null!;
        frame.Body
            .Add(p => UiFactory.Icon(p, SpriteNames.Coin, new Vector2(WindowSkin.IconSize, WindowSkin.IconSize), "Gold"),
                i => i.Size(WindowSkin.IconSize, WindowSkin.IconSize))
            .Add(p => WindowChrome.BodyLabel(p, "", "Message"), out message)
            .Add(p => UiFactory.Label(p, "", WindowSkin.AmountFontSize, WindowChrome.BodyText, name: "Amount"), out amount,
                a => a.Height(WindowSkin.AmountFontSize * 1.25f).Flexible(width: 1))
            .With(b => WindowChrome.ButtonRow(b, build: row => row
                .Add(p => WindowChrome.MainButton(p, "", null, "Collect"), out collect)
                .Add(p => WindowChrome.SpriteButton(p, SpriteNames.ButtonOrange, "", null, WindowSkin.MainButton, WindowSkin.MainButtonFontSize, "Get x2"), out x2)));

        message.AutoSize = true;
        message.MaxSize = WindowSkin.BodyFontSize;
        message.MinSize = WindowSkin.BodyMinFontSize;
        amount.Bold = true;
        // With wrapping off, a long amount stays on one line and shrinks instead, down to 40% of
        // its full size.
        amount.Wrap = false;
        amount.AutoSize = true;
        amount.MaxSize = WindowSkin.AmountFontSize;
        amount.MinSize = WindowSkin.AmountFontSize * 0.4f;

        float badge = WindowSkin.MainButton.Y * 0.56f;
        var video = UiFactory.Icon(x2.Transform, SpriteNames.Video, new Vector2(badge, badge), "Video");
        // Outside the button's layout, the badge takes no room from the caption and overhangs the
        // top-left corner by a third of its side.
        LayoutNode.Of(video).IgnoreLayout().Anchor(AnchorPreset.TopLeft, new Vector2(badge, badge), new Padding(-badge / 3, 0, -badge / 3, 0));
        x2.GameObject.AddComponent<Game.Core.AdsButtonController>();

        var close = WindowChrome.CloseButton(frame.Panel, () => { });
        // Drops the empty handler passed above, so the button reaches Bind without listeners.
        close.OnClick.RemoveAllListeners();

        var window = root.GameObject.AddComponent<WelcomeBackUIController>();
        window.PopTarget = frame.Panel;
        window.Bind(frame.Title, amount, message, x2, collect, close);
        return window;
    }
}
