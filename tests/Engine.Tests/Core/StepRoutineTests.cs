/*
 * Checks that a routine built from step delegates behaves like an iterator coroutine. The Worker
 * component offers the same three-stage job in both forms and logs into Seen, so a test can start
 * either form, step a HeadlessHost and compare the logs. AsSteps can only hand the same routine
 * back if the test has stored it in Kept, because the worker never fills that field itself.
 */
using System.Collections;
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Routines;

namespace Farmline.Engine.Tests.Core;

public class StepRoutineTests
{
    private sealed class Worker : Component
    {
        public readonly List<string> Seen = [];
        private readonly WaitForSeconds _wait = new(0);
        public StepRoutine? Kept;

        public IEnumerator AsIterator()
        {
            Seen.Add("scoop");
            yield return _wait.Set(0.1);
            Seen.Add("walk");
            yield return _wait.Set(0.25);
            Seen.Add("pour");
        }

        /// <summary>
        /// Again picks the object: the kept routine itself once it has finished or been stopped, a
        /// different one while it is still under way.
        /// </summary>
        public StepRoutine AsSteps() => (Kept ?? new StepRoutine(Scoop, Walk, Pour)).Again();

        private float Scoop()
        {
            Seen.Add("scoop");
            return 0.1f;
        }

        private float Walk()
        {
            Seen.Add("walk");
            return 0.25f;
        }

        private float Pour()
        {
            Seen.Add("pour");
            return StepRoutine.End;
        }
    }

    [Fact]
    public void Its_steps_run_on_the_frames_of_the_iterator_with_the_same_waits_run_after_run()
    {
        var host = new HeadlessHost();
        var iterator = new GameObject("i").AddComponent<Worker>();
        var steps = new GameObject("s").AddComponent<Worker>();
        for (int run = 0; run < 3; run++)
        {
            iterator.RunCoroutine(iterator.AsIterator());
            var routine = steps.AsSteps();
            if (run > 0) Assert.Same(steps.Kept, routine);
            steps.Kept = routine;
            steps.RunCoroutine(routine);
            // The logs are compared before each step, so a stage that ran one frame early or late
            // fails on that very frame.
            for (int frame = 0; frame < 40; frame++)
            {
                Assert.Equal(iterator.Seen, steps.Seen);
                host.Step();
            }
        }

        Assert.Equal(9, steps.Seen.Count);
    }

    [Fact]
    public void A_stopped_routine_is_run_again_from_its_start_and_one_still_under_way_gives_a_second()
    {
        var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<Worker>();
        o.Kept = o.AsSteps();
        o.RunCoroutine(o.Kept);
        o.StopAllCoroutines();
        host.RunFor(1);
        // The stop came before any frame, so this entry shows that RunCoroutine runs the first
        // step at once.
        Assert.Equal(["scoop"], o.Seen);

        Assert.Same(o.Kept, o.AsSteps());
        o.RunCoroutine(o.Kept);
        var second = o.AsSteps();
        Assert.NotSame(o.Kept, second);
        o.RunCoroutine(second);
        host.RunFor(1);
        Assert.Equal(["scoop", "scoop", "scoop", "walk", "walk", "pour", "pour"], o.Seen);
    }

    [Fact]
    public void A_looping_routine_runs_its_steps_over_until_stopped()
    {
        var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<Worker>();
        int ticks = 0;
        var loop = new StepRoutine(loops: true, () =>
        {
            ticks++;
            return 0.1f;
        }).Again();
        o.RunCoroutine(loop);
        host.RunFor(1.05);
        // Ticks are due at 0, 0.1 and so on up to 1.0, which makes 11; the range leaves one either
        // way for frame rounding.
        Assert.InRange(ticks, 10, 12);
        o.StopAllCoroutines();
        host.RunFor(1);
        Assert.InRange(ticks, 10, 12);
        Assert.Same(loop, loop.Again());
    }
}
