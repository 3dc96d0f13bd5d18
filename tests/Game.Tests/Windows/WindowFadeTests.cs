/*
 * Checks how a window's fade behaves when shown, hidden or interrupted, by stepping a headless
 * host and reading alpha, raycast blocking, the active window list and the promises that Show and
 * Hide return. Each test creates a WindowHarness first, since its constructor makes the engine
 * current, and then a probe window that records its callbacks. The sampling times sit on both
 * sides of a fade's end: a default show is still pending after 0.3 seconds and resolved after 0.4.
 * Interrupting a fade must settle the promise of the interrupted call at once and continue from
 * the alpha reached.
 */
using System.Numerics;
using Farmline.Engine.Core;
using Game.UI;

namespace Farmline.Game.Tests.Windows;

public class WindowFadeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowFadesInWithAnOvershootAndBlocksTapsOnlyOnceShown(bool isEnabled)
    {
        var h = new WindowHarness();
        var window = WindowHarness.New<ProbeWindow>();
        var panel = new GameObject("Panel", window.Transform, rect: true).Transform;
        // The pop scales this child and not the window itself, so the test can read the overshoot
        // from the panel's scale while alpha is read from the window.
        window.PopTarget = panel;

        var shown = window.Show(isEnabled);
        Assert.Equal(1, window.Shows);
        Assert.True(shown.IsPending);

        h.RunFor(0.06);
        float early = window.GetAlpha();
        Assert.InRange(early, 0.01f, 0.99f);
        Assert.False(window.Blocks());

        // Past the overshoot's crossing the alpha holds at 1 while the panel grows beyond its size.
        h.RunFor(0.14);
        Assert.True(window.IsShown);
        Assert.True(panel.LocalScale.X > 1f);
        Assert.True(shown.IsPending);
        Assert.False(window.Blocks());

        // The three runs add up to 0.06 + 0.14 + 0.2 = 0.4 seconds, past the end of the show. Only
        // now may taps be blocked, and only if the window was shown with isEnabled true; the panel
        // must have settled back to exactly its own size.
        h.RunFor(0.2);
        Assert.True(shown.IsResolved);
        Assert.True(window.IsShown);
        Assert.Equal(isEnabled, window.Blocks());
        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    [Fact]
    public void ShowingAShownWindowResolvesAtOnceAndChangesNothing()
    {
        var h = new WindowHarness();
        var window = WindowHarness.New<ProbeWindow>();
        // Left out of the controller on purpose: the second Show uses the default, which registers
        // a window, so an empty active list afterwards proves that the repeated call returned
        // early.
        window.Show(true, immediately: true, addToUIController: false);

        var again = window.Show();

        Assert.True(again.IsResolved);
        Assert.Equal(1, window.Shows);
        Assert.False(UIController.HasActiveWindow());
        h.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnImmediateShowResolvesAtOnceWithTheAskedBlocking(bool isEnabled)
    {
        var h = new WindowHarness();
        var window = WindowHarness.New<ProbeWindow>();

        var shown = window.Show(isEnabled, immediately: true);

        Assert.True(shown.IsResolved);
        Assert.Equal(1f, window.GetAlpha());
        Assert.Equal(isEnabled, window.Blocks());
        h.Step();
    }

    /// <summary>
    /// The window was never shown, yet Hide runs OnHide at once and its promise still waits for the
    /// full AnimationDuration. With 0.35 the promise is pending at 0.3 seconds and resolved at 0.4;
    /// with 0.15 the samples are 0.1 and 0.2, which shows that the duration is read from the
    /// override.
    /// </summary>
    [Theory]
    [InlineData(0.35, 0.3, 0.4)]
    [InlineData(0.15, 0.1, 0.2)]
    public void HidingAHiddenWindowRunsItsClosingLogicAndResolvesAfterTheFade(double duration, double before, double after)
    {
        var h = new WindowHarness();
        var window = WindowHarness.New<TimedWindow>();
        window.Duration = (float)duration;

        var hidden = window.Hide();
        Assert.Equal(1, window.Hides);

        h.RunFor(before);
        Assert.True(hidden.IsPending);
        h.RunFor(after - before);
        Assert.True(hidden.IsResolved);
        Assert.Equal(0f, window.GetAlpha());
    }

    [Fact]
    public void HideDuringTheFadeInFadesOutFromTheAlphaReachedAndSettlesTheShow()
    {
        var h = new WindowHarness();
        var window = WindowHarness.New<ProbeWindow>();
        var shown = window.Show();
        h.RunFor(0.06);
        float reached = window.GetAlpha();

        var hidden = window.Hide();

        // Hide settles the show's promise, stops blocking and leaves the active list within the
        // call itself, before another frame runs; only the alpha needs time.
        Assert.True(shown.IsResolved);
        Assert.False(window.Blocks());
        Assert.False(UIController.HasActiveWindow());
        // One frame is enough to see the direction: a fade-out that restarted from full alpha
        // would read above the value reached.
        h.Step();
        Assert.True(window.GetAlpha() < reached);

        h.RunFor(0.5);
        Assert.True(hidden.IsResolved);
        Assert.Equal(0f, window.GetAlpha());
        Assert.False(window.Blocks());
    }

    [Fact]
    public void ShowDuringTheFadeOutFadesInFromTheAlphaReachedAndSettlesTheHide()
    {
        var h = new WindowHarness();
        var window = WindowHarness.New<ProbeWindow>();
        window.Show(true, immediately: true);
        var hidden = window.Hide();
        h.RunFor(0.1);
        float reached = window.GetAlpha();
        Assert.InRange(reached, 0.01f, 0.99f);

        var shown = window.Show();

        Assert.True(hidden.IsResolved);
        // Comparing the whole list shows that the window is registered again exactly once after
        // the hide removed it.
        Assert.Equal(new UIWindow[] { window }, UIController.ActiveWindows);
        h.Step();
        Assert.True(window.GetAlpha() > reached);
        h.RunFor(0.4);
        Assert.True(shown.IsResolved);
        Assert.True(window.IsShown);
        Assert.True(window.Blocks());
    }

    [Fact]
    public void AHideAndAShowInTheSameFrameEndShown()
    {
        var h = new WindowHarness();
        var window = WindowHarness.New<ProbeWindow>();
        window.Show(true, immediately: true);

        // No frame runs between the two calls, so the later one has to win: a leftover fade-out
        // would end the 0.5 seconds at alpha 0 with blocking off.
        window.Hide();
        var shown = window.Show();
        h.RunFor(0.5);

        Assert.True(shown.IsResolved);
        Assert.True(window.IsShown);
        Assert.True(window.Blocks());
        Assert.Equal(new UIWindow[] { window }, UIController.ActiveWindows);
    }

    [Fact]
    public void ASecondShowDuringTheFadeInKeepsOneFadeAndResolvesBothShowsWhenItEnds()
    {
        var h = new WindowHarness();
        var window = WindowHarness.New<ProbeWindow>();
        var first = window.Show();
        h.RunFor(0.1);
        var second = window.Show();
        Assert.Equal(2, window.Shows);
        Assert.Equal(new UIWindow[] { window }, UIController.ActiveWindows);

        // One fade: it ends when the first show's fade would have ended, and both promises settle together.
        h.RunFor(0.2);
        Assert.True(first.IsPending);
        Assert.True(second.IsPending);
        h.RunFor(0.1);
        Assert.True(first.IsResolved);
        Assert.True(second.IsResolved);
    }

    [Fact]
    public void AFadeInThatWouldHaveEndedAfterAHideNeverTurnsBlockingBackOn()
    {
        var h = new WindowHarness();
        var window = WindowHarness.New<ProbeWindow>();
        // Two overlapping shows, then a hide after 0.1 seconds. The following second outlasts any
        // fade-in, so a completion step left over from either show would have run and turned
        // blocking on.
        window.Show();
        window.Show();
        h.RunFor(0.1);
        window.Hide();

        h.RunFor(1);

        Assert.False(window.Blocks());
        Assert.Equal(0f, window.GetAlpha());
    }

    [Fact]
    public void PayloadWindowsGetTheirPayloadEvenWhenShownAndTheDefaultWithoutOne()
    {
        var h = new WindowHarness();
        var ints = WindowHarness.New<IntProbeWindow>();
        var texts = WindowHarness.New<TextProbeWindow>();

        // The second and third calls meet a window that is already shown, and OnShow must still
        // receive their payloads. A call without a payload delivers the type's default, 0 for int
        // and null for string.
        ints.Show(5, immediately: true);
        var again = ints.Show(7);
        ints.Show();
        texts.Show("farm", immediately: true);
        texts.Show();

        Assert.Equal([5, 7, 0], ints.Payloads);
        Assert.True(again.IsResolved);
        Assert.Equal(["farm", null], texts.Payloads);
        h.Step();
    }

    [Fact]
    public void AWindowWithoutACanvasGroupFailsWithItsName()
    {
        // Needed only for its constructor, which makes an engine current. The window is then built
        // by hand because WindowHarness.New would add the canvas group whose absence is tested.
        _ = new WindowHarness();
        var window = new GameObject("Shop").AddComponent<ProbeWindow>();

        var ex = Assert.Throws<MissingReferenceException>(() => window.Show());

        Assert.Equal("Missing CanvasGroup in Shop window", ex.Message);
    }

    [Fact]
    public void ADestroyedWindowReadsHiddenAndItsFadesStillResolve()
    {
        var h = new WindowHarness();
        var window = WindowHarness.New<ProbeWindow>();
        window.Show(true, immediately: true);
        var hidden = window.Hide();
        // Destroyed while its fade-out is running. The later SetAlpha and Enable calls must not
        // throw or change the alpha read, and the pending hide still has to resolve so that code
        // awaiting it can continue.
        GameObject.DestroyImmediate(window.GameObject);

        window.SetAlpha(1f);
        window.Enable();

        Assert.False(window.IsValid);
        Assert.Equal(0f, window.GetAlpha());
        h.RunFor(0.5);
        Assert.True(hidden.IsResolved);
    }

    public class TimedWindow : ProbeWindow
    {
        public float Duration { get; set; } = 0.35f;

        public override float AnimationDuration => Duration;
    }
}
