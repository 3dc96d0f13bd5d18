/*
 * Maps the first command-line argument to a benchmark and returns that benchmark's result as the
 * process exit code, or 2 with a usage text on the error stream when the name is missing or
 * unknown.
 */
using Farmline.Bench;

// One entry per benchmark; each lives in its own file and takes the arguments after its name.
var benchmarks = new SortedDictionary<string, Func<IReadOnlyList<string>, int>>(StringComparer.Ordinal)
{
    [AllocationBench.Name] = a => AllocationBench.Run(a),
    [BalanceBench.Name] = BalanceBench.Run,
    [BoosterBench.Name] = BoosterBench.Run,
    [HeadlessLoopBench.Name] = a => HeadlessLoopBench.Run(a),
    [JsonBench.Name] = a => JsonBench.Run(a),
    [OfflineIncomeBench.Name] = OfflineIncomeBench.Run,
    [KillSaveBench.Name] = KillSaveBench.Run,
    [SoundSetBench.Name] = a => SoundSetBench.Run(a),
    [TweenBench.Name] = a => TweenBench.Run(a),
    [UiLayoutBench.Name] = a => UiLayoutBench.Run(a),
};

// The length test comes first so that args[0] is not read from an empty array.
if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    if (args.Length > 0) Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
    Console.Error.WriteLine("usage: Farmline.Bench <benchmark> [arguments]");
    Console.Error.WriteLine("benchmarks: " + string.Join(", ", benchmarks.Keys));
    return 2;
}

// The name is cut off, leaving an empty list if nothing follows it.
return run(args[1..]);
