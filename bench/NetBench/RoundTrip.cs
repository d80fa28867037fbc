/*
 * Measures the time from sending one message to seeing it come back, first through a room server
 * and then through a bare UDP echo, and prints both with the ratio of their medians. Each path
 * runs the same number of rounds with one message in flight, and hands its raw times in
 * milliseconds to Median. The server path is driven by Pump on the calling thread, while the echo
 * needs a thread of its own.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LapRacer.Net;
using LapRacer.Server;

namespace NetBench;

/// <summary>
/// One reliable message through the room server and back (a raised event the sender also receives), against one
/// datagram through a plain UDP echo, in the same run; both on loopback, one at a time.
/// </summary>
static class RoundTrip
{
    const int Warmup = 300, Samples = 3000;

    public static void Measure()
    {
        var server = Median(ThroughServer(), out double serverP99);
        var raw = Median(RawUdp(), out double rawP99);
        Console.WriteLine($"Reliable message through the server: p50 {server:F3} ms, p99 {serverP99:F3} ms");
        Console.WriteLine($"Raw UDP echo: p50 {raw:F3} ms, p99 {rawP99:F3} ms");
        Console.WriteLine($"round trip / raw UDP: {server / raw:F2}");
    }

    static double[] ThroughServer()
    {
        // Port 0 lets the system pick a free port, which the client then reads back from
        // server.Port.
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
        Pump(client, () => client.IsConnectedAndReady, "connect");
        client.CreateRoom("Room1000", new RoomOptions());
        Pump(client, () => client.InRoom, "create a room");

        var options = new RaiseEventOptions { Receivers = ReceiverGroup.All };
        var times = new double[Samples];
        // Rounds -300 to -1 run in full but are not stored; rounds 0 to 2999 fill the array.
        for (int i = -Warmup; i < Samples; i++)
        {
            int expect = received + 1;
            long t0 = Stopwatch.GetTimestamp();
            client.RaiseEvent(7, i, options, SendOptions.SendReliable);
            Pump(client, () => received >= expect, "an echo");
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return times;
    }

    /// <summary>
    /// Services the client in a tight loop until the condition holds, without sleeping, since a
    /// sleep would be counted in the measured time. Each call has its own ten-second limit, after
    /// which it throws.
    /// </summary>
    static void Pump(NetClient client, Func<bool> done, string what)
    {
        var deadline = Stopwatch.StartNew();
        while (!done())
        {
            client.Service();
            if (deadline.Elapsed.TotalSeconds > 10) throw new TimeoutException($"no answer waiting for {what}");
        }
    }

    static double[] RawUdp()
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
                // Waits at most 100,000 µs, so that the loop sees the cancellation even when no
                // datagram comes; a blocking receive would leave Join waiting.
                if (!echo.Poll(100_000, SelectMode.SelectRead)) continue;
                int n = echo.ReceiveFrom(buffer, ref from);
                echo.SendTo(buffer.AsSpan(0, n), from);
            }
        })
        { IsBackground = true };
        echoer.Start();

        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        client.Connect(echo.LocalEndPoint!);
        // A reply missing for two seconds throws and ends the benchmark instead of hanging it.
        client.ReceiveTimeout = 2000;
        var message = new byte[16];
        var reply = new byte[64];
        var times = new double[Samples];
        for (int i = -Warmup; i < Samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            client.Send(message);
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
