/*
 * Tests events that call their listeners with or without a value: the calling order, changes made
 * during an invocation, failing listeners and listeners that belong to a destroyed component. Log
 * is static, so the sink added in the constructor has to be removed in Dispose; xUnit creates a
 * new instance for each test case, which gives each one an empty sink.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Events;
using Farmline.Engine.Hosting;

namespace Farmline.Engine.Tests.Events;

public sealed class ChangeEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CapturingLogSink _log = new();

    public ChangeEventTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    private sealed class CountEvent : ChangeEvent<int>;

    private sealed class Listener : Component
    {
        public List<int> Seen { get; } = [];
        public void OnValue(int value) => Seen.Add(value);
        public void OnPing() => Seen.Add(-1);
    }

    [Fact]
    public void Listeners_run_in_order_over_a_snapshot_and_a_failing_one_does_not_stop_the_rest()
    {
        var ev = new CountEvent();
        var trace = new List<string>();
        Action<int> late = v => trace.Add($"late {v}");
        Action<int> removed = v => trace.Add($"removed {v}");
        ev.AddListener(v =>
        {
            trace.Add($"a {v}");
            // Added while the first invocation is running, late must first hear the second one, so
            // the trace holds no "late 1".
            if (v == 1) ev.AddListener(late);
        });
        // It throws on both invocations, which accounts for the two logged exceptions, and the
        // listeners registered after it must still run.
        ev.AddListener(_ => throw new InvalidOperationException("listener broke"));
        ev.AddListener(removed);
        ev.AddListener(v => trace.Add($"b {v}"));

        ev.Invoke(1);
        ev.RemoveListener(removed);
        ev.Invoke(2);

        Assert.Equal(["a 1", "removed 1", "b 1", "a 2", "b 2", "late 2"], trace);
        Assert.Equal(2, _log.Messages(LogLevel.Exception).Count(m => m.Contains("listener broke")));
        ev.RemoveAllListeners();
        Assert.Equal(0, ev.ListenerCount);
    }

    /// <summary>
    /// A delegate made from a method carries the component as its target. The lambdas here have a
    /// closure object as target instead, so the event can only tie one to a component if the owner
    /// is passed along.
    /// </summary>
    public enum Registration
    {
        Method,
        LambdaWithOwner,
        LambdaWithoutOwner,
    }

    [Theory]
    [InlineData(Registration.Method, true, false)]
    [InlineData(Registration.Method, false, false)]
    [InlineData(Registration.LambdaWithOwner, true, false)]
    [InlineData(Registration.LambdaWithoutOwner, true, true)]
    public void A_listener_of_a_destroyed_component_is_skipped_and_dropped(Registration how, bool stepFrame, bool stillCalled)
    {
        var owner = new GameObject("listener").AddComponent<Listener>();
        var typed = new CountEvent();
        var plain = new ChangeEvent();
        var lambdaCalls = 0;
        switch (how)
        {
            case Registration.Method:
                typed.AddListener(owner.OnValue);
                plain.AddListener(owner.OnPing);
                break;
            case Registration.LambdaWithOwner:
                typed.AddListener(v => owner.OnValue(v), owner);
                plain.AddListener(() => owner.OnPing(), owner);
                break;
            default:
                typed.AddListener(_ => lambdaCalls++);
                plain.AddListener(() => lambdaCalls++);
                break;
        }

        GameObject.Destroy(owner.GameObject);
        // Without the step the events fire in the same frame as the Destroy call, and the listener
        // must be skipped even then.
        if (stepFrame) _host.Step();
        typed.Invoke(7);
        plain.Invoke();

        Assert.Empty(owner.Seen);
        Assert.Equal(stillCalled ? 2 : 0, lambdaCalls);
        // The dead listener has to be gone from the list by now, not merely passed over.
        Assert.Equal(stillCalled ? 1 : 0, typed.ListenerCount);
        Assert.Equal(stillCalled ? 1 : 0, plain.ListenerCount);
    }

    [Fact]
    public void A_living_component_keeps_hearing_the_event()
    {
        var owner = new GameObject("listener").AddComponent<Listener>();
        var ev = new ChangeEvent<int>();
        ev.AddListener(owner.OnValue);

        _host.Step();
        ev.Invoke(3);
        // This expression creates a new delegate, so removal depends on delegate equality, meaning
        // same target and same method, and not on the same reference.
        ev.RemoveListener(owner.OnValue);
        ev.Invoke(4);

        Assert.Equal([3], owner.Seen);
    }
}
