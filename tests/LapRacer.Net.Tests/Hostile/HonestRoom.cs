using System.Diagnostics;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Server;

namespace LapRacer.Net.Tests.Hostile;

/// <summary>
/// A real server on loopback with an honest room of four playing on the side while an attack runs on a thread of
/// its own: every car sends its state (stamped with the time) each step, and every player changes a property, a
/// reliable message, every tenth. <see cref="Survive"/> runs an attack and then checks what every attack must leave
/// standing: the room played on (no reliable message lost, car states arriving, their relay time), an honest
/// newcomer is admitted to it, memory came back, and the server's log stayed short.
/// </summary>
sealed class HonestRoom : IDisposable
{
    public const string Name = "Room7000";

    // Bounds for a loaded machine: the figures themselves are printed.
    const double MaxRelayP99Ms = 1000, MinStateShare = 0.9, MaxMemoryGrowthMb = 48;
    const int MaxLogLines = 1000, MaxLogBytes = 64 * 1024;

    readonly GameHost host = CarStub.HostWithCar();
    readonly List<NetClient> players = new();
    readonly List<NetView> cars = new();
    readonly List<double> relayMs = new();
    int statesSent, statesReceived, markersSent, markersSeen, step;

    public HonestRoom(ServerLimits? limits = null)
    {
        Net = new Loopback(limits ?? Loopback.Unlimited);
        // A fifth seat is left for the newcomer.
        for (int i = 0; i < 4; i++) players.Add(Net.InRoom(Name, $"Honest{i}", maxPlayers: 5));
        // Joined by name only, so that no attacker's random join (a mutated one may well be valid) takes that seat.
        players[0].CurrentRoom!.IsVisible = false;
        foreach (var p in players) cars.Add(p.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!);
        Net.Until(() => Views().Count(v => !v.IsMine) == 12, "every player sees every car");
        foreach (var v in Views().Where(v => !v.IsMine)) v.StateReceived += OnState;
        foreach (var p in players) p.PlayerPropertiesUpdate += (_, t) => { if (t.ContainsKey("marker")) markersSeen++; };
    }

    public Loopback Net { get; }
    public GameHost Host => host;
    public int Port => Net.Server.Port;

    IEnumerable<NetView> Views() => host.World.AllObjects.Select(o => o.GetComponent<NetView>()).OfType<NetView>();

    void OnState(NetView view, ReadOnlySpan<byte> state)
    {
        statesReceived++;
        lock (relayMs) relayMs.Add(Stopwatch.GetElapsedTime(BitConverter.ToInt64(state)).TotalMilliseconds);
    }

    void Step()
    {
        var state = new byte[48];
        foreach (var car in cars)
        {
            BitConverter.TryWriteBytes(state, Stopwatch.GetTimestamp());
            car.SendState(state);
            statesSent++;
        }
        if (++step % 10 == 0)
            foreach (var p in players)
            {
                p.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["marker"] = step });
                markersSent++;
            }
        host.Step(0.02f);
        foreach (var p in players) p.Service();
        Thread.Sleep(2);
    }

    /// <summary>
    /// Plays the room while <paramref name="attack"/> runs (it ends by itself, or when told to after
    /// <paramref name="longest"/>), then checks that the room and the server came through it.
    /// </summary>
    public void Survive(string what, Action<CancellationToken> attack, TimeSpan longest)
    {
        for (int i = 0; i < 20; i++) Step();
        long memoryBefore = Memory();
        int logBefore = Net.ServerLog.Length;
        int sentBefore = statesSent, receivedBefore = statesReceived;
        lock (relayMs) relayMs.Clear();

        using var stop = new CancellationTokenSource(longest);
        var attacking = Task.Run(() => attack(stop.Token));
        var watch = Stopwatch.StartNew();
        // Bounded twice over: the attack stops at its own end or at the token, and the room at the safety stop.
        while (!attacking.IsCompleted && watch.Elapsed < longest + Loopback.Patience) Step();
        stop.Cancel();
        attacking.Wait(Loopback.Patience);
        Assert.True(attacking.IsCompletedSuccessfully, $"{what}: the attack itself failed: {attacking.Exception?.InnerException}");
        for (int i = 0; i < 20; i++) Step();
        Net.Settle();

        var log = Net.ServerLog[logBefore..];
        double[] times;
        lock (relayMs) times = relayMs.Order().ToArray();
        double p99 = times.Length == 0 ? double.NaN : times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
        double share = (double)(statesReceived - receivedBefore) / (3 * (statesSent - sentBefore));

        Assert.All(players, p => Assert.True(p.InRoom && p.CurrentRoom!.Name == Name, $"{what}: an honest player left the room"));
        // Every reliable change reaches every player; the wait ends as soon as the last one has.
        Net.Until(() => markersSeen == 4 * markersSent, $"{what}: every honest property change arrives");
        var newcomer = Net.InRoom(Name, "Newcomer");
        Assert.Equal(5, newcomer.CurrentRoom!.PlayerCount);
        newcomer.LeaveRoom(false);
        Net.Until(() => !newcomer.InRoom, "the newcomer leaves");
        double grownMb = (Memory() - memoryBefore) / (1024.0 * 1024.0);
        int logBytes = log.Sum(l => l.Length + 1);
        Console.WriteLine($"{what}: {watch.Elapsed.TotalSeconds:F1} s; car states {share:P1} arrived, relay p50 {Percentile(times, 0.5):F2} ms, "
            + $"p99 {p99:F2} ms; managed memory {grownMb:+0.0;-0.0} MB; {log.Length} log lines, {logBytes} bytes");
        Assert.True(share >= MinStateShare, $"{what}: only {share:P1} of the car states arrived");
        Assert.True(p99 <= MaxRelayP99Ms, $"{what}: car states took {p99:F1} ms at the 99th percentile");
        Assert.True(grownMb <= MaxMemoryGrowthMb, $"{what}: managed memory grew by {grownMb:F1} MB");
        Assert.True(log.Length <= MaxLogLines && logBytes <= MaxLogBytes, $"{what}: the server logged {log.Length} lines, {logBytes} bytes");
    }

    static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    public void Dispose()
    {
        Net.Dispose();
        host.Dispose();
    }
}
