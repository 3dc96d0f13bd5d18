/*
 * Exercises the static window registry in UIController through ProbeWindow instances: what counts
 * as open, when close waits resolve, and how hiding, the back key, scene unloading and an engine
 * restart change the list. The registry is shared by the tests, so each one builds a WindowHarness
 * before creating windows, and the last test shows that this leaves no window registered. Time
 * moves only when a test calls RunFor or Step, so assertions placed before such a call check
 * effects that must happen synchronously.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Scenes;
using Game.UI;

namespace Farmline.Game.Tests.Windows;

public class WindowRegistryTests
{
    [Fact]
    public void WindowsShownOutsideTheRegistryNeverCountAsOpen()
    {
        var h = new WindowHarness();
        var toast = WindowHarness.New<ProbeWindow>("Toast");

        toast.Show(false, false, addToUIController: false);
        h.RunFor(0.5);

        Assert.True(toast.IsShown);
        Assert.False(UIController.HasActiveWindow());
    }

    [Fact]
    public void AWindowIsRegisteredOnceAndRemovingAnotherChangesNothing()
    {
        _ = new WindowHarness();
        var a = WindowHarness.New<ProbeWindow>("A");
        var b = WindowHarness.New<ProbeWindow>("B");

        UIController.RegisterWindow(a);
        UIController.RegisterWindow(a);
        // Taken after the double registration on purpose: if A were stored twice, the single
        // removal below would leave an entry behind and this wait would stay pending.
        var wait = UIController.WaitCloseAllWindows();
        UIController.RemoveWindow(b);

        Assert.Equal(new UIWindow[] { a }, UIController.ActiveWindows);
        Assert.True(wait.IsPending);
        UIController.RemoveWindow(a);
        Assert.True(wait.IsResolved);
    }

    [Fact]
    public void HideAllWindowsWithNoneOpenResolvesAtOnce()
    {
        _ = new WindowHarness();

        Assert.True(UIController.HideAllWindows().IsResolved);
        Assert.True(UIController.WaitCloseAllWindows().IsResolved);
    }

    [Fact]
    public void HideAllWindowsEmptiesTheRegistryAtOnceFadesEveryWindowAndSettlesTheWait()
    {
        var h = new WindowHarness();
        var farm = WindowHarness.New<ProbeWindow>("Farm");
        var shop = WindowHarness.New<ProbeWindow>("Shop");
        farm.Show(true, immediately: true);
        shop.Show();
        // Shop is shown without the immediate flag, so it gets time to fade in before the hide
        // starts.
        h.RunFor(0.5);
        var wait = UIController.WaitCloseAllWindows();

        // Two completions are separated here. The registry empties and the earlier wait resolves
        // within this call, while the returned promise stays pending until the fades end: at 0.1 s
        // both alphas lie strictly between 0 and 1, and by 0.5 s both are 0.
        var all = UIController.HideAllWindows();

        Assert.False(UIController.HasActiveWindow());
        Assert.True(wait.IsResolved);
        Assert.Equal((1, 1), (farm.Hides, shop.Hides));
        h.RunFor(0.1);
        Assert.InRange(farm.GetAlpha(), 0.01f, 0.99f);
        Assert.InRange(shop.GetAlpha(), 0.01f, 0.99f);
        Assert.True(all.IsPending);
        h.RunFor(0.4);
        Assert.True(all.IsResolved);
        Assert.Equal((0f, 0f), (farm.GetAlpha(), shop.GetAlpha()));
    }

    [Fact]
    public void OnlyTheLatestWaitResolvesWhenTheLastWindowCloses()
    {
        var h = new WindowHarness();
        var a = WindowHarness.New<ProbeWindow>("A");
        var b = WindowHarness.New<ProbeWindow>("B");
        a.Show(true, immediately: true);
        b.Show(true, immediately: true);

        var first = UIController.WaitCloseAllWindows();
        // A second call supersedes the first, so closing the last window leaves the earlier wait
        // pending. Callers cannot rely on two outstanding waits.
        var second = UIController.WaitCloseAllWindows();
        a.Hide();
        Assert.True(second.IsPending);
        b.Hide();

        Assert.True(second.IsResolved);
        Assert.True(first.IsPending);
        h.Step();
    }

    [Fact]
    public void TheBackKeyHidesTheTopRegisteredWindowUnlessItStaysUntilDone()
    {
        var h = new WindowHarness();
        var lower = WindowHarness.New<ProbeWindow>("Lower");
        var upper = WindowHarness.New<ProbeWindow>("Upper");
        lower.Show(true, immediately: true);
        upper.Show(true, immediately: true);

        PressBack(h);
        Assert.Equal(new UIWindow[] { lower }, UIController.ActiveWindows);
        Assert.Equal(1, upper.Hides);

        // With Closable false the back key must leave the window registered and its Hides count at
        // 0.
        lower.Closable = false;
        PressBack(h);
        Assert.Equal(new UIWindow[] { lower }, UIController.ActiveWindows);
        Assert.Equal(0, lower.Hides);
    }

    [Fact]
    public void AWindowDestroyedWithItsSceneNoLongerCountsAsOpen()
    {
        var h = new WindowHarness();
        ProbeWindow? window = null;
        h.Host.Engine.Scenes.Register("Farm_1", _ => window = WindowHarness.New<ProbeWindow>("Farm Window"));
        h.Host.Engine.Scenes.LoadImmediate("Farm_1", LoadSceneMode.Additive);
        window!.Show(true, immediately: true);
        var wait = UIController.WaitCloseAllWindows();

        SceneManager.UnloadSceneAsync("Farm_1");
        // Unloading is asynchronous, so frames must pass before the registry is checked.
        h.Step(3);

        Assert.False(UIController.HasActiveWindow());
        Assert.True(wait.IsResolved);
    }

    [Fact]
    public void ARestartedEngineStartsWithNoOpenWindows()
    {
        var h = new WindowHarness();
        WindowHarness.New<ProbeWindow>().Show(true, immediately: true);
        Assert.True(UIController.HasActiveWindow());

        _ = new WindowHarness();

        Assert.False(UIController.HasActiveWindow());
        // Keeps the first harness reachable to this point, so the empty registry cannot be a
        // result of its collection.
        GC.KeepAlive(h);
    }

    /// <summary>
    /// Steps one frame while Escape is down, so the press is seen before the release.
    /// </summary>
    private static void PressBack(WindowHarness h)
    {
        h.Host.Engine.Input.Press(Key.Escape);
        h.Step();
        h.Host.Engine.Input.Release(Key.Escape);
    }
}
