/*
 * Checks promise settling, chaining, combining, progress and the reporting of unhandled
 * rejections. Handlers run synchronously, either inside the settling call or at once when attached
 * to a settled promise, so the tests need no waiting and can compare exact call orders. The
 * constructor builds a fresh host and then collects log entries and unhandled exceptions for the
 * test case. A rejection may carry an exception or null; null stands for a refusal, which reaches
 * handlers but is not reported as unhandled.
 */
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Farmline.Engine.Promises;

namespace Farmline.Engine.Tests.Promises;

public sealed class PromiseTests : IDisposable
{
    private readonly CapturingLogSink _log = new();
    private readonly List<Exception> _unhandled = [];

    public PromiseTests()
    {
        // The host has to come before the subscription below, because building a host ends
        // existing subscriptions to UnhandledException. In the other order the list would stay
        // empty.
        _ = new HeadlessHost();
        Log.AddSink(_log);
        Promise.UnhandledException += _unhandled.Add;
    }

    public void Dispose()
    {
        // The method group creates a new delegate, but delegates with the same target and method
        // are equal, so this removes the one added in the constructor.
        Promise.UnhandledException -= _unhandled.Add;
        Log.RemoveSink(_log);
    }

    /// <summary>
    /// Attached to a pending promise, the handlers wait until Resolve and then run before it
    /// returns, between "attached" and "end". On a resolved promise both run during Then, before
    /// "attached" is recorded.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Handlers_run_inside_the_settling_call_or_at_once_when_settled(bool attachAfterResolve)
    {
        var source = new Promise();
        var trace = new List<string>();
        if (attachAfterResolve) source.Resolve();

        source.Then(() => trace.Add("first")).Then(() => trace.Add("second"));
        trace.Add("attached");
        if (!attachAfterResolve) source.Resolve();
        trace.Add("end");

        string[] expected = attachAfterResolve ? ["first", "second", "attached", "end"] : ["attached", "first", "second", "end"];
        Assert.Equal(expected, trace);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_returned_promise_is_flattened_into_the_chain(bool innerRejects)
    {
        var inner = new Promise();
        var ex = new InvalidOperationException("inner");
        // The outer promise is already resolved, so the handler runs at once, yet the chained
        // promise stays pending until inner settles and then takes over its state and exception.
        var chained = Promise.Resolved().Then(() => inner);

        Assert.True(chained.IsPending);
        if (innerRejects) inner.Reject(ex);
        else inner.Resolve();

        Assert.Equal(innerRejects ? PromiseState.Rejected : PromiseState.Resolved, chained.State);
        Assert.Same(innerRejects ? ex : null, chained.RejectionException);
    }

    [Fact]
    public void Values_flow_through_generic_chains()
    {
        var source = new Promise<int>();
        var inner = new Promise<string>();
        string? seen = null;

        source.Transform(v => v * 2)
            .Then(v => { Assert.Equal(42, v); return inner; })
            .Transform(s => s + "!")
            .Done(s => seen = s);
        source.Resolve(21);
        // 21 has been doubled and passed on by now, but the chain waits for the inner promise, so
        // nothing has arrived at the end.
        Assert.Null(seen);
        inner.Resolve("ok");

        Assert.Equal("ok!", seen);
        // The combined value keeps the order of the arguments.
        Assert.Equal(new[] { 1, 2 }, Promise.All(Promise<int>.Resolved(1), Promise<int>.Resolved(2)).Value);
    }

    /// <summary>
    /// Each builder gets a resolved promise and returns the promise derived from a throwing
    /// handler. Rows about rejection handlers ignore the argument and start from a rejected
    /// promise, since their handler would not run otherwise.
    /// </summary>
    public static TheoryData<string, Func<IPromise, IPromise>> ThrowingHandlers => new()
    {
        { "Then action", p => p.Then(() => throw new FormatException("boom")) },
        { "Then promise", p => p.Then(new Func<IPromise>(() => throw new FormatException("boom"))) },
        { "Then generic", p => p.Then<int>(() => throw new FormatException("boom")) },
        { "Transform", p => Promise<int>.Resolved(1).Transform<int>(_ => throw new FormatException("boom")) },
        { "onRejected", _ => Promise.Rejected(null).Then(() => { }, _ => throw new FormatException("boom")) },
        { "Catch", _ => Promise.Rejected(new TimeoutException()).Catch(_ => throw new FormatException("boom")) },
        { "Finally", p => p.Finally(() => throw new FormatException("boom")) },
    };

    [Theory]
    [MemberData(nameof(ThrowingHandlers))]
    public void An_exception_in_a_handler_rejects_the_derived_promise(string kind, Func<IPromise, IPromise> build)
    {
        var derived = build(Promise.Resolved());

        // The kind is passed as the failure message to show which row broke.
        Assert.True(derived.IsRejected, kind);
        Assert.IsType<FormatException>(derived.RejectionException);
    }

    /// <summary>
    /// A null rejectAt means that no step rejects, so all four are called. Otherwise the calls end
    /// with the rejecting step, which gives rejectAt + 1.
    /// </summary>
    [Theory]
    [InlineData(null, 4)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void Sequence_calls_each_step_after_the_previous_resolved_and_stops_at_the_first_rejection(int? rejectAt, int expectedCalls)
    {
        var pending = new Promise();
        var called = new List<int>();
        var ex = new InvalidOperationException("step");
        // Returns a factory and not a promise, so the list records when the sequence really starts
        // a step.
        Func<IPromise> Step(int i) => () =>
        {
            called.Add(i);
            if (i == rejectAt) return Promise.Rejected(ex);
            // Step 1 hands out the pending promise, which holds the sequence there until the test
            // resolves it.
            return i == 1 ? pending : Promise.Resolved();
        };

        var sequence = Promise.Sequence(Enumerable.Range(0, 4).Select(Step).ToList());
        // Before pending resolves, only steps 0 and 1 can have started, so at most two calls are
        // seen even when more are expected in the end.
        Assert.Equal(Math.Min(expectedCalls, 2), called.Count);
        pending.Resolve();

        Assert.Equal(Enumerable.Range(0, expectedCalls), called);
        Assert.Equal(rejectAt is null ? PromiseState.Resolved : PromiseState.Rejected, sequence.State);
        Assert.Same(rejectAt is null ? null : ex, sequence.RejectionException);
    }

    [Fact]
    public void Sequence_reports_progress_over_its_steps()
    {
        var first = new Promise();
        var second = new Promise();
        var reports = new List<float>();

        var sequence = Promise.Sequence(() => first, () => second).Progress(reports.Add);
        first.ReportProgress(0.5f);
        first.Resolve();
        second.ReportProgress(0.5f);
        second.Resolve();

        // Each of the two steps covers half of the range. Half of the first gives 0.25 and its end
        // 0.5; half of the second gives 0.5 + 0.25 = 0.75 and its end 1.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, reports);
        Assert.True(sequence.IsResolved);
    }

    [Fact]
    public void Progress_reaches_derived_promises_from_the_source_and_from_the_returned_promise()
    {
        var source = new Promise();
        var inner = new Promise();
        var reports = new List<float>();

        source.Then(() => inner).Progress(reports.Add);
        source.ReportProgress(0.3f);
        source.Resolve();
        inner.ReportProgress(0.6f);
        inner.Resolve();
        // The inner promise is already resolved, so this report must not reach the listener, and
        // 0.9 is missing from the expected list.
        inner.ReportProgress(0.9f);

        Assert.Equal(new[] { 0.3f, 0.6f }, reports);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void All_resolves_after_every_promise_and_rejects_on_the_first_rejection(bool oneRejects)
    {
        var a = new Promise();
        var b = new Promise();
        var c = new Promise();
        var reports = new List<float>();
        var all = Promise.All(a, b, c).Progress(reports.Add);

        a.Resolve();
        // Rejecting with null also shows that a refusal is enough to reject the combined promise.
        if (oneRejects) b.Reject(null);
        else b.Resolve();

        Assert.Equal(oneRejects ? PromiseState.Rejected : PromiseState.Pending, all.State);
        // After a rejection this late resolve must change nothing: no new state, no further
        // progress, and no log line about settling twice.
        c.Resolve();
        Assert.Equal(oneRejects ? PromiseState.Rejected : PromiseState.Resolved, all.State);
        // Progress counts resolved promises out of three. The last resolve settles the combined
        // promise without a report of 1, and after the rejection only the first third was
        // reported.
        Assert.Equal(oneRejects ? [1f / 3] : new[] { 1f / 3, 2f / 3 }, reports);
        Assert.Empty(_log.Messages(LogLevel.Error));
        // With nothing to wait for, the combined promise is resolved from the start.
        Assert.True(Promise.All().IsResolved);
    }

    /// <summary>
    /// The number is how many exceptions should reach UnhandledException. Done ends a chain and
    /// makes a leftover rejection count as unhandled; without Done nothing is reported. Exceptions
    /// thrown by Done's own handlers count too. The rows hold actions, so the promises are created
    /// inside the test, after the constructor has subscribed.
    /// </summary>
    public static TheoryData<string, Action, int> UnhandledCases => new()
    {
        { "rejection reaches Done", () => Promise.Rejected(new TimeoutException()).Then(() => { }).Done(), 1 },
        { "rejection reaches Done(onResolved)", () => Promise.Rejected(new TimeoutException()).Done(() => { }), 1 },
        { "refusal reaches Done", () => Promise.Rejected(null).Then(() => { }).Done(), 0 },
        { "Done handler throws", () => Promise.Resolved().Done(() => throw new TimeoutException()), 1 },
        { "Done onRejected throws", () => Promise.Rejected(null).Done(() => { }, _ => throw new TimeoutException()), 1 },
        { "rejection handled by Done", () => Promise.Rejected(new TimeoutException()).Done(() => { }, _ => { }), 0 },
        { "rejection caught before Done", () => Promise.Rejected(new TimeoutException()).Catch(_ => { }).Done(), 0 },
        { "rejection without Done", () => Promise.Rejected(new TimeoutException()).Then(() => { }), 0 },
        { "generic Done handler throws", () => Promise<int>.Resolved(1).Done(_ => throw new TimeoutException()), 1 },
    };

    [Theory]
    [MemberData(nameof(UnhandledCases))]
    public void Unhandled_rejections_are_reported_once_and_refusals_never(string scenario, Action run, int expected)
    {
        run();

        Assert.True(expected == _unhandled.Count, scenario);
        Assert.All(_unhandled, e => Assert.IsType<TimeoutException>(e));
    }

    [Fact]
    public void A_pending_rejection_is_reported_when_it_happens()
    {
        var source = new Promise();
        source.Then(() => { }).Done();
        // Done was called while the source was still pending, so there is nothing to report until
        // the rejection arrives.
        Assert.Empty(_unhandled);

        source.Reject(new TimeoutException());

        Assert.Single(_unhandled);
    }

    [Fact]
    public void Subscriptions_end_with_their_engine_and_unheard_rejections_are_logged()
    {
        // A second host ends the subscription made in the constructor. With no listener left, the
        // rejection goes to the log at exception level instead of disappearing.
        _ = new HeadlessHost();

        Promise.Rejected(new TimeoutException("lost?")).Done();

        Assert.Empty(_unhandled);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("lost?"));
    }

    /// <summary>
    /// Each row gives the operation name expected in the log, a factory for a settled promise, the
    /// second attempt to settle it, and the state that must remain.
    /// </summary>
    public static TheoryData<string, Func<PromiseBase>, Action<PromiseBase>, PromiseState> SettledTwice => new()
    {
        { "Resolve", Settled(p => p.Resolve()), p => ((Promise)p).Resolve(), PromiseState.Resolved },
        { "Reject", Settled(p => p.Resolve()), p => p.Reject(new TimeoutException()), PromiseState.Resolved },
        { "Resolve", Settled(p => p.Reject(null)), p => ((Promise)p).Resolve(), PromiseState.Rejected },
        { "Resolve", () => (PromiseBase)Promise<int>.Resolved(1), p => ((Promise<int>)p).Resolve(2), PromiseState.Resolved },
    };

    [Theory]
    [MemberData(nameof(SettledTwice))]
    public void Settling_twice_is_logged_and_ignored(string operation, Func<PromiseBase> make, Action<PromiseBase> again, PromiseState kept)
    {
        var promise = make();
        int runs = 0;
        // The promise is already settled, so this handler runs immediately and the count is 1
        // before the second attempt. Running handlers again would make it 2.
        promise.Finally(() => runs++);

        again(promise);

        Assert.Equal(kept, promise.State);
        Assert.Equal(1, runs);
        Assert.Equal([$"Promise.{operation} ignored: the promise is already {kept}."], _log.Messages(LogLevel.Error));
        // The second call tried to store 2, so the first value has to be kept along with the
        // state.
        if (promise is Promise<int> typed) Assert.Equal(1, typed.Value);
    }

    [Fact]
    public void A_refusal_reaches_rejection_handlers_without_an_exception()
    {
        // Starts with a marker exception so that the null added by Catch can be told apart from a
        // list that was never touched. If the Then handler ran by mistake, it would add another
        // entry.
        var seen = new List<Exception?> { new TimeoutException() };

        var after = Promise.Rejected(null).Then(() => seen.Add(new TimeoutException())).Catch(seen.Add);

        Assert.Equal([seen[0], null], seen);
        // Catch handled the refusal, so the promise after it counts as resolved.
        Assert.True(after.IsResolved);
    }

    /// <summary>
    /// Wraps creation and settling in a function, so each theory row makes its promise when the
    /// test runs and not when the row data is built.
    /// </summary>
    private static Func<PromiseBase> Settled(Action<Promise> settle) => () =>
    {
        var p = new Promise();
        settle(p);
        return p;
    };
}
