/*
 * Lays out the terms window under the given canvas and attaches its controller, which supplies the
 * click handlers and fills in the translated texts when it shows, so labels start empty here.
 */
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Ui;
using Game.UI.Controllers;

namespace Game.UI;

/// <summary>Builds the terms window: a framed panel with a title ribbon, the text, two link buttons and Accept.</summary>
public static class TermsWindow
{
    public static PrivacyPolicePopUp Build(Transform windowsCanvas)
    {
        var root = WindowChrome.Root(windowsCanvas, "Terms Window");
        var frame = WindowChrome.FramedPanel(root, "");
        // The out arguments below fill these; the link buttons are assigned inside a lambda, which
        // the compiler's assignment check does not follow, so they need a starting value.
        Text text = null!;
        Button terms = null!, privacy = null!, accept = null!;
        frame.Body
            .Add(p => UiFactory.Icon(p, SpriteNames.Quest, new(WindowSkin.IconSize, WindowSkin.IconSize), "Scroll"),
                icon => icon.Size(WindowSkin.IconSize, WindowSkin.IconSize))
            .Add(p => WindowChrome.BodyLabel(p, ""), out text)
            .With(body => WindowChrome.ButtonRow(body, "Links", links => links
                .Add(p => WindowChrome.SecondaryButton(p, "", null, "Terms Of Use"), out terms)
                .Add(p => WindowChrome.SecondaryButton(p, "", null, "Privacy Policy"), out privacy)))
            .Add(p => WindowChrome.MainButton(p, "", null, "Accept"), out accept);

        var window = root.GameObject.AddComponent<PrivacyPolicePopUp>();
        window.PopTarget = frame.Panel;
        // Bind adds the click listeners, so the buttons are built with null actions; binding twice
        // would run each handler twice.
        window.Bind(accept, terms, privacy, frame.Title, text);
        return window;
    }
}
