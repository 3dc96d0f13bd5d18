/*
 * Checks that full-screen layers stay within the window in portrait, landscape and very tall
 * shapes. The terms window and the video card are opened in a running game, then resized and
 * measured through AssertOnScreen. The loading screen is built alone on a host that has the final
 * size from the start, and its title is compared with its logo.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;
using Game.Core;
using Game.UI;
using Game.UI.Controllers;

namespace Farmline.Game.Tests.Screen;

/// <summary>The full-screen layers keep their content on screen in landscape and very tall windows.</summary>
public class WindowShapeTests
{
    /// <summary>
    /// The usual portrait size, two landscape ones and one narrower than the usual portrait, at 0.4
    /// wide to 1 high.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 960 },
        { 1280, 720 },
        { 1200, 700 },
        { 400, 1000 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheTermsWindowFitsTheScreen(int width, int height)
    {
        using var game = GameFixture.Started();
        game.RunFor(0.6);
        Resize(game.Host, width, height);

        AssertOnScreen(PrivacyPolicePopUp.Instance.Transform, width, height);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheVideoCardFitsTheScreen(int width, int height)
    {
        using var game = GameFixture.Started();
        // Waits just past the load time so that a video is ready when the test video is asked for.
        game.RunFor(AdsSettings.Current.loadSeconds + 0.1);
        AdsDevTools.WatchTestVideo();
        // The overlay is reached through the local video service, so the test fails here if
        // another service or overlay type is in use.
        var overlay = Assert.IsType<RewardedVideoOverlay>(((LocalRewardedVideoService)AdsController.Instance.Service).Overlay);
        game.RunFor(0.5);
        Resize(game.Host, width, height);

        AssertOnScreen(overlay.Transform, width, height);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheLoadingTitleStaysBelowTheLogo(int width, int height)
    {
        var host = new HeadlessHost(width: width, height: height) { RenderFrames = false };
        LoadingScreen.Build().Show(true, immediately: true);
        host.Step();

        var logo = Find("Logo").ScreenRect;
        var title = Find("Title").ScreenRect;
        // The boxes may touch; what matters is that the title line is not drawn over the logo.
        float titleMiddle = (title.YMin + title.YMax) / 2;
        // Screen y grows upwards, so a title below the logo has a middle smaller than the logo's
        // YMin.
        Assert.True(titleMiddle < logo.YMin, $"title middle {titleMiddle} over the logo, whose bottom is {logo.YMin}");
    }

    // Layout runs before each canvas draws, so the host draws its frames.
    private static void Resize(HeadlessHost host, int width, int height)
    {
        // Must be on before the step, or the new size would be set without the layout that the
        // assertion measures.
        host.RenderFrames = true;
        host.Engine.Screen.SetSize(width, height);
        host.Step();
    }

    // The dimmed backdrop covers the screen by design; everything else has to be inside it.
    private static void AssertOnScreen(Transform root, int width, int height)
    {
        var graphics = root.GameObject.GetComponentsInChildren<Graphic>()
            .Where(g => g.GameObject.Name != "Backdrop")
            .ToList();
        // An empty list would let the loop pass without checking anything.
        Assert.NotEmpty(graphics);
        foreach (var g in graphics)
        {
            var r = g.GameObject.RectTransform!.ScreenRect;
            // Half a pixel of slack on each side absorbs rounding in the layout.
            bool inside = r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f;
            Assert.True(inside, $"{g.GameObject.Name} at {r.XMin:0},{r.YMin:0}..{r.XMax:0},{r.YMax:0} leaves the {width}×{height} screen");
        }
    }

    /// <summary>
    /// Looks through inactive objects too and takes the first graphic with that name. A missing one
    /// fails with the name in the message instead of a null reference.
    /// </summary>
    private static RectTransform Find(string name)
    {
        var found = SceneManager.FindObjectsOfType<Graphic>(includeInactive: true).FirstOrDefault(g => g.GameObject.Name == name);
        return found?.GameObject.RectTransform ?? throw new Xunit.Sdk.XunitException($"No '{name}' in the scene");
    }
}
