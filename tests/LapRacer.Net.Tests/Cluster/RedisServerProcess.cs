using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace LapRacer.Net.Tests.Cluster;

/// <summary>A throw-away redis-server on a free loopback port, with no persistence; killed on dispose.</summary>
sealed class RedisServerProcess : IDisposable
{
    readonly Process process;

    public int Port { get; }
    public string Address => $"127.0.0.1:{Port}";

    /// <summary>The redis-server binary on the PATH, or null.</summary>
    public static string? Binary { get; } = FindBinary();

    RedisServerProcess(Process process, int port) => (this.process, Port) = (process, port);

    /// <summary>Starts one on a free port, or on <paramref name="port"/> (to bring a stopped one back).</summary>
    public static RedisServerProcess Start(int? port = null) => Start(port ?? FreeTcpPort());

    /// <summary>
    /// The public overload passes a plain int, which selects this one; passing an int? there would
    /// make it call itself without end.
    /// </summary>
    static RedisServerProcess Start(int port)
    {
        if (Binary is null) throw new InvalidOperationException("redis-server is not installed.");
        var info = new ProcessStartInfo(Binary)
        {
            ArgumentList = { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(info)!;
        // The lines are read and thrown away, because a full output pipe would block the child.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var redis = new RedisServerProcess(process, port);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!redis.Answers())
        {
            // An early exit, for example when another process took the port first, fails at once
            // instead of using up the 20 seconds.
            if (process.HasExited || DateTime.UtcNow > deadline)
            {
                redis.Dispose();
                throw new InvalidOperationException($"redis-server did not start on port {port}.");
            }
            Thread.Sleep(20);
        }
        return redis;
    }

    bool Answers()
    {
        try
        {
            using var tcp = new TcpClient();
            tcp.Connect(IPAddress.Loopback, Port);
            var stream = tcp.GetStream();
            stream.ReadTimeout = 1000;
            stream.Write("PING\r\n"u8);
            var reply = new byte[7];
            // The expected reply is +PONG and a line end, 7 bytes. An error reply starts with a
            // minus sign and counts as not ready.
            return stream.Read(reply) >= 5 && reply[0] == '+';
        }
        catch (Exception e) when (e is SocketException or IOException) { return false; }
    }

    static int FreeTcpPort()
    {
        // Port 0 lets the system choose a free port, which is released again for redis-server to
        // bind.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    static string? FindBinary()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Append("/usr/bin").Append("/usr/sbin"))
        {
            var candidate = Path.Combine(dir, "redis-server");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Freezes the server (SIGSTOP): connections stay open and nothing is answered, as with a hung host.</summary>
    public void Freeze() => Signal(19);

    /// <summary>Lets a frozen server go on (SIGCONT).</summary>
    public void Thaw() => Signal(18);

    void Signal(int signal)
    {
        if (kill(process.Id, signal) != 0) throw new InvalidOperationException($"signal {signal} to redis-server failed");
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            if (!process.HasExited)
            {
                Thaw(); // a frozen process would hold its port until it runs again
                process.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException) { }
        process.WaitForExit(5000);
        process.Dispose();
    }
}
