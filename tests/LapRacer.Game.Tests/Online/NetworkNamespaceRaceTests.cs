using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Xunit.Abstractions;

namespace LapRacer.Game.Tests.Online;

/// <summary>
/// An online race over a network that behaves like one: a server host and two player hosts in namespaces of the
/// test's own, each player's link delayed 40 ms ± 10 ms each way and dropping 2% of its datagrams each way. The
/// players are the real game, headless, in processes of their own, racing two laps on the AI driver in real time.
/// Mid-race one player is cut off for 5 s: its game gives up on the silent server after 4 s, takes the "Rejoin
/// race" offer and is back in its slot, car and laps once the link heals.
/// </summary>
public sealed class NetworkNamespaceRaceTests(ITestOutputHelper output) : IDisposable
{
    const int Port = 27650;
    const int DelayMs = 40, JitterMs = 10, LossPercent = 2;
    /// <summary>How far a remote car may be from where its owner had it at the same moment of the owner's clock.</summary>
    const float MaxRemoteError = 0.5f;
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(8);
    static readonly TimeSpan CutAfter = TimeSpan.FromSeconds(20), Cut = TimeSpan.FromSeconds(5);
    /// <summary>How long after the cut a view may take to settle; past it the view is held to the same bound again.</summary>
    const long SettleMs = 3000;
    /// <summary>A step between two frames of the owner's own record longer than this was no drive; states go out every <see cref="StateInterval"/>.</summary>
    const float JumpMetres = 5f;
    const double StateInterval = 0.06;

    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-netns-" + Guid.NewGuid().ToString("N"));
    readonly List<Process> processes = new();
    NamespaceNetwork? net;

    static string Child => Path.Combine(AppContext.BaseDirectory, "LapRacer.NetRaceClient.dll");

    bool passed;

    public void Dispose()
    {
        foreach (var p in processes)
        {
            if (!p.HasExited) p.Kill(true);
            p.Dispose();
        }
        net?.Dispose();
        // A failed run's records stay for a look.
        if (passed) try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    Process Start(string ns, params string[] args)
    {
        var p = Process.Start(net!.Exec(ns, "dotnet", [Child, .. args]))!;
        processes.Add(p);
        return p;
    }

    [NamespaceFact]
    public void Two_players_over_a_delayed_lossy_network_agree_on_the_results_rejoin_after_a_cut_and_see_each_other_where_they_were()
    {
        net = new NamespaceNetwork();
        var (serverNs, serverAddress) = net.AddHost();
        var (aliceNs, _) = net.AddHost(DelayMs, JitterMs);
        var (brunoNs, _) = net.AddHost(DelayMs, JitterMs);
        net.Loss(aliceNs, LossPercent);
        net.Loss(brunoNs, LossPercent);

        var sync = Path.Combine(dir, "sync");
        Directory.CreateDirectory(sync);
        var server = Start(serverNs, "serve", Port.ToString(CultureInfo.InvariantCulture));
        Assert.Equal("serving", server.StandardOutput.ReadLine());
        var before = new[] { net.Bytes(aliceNs), net.Bytes(brunoNs) };
        var clock = Stopwatch.StartNew();
        var alice = Start(aliceNs, "race", Path.Combine(dir, "alice"), $"{serverAddress}:{Port}", "Alice", sync, "create");
        var bruno = Start(brunoNs, "race", Path.Combine(dir, "bruno"), $"{serverAddress}:{Port}", "Bruno", sync, "join");
        var logs = new[] { alice, bruno }.Select(p => (p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync())).ToArray();

        // Bruno is cut off for a while once the race runs.
        var deadline = DateTime.UtcNow + Patience;
        while (!File.Exists(Path.Combine(sync, "Bruno.started")) && DateTime.UtcNow < deadline && !bruno.HasExited) Thread.Sleep(100);
        Thread.Sleep(CutAfter);
        long cutAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        net.Cut(brunoNs);
        Thread.Sleep(Cut);
        net.Heal(brunoNs);
        long healedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        // Both have their results when both have written them; the network is then measured and the players let go.
        while (!(File.Exists(Path.Combine(sync, "Alice.results")) && File.Exists(Path.Combine(sync, "Bruno.results"))) && DateTime.UtcNow < deadline
               && !alice.HasExited && !bruno.HasExited)
            Thread.Sleep(200);
        double seconds = clock.Elapsed.TotalSeconds;
        var after = new[] { net.Bytes(aliceNs), net.Bytes(brunoNs) };
        File.WriteAllText(Path.Combine(sync, "done"), "");
        foreach (var (p, i) in new[] { alice, bruno }.Select((p, i) => (p, i)))
        {
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the player quits");
            Assert.True(p.ExitCode == 0, logs[i].Item1.Result + logs[i].Item2.Result);
        }

        var aliceResults = File.ReadAllLines(Path.Combine(sync, "Alice.results"));
        Assert.Equal(2, aliceResults.Length);
        Assert.Equal(aliceResults, File.ReadAllLines(Path.Combine(sync, "Bruno.results")));
        output.WriteLine("Results: " + string.Join(" | ", aliceResults));
        // Bruno lost the connection in the cut and came back once, Alice never lost hers.
        var rejoins = File.ReadAllLines(Path.Combine(sync, "Bruno.rejoin")).Select(l => l.Split(' ')).ToArray();
        var (backMs, noticedAt) = (long.Parse(Assert.Single(rejoins)[0], CultureInfo.InvariantCulture), long.Parse(rejoins[0][1], CultureInfo.InvariantCulture));
        Assert.InRange(noticedAt, cutAt, healedAt);
        Assert.False(File.Exists(Path.Combine(sync, "Alice.rejoin")));
        output.WriteLine($"Bruno's game noticed the cut after {noticedAt - cutAt} ms and was back in the race {backMs} ms later ({backMs - (healedAt - noticedAt)} ms after the link healed)");
        output.WriteLine($"Round trips to the server while racing: Alice {File.ReadAllText(Path.Combine(sync, "Alice.ping"))}, Bruno {File.ReadAllText(Path.Combine(sync, "Bruno.ping"))}");

        for (int i = 0; i < 2; i++)
        {
            var who = i == 0 ? "Alice" : "Bruno";
            output.WriteLine($"{who}'s link: {(after[i].sent - before[i].sent) / seconds:F0} B/s sent, {(after[i].received - before[i].received) / seconds:F0} B/s received over {seconds:F0} s");
        }

        // Each sees the other's car where the other had it at the moment of the other's clock the playback is at:
        // always, but from the cut until the view has settled after it (within a few seconds).
        foreach (var (viewer, owner) in new[] { ("Alice", "Bruno"), ("Bruno", "Alice") })
        {
            var path = Poses(Path.Combine(sync, owner + ".own"));
            // Where the owner's car was put elsewhere (back on the road), the view can only jump with the next state.
            var jumps = path.Zip(path.Skip(1)).Where(p => Distance(p.First, p.Second) > JumpMetres).Select(p => p.Second.Time).ToArray();
            var seen = Poses(Path.Combine(sync, viewer + ".remote"))
                .Where(s => !jumps.Any(j => s.Time > j - StateInterval && s.Time < j + StateInterval))
                .Select(s => (pose: s, error: Distance(path, s))).Where(s => s.error is not null).ToArray();
            if (jumps.Length > 0) output.WriteLine($"{owner}'s car was put back on the road {jumps.Length} time{(jumps.Length == 1 ? "" : "s")}; the view jumps with the next state");
            long settled = seen.Where(s => s.pose.Wall >= cutAt && s.pose.Wall <= healedAt + SettleMs && s.error > MaxRemoteError)
                .Select(s => s.pose.Wall).DefaultIfEmpty(healedAt).Max();
            Assert.True(seen.Count(s => s.pose.Wall > settled) > 1000, $"{owner}'s car hardly showed on {viewer}'s screen after the cut");
            output.WriteLine($"{owner}'s car on {viewer}'s screen: back in place {Math.Max(0, settled - healedAt)} ms after the cut ended");
            var counted = seen.Where(s => s.pose.Wall < cutAt || s.pose.Wall > settled).ToArray();
            var errors = counted.Select(s => s.error!.Value).Order().ToArray();
            Assert.True(errors.Length > 1000, $"{viewer} saw {owner}'s car for {errors.Length} frames");
            float p99 = errors[(int)(errors.Length * 0.99)], max = errors[^1];
            var worst = counted.MaxBy(s => s.error!.Value).pose;
            output.WriteLine($"{owner}'s car on {viewer}'s screen: mean {errors.Average():F3} m, 99th percentile {p99:F3} m, max {max:F3} m over {errors.Length} frames");
            Assert.True(max <= MaxRemoteError, $"{owner}'s car strayed {max:F2} m from its path on {viewer}'s screen (99th percentile {p99:F2} m), " +
                $"{worst.Wall - healedAt} ms after the cut ended; the records are kept in {sync}");
        }
        passed = true;
    }

    /// <summary>A car's position at a time of its owner's clock, recorded at a moment of the wall clock (Unix ms).</summary>
    readonly record struct Pose(double Time, float X, float Y, float Z, long Wall);

    static Pose[] Poses(string file) => File.ReadAllLines(file).Select(l => l.Split(' ')).Select(f => new Pose(
        double.Parse(f[0], CultureInfo.InvariantCulture), float.Parse(f[2], CultureInfo.InvariantCulture),
        float.Parse(f[3], CultureInfo.InvariantCulture), float.Parse(f[4], CultureInfo.InvariantCulture),
        long.Parse(f[5], CultureInfo.InvariantCulture))).ToArray();

    static float Distance(Pose a, Pose b) => Vector3.Distance(new(a.X, a.Y, a.Z), new(b.X, b.Y, b.Z));

    /// <summary>How far a pose is from the owner's own path at the same time, between its two nearest records; null outside it.</summary>
    static float? Distance(Pose[] path, Pose seen)
    {
        int hi = Array.FindIndex(path, p => p.Time >= seen.Time);
        if (hi <= 0) return null;
        var (a, b) = (path[hi - 1], path[hi]);
        float t = b.Time > a.Time ? (float)((seen.Time - a.Time) / (b.Time - a.Time)) : 0f;
        float dx = a.X + (b.X - a.X) * t - seen.X, dy = a.Y + (b.Y - a.Y) * t - seen.Y, dz = a.Z + (b.Z - a.Z) * t - seen.Z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }
}
