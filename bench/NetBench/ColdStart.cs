using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LapRacer.Net;
using LapRacer.Desktop;

namespace NetBench;

/// <summary>
/// What the local room server adds to the first Online click. The game starts it as a background process of its
/// own executable when the main menu opens; measured in a fresh process (nothing loaded or compiled yet): the
/// start call itself, the time until the new process listens (what a click paid if it came at
/// once), and a connect to the running server (what a click pays once the server is up).
/// </summary>
static class ColdStart
{
    public static void MeasureInChild()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        info.ArgumentList.Add(typeof(ColdStart).Assembly.Location);
        info.ArgumentList.Add("--cold-start");
        using var child = Process.Start(info)!;
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        Console.Write(child.StandardOutput.ReadToEnd());
        child.WaitForExit();
    }

    public static int Measure()
    {
        int port = FreeUdpPort();
        var data = Path.Combine(Path.GetTempPath(), "netbench-" + Environment.ProcessId);
        long t0 = Stopwatch.GetTimestamp();
        using var launcher = new LocalRoomServer.Launcher(data);
        launcher.Start(port);
        double start = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double up = Listening(port, t0);
        double again = Connect(port);
        try { Directory.Delete(data, true); } catch (IOException) { }
        Console.WriteLine($"Local room server start: {start:F1} ms added to the first Online click " +
                          $"(the background process listens {up:F0} ms after it is started; a connect to it then takes {again:F1} ms)");
        return 0;
    }

    /// <summary>Milliseconds from <paramref name="since"/> until the server's health page takes a connection.</summary>
    static double Listening(int port, long since)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed.TotalSeconds < 20)
        {
            try
            {
                using var tcp = new TcpClient();
                tcp.Connect(IPAddress.Loopback, port);
                return Stopwatch.GetElapsedTime(since).TotalMilliseconds;
            }
            catch (SocketException) { Thread.Sleep(1); }
        }
        return double.NaN;
    }

    static double Connect(int port)
    {
        long t = Stopwatch.GetTimestamp();
        using var client = new NetClient(new NetSettings { Host = "127.0.0.1", Port = port });
        client.ConnectUsingSettings();
        var limit = Stopwatch.StartNew();
        while (!client.IsConnectedAndReady && limit.Elapsed.TotalSeconds < 10) client.Service();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free one. It is released on return, so it can be taken
        // again before the server binds it.
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}
