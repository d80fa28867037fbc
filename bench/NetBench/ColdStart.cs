using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using LapRacer.Net;
using LapRacer.Server;

namespace NetBench;

/// <summary>
/// What the embedded server adds to the first Online click: in a fresh process (nothing loaded or compiled yet),
/// the time to start it, then the first connect to it, which the click pays for with any server.
/// </summary>
static class ColdStart
{
    public static void MeasureInChild()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        info.ArgumentList.Add(typeof(ColdStart).Assembly.Location);
        info.ArgumentList.Add("--cold-start");
        using var child = Process.Start(info)!;
        Console.Write(child.StandardOutput.ReadToEnd());
        child.WaitForExit();
    }

    public static int Measure()
    {
        int port = FreeUdpPort();
        long t0 = Stopwatch.GetTimestamp();
        using var server = RoomServer.TryStartEmbedded(port);
        double start = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (server is null)
        {
            Console.WriteLine("cold start: the port was taken");
            return 1;
        }
        // The game's connection check asks the health page at once; its answer waits for the page to be up.
        var health = Task.Run(async () =>
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            try { await http.GetStringAsync($"http://127.0.0.1:{port}/health"); }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return double.NaN; }
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        });
        using var client = new NetClient(new NetSettings { Host = "127.0.0.1", Port = port });
        long t1 = Stopwatch.GetTimestamp();
        client.ConnectUsingSettings();
        var limit = Stopwatch.StartNew();
        while (!client.IsConnectedAndReady && limit.Elapsed.TotalSeconds < 10) client.Service();
        double connect = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        using var second = new NetClient(new NetSettings { Host = "127.0.0.1", Port = port });
        long t2 = Stopwatch.GetTimestamp();
        second.ConnectUsingSettings();
        limit.Restart();
        while (!second.IsConnectedAndReady && limit.Elapsed.TotalSeconds < 10) second.Service();
        double again = Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
        Console.WriteLine($"Embedded server cold start: {start:F1} ms added to the first Online click " +
                          $"(the first connect to it then takes {connect:F1} ms, a second client's {again:F1} ms; " +
                          $"the health page answers {health.GetAwaiter().GetResult():F1} ms after the start began)");
        return 0;
    }

    static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}
