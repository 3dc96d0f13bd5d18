using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text.Json.Nodes;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Hosting;
using Game.Core;

namespace Farmline.Bench;

/// <summary>
/// What the full location's steady frame allocates, by type: the runtime's allocation samples (one per
/// about 100 KB allocated) over simulated time, counted per type name. Finds the garbage the headless-loop
/// benchmark's bytes-per-frame figure reports; the exact bytes per frame are printed beside them.
/// </summary>
/// <remarks>
/// To name the call sites as well, run this benchmark under an EventPipe session that samples every allocation
/// with its stack, e.g. <c>dotnet-trace collect --providers Microsoft-Windows-DotNETRuntime:0x200000:5 -- ./Farmline.Bench allocations 120</c>,
/// and group the GCSampledObjectAllocation events of the trace by their stacks (TraceEvent's TraceLog resolves them).
/// </remarks>
public static class AllocationBench
{
    public const string Name = "allocations";

    /// <param name="args">Optional: simulated seconds (default 600), then "render" to record the drawing too and/or "input-off".</param>
    public static int Run(IReadOnlyList<string> args, TextWriter? output = null)
    {
        output ??= Console.Out;
        double simulated = 600;
        if (args.Count > 0 && (!double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out simulated) || !(simulated > 0)))
        {
            Console.Error.WriteLine($"{Name}: the first argument is the number of simulated seconds");
            return 2;
        }

        bool render = args.Skip(1).Contains("render");
        // Pointer input off: what the game itself allocates, without the raycasts and pointer events.
        bool inputOff = args.Skip(1).Contains("input-off");
        Log.SetSinks([new ConsoleLogSink { UseStdErr = true, MinLevel = LogLevel.Warning }]);
        var host = new HeadlessHost(contentDirectory: Path.Combine(AppContext.BaseDirectory, "content")) { RenderFrames = render };
        GameSetup.Start(host.Engine);
        if (!host.RunUntil(() => FullLocation.IsReady, 60)) return 1;
        FullLocation.Fill();
        if (inputOff)
        {
            host.Engine.MakeCurrent();
            Farmline.Engine.Input.EventSystem.Current.Enabled = false;
        }

        host.RunFor(60);

        using var listener = new SampleListener();
        // Frame by frame, so the autosaves (every half minute of play) are counted apart from the frames between them.
        long allocated = 0, betweenSaves = 0, autosaveBytes = 0;
        int frames = (int)Math.Round(simulated / HeadlessHost.DefaultStep), allocating = 0, autosaves = 0;
        string saved = host.Engine.Prefs.GetString(DataStorage.DataKey);
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += made;
            string now = host.Engine.Prefs.GetString(DataStorage.DataKey);
            if (!ReferenceEquals(now, saved))
            {
                saved = now;
                autosaves++;
                autosaveBytes += made;
                continue;
            }

            betweenSaves += made;
            if (made > 0) allocating++;
        }

        listener.Dispose();
        // One save of the full location while playing, against the text it writes (two bytes a character).
        host.Engine.MakeCurrent();
        ApplicationController.Instance.SaveWhilePlaying();
        long saveBytes = GC.GetAllocatedBytesForCurrentThread();
        long saveStart = System.Diagnostics.Stopwatch.GetTimestamp();
        ApplicationController.Instance.SaveWhilePlaying();
        double saveMs = System.Diagnostics.Stopwatch.GetElapsedTime(saveStart).TotalMilliseconds;
        saveBytes = GC.GetAllocatedBytesForCurrentThread() - saveBytes;
        long savedTextBytes = 2L * host.Engine.Prefs.GetString(DataStorage.DataKey).Length;
        var types = new JsonObject();
        foreach (var (type, kb) in listener.Snapshot().OrderByDescending(p => p.Value).Take(40)) types[type] = kb;
        output.WriteLine(new JsonObject { ["benchmark"] = Name, ["render"] = render, ["inputOff"] = inputOff, ["simulatedSeconds"] = simulated, ["bytesAllocatedPerFrame"] = Math.Round(allocated / (double)frames, 1), ["bytesPerFrameBetweenSaves"] = Math.Round(betweenSaves / (double)(frames - autosaves), 2), ["allocatingFramesBetweenSaves"] = allocating, ["frames"] = frames, ["autosaves"] = autosaves, ["bytesPerAutosaveFrame"] = autosaves == 0 ? 0 : autosaveBytes / autosaves, ["bytesAllocatedBySave"] = saveBytes, ["saveMs"] = Math.Round(saveMs, 2), ["savedTextBytes"] = savedTextBytes, ["sampledKbByType"] = types }.ToJsonString());
        host.Close();
        return 0;
    }

    private sealed class SampleListener : EventListener
    {
        private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
        private readonly Lock _gate = new();

        public Dictionary<string, long> Snapshot()
        {
            lock (_gate) return _bytes.ToDictionary(p => p.Key, p => p.Value / 1024);
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The GC keyword at verbose level carries the allocation ticks.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not "GCAllocationTick_V4" and not "GCAllocationTick_V3" || e.Payload is null || e.PayloadNames is null) return;
            int typeAt = e.PayloadNames.IndexOf("TypeName");
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            if (typeAt < 0) return;
            string type = e.Payload[typeAt] as string ?? "?";
            long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 100_000;
            lock (_gate) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
        }
    }
}
