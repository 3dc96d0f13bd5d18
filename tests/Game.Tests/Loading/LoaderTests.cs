/*
 * Checks the loading screen's progress bar, its fades, the logo wait and its place among the
 * active windows. Most tests build the screen alone on a window harness and step time by hand,
 * while the start-up test runs the whole game until it is initialized. Times are tested from both
 * sides of a limit, just before and just after it, so a changed duration fails one of the two
 * checks.
 */
using Farmline.Engine.Scenes;
using Farmline.Game.Tests.Windows;
using Game.UI;
using Game.UI.Controllers;

namespace Farmline.Game.Tests.Loading;

public class LoaderTests
{
    [Fact]
    public void TheBarEasesTowardTheReportedProgress()
    {
        var h = new WindowHarness();
        var loader = LoadingScreen.Build();
        loader.Show(true, immediately: true);

        loader.SetProgress(1f);
        var values = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            h.Step();
            values.Add(loader.BarValue);
        }

        // Each 0.02 s frame closes a tenth of the gap (factor 0.02 × 5).
        Assert.Equal(0.1f, values[0], 1e-5f);
        // The gap left after the first frame is 0.9, so the bar gains 0.09; the next gap of 0.81
        // adds 0.081.
        Assert.Equal(0.19f, values[1], 1e-5f);
        Assert.Equal(0.271f, values[2], 1e-5f);
    }

    [Fact]
    public void ABarWhoseReportsStoppedStaysWhereItIs()
    {
        var h = new WindowHarness();
        var loader = LoadingScreen.Build();
        loader.Show(true, immediately: true);
        loader.SetProgress(0.8f);
        // The bar stops updating 10 s after the last report: still on at 9.9 s, off at 10.1 s.
        h.RunFor(9.9);
        Assert.True(loader.IsUpdateProgress);
        h.RunFor(0.2);
        Assert.False(loader.IsUpdateProgress);

        // Showing again resets the bar; with no fresh report it does not move.
        loader.Hide(immediately: true);
        loader.Show(true, immediately: true);
        h.RunFor(1);

        Assert.Equal(0f, loader.BarValue);
        // Only the displayed value is reset. The old target stays at 0.8, so the bar would creep
        // toward it if showing alone switched the updates back on.
        Assert.Equal(0.8f, loader.TargetValue);
    }

    [Fact]
    public void OnlyTheLatestLogoWaitResolvesThreeSecondsAfterTheStartScene()
    {
        var h = new WindowHarness();
        h.Host.Engine.Scenes.Register("Start", _ => { });
        // One second passes before the scene loads, so a wait counted from engine start would
        // already be over at the 2.9 s check.
        h.RunFor(1);
        h.Host.Engine.Scenes.LoadImmediate("Start");
        var loader = LoadingScreen.Build();

        var first = loader.GetWaitShowLogo();
        var second = loader.GetWaitShowLogo();
        h.RunFor(2.9);
        Assert.True(second.IsPending);
        h.RunFor(0.2);

        Assert.True(second.IsResolved);
        // A second call takes over the wait, and the promise from the first call is left pending.
        // A caller must hold the latest one.
        Assert.True(first.IsPending);
    }

    [Fact]
    public void ItsFadeIsShorterThanOtherWindows()
    {
        var h = new WindowHarness();
        var loader = LoadingScreen.Build();

        var shown = loader.Show();
        // The fade lasts 0.15 s, so it is still running at 0.1 s and done at 0.2 s.
        h.RunFor(0.1);
        Assert.True(shown.IsPending);
        h.RunFor(0.1);

        Assert.True(shown.IsResolved);
        Assert.Equal(0.15f, loader.AnimationDuration);
    }

    [Fact]
    public void StartUpShowsTheLoadingScreenForAtLeastTheLogoWaitThenFadesItOut()
    {
        using var game = new GameFixture();
        game.Start();
        double shownAt = -1;
        float bar = 0;
        LoaderUIController? loader = null;

        Assert.True(game.Host.RunUntil(() =>
        {
            // The screen doesn't exist in the first frames, so the search repeats until it is
            // found. The first fade-in time and the highest bar value are kept, as both are gone
            // by the end.
            loader ??= SceneManager.FindFirstObjectOfType<LoaderUIController>();
            if (loader is { IsFadingIn: true } && shownAt < 0) shownAt = game.Host.Elapsed;
            if (loader is not null) bar = Math.Max(bar, loader.BarValue);
            return game.IsInitialized;
        }, 30));

        Assert.InRange(shownAt, 0, 1);
        Assert.True(game.Host.Elapsed >= LoaderUIController.MinWaitingTime);
        Assert.True(bar > 0.5f);
        Assert.True(loader!.IsFadingOut);
        // The screen leaves the active windows when its fade-out starts, not when it ends. The 0.2
        // s run below covers the 0.15 s fade.
        Assert.DoesNotContain(loader, UIController.ActiveWindows);
        game.RunFor(0.2);
        Assert.Equal(0f, loader.GetAlpha());
        Assert.False(loader.Group().BlocksRaycasts);
    }

    [Fact]
    public void TheBackKeyDoesNotCloseTheLoadingScreen()
    {
        var h = new WindowHarness();
        var loader = LoadingScreen.Build();
        loader.Show(true, immediately: true);

        h.Host.Engine.Input.Press(Farmline.Engine.Input.Key.Escape);
        h.Step();

        Assert.True(loader.IsShown);
        Assert.Contains(loader, UIController.ActiveWindows);
    }
}
