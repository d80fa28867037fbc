using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace NetBench;

/// <summary>
/// The load ramp: for each size, a fresh server process with its listeners, and load generator processes of at
/// most 1,250 players each (the open-files limit is 20,000 per process; each player has its own socket). The
/// server gets the first cores, one per listener, the generators the rest. A size passes with no relay lost and
/// the 99th percentile of relay latency at most 10 ms: from the sender's send to the datagram's arrival at the
/// receiver's socket, by the kernel's stamp. The generator's threads read their sockets once a millisecond or so;
/// the time to that read is printed beside it, as the generator's share rather than the server's.
/// </summary>
static class LoadRun
{
    const int PlayersPerWorker = 1250, ThreadsPerWorker = 4;
    const double MeasureSeconds = 10, P99Goal = 10;

    public static void Ramp(int[] sizes, int shards)
    {
        int cores = Environment.ProcessorCount;
        // Up to half the cores for the server, one per listener; the generators' players cost about as much as it.
        int serverCores = Math.Min(shards, Math.Max(1, cores / 2));
        string priority = !Raised ? "" : Machine.TryOwnSchedulingGroup(-20)
            ? "; both at raised priority (nice -20, in a scheduling group of their own at nice -20)"
            : "; both at raised priority (nice -20 within this session's scheduling group)";
        Console.WriteLine($"Load: rooms of four at 20 Hz car state; server with {shards} listeners pinned to cores 0-{serverCores - 1}, " +
                          $"load generators ({PlayersPerWorker} players, {ThreadsPerWorker} threads each) on cores {serverCores}-{cores - 1}{priority}");
        int held = 0;
        foreach (int size in sizes)
        {
            var result = Step(size - size % 4, shards, serverCores, cores);
            Console.WriteLine(result.Line);
            if (result.Passed) held = Math.Max(held, size - size % 4);
            // A latency miss on a busy machine may pass at the next size; lost relays or players mean the end.
            if (!result.Passed && !result.OnlySlow) break;
        }
        Console.WriteLine($"players held (0% loss, p99 <= 10 ms): {held}");
    }

    sealed record StepResult(bool Passed, string Line, bool OnlySlow = false);

    static StepResult Step(int players, int shards, int serverCores, int cores)
    {
        int port = FreePorts(shards);
        using var server = Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "LapRacer.Server.dll"), "--port", port.ToString(), "--shards", shards.ToString(),
            "--bind", "127.0.0.1", "--no-health", "--node-id", "bench", "--max-players", (players * 2).ToString()]);
        Pin(server.process, (1L << serverCores) - 1);
        var generators = new List<Child>();
        // Stopped from outside (a time-out, Ctrl-C), the children go too: an orphaned server would run for ever,
        // holding whatever it inherited, the benchmark lock among it.
        using var onSignal = new Signals(() =>
        {
            server.Kill();
            lock (generators) generators.ForEach(g => g.Kill());
        });
        if (!server.WaitFor("LapRacer.Server", 30)) return new StepResult(false, $"{players} players: the server did not start\n{server.Text}");
        double idleMb = Machine.ResidentMb(server.process.Id);

        int rooms = players / 4, workers = (players + PlayersPerWorker - 1) / PlayersPerWorker;
        var ports = string.Join(",", Enumerable.Range(port, shards));
        for (int w = 0, first = 0; w < workers; w++)
        {
            int count = rooms / workers + (w < rooms % workers ? 1 : 0);
            var g = Start("dotnet", [typeof(LoadRun).Assembly.Location, "--worker", "127.0.0.1", ports, first.ToString(), count.ToString(),
                MeasureSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), ThreadsPerWorker.ToString()]);
            Pin(g.process, ((1L << cores) - 1) & ~((1L << serverCores) - 1));
            lock (generators) generators.Add(g);
            first += count;
        }
        try
        {
            if (!generators.All(g => g.WaitFor("START", 180)))
                return new StepResult(false, $"{players} players: not all got into their rooms\n{string.Join("\n", generators.Select(g => g.Text))}");
            var cpu0 = Machine.CpuSeconds(server.process.Id);
            var window = Stopwatch.StartNew();
            generators.ForEach(g => g.WaitFor("END", 60));
            var cpu1 = Machine.CpuSeconds(server.process.Id);

            double cores0 = (cpu1.user + cpu1.kernel - cpu0.user - cpu0.kernel) / window.Elapsed.TotalSeconds;
            double kernelShare = (cpu1.kernel - cpu0.kernel) / Math.Max(1e-9, cpu1.user + cpu1.kernel - cpu0.user - cpu0.kernel);
            double rss = Machine.ResidentMb(server.process.Id);
            string load = Machine.LoadAverage();
            generators.ForEach(g => g.WaitFor("RESULT", 60));

            long sent = 0, expected = 0, received = 0, failed = 0;
            double pass99 = 0, generatorCores = 0;
            var (latency, pickedUp) = (new LatencyHistogram(), new LatencyHistogram());
            foreach (var g in generators)
            {
                var line = g.Lines.FirstOrDefault(l => l.StartsWith("RESULT", StringComparison.Ordinal));
                if (line is null) return new StepResult(false, $"{players} players: a generator gave no result\n{g.Text}");
                var fields = line.Split(' ').Skip(1).Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f[1]);
                sent += long.Parse(fields["sent"]);
                expected += long.Parse(fields["expected"]);
                received += long.Parse(fields["received"]);
                failed += long.Parse(fields["failed"]);
                generatorCores += double.Parse(fields["cpu"], System.Globalization.CultureInfo.InvariantCulture) / MeasureSeconds;
                pass99 = Math.Max(pass99, double.Parse(fields["pass99"], System.Globalization.CultureInfo.InvariantCulture));
                latency.Merge(LatencyHistogram.Parse(fields["latency"]));
                pickedUp.Merge(LatencyHistogram.Parse(fields["pickedup"]));
            }
            double loss = expected == 0 ? 1 : Math.Max(0, 1 - (double)received / expected);
            double rate = sent / (double)players / MeasureSeconds;
            double p50 = latency.Percentile(0.5), p99 = latency.Percentile(0.99);
            bool passed = failed == 0 && received >= expected && p99 <= P99Goal;
            return new StepResult(passed, OnlySlow: failed == 0 && received >= expected, Line:
                $"{players,6} players: loss {loss:P3} ({Math.Max(0, expected - received)} of {expected}), relay p50 {p50:F1} ms, p90 {latency.Percentile(0.9):F1} ms, p99 {p99:F1} ms, p99.9 {latency.Percentile(0.999):F1} ms, sent {rate:F1} Hz per player; read by the generator's threads p50 {pickedUp.Percentile(0.5):F1} ms, p99 {pickedUp.Percentile(0.99):F1} ms (pass p99 {pass99:F1} ms); " +
                $"server {cores0:F2} cores ({cores0 / players * 1000:F2} per 1,000 players, {kernelShare:P0} in the kernel), {rss:F0} MB ({(rss - idleMb) / players * 1000:F1} MB per 1,000 players above {idleMb:F0} MB idle); " +
                $"generators {generatorCores:F2} cores; load average {load}{(failed > 0 ? $"; {failed} players dropped" : "")}{(passed ? "" : "  <- over the limit")}");
        }
        finally
        {
            foreach (var g in generators) g.Dispose();
        }
    }

    sealed class Child : IDisposable
    {
        public readonly Process process;
        readonly List<string> lines = new();

        public Child(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string[] Lines { get { lock (lines) return lines.ToArray(); } }
        public string Text => string.Join("\n", Lines.Take(20));

        public bool WaitFor(string prefix, double seconds)
        {
            var limit = Stopwatch.StartNew();
            while (limit.Elapsed.TotalSeconds < seconds)
            {
                if (Lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal))) return true;
                if (process.HasExited) return Lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));
                Thread.Sleep(20);
            }
            return false;
        }

        public void Kill()
        {
            try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        }

        public void Dispose()
        {
            Kill();
            process.WaitForExit(10000);
            process.Dispose();
        }
    }

    sealed class Signals : IDisposable
    {
        readonly PosixSignalRegistration[] registrations;

        public Signals(Action onSignal) =>
            registrations = [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(s => PosixSignalRegistration.Create(s, _ => onSignal()))];

        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }

    static void Pin(Process process, long mask)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows()) process.ProcessorAffinity = (nint)mask;
    }

    // Under `nice -n -20` when the machine allows it (root on Linux): the server and its players then run as if the
    // machine were theirs, and whatever else runs on it does not decide the figures.
    static readonly bool Raised = OperatingSystem.IsLinux() && Environment.UserName == "root" && File.Exists("/usr/bin/nice");

    static Child Start(string file, string[] args)
    {
        var info = new ProcessStartInfo(Raised ? "/usr/bin/nice" : file) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Raised) foreach (var a in new[] { "-n", "-20", file }) info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        return new Child(Process.Start(info)!);
    }

    // Consecutive UDP ports, free now.
    static int FreePorts(int count)
    {
        for (int attempt = 0; attempt < 100; attempt++)
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            int first = ((IPEndPoint)probe.LocalEndPoint!).Port;
            if (first + count > 65535) continue;
            var held = new List<Socket>();
            try
            {
                for (int p = first + 1; p < first + count; p++)
                {
                    var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    held.Add(s);
                    s.Bind(new IPEndPoint(IPAddress.Loopback, p));
                }
                return first;
            }
            catch (SocketException) { }
            finally { held.ForEach(s => s.Dispose()); }
        }
        throw new InvalidOperationException("no free ports");
    }
}
