using NetBench;

// Network benchmarks on loopback. They print figures and never fail on time.
//   NetBench                      everything: round trip, cold start, players held
//   NetBench --players 1000,5000  the load ramp only, at these sizes
//   NetBench --round-trip         the round trip only
//   NetBench --decode             what decoding a relayed message costs
// The load generator runs in child processes of this program (--worker), the server in one of its own.
if (args.Length > 0 && args[0] == "--worker") return LoadWorker.Run(args[1..]);
if (args.Length > 0 && args[0] == "--cold-start") return ColdStart.Measure();
if (args.Length > 0 && args[0] == "--decode")
{
    DecodeCost.Measure();
    return 0;
}
if (args.Length > 0 && args[0] == "--round-trip")
{
    RoundTrip.Measure();
    return 0;
}

int[]? sizes = null;
int shards = 6;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--players" && i + 1 < args.Length) sizes = args[++i].Split(',').Select(int.Parse).ToArray();
    else if (args[i] == "--shards" && i + 1 < args.Length) shards = int.Parse(args[++i]);
}
Console.WriteLine($"Machine: {Environment.ProcessorCount} cores, load average {Machine.LoadAverage()}");
if (sizes is null)
{
    RoundTrip.Measure();
    ColdStart.MeasureInChild();
}
LoadRun.Ramp(sizes ?? [1000, 2500, 5000, 7500, 10000, 12500, 15000], shards);
return 0;
