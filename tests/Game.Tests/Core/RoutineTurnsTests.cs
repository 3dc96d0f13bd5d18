/*
 * Tests RoutineTurns through Cycler, a component whose two-step routine logs "work" and "finish"
 * and collects the runs it is handed. Go asks Again for a run and starts it, and Finish may call
 * Go while its own run is still active, which forces the handover under test. The host is built
 * first and then advanced with RunFor, which carries the steps out.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Routines;
using Game.Infrastructure;

namespace Farmline.Game.Tests.Core;

/// <summary>Work cycles whose next run starts from a step of the run before, on two kept routines.</summary>
public class RoutineTurnsTests
{
    private sealed class Cycler : Component
    {
        public readonly List<string> Seen = [];
        public readonly HashSet<StepRoutine> Runs = new(ReferenceEqualityComparer.Instance);
        public RoutineTurns? Turns;
        public int CyclesLeft;

        public StepRoutine Go()
        {
            var run = (Turns ??= new RoutineTurns(Work, Finish)).Again();
            Runs.Add(run);
            RunCoroutine(run);
            return run;
        }

        private float Work()
        {
            Seen.Add("work");
            return 0.2f;
        }

        // The last step starts the next cycle while its own run is still under way.
        private float Finish()
        {
            Seen.Add("finish");
            // The decrement comes first, so CyclesLeft counts the opening cycle too: 10 gives nine
            // restarts here, while the default 0 drops to -1 and restarts nothing.
            if (--CyclesLeft > 0) Go();
            return StepRoutine.End;
        }
    }

    [Fact]
    public void A_cycle_started_from_the_last_step_of_the_one_before_runs_whole_on_the_other_routine()
    {
        var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<Cycler>();
        o.CyclesLeft = 10;
        o.Go();
        host.RunFor(3);

        Assert.Equal(Enumerable.Repeat(new[] { "work", "finish" }, 10).SelectMany(s => s), o.Seen);
        Assert.Equal(2, o.Runs.Count);
    }

    [Fact]
    public void A_start_while_both_routines_are_under_way_gets_a_third_and_every_run_ends()
    {
        var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<Cycler>();
        var first = o.Go();
        var second = o.Go();
        var third = o.Go();
        Assert.Equal(3, o.Runs.Count);
        host.RunFor(1);

        Assert.Equal(3, o.Seen.Count(s => s == "finish"));
        Assert.False(first.IsUnderWay || second.IsUnderWay || third.IsUnderWay);
        // With all three ended, the next run handed out is the third one, so it is kept for reuse.
        Assert.Same(third, o.Turns!.Again());
    }
}
