using Palmgrove.Bench;

// One executable for every benchmark: `dotnet run -c Release --project bench/Palmgrove.Bench -- NAME`.
// Each prints one "key: value unit" line a figure.
var benchmarks = new Dictionary<string, Func<IReadOnlyList<string>, int>>(StringComparer.Ordinal)
{
    ["frame-loop"] = FrameLoopBenchmark.Run,
    ["cloud"] = CloudBenchmark.Run,
    ["net-walk"] = NetWalkBenchmark.Run,
    ["quad-match"] = QuadMatchBenchmark.Run,
    ["look-apply"] = LookApplyBenchmark.Run,
    ["boat-match"] = BoatMatchBenchmark.Run,
    ["navigation"] = NavigationBenchmark.Run,
    ["players"] = PlayersBenchmark.Run,
    ["clubs"] = ClubsBenchmark.Run,
    ["maze"] = MazeBenchmark.Run,
    ["noise"] = NoiseBenchmark.Run,
    ["startup"] = StartupBenchmark.Run,
    ["objects"] = ObjectsBenchmark.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine("usage: Palmgrove.Bench NAME [options]");
    Console.Error.WriteLine("benchmarks: " + string.Join(", ", benchmarks.Keys));
    return args.Length == 0 ? 2 : 1;
}
return run(args.Skip(1).ToArray());
