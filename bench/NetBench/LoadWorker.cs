using System.Diagnostics;
using System.Net;

namespace NetBench;

/// <summary>
/// A load generator process: rooms of four simulated players on a few threads, each player sending car state at
/// 20 Hz. It reports on stdout: START and END around the measured window, then one RESULT line.
/// </summary>
static class LoadWorker
{
    const double SendInterval = 0.05;

    /// <summary>How long one pass over a thread's players takes: the generator's own delay on every relay.</summary>
    static readonly LatencyHistogram PassTimes = new();

    /// <summary>
    /// The address a room's four players send from, 127.0.1.1 and on (all of 127.0.0.0/8 is
    /// loopback on Linux): the server lets each address only so many players and handshakes, as it would a household.
    /// </summary>
    static IPAddress LocalAddress(int room) => new([127, (byte)(room / 62500 % 250), (byte)(1 + room / 250 % 250), (byte)(1 + room % 250)]);

    // args: host ports(comma) firstRoom rooms measureSeconds threads
    public static int Run(string[] args)
    {
        var host = IPAddress.Parse(args[0]);
        var ports = args[1].Split(',').Select(int.Parse).ToArray();
        int firstRoom = int.Parse(args[2]), rooms = int.Parse(args[3]);
        double seconds = double.Parse(args[4]);
        int threadCount = int.Parse(args[5]);

        var players = new List<SimulatedPlayer>();
        for (int r = 0; r < rooms; r++)
        {
            var endpoint = new IPEndPoint(host, ports[(firstRoom + r) % ports.Length]);
            string name = $"Room{10000 + firstRoom + r}";
            var local = LocalAddress(firstRoom + r);
            SimulatedPlayer? leader = null;
            for (int k = 0; k < 4; k++)
            {
                var l = leader;
                var p = new SimulatedPlayer(endpoint, local, name, k == 0, () => l?.Ready == true);
                leader ??= p;
                players.Add(p);
            }
        }
        var groups = Enumerable.Range(0, threadCount).Select(t => players.Where((_, i) => i % threadCount == t).ToArray()).ToArray();
        var latencies = groups.Select(g =>
        {
            var (arrived, pickedUp) = (new LatencyHistogram(), new LatencyHistogram());
            foreach (var p in g) (p.Latency, p.PickedUp) = (arrived, pickedUp);
            return (arrived, pickedUp);
        }).ToArray();

        // Phase 1: everybody into a room.
        var clock = Stopwatch.StartNew();
        RunAll(groups, () => players.All(p => p.Ready || p.Failure is not null) || clock.Elapsed.TotalSeconds > 120, sending: false);
        int ready = players.Count(p => p.Ready);
        if (ready < players.Count)
        {
            var failure = players.FirstOrDefault(p => p.Failure is not null)?.Failure ?? "timed out joining";
            Console.WriteLine($"FAILED {players.Count - ready} of {players.Count} players did not get into their rooms: {failure}");
            foreach (var p in players) p.Stop();
            return 1;
        }

        // Phase 2: two seconds of sending to settle, then the measured window, then half a second for stragglers.
        // Send times spread evenly over the interval in a shuffled order: like real games, a room's four players send
        // on clocks of their own, so the server seldom gets to put two of a room's states into one datagram.
        long start = Stopwatch.GetTimestamp();
        var slots = Enumerable.Range(0, players.Count).ToArray();
        new Random(firstRoom).Shuffle(slots);
        for (int i = 0; i < players.Count; i++) players[i].NextSend = start + (long)(Stopwatch.Frequency * SendInterval * slots[i] / players.Count);
        foreach (var g in groups) Array.Sort(g, (x, y) => x.NextSend.CompareTo(y.NextSend));
        var phase = Stopwatch.StartNew();
        bool started = false, ended = false;
        TimeSpan cpuAtStart = default, cpuAtEnd = default;
        RunAll(groups, () =>
        {
            double t = phase.Elapsed.TotalSeconds;
            if (!started && t >= 2)
            {
                started = true;
                foreach (var p in players) p.Measuring = true;
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
                Console.WriteLine("START");
            }
            if (!ended && t >= 2 + seconds)
            {
                ended = true;
                foreach (var p in players) p.Measuring = false;
                cpuAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
                Console.WriteLine("END");
            }
            return t >= 2.5 + seconds;
        }, sending: () => !ended);

        long sent = players.Sum(p => p.Sent), received = players.Sum(p => p.Received);
        var (latency, pickedUp) = (new LatencyHistogram(), new LatencyHistogram());
        foreach (var (a, b) in latencies)
        {
            latency.Merge(a);
            pickedUp.Merge(b);
        }
        int failed = players.Count(p => p.Failure is not null);
        Console.WriteLine($"RESULT players={players.Count} sent={sent} expected={sent * 3} received={received} failed={failed} seconds={seconds} cpu={(cpuAtEnd - cpuAtStart).TotalSeconds:F2} pass99={PassTimes.Percentile(0.99):F1} ports={string.Join("/", players.GroupBy(p => p.Port).OrderBy(g => g.Key).Select(g => $"{g.Key}x{g.Count()}"))} latency={latency.Serialize()} pickedup={pickedUp.Serialize()}");
        foreach (var p in players) p.Stop();
        return 0;
    }

    static void RunAll(SimulatedPlayer[][] groups, Func<bool> done, bool sending) => RunAll(groups, done, () => sending);

    // One thread per group runs its players' transports and sends; the calling thread only watches the clock. A
    // thread takes in what arrived (a datagram per ready socket and round, rounds until none is ready), sends what is
    // due, runs each player's timers (acknowledgements, pings) every 20 ms, and sleeps a millisecond between passes:
    // waking for every datagram would cost more than the server being measured, and on loopback partly the server's
    // own CPU.
    static void RunAll(SimulatedPlayer[][] groups, Func<bool> done, Func<bool> sending)
    {
        bool stop = false;
        long interval = (long)(Stopwatch.Frequency * SendInterval), housekeeping = Stopwatch.Frequency / 50;
        var threads = groups.Select(group => new Thread(() =>
        {
            using var waiter = new SocketWaiter(group.Select(p => p.Socket).ToArray());
            Action<int> receive = i => group[i].Receive();
            long previous = Stopwatch.GetTimestamp();
            int next = 0, tended = 0;
            double owed = 0;
            while (!Volatile.Read(ref stop))
            {
                long now = Stopwatch.GetTimestamp();
                PassTimes.Add(Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds);
                owed = Math.Min(group.Length, owed + (double)group.Length * (now - previous) / housekeeping);
                previous = now;
                for (int round = 0; round < 64 && waiter.Poll(receive) > 0; round++) { }
                // The group is in the order of its send times, all one interval apart, so the due ones follow a
                // cursor round the group; at most one send per player and pass.
                if (sending())
                    for (int n = 0; n < group.Length && now >= group[next].NextSend; n++)
                    {
                        var p = group[next];
                        p.SendState();
                        p.NextSend += interval;
                        next = (next + 1) % group.Length;
                    }
                // Every player's turn comes once per housekeeping period, a slice of the group per pass, so that no
                // pass stalls on all of them at once.
                for (; owed >= 1; owed--)
                {
                    var p = group[tended];
                    if (!p.Ready) p.TryJoin();
                    p.Update();
                    tended = (tended + 1) % group.Length;
                }
                Thread.Sleep(1);
            }
        })
        { IsBackground = true }).ToArray();
        foreach (var t in threads) t.Start();
        while (!done()) Thread.Sleep(5);
        Volatile.Write(ref stop, true);
        foreach (var t in threads) t.Join();
    }
}
