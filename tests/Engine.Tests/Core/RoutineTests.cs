/*
 * Checks the timing, stopping and memory use of coroutines on a headless host. Routines belong to
 * a RoutineOwner component, whose Steps list records how far each body has come, and they move on
 * only when the host steps. StartCoroutine gives a handle that can be stopped or asked whether it
 * is done, while RunCoroutine is used without one and must keep the same timing. The two
 * allocation tests warm up first and then compare the bytes allocated on this thread.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Hosting;
using Farmline.Engine.Routines;

namespace Farmline.Engine.Tests.Core;

public class RoutineTests
{
    [Fact]
    public void NestedRoutinesRunInline()
    {
        var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<RoutineOwner>();
        o.StartCoroutine(o.Outer());
        // No frame has run yet: starting the outer routine runs it, and the one nested in it, up
        // to the first wait.
        Assert.Equal(["outer begin", "inner"], o.Steps);
        host.RunFor(0.1);
        Assert.Equal(["outer begin", "inner", "inner end", "outer end"], o.Steps);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    public void StopsWithItsObject(string how)
    {
        var host = new HeadlessHost();
        var go = new GameObject("o");
        var o = go.AddComponent<RoutineOwner>();
        var co = o.StartCoroutine(o.Forever());
        host.Step();
        int before = o.Steps.Count;
        switch (how)
        {
            case "destroy": GameObject.Destroy(go); break;
            case "deactivate": go.SetActive(false); break;
            default: o.StopCoroutine(co); break;
        }

        host.RunFor(0.1);
        Assert.Equal(before, o.Steps.Count);
        // However the routine was ended, its handle must report it as done, or code waiting on the
        // handle would wait on.
        Assert.True(co.IsDone);
    }

    [Fact]
    public void OneWaitObjectServesRoutinesThatWaitDifferentTimesAtOnce()
    {
        var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<RoutineOwner>();
        // Shared by both routines: Set changes the object and the yield hands that same object
        // over. The runner therefore has to take the duration at the yield. Here "long" sets 0.3
        // while "short" is still waiting, yet "short" must wake at 0.10 and 0.20, and "long" at
        // 0.30 and 0.60.
        var wait = new WaitForSeconds(0);
        System.Collections.IEnumerator Waiting(string name, double seconds)
        {
            yield return wait.Set(seconds);
            o.Steps.Add($"{name} at {TimeState.ToSeconds(host.Engine.Time.GameTicks):0.00}");
            yield return wait.Set(seconds);
            o.Steps.Add($"{name} at {TimeState.ToSeconds(host.Engine.Time.GameTicks):0.00}");
        }

        o.StartCoroutine(Waiting("short", 0.1));
        o.StartCoroutine(Waiting("long", 0.3));
        host.RunFor(0.7);

        Assert.Equal(["short at 0.10", "short at 0.20", "long at 0.30", "long at 0.60"], o.Steps);
    }

    [Fact]
    public void A_routine_waiting_over_and_over_on_a_kept_wait_object_allocates_nothing()
    {
        var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<RoutineOwner>();
        var wait = new WaitForSeconds(0);
        int cycles = 0;
        System.Collections.IEnumerator Cycle()
        {
            while (true)
            {
                yield return wait.Set(0.04);
                cycles++;
            }
        }

        o.StartCoroutine(Cycle());
        // Lets one-time allocations happen before the measurement begins.
        host.RunFor(0.1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFor(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One second has room for about 25 waits of 0.04 s. Without this check, a routine that had
        // stopped would pass as allocating nothing.
        Assert.True(cycles > 20);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_run_without_a_handle_keeps_the_timing_of_a_started_one(bool run)
    {
        var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<RoutineOwner>();
        if (run) o.RunCoroutine(o.Counting(0.1));
        else o.StartCoroutine(o.Counting(0.1));
        Assert.Equal(["begin"], o.Steps);

        // Four frames of 0.02 s end at 0.08 s, so the 0.1 s wait is still running; the fifth frame
        // ends it, and the step after that takes one frame more.
        host.RunFor(0.08);
        Assert.Equal(["begin"], o.Steps);
        host.Step();
        Assert.Equal(["begin", "after 0.1"], o.Steps);
        host.Step();
        Assert.Equal(["begin", "after 0.1", "next frame"], o.Steps);
    }

    [Fact]
    public void Routines_run_without_a_handle_stop_with_their_owner_and_reuse_their_bookkeeping()
    {
        var host = new HeadlessHost();
        var go = new GameObject("o");
        var o = go.AddComponent<RoutineOwner>();
        o.RunCoroutine(o.Forever());
        host.Step();
        o.StopAllCoroutines();
        host.Step();
        // Counted one step after the stop, and must not grow from here on.
        int stopped = o.Steps.Count;
        host.RunFor(0.1);
        Assert.Equal(stopped, o.Steps.Count);

        var wait = new WaitForSeconds(0.04);
        var body = new OneWait(wait);
        // Fills whatever the runner keeps for reuse. Each run gets 0.1 s for a wait of 0.04 s, so
        // the body has ended before it is started again; it has only one position and can't serve
        // two runs at once.
        for (int i = 0; i < 3; i++)
        {
            o.RunCoroutine(body.Again());
            host.RunFor(0.1);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            o.RunCoroutine(body.Again());
            host.RunFor(0.1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 3 warm-up runs and 20 measured ones, each of which reached its end.
        Assert.Equal(23, body.Ends);
    }

    /// <summary>A body that can be run again, so only the runner's own bookkeeping is measured.</summary>
    private sealed class OneWait(WaitForSeconds wait) : System.Collections.IEnumerator
    {
        private int _step;

        public int Ends { get; private set; }

        /// <summary>
        /// The position is 1 only between the first and second MoveNext, which is when the runner
        /// reads what to wait for.
        /// </summary>
        public object? Current => _step == 1 ? wait : null;

        public OneWait Again()
        {
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            // The first call moves from 0 to 1 and yields the wait; the second moves on to 2,
            // counts an end and finishes.
            if (_step++ == 0) return true;
            Ends++;
            return false;
        }

        public void Reset() => _step = 0;
    }
}

