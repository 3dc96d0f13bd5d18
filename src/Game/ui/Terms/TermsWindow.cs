using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Ui;
using Game.UI.Controllers;

namespace Game.UI;

/// <summary>Builds the terms window: a framed panel with a title ribbon, the text, two link buttons and Accept.</summary>
public static class TermsWindow
{
    public static readonly Vector2 PanelSize = new(940, 1180);

    public static PrivacyPolicePopUp Build(Transform windowsCanvas)
    {
        var root = WindowChrome.Root(windowsCanvas, "Terms Window");
        var frame = WindowChrome.FramedPanel(root, "", PanelSize);
        var body = frame.Body;

        var scroll = UiFactory.Icon(body, SpriteNames.Quest, new Vector2(230, 230), "Scroll");
        scroll.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(230, 230));

        var text = UiFactory.Label(body, "", 42, WindowChrome.BodyText, name: "Text");
        text.LineSpacing = 1.15f;
        text.AutoSize = true;
        text.MaxSize = 42;
        text.MinSize = 26;
        text.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -245), new Vector2(-20, 410));

        var links = UiFactory.Rect(body, "Links");
        links.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(0, 120));
        var terms = WindowChrome.SpriteButton(links, SpriteNames.ButtonBlue, "", null, new Vector2(385, 116), 38, "Terms Of Use");
        terms.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(385, 116));
        var privacy = WindowChrome.SpriteButton(links, SpriteNames.ButtonBlue, "", null, new Vector2(385, 116), 38, "Privacy Policy");
        privacy.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(385, 116));

        var accept = WindowChrome.SpriteButton(body, SpriteNames.ButtonGreen, "", null, new Vector2(560, 150), 56, "Accept");
        accept.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(560, 150));

        var window = root.GameObject.AddComponent<PrivacyPolicePopUp>();
        window.PopTarget = frame.Panel;
        window.Bind(accept, terms, privacy, frame.Title, text);
        return window;
    }
}
