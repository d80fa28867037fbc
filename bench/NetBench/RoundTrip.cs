using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LapRacer.Net;
using LapRacer.Server;

namespace NetBench;

/// <summary>
/// One reliable message through the room server and back (a raised event the sender also receives), against one
/// datagram through a plain UDP echo, in the same run; both on loopback, one at a time. Both servers wait on their
/// socket; the clients wait the same way as each other, measured twice: waiting on the socket (what the ratio
/// reports, as a spinning client competes for a core with the server it measures) and spinning on it (the
/// shortest the path can be with a core to spare).
/// </summary>
static class RoundTrip
{
    const int Warmup = 300, Samples = 3000;

    public static void Measure()
    {
        double ratio = 0;
        foreach (bool spin in new[] { false, true })
        {
            string how = spin ? "spinning" : "waiting on its socket";
            var server = Median(ThroughServer(spin), out double serverP99);
            var raw = Median(RawUdp(spin), out double rawP99);
            Console.WriteLine($"Reliable message through the server, client {how}: p50 {server:F3} ms, p99 {serverP99:F3} ms");
            Console.WriteLine($"Raw UDP echo, client {how}: p50 {raw:F3} ms, p99 {rawP99:F3} ms");
            Console.WriteLine($"round trip / raw UDP, both {(spin ? "spinning" : "waiting")}: {server / raw:F2}");
            if (!spin) ratio = server / raw;
        }
        Console.WriteLine($"round trip / raw UDP: {ratio:F2}");
    }

    static double[] ThroughServer(bool spin)
    {
        using var server = new RoomServer(new RoomServerOptions
        {
            Port = 0, BindAddress = IPAddress.Loopback, NodeId = "bench", Log = _ => { },
            Limits = new ServerLimits { EventsPerSecond = 1e6, RequestsPerSecond = 1e6 },
        });
        using var client = new NetClient(new NetSettings { Host = "127.0.0.1", Port = server.Port });
        client.NickName = "bench";
        int received = 0;
        client.EventReceived += _ => received++;
        client.ConnectUsingSettings();
        Pump(client, () => client.IsConnectedAndReady, "connect", spin);
        client.CreateRoom("Room1000", new RoomOptions());
        Pump(client, () => client.InRoom, "create a room", spin);

        var options = new RaiseEventOptions { Receivers = ReceiverGroup.All };
        var times = new double[Samples];
        for (int i = -Warmup; i < Samples; i++)
        {
            int expect = received + 1;
            long t0 = Stopwatch.GetTimestamp();
            client.RaiseEvent(7, i, options, SendOptions.SendReliable);
            Pump(client, () => received >= expect, "an echo", spin);
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return times;
    }

    static void Pump(NetClient client, Func<bool> done, string what, bool spin)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            client.Service();
            if (done()) return;
            if (deadline.Elapsed.TotalSeconds > 10) throw new TimeoutException($"no answer waiting for {what}");
            // The client's own network thread waits on the same socket and may take the datagram first: the wait is
            // short so that what it queued is picked up at once.
            if (!spin) client.Socket.Poll(1000, SelectMode.SelectRead);
        }
    }

    static double[] RawUdp(bool spin)
    {
        using var echo = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        echo.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        using var stop = new CancellationTokenSource();
        var echoer = new Thread(() =>
        {
            var buffer = new byte[64];
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            while (!stop.IsCancellationRequested)
            {
                if (!echo.Poll(100_000, SelectMode.SelectRead)) continue;
                int n = echo.ReceiveFrom(buffer, ref from);
                echo.SendTo(buffer.AsSpan(0, n), from);
            }
        })
        { IsBackground = true };
        echoer.Start();

        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        client.Connect(echo.LocalEndPoint!);
        var message = new byte[16];
        var reply = new byte[64];
        var times = new double[Samples];
        for (int i = -Warmup; i < Samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            client.Send(message);
            var deadline = Stopwatch.StartNew();
            while (!client.Poll(spin ? 0 : 1000, SelectMode.SelectRead))
                if (deadline.Elapsed.TotalSeconds > 10) throw new TimeoutException("no answer from the echo");
            client.Receive(reply);
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        stop.Cancel();
        echoer.Join();
        return times;
    }

    /// <summary>
    /// Sorts the caller's array in place. With 3000 times, p99 is element 2970 and the median
    /// element 1500, the upper of the middle two.
    /// </summary>
    static double Median(double[] times, out double p99)
    {
        Array.Sort(times);
        p99 = times[(int)(times.Length * 0.99)];
        return times[times.Length / 2];
    }
}
