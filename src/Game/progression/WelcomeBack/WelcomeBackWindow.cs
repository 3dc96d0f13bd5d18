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
    public static readonly Vector2 PanelSize = new(900, 1060);

    public static WelcomeBackUIController Build(Transform windowsCanvas)
    {
        var root = WindowChrome.Root(windowsCanvas, "Welcome Back Window");
        var frame = WindowChrome.FramedPanel(root, "", PanelSize);

        var stack = frame.Body.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 28;
        stack.Padding = new Padding(0, 0, 30, 10);
        stack.ChildAlignment = TextAnchor.UpperCenter;
        stack.ChildControlWidth = true;
        stack.ChildControlHeight = true;
        stack.ChildForceExpandWidth = true;

        var icon = UiFactory.Icon(frame.Body, SpriteNames.Coin, new Vector2(220, 220), "Gold");
        UiFactory.SetLayoutSize(icon, preferredHeight: 220);

        var message = UiFactory.Label(frame.Body, "", 42, WindowChrome.BodyText, name: "Message");
        message.LineSpacing = 1.15f;
        message.AutoSize = true;
        message.MaxSize = 42;
        message.MinSize = 26;
        // The message takes what the stack leaves above the amount.
        UiFactory.SetLayoutSize(message, preferredHeight: 160).FlexibleHeight = 1;

        var amount = UiFactory.Label(frame.Body, "", 96, WindowChrome.BodyText, name: "Amount");
        amount.Bold = true;
        amount.Wrap = false;
        amount.AutoSize = true;
        amount.MaxSize = 96;
        amount.MinSize = 40;
        UiFactory.SetLayoutSize(amount, preferredHeight: 120);

        var buttons = UiFactory.Rect(frame.Body, "Buttons");
        UiFactory.SetLayoutSize(buttons, preferredHeight: 150);
        var row = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 40;
        row.ChildAlignment = TextAnchor.MiddleCenter;

        var collect = WindowChrome.SpriteButton(buttons, SpriteNames.ButtonGreen, "", null, new Vector2(340, 150), 52, "Collect");
        var x2 = WindowChrome.SpriteButton(buttons, SpriteNames.ButtonOrange, "", null, new Vector2(340, 150), 52, "Get x2");
        var video = UiFactory.Icon(x2.Transform, SpriteNames.Video, new Vector2(84, 84), "Video");
        video.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(84, 84));
        x2.GameObject.AddComponent<Game.Core.AdsButtonController>();

        var close = WindowChrome.CloseButton(frame.Panel, () => { });
        close.OnClick.RemoveAllListeners();

        var window = root.GameObject.AddComponent<WelcomeBackUIController>();
        window.PopTarget = frame.Panel;
        window.Bind(frame.Title, amount, message, x2, collect, close);
        return window;
    }
}
