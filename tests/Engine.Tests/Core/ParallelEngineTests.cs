/*
 * Runs two engines at once in separate tasks and checks that each task keeps its own current
 * engine, its own EngineLocal value and its own log lines. Each task attaches a sink, builds a
 * host, meets the other at a barrier and then works through its frames, and the results are
 * compared after both have ended.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;

namespace Farmline.Engine.Tests.Core;

/// <summary>Engines built side by side on different threads never see each other's state or log lines.</summary>
public class ParallelEngineTests
{
    /// <summary>
    /// One static field for both tasks, yet each engine gets a list of its own from the factory.
    /// </summary>
    private static readonly EngineLocal<List<string>> Notes = new(() => []);

    [Fact]
    public async Task EachFlowSeesOnlyTheEngineItBuiltAndItsOwnLogLines()
    {
        // Neither loop starts before both engines exist; otherwise one run could be over before
        // the other began and the test would prove nothing.
        using var bothBuilt = new Barrier(2);
        var runs = Enumerable.Range(0, 2).Select(i => Task.Run(() =>
        {
            var log = new CapturingLogSink();
            Log.AddSink(log);
            var host = new HeadlessHost();
            bothBuilt.SignalAndWait();
            for (int frame = 0; frame < 20; frame++)
            {
                Notes.Value.Add($"run {i}");
                Log.Info($"run {i} frame {frame}");
                host.Step();
                Assert.Same(host.Engine, GameEngine.Current);
            }

            // Lines the engine logs itself are filtered out, but a line from the other run would
            // pass the filter and fail the comparison. Distinct reduces twenty equal notes to one,
            // so a leaked note would show up as a second.
            return (host.Engine, Notes: Notes.Value.Distinct().ToArray(), Lines: log.Messages().Where(m => m.StartsWith("run ", StringComparison.Ordinal)).ToArray());
        })).ToArray();

        var results = await Task.WhenAll(runs);

        Assert.NotSame(results[0].Engine, results[1].Engine);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal([$"run {i}"], results[i].Notes);
            Assert.Equal(Enumerable.Range(0, 20).Select(f => $"run {i} frame {f}"), results[i].Lines);
        }
    }

    [Fact]
    public async Task AnEngineBuiltInAnotherFlowDoesNotBecomeCurrentHere()
    {
        var mine = new HeadlessHost().Engine;
        // The other engine becomes current only within the task that built it, and awaiting that
        // task doesn't bring the change back here.
        var other = await Task.Run(() => new HeadlessHost().Engine);

        Assert.NotSame(mine, other);
        Assert.Same(mine, GameEngine.Current);
    }
}
