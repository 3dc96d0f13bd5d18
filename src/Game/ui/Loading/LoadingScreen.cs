/*
 * Assembles the loading screen's whole object tree in code and returns the controller that runs
 * it. Build makes the canvas and a stretched root, then adds the parts from back to front, since
 * later siblings draw over earlier ones; BuildMeadow and BuildBar add their pieces to that same
 * root. Only when every part exists is the LoaderUIController attached and bound, and from then on
 * it moves the bar and writes the texts. Nothing is remembered here, so each call makes another
 * screen.
 */
using System.Numerics;
using Farmline.Assets.Art;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;
using Farmline.Engine.Tweens;
using Farmline.Engine.Ui;
using Game.UI.Controllers;

namespace Game.UI;

/// <summary>
/// Builds the loading screen of the interface scene: a sky over a meadow, the game's logo in a glow of
/// rays, the progress bar with its percentage, and a tip line.
/// </summary>
public static class LoadingScreen
{
    /// <summary>Above the windows and the toasts, below the developer panel and the video overlay.</summary>
    public const int SortOrder = 700;

    private static readonly Color SkyTop = Color.Hex("#6EC3F0");
    private static readonly Color SkyBottom = Color.Hex("#DFF4FF");
    private static readonly Color Meadow = Color.Hex("#7CCB4E");
    private static readonly Color MeadowDeep = Color.Hex("#5DAA3A");
    /// <summary>
    /// Only tints the shadows behind the white title and percentage; no text is drawn in it.
    /// </summary>
    private static readonly Color TitleInk = Color.Hex("#3A2A1E");

    public static LoaderUIController Build()
    {
        var canvas = UiFactory.Canvas("Loading Screen", SortOrder);
        canvas.GameObject.AddComponent<CanvasScalerHelper>();
        var root = UiFactory.Rect(canvas.Transform, "Loader");
        root.Stretch();
        WindowChrome.AddHiddenGroup(root.GameObject);

        var sky = UiFactory.Image(root, "Sky", Color.White);
        sky.RectTransform.Stretch();
        var gradient = sky.GameObject.AddComponent<Gradient>();
        gradient.Top = SkyTop;
        gradient.Bottom = SkyBottom;

        var rays = UiFactory.Icon(root, "ui/shine_rays", new Vector2(1300, 1300), "Rays");
        rays.Color = Color.White.WithAlpha(0.5f);
        // Same anchor and zero offset as the logo, so the glow stays centred on it at any screen
        // size.
        rays.RectTransform.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1300, 1300));
        BuildMeadow(root);

        var logo = UiFactory.Icon(root, SpriteNames.Logo, new Vector2(900, 600), "Logo");
        logo.RectTransform.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 600));

        var title = UiFactory.Label(root, "", 54, Color.White, name: "Title");
        title.Bold = true;
        // Title, bar and tip plate share the anchor at 0.3 of the height, with offsets of 96, 0
        // and -150, so they move as one block when the screen changes shape. Change the anchor in
        // all three places.
        title.RectTransform.Place(new Vector2(0.5f, 0.3f), new Vector2(0, 96), new Vector2(800, 80));
        var titleShadow = title.GameObject.AddComponent<Shadow>();
        titleShadow.Offset = new Vector2(0, -4);
        titleShadow.Color = TitleInk.WithAlpha(0.6f);

        var slider = BuildBar(root, out var percent);

        var tipPlate = UiFactory.Image(root, "Tip Plate", Color.White.WithAlpha(0.82f), radius: 34);
        tipPlate.RaycastTarget = false;
        tipPlate.RectTransform.Place(new Vector2(0.5f, 0.3f), new Vector2(0, -150), new Vector2(880, 150));
        var tip = UiFactory.Label(tipPlate.Transform, "", 38, WindowChrome.BodyText, name: "Tip");
        // The translated tips differ in length: the text shrinks from 38 to no less than 24 to fit
        // the 800 by 118 left inside the plate's insets.
        tip.AutoSize = true;
        tip.MaxSize = 38;
        tip.MinSize = 24;
        tip.RectTransform.Stretch(40, 16, 40, 16);

        var loader = root.GameObject.AddComponent<LoaderUIController>();
        // Title and tip were created empty and get their words from the controller's OnShow, so
        // binding must come before the first showing. The last three arguments are all Text, so a
        // swapped pair would still compile.
        loader.Bind(slider, percent, tip, title);

        // A gentle breathing of the glow and the logo; the tweens end with the screen.
        rays.Transform.TweenScale(1.08f, 2.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetOwner(loader);
        // Out and back takes 3.2 seconds here against 4.8 for the rays, so the two drift apart and
        // meet again every 9.6 seconds.
        logo.Transform.TweenScale(1.03f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetOwner(loader);
        return loader;
    }

    private static void BuildMeadow(RectTransform root)
    {
        var back = UiFactory.Image(root, "Hill Back", MeadowDeep, radius: 600);
        back.RaycastTarget = false;
        // Anchored across the full width, so 900 is extra width beyond the screen, which pushes
        // the rounded ends outwards. The centre is 380 up and the height 1200, putting the crest
        // at 380 + 600 = 980; the front hill's is at 860.
        back.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(260, 380), new Vector2(900, 1200));
        var front = UiFactory.Image(root, "Hill Front", Meadow, radius: 700);
        front.RaycastTarget = false;
        front.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(-200, 260), new Vector2(1300, 1200));
        var ground = UiFactory.Image(root, "Ground", Meadow);
        ground.RaycastTarget = false;
        // Shares the front hill's colour, so no seam shows where they overlap.
        ground.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 300));

        // Arguments are share of the width, bottom edge and height. The bottoms are tuned to the
        // hills' crests, so moving a hill means moving its trees and bushes too.
        Scenery(root, "tree", 0.08f, 930, 230);
        Scenery(root, "tree", 0.2f, 960, 170);
        Scenery(root, "tree", 0.9f, 1000, 210);
        Scenery(root, "bush", 0.3f, 850, 110);
        Scenery(root, "bush", 0.72f, 900, 120);
        Scenery(root, "flowers", 0.14f, 110, 120);
        Scenery(root, "flowers", 0.84f, 190, 110);
    }

    /// <summary>A piece of the first location's scenery standing on the meadow at a share of the width.</summary>
    private static void Scenery(RectTransform root, string piece, float x, float bottom, float height)
    {
        var img = UiFactory.Icon(root, SpriteNames.Location(1, piece), new Vector2(height * 1.2f, height), piece);
        // The bottom-centre pivot makes the piece stand on its given height, centred on its share
        // of the width.
        img.RectTransform.Set(new Vector2(x, 0), new Vector2(x, 0), new Vector2(0.5f, 0), new Vector2(0, bottom), new Vector2(height * 1.2f, height));
    }

    private static Slider BuildBar(RectTransform root, out Text percent)
    {
        var back = UiFactory.Image(root, "Progress Bar", Color.White, SpriteNames.ProgressBack);
        back.Type = ImageType.Sliced;
        back.BorderScale = 2.4f;
        back.RectTransform.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(820, 76));
        var shadow = back.GameObject.AddComponent<Shadow>();
        shadow.Offset = new Vector2(0, -8);
        shadow.Softness = 10;
        shadow.Color = new Color(0, 0, 0, 0.22f);

        var fillArea = UiFactory.Rect(back.Transform, "Fill Area");
        fillArea.Stretch(8, 8, 8, 8);
        var fill = UiFactory.Image(fillArea, "Fill", Color.White, "ui/progress_fill_gold");
        fill.Type = ImageType.Sliced;
        fill.BorderScale = 2.1f;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();

        // Created after the fill so the figure stays readable on top of it.
        percent = UiFactory.Label(back.Transform, "0%", 38, Color.White, name: "Percent");
        percent.Bold = true;
        percent.RectTransform.Stretch(0, 0, 0, 4);
        var ps = percent.GameObject.AddComponent<Shadow>();
        ps.Offset = new Vector2(0, -3);
        ps.Color = TitleInk.WithAlpha(0.7f);

        var slider = back.GameObject.AddComponent<Slider>();
        // Display only: the player cannot drag it, and the controller alone moves it.
        slider.Interactable = false;
        slider.Transition = SelectableTransition.None;
        slider.FillRect = fill.RectTransform;
        slider.SetValueWithoutNotify(0f);
        back.RaycastTarget = false;
        return slider;
    }
}
