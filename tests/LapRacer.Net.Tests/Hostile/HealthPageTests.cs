using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using LapRacer.Net.Tests.Cluster;
using Xunit.Abstractions;

namespace LapRacer.Net.Tests.Hostile;

/// <summary>The health page of a real node while strangers hold connections open and feed them a byte a second.</summary>
public class HealthPageTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Slow_senders_do_not_starve_the_health_page()
    {
        using var node = ServerNodeProcess.Start("slowed", null);
        using var room = new HonestRoomOnNode(node.Port, "Room1000");
        room.Play(TimeSpan.FromSeconds(1));
        double before = node.ResidentMegabytes;
        room.ResetTimes();

        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(14));
        var attack = Task.Run(() => Slowloris(node.Port, 300, stop.Token));
        // Honest checks, as a monitor would make them, each on a connection of its own.
        var checks = Task.Run(async () =>
        {
            await Task.Delay(2000);
            var answers = new List<double>();
            for (int i = 0; i < 20; i++)
            {
                var clock = Stopwatch.StartNew();
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
                try
                {
                    using var response = await http.GetAsync($"http://127.0.0.1:{node.Port}/health");
                    if (response.IsSuccessStatusCode) answers.Add(clock.Elapsed.TotalMilliseconds);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
                await Task.Delay(500);
            }
            return answers;
        });
        room.Until(() => checks.IsCompleted && attack.IsCompleted, "the attack and the checks end");
        var answered = await checks;
        var (opened, held) = await attack;
        double after = node.ResidentMegabytes;
        output.WriteLine($"{opened} slow connections opened, up to {held} at once: {answered.Count} of 20 honest checks answered, " +
                         $"slowest in {(answered.Count > 0 ? answered.Max() : double.NaN):F0} ms; {room.Summary}; node {before:F0} MB before, {after:F0} MB after; log {node.OutputChars} chars");
        Assert.Equal(20, answered.Count);
        Assert.Equal(0, room.Lost);
        Assert.InRange(room.RelayMs(99), 0, HostileBounds.RelayP99Ms);
        Assert.InRange(after, 0, before + HostileBounds.MemoryGrowthMb);
        Assert.InRange(node.OutputChars, 0, HostileBounds.LogChars);
        Assert.False(node.HasExited);
        room.AdmitsNewcomer("Newcomer");
    }

    /// <summary>
    /// Keeps <paramref name="count"/> connections to the page, each sending a request a byte a second; one the
    /// server closes is opened again. Returns how many were opened in all and the most open at once.
    /// </summary>
    static (int opened, int held) Slowloris(int port, int count, CancellationToken stop)
    {
        var request = Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Slow: " + new string('a', 200) + "\r\n\r\n");
        var sockets = new Socket?[count];
        var sent = new int[count];
        int opened = 0, held = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                int open = 0;
                for (int i = 0; i < count; i++)
                {
                    var s = sockets[i];
                    // The request is never whole, so anything to read means the server gave up on it (a time-out
                    // answer, or the connection's end).
                    if (s is not null && s.Poll(0, SelectMode.SelectRead))
                    {
                        s.Dispose();
                        s = sockets[i] = null;
                    }
                    if (s is null)
                    {
                        s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                        try { s.Connect(IPAddress.Loopback, port); }
                        catch (SocketException)
                        {
                            s.Dispose();
                            continue;
                        }
                        sockets[i] = s;
                        sent[i] = 0;
                        opened++;
                    }
                    try { s.Send(request, sent[i]++ % request.Length, 1, SocketFlags.None); }
                    catch (SocketException) { }
                    open++;
                }
                held = Math.Max(held, open);
                stop.WaitHandle.WaitOne(1000);
            }
        }
        finally
        {
            foreach (var s in sockets) s?.Dispose();
        }
        return (opened, held);
    }
}
