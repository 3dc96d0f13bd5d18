/*
 * Checks that a video button shows a spinner and refuses clicks until a video is available, and
 * returns to waiting when it no longer is. The test switches availability on the game's service,
 * steps the host and looks at the button, its children and the controller's Throbber.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Ui;
using Game.Core;

namespace Farmline.Game.Tests.Ads;

public class AdsButtonControllerTests
{
    [Fact]
    public void TheButtonWaitsBehindOneSpinnerUntilAVideoIsReady()
    {
        using var game = new AdsTestGame(ready: false);
        var canvas = UiFactory.Canvas("Test Canvas");
        var button = UiFactory.Button(canvas.Transform, "Watch", name: "Video Button");
        var ads = button.GameObject.AddComponent<AdsButtonController>();
        // Copied to an array before the first step, so it holds the button's own content and not
        // the spinner added later.
        var content = Children(button).ToArray();
        game.Host.Step();

        Assert.False(button.Interactable);
        Assert.NotNull(ads.Throbber);
        Assert.All(content, c => Assert.False(c.ActiveSelf));
        // Exactly one is required, so a controller that added a second spinner would fail here.
        Assert.Single(Spinners(button));

        game.Service.Available(true);
        game.Host.Step();

        Assert.True(button.Interactable);
        Assert.Null(ads.Throbber);
        Assert.Empty(Spinners(button));
        Assert.All(content, c => Assert.True(c.ActiveSelf));

        game.Service.Available(false);
        ads.SetFalseState();
        game.Host.Step();

        Assert.False(button.Interactable);
        Assert.Single(Spinners(button));
    }

    private static IEnumerable<GameObject> Children(Component c)
    {
        for (int i = 0; i < c.Transform.ChildCount; i++) yield return c.Transform.GetChild(i).GameObject;
    }

    /// <summary>
    /// Skips destroyed objects, so a spinner that has just been removed does not count even if it
    /// is still listed as a child.
    /// </summary>
    private static IEnumerable<GameObject> Spinners(Component c) =>
        Children(c).Where(g => g.IsAlive && g.GetComponent<WaitSpinner>() is not null);
}
