/*
 * Checks the frame loop: how frame time is cut into fixed steps, what happens to overlong frames
 * and background gaps, and in which order components get their callbacks. Tests drive a
 * HeadlessHost by single steps or by spans of time, and Recorder components keep the callbacks
 * they get in Calls, with updates and fixed updates counted apart. The host has to be built before
 * the objects, which join the engine that is current. Where warnings or exceptions matter, a
 * CapturingLogSink is attached for the length of the test and removed in a finally block.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;

namespace Farmline.Engine.Tests.Core;

public class LoopTests
{
    [Fact]
    public void FixedStepRunsFiftyTimesPerSecondAndNeverInTheBackground()
    {
        var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Recorder>();
        host.RunFor(1);
        Assert.Equal(50, r.FixedUpdates);

        host.Engine.SetPaused(true);
        // The host keeps handing in frames while paused, so unchanged counts show that the engine
        // itself skips both kinds of update.
        host.RunFor(1);
        Assert.Equal(50, r.FixedUpdates);
        Assert.Equal(50, r.Updates);
        host.Engine.SetPaused(false);

        // Frames of other lengths still give whole fixed steps over time.
        host.RunFor(1, dt: 1.0 / 60);
        // A 1/60 s frame (16.7 ms) is shorter than the 20 ms step, so some frames run no fixed
        // step and their time is carried on. One more second brings 50 to about 100; the range
        // allows for a step left over at the end or lost to rounding.
        Assert.InRange(r.FixedUpdates, 99, 101);
    }

    [Fact]
    public void FirstFrameAfterALongBackgroundIsClampedToOneFixedStep()
    {
        var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Recorder>();
        host.Step();
        float seen = -1;
        r.OnUpdate = () => seen = Time.DeltaTime;

        host.Background(TimeSpan.FromMinutes(10));
        // A host that measured the real gap would hand the loop ten minutes.
        host.Engine.Frame(600);
        // The small allowance covers float rounding. The 600 s frame goes straight to the engine,
        // so the clamp is the engine's own and does not depend on what the host measures.
        Assert.True(seen <= Time.FixedDeltaTime + 1e-6f, $"delta was {seen}");
        Assert.Contains("Pause(True)", r.Calls);
        Assert.Contains("Pause(False)", r.Calls);
    }

    [Fact]
    public void LongFramesAreCappedAndWarnedAtMostOncePerInterval()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            var host = new HeadlessHost();
            var r = new GameObject("r").AddComponent<Recorder>();
            host.Step(5);
            host.Step(5);
            // Each 5 s frame is cut to 0.333 s before it is split into fixed steps, so two frames
            // can't run more than twice the cap.
            Assert.True(r.FixedUpdates <= 2 * GameEngine.MaxFixedStepsPerFrame);
            Assert.Equal(["Frame of 5 s is longer than 0.333 s; the rest is dropped."], log.Messages(LogLevel.Warning));

            // The second 5 s frame and this one fall within the interval and are only counted.
            // Once the interval has passed, the 2 s frame is logged and reports those as 2 more.
            host.Step(4);
            host.RunFor(GameEngine.FrameWarningIntervalSeconds);
            host.Step(2);
            Assert.Equal(
                ["Frame of 5 s is longer than 0.333 s; the rest is dropped.",
                 "Frame of 2 s is longer than 0.333 s; the rest is dropped (2 more since the last warning)."],
                log.Messages(LogLevel.Warning));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void TheFixedStepCapCoversTheLongestAcceptedFrame()
    {
        var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Recorder>();
        host.Step(GameEngine.MaxFrameSeconds);
        // The longest accepted frame has to need about as many steps as the cap allows, or
        // accepted time would be lost. One step fewer passes, since the last part of the frame may
        // not fill a step.
        Assert.InRange(r.FixedUpdates, GameEngine.MaxFixedStepsPerFrame - 1, GameEngine.MaxFixedStepsPerFrame);
    }

    [Fact]
    public void AnExceptionInOneUpdateIsLoggedAndOthersStillUpdate()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            var host = new HeadlessHost();
            var bad = new GameObject("bad").AddComponent<Recorder>();
            var good = new GameObject("good").AddComponent<Recorder>();
            bad.OnUpdate = () => throw new InvalidOperationException("boom");
            // Five frames of 0.02 s. The failing component throws in each of them, so five log
            // entries also show that it is not switched off after its first exception.
            host.RunFor(0.1);
            Assert.Equal(5, good.Updates);
            Assert.Equal(5, log.Entries.Count(e => e.Level == LogLevel.Exception && e.Message.Contains("boom", StringComparison.Ordinal)));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void CallbacksComeInLifecycleOrder()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, but Start waits for the next frame, where it
        // comes before the first update.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start"], r.Calls);
        Assert.Equal(1, r.Updates);

        go.SetActive(false);
        host.Step();
        Assert.Equal(1, r.Updates);
        go.SetActive(true);
        GameObject.Destroy(go);
        // Straight after Destroy the component must already count as gone, either by not being
        // found or by not being alive. The full list of callbacks is checked only after the next
        // step.
        Assert.True(r.GetComponent<Recorder>() is null || !r.IsAlive);
        host.Step();
        // Start appears once although the object was enabled twice: it belongs to the component's
        // first frame, not to each activation.
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnEnable", "OnDisable", "OnDestroy"], r.Calls);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// Starts run from a kept copy of the waiting list: components that a Start adds (and that theirs add in
    /// turn) start in the same frame before their first update, each once, also when a later frame's batch is
    /// larger than the copy has room for.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(4, 2)]
    public void ComponentsAddedByAStartStartThatFrameBeforeTheirFirstUpdate(int spawners, int depth)
    {
        var host = new HeadlessHost();
        for (int round = 1; round <= 2; round++)
        {
            var made = new List<Recorder>();
            // The second round has twice as many spawners as the first, so its batch outgrows the
            // room left by the first.
            for (int i = 0; i < spawners * round; i++) new GameObject($"spawner {round}.{i}").AddComponent<Spawner>().Setup(depth, made);
            host.Step();

            // Each spawner leaves one Recorder per level. For (1, 3) that is 3 in the first round
            // and 6 in the second; for (4, 2) it is 8 and 16.
            Assert.Equal(spawners * round * depth, made.Count);
            Assert.All(made, r =>
            {
                Assert.Equal(["Awake", "OnEnable", "Start"], r.Calls);
                Assert.Equal(1, r.Updates);
            });
        }
    }

    /// <summary>
    /// Builds a chain from within Start: each link adds a Recorder and another Spawner with one
    /// level less, and the link at depth 0 adds nothing. The whole chain has to unwind within one
    /// frame.
    /// </summary>
    private sealed class Spawner : Component
    {
        private int _depth;
        private List<Recorder> _made = null!;

        /// <summary>
        /// Has to be called right after AddComponent and before Start runs, since Start reads both
        /// fields.
        /// </summary>
        public void Setup(int depth, List<Recorder> made) => (_depth, _made) = (depth, made);

        protected internal override void Start()
        {
            if (_depth == 0) return;
            var go = new GameObject("spawned", Transform);
            _made.Add(go.AddComponent<Recorder>());
            go.AddComponent<Spawner>().Setup(_depth - 1, _made);
        }
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndInactiveObjectsAwakeOnFirstActivation()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        // The child gets OnDisable through its parent, yet its own switch stays on: ActiveSelf is
        // true while ActiveInHierarchy is false.
        parent.SetActive(false);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], r.Calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        var dormant = new GameObject("dormant");
        // Switched off before the component is added, so that even Awake is held back until the
        // object is first activated.
        dormant.SetActive(false);
        var d = dormant.AddComponent<Recorder>();
        Assert.Empty(d.Calls);
        dormant.SetActive(true);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start"], d.Calls);
    }

    [Fact]
    public void SwitchingAChildUnderAnInactiveParentSendsNothingUntilTheParentShows()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var grandchild = new GameObject("grandchild", child.Transform);
        var r = grandchild.AddComponent<Recorder>();
        host.Step();
        parent.SetActive(false);
        // Only the parent's switch changed what is visible, so there is one OnDisable. The child's
        // three switches happen out of sight and leave it off.
        child.SetActive(false);
        child.SetActive(true);
        child.SetActive(false);
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable"], r.Calls);

        parent.SetActive(true);
        // The child is still off, so showing the parent reaches nothing below it; OnEnable comes
        // only when the child is switched on too.
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable"], r.Calls);
        Assert.False(grandchild.ActiveInHierarchy);
        child.SetActive(true);
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnEnable"], r.Calls);
        Assert.True(grandchild.ActiveInHierarchy);
    }

    [Fact]
    public void QuitGoesToTheBackgroundFirst()
    {
        var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Recorder>();
        host.Step();
        host.Close();
        // Skips Awake, OnEnable and Start, which the step above has already brought.
        Assert.Equal(["Pause(True)", "Quit"], r.Calls.Skip(3));
    }
}
