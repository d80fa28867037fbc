/*
 * Starts a room server and two players as separate dotnet processes and follows them from outside,
 * through output lines, exit codes and files in a shared sync directory. The order is fixed: the
 * server reports "serving", the players start, Bruno.started appears, Bruno is killed and started
 * again with "rejoin", both results files appear, and the test writes "done", after which the
 * players must exit. Each process goes through Start, which records it so that Dispose can end it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace LapRacer.Game.Tests.Online;

/// <summary>
/// Two real game processes race headless on loopback through a room server process; one is killed outright
/// (SIGKILL) mid-race and started again on its own data: its menu offers the race back, it takes its car and laps
/// again, and both finish and agree on the results.
/// </summary>
public sealed class KilledPlayerRejoinTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Patience limits each Wait, not the whole test. KillAfter is also the least Bruno's race time
    /// can be, which is checked at the end.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(6), KillAfter = TimeSpan.FromSeconds(15);

    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-kill-" + Guid.NewGuid().ToString("N"));
    readonly List<Process> processes = new();
    /// <summary>
    /// Set only after the last assertion; a failed run leaves it false and so keeps its directory
    /// for inspection.
    /// </summary>
    bool passed;

    static string Child => Path.Combine(AppContext.BaseDirectory, "LapRacer.NetRaceClient.dll");

    public void Dispose()
    {
        // Processes end before the directory is deleted, as they work in it. Kill(true) takes
        // child processes along.
        foreach (var p in processes)
        {
            if (!p.HasExited) p.Kill(true);
            p.Dispose();
        }
        // A file that cannot be deleted must not fail a test that has passed.
        if (passed) try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each item as one argument, so a path with spaces needs no quoting.
        foreach (var a in new[] { Child }.Concat(args)) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        processes.Add(p);
        return p;
    }

    /// <summary>A player's process, its error output kept for the failure message.</summary>
    Process Player(params string[] args)
    {
        var p = Start(args);
        // Reads and drops the output: a redirected pipe that nobody empties fills up and then
        // blocks the process writing to it. The server is started without this, since the test
        // reads its first line itself.
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port; the socket closes on return, leaving the
    /// number for the server to bind.
    /// </summary>
    static int FreeUdpPort()
    {
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)udp.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Polls every 100 ms. The condition is tested first, so a player that quits after meeting it
    /// is no failure. Once the watched process has exited, its error output ends, so ReadToEnd
    /// returns.
    /// </summary>
    void Wait(Func<bool> condition, string what, Process watched)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"no {what} in {Patience.TotalMinutes} minutes");
            if (watched.HasExited) Assert.Fail($"the player quit before {what}: {watched.StandardError.ReadToEnd()}");
            Thread.Sleep(100);
        }
    }

    // "83.457" or "1:23.457".
    static double Seconds(string shown) => shown.Split(':') is [var m, var sec]
        ? int.Parse(m, CultureInfo.InvariantCulture) * 60 + double.Parse(sec, CultureInfo.InvariantCulture)
        : double.Parse(shown, CultureInfo.InvariantCulture);

    [Fact]
    public void A_player_killed_mid_race_and_started_again_rejoins_and_both_agree_on_the_results()
    {
        var sync = Path.Combine(dir, "sync");
        Directory.CreateDirectory(sync);
        int port = FreeUdpPort();
        var server = Start("serve", port.ToString(CultureInfo.InvariantCulture), "127.0.0.1");
        // Blocks until the server is up, so the players have something to connect to.
        Assert.Equal("serving", server.StandardOutput.ReadLine());
        var address = $"127.0.0.1:{port}";
        var alice = Player("race", Path.Combine(dir, "alice"), address, "Alice", sync, "create");
        var bruno = Player("race", Path.Combine(dir, "bruno"), address, "Bruno", sync, "join");

        Wait(() => File.Exists(Path.Combine(sync, "Bruno.started")), "start", bruno);
        Thread.Sleep(KillAfter);
        bruno.Kill();
        // The old process must be gone before a new one opens the same data directory.
        Assert.True(bruno.WaitForExit(TimeSpan.FromSeconds(20)), "the killed player is gone");
        // The same directory as before, "bruno", since the offer to rejoin comes from the data the
        // killed game left there.
        var again = Player("race", Path.Combine(dir, "bruno"), address, "Bruno", sync, "rejoin");

        // Watches the new process; the killed one has already exited and would fail the wait at
        // once.
        Wait(() => File.Exists(Path.Combine(sync, "Alice.results")) && File.Exists(Path.Combine(sync, "Bruno.results")), "results", again);
        File.WriteAllText(Path.Combine(sync, "done"), "");
        foreach (var p in new[] { alice, again })
        {
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the player quits");
            Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        }

        var results = File.ReadAllLines(Path.Combine(sync, "Alice.results"));
        Assert.Equal(results, File.ReadAllLines(Path.Combine(sync, "Bruno.results")));
        // Sorted by name, because either player may win.
        Assert.Equal(["Alice", "Bruno"], results.Select(r => r.Split(' ')[0]).Order());
        // Bruno's time runs from the race's start: the time before the kill and the time away are in it.
        double brunoTime = Seconds(results.Single(r => r.StartsWith("Bruno ", StringComparison.Ordinal)).Split(' ')[1]);
        // "Bruno 1:23.457" gives 83.457, above the 15 seconds driven before the kill. A clock
        // restarted on rejoining would leave that stretch out.
        Assert.True(brunoTime > KillAfter.TotalSeconds, $"Bruno's race took {brunoTime} s");
        // The file's first field, in milliseconds; it is only reported, not held to a limit.
        var back = long.Parse(File.ReadAllText(Path.Combine(sync, "Bruno.rejoin")).Split(' ')[0], CultureInfo.InvariantCulture);
        output.WriteLine($"Results: {string.Join(" | ", results)}; Bruno back in the race {back} ms after his new game's Rejoin click");
        passed = true;
    }
}
