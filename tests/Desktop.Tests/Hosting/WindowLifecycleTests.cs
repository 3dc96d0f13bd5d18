/*
 * Checks how WindowLifecycle turns the window's minimised and focused flags, and its closing, into
 * the engine's pause, focus and quit events. Each test puts a Recorder component into a headless
 * host, steps the host once, and only then builds the lifecycle and feeds it states. The recorder
 * lists the callbacks in order and raises a saved counter on every pause, so both the order of
 * events and the number of background saves can be asserted.
 */
using Farmline.Desktop.Hosting;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Storage;

namespace Farmline.Desktop.Tests.Hosting;

public class WindowLifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Events { get; } = [];

        protected override void OnApplicationFocus(bool focus) => Events.Add($"focus {focus}");

        protected override void OnApplicationPause(bool pause)
        {
            Events.Add($"pause {pause}");
            // What the game does when it goes to the background.
            if (pause) Engine.Prefs.SetInt("saved", Engine.Prefs.GetInt("saved") + 1);
        }

        protected override void OnApplicationQuit() => Events.Add("quit");

        private static GameEngine Engine => GameEngine.Current;
    }

    /// <summary>
    /// Each row pairs observed states with the exact callbacks expected. Focus is lost before the
    /// pause and regained after it ends, and a repeated state adds nothing; the last row shows that
    /// the starting state counts as focused and not minimised.
    /// </summary>
    public static TheoryData<(bool Minimized, bool Focused)[], string[]> Sequences => new()
    {
        // Minimise and restore: the game goes to the background and comes back.
        { [(true, false), (true, false), (false, true)], ["focus False", "pause True", "pause False", "focus True"] },
        // Another window takes focus: focus only, the game keeps running.
        { [(false, false), (false, false), (false, true)], ["focus False", "focus True"] },
        // Minimised without losing focus first (some window managers): still a pause.
        { [(true, true), (false, true)], ["pause True", "pause False"] },
        { [(false, true), (false, true)], [] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Window_states_map_onto_pause_and_focus((bool Minimized, bool Focused)[] observed, string[] expected)
    {
        var host = new HeadlessHost();
        var recorder = new GameObject("recorder").AddComponent<Recorder>();
        host.Step();
        var lifecycle = new WindowLifecycle(host.Engine);

        foreach (var (minimized, focused) in observed) lifecycle.Observe(minimized, focused);

        Assert.Equal(expected, recorder.Events);
        // The engine's flags must match the last observation, so a row needs at least one state.
        Assert.Equal(observed[^1].Minimized, host.Engine.IsPaused);
        Assert.Equal(observed[^1].Focused, host.Engine.HasFocus);
    }

    [Fact]
    public void Closing_the_window_goes_to_the_background_then_quits_and_the_save_reaches_disk()
    {
        string dir = Directory.CreateTempSubdirectory("farmline-lifecycle-").FullName;
        try
        {
            string file = Path.Combine(dir, "prefs.json");
            var host = new HeadlessHost(new FilePreferenceStore(file));
            var recorder = new GameObject("recorder").AddComponent<Recorder>();
            host.Step();
            var lifecycle = new WindowLifecycle(host.Engine);

            lifecycle.Close();
            // The second call must add no event and no further save.
            lifecycle.Close();

            Assert.Equal(["pause True", "quit"], recorder.Events);
            Assert.True(host.Engine.IsQuitting);
            // A second store opened on the same file reads what reached the disk, not what the
            // host holds in memory.
            Assert.Equal(1, new FilePreferenceStore(file).GetInt("saved"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Closing_while_minimised_does_not_pause_twice()
    {
        var host = new HeadlessHost();
        var recorder = new GameObject("recorder").AddComponent<Recorder>();
        host.Step();
        var lifecycle = new WindowLifecycle(host.Engine);

        lifecycle.Observe(true, false);
        // The game is already paused here, so closing adds only the quit and the counter stays at
        // 1.
        lifecycle.Close();

        Assert.Equal(["focus False", "pause True", "quit"], recorder.Events);
        Assert.Equal(1, host.Prefs.GetInt("saved"));
    }
}
