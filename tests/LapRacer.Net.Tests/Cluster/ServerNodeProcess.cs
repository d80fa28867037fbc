using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;

namespace LapRacer.Net.Tests.Cluster;

/// <summary>The room server executable as a child process on loopback, so a test can kill it like a crashed node.</summary>
sealed class ServerNodeProcess : IDisposable
{
    readonly Process process;
    readonly List<string> output = new();

    public string NodeId { get; }
    public int Port { get; }

    ServerNodeProcess(Process process, string nodeId, int port) => (this.process, NodeId, Port) = (process, nodeId, port);

    /// <param name="redisAddress">The cluster's Redis; null for a node on its own.</param>
    /// <param name="options">More options of the executable.</param>
    public static ServerNodeProcess Start(string nodeId, string? redisAddress, params string[] options)
        => Start([Path.Combine(AppContext.BaseDirectory, "LapRacer.Server.dll")], nodeId, redisAddress, options);

    /// <summary>The game's executable as the same node, which also proves and keeps time trials.</summary>
    public static ServerNodeProcess StartWithLeaderboard(string nodeId, string? redisAddress, params string[] options)
        => Start([Path.Combine(AppContext.BaseDirectory, "LapRacer.dll"), "server"], nodeId, redisAddress, options);

    static ServerNodeProcess Start(string[] program, string nodeId, string? redisAddress, string[] options)
    {
        int port = FreePort();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in program) info.ArgumentList.Add(a);
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--public-host", "127.0.0.1", "--node-id", nodeId }) info.ArgumentList.Add(a);
        if (redisAddress is not null)
        {
            info.ArgumentList.Add("--cluster");
            info.ArgumentList.Add(redisAddress);
        }
        foreach (var option in options) info.ArgumentList.Add(option);
        var node = new ServerNodeProcess(Process.Start(info)!, nodeId, port);
        node.process.OutputDataReceived += (_, e) => node.Logged(e.Data);
        node.process.ErrorDataReceived += (_, e) => node.Logged(e.Data);
        node.process.BeginOutputReadLine();
        node.process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!node.Healthy())
        {
            if (node.process.HasExited || DateTime.UtcNow > deadline)
            {
                var log = node.Output;
                node.Dispose();
                throw new InvalidOperationException($"node {nodeId} did not start:\n{log}");
            }
            Thread.Sleep(50);
        }
        return node;
    }

    public string Output { get { lock (output) return string.Join("\n", output); } }

    /// <summary>Characters the node has written to its output so far.</summary>
    public long OutputChars { get { lock (output) return outputChars; } }

    long outputChars;

    void Logged(string? line)
    {
        if (line is null) return;
        lock (output)
        {
            outputChars += line.Length + 1;
            // Only the latest lines are kept for messages; the count covers everything.
            if (output.Count >= 2000) output.RemoveAt(0);
            output.Add(line);
        }
    }

    public int ProcessId => process.Id;
    public bool HasExited => process.HasExited;

    /// <summary>Resident memory of the node, in MB, as the kernel counts it.</summary>
    public double ResidentMegabytes
    {
        get
        {
            var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        }
    }

    /// <summary>The node's health page, or null while it does not answer.</summary>
    public string? Health()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try { return http.GetStringAsync($"http://127.0.0.1:{Port}/health").GetAwaiter().GetResult(); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return null; }
    }

    bool Healthy() => Health() is not null;

    /// <summary>Ends the process at once, as a crash or a pulled plug would: nothing is cleaned up.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit(10000);
    }

    // The UDP port and the health page's TCP port are the same number, so it must be free in both.
    static int FreePort()
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            udp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            int port = ((IPEndPoint)udp.LocalEndPoint!).Port;
            try
            {
                var tcp = new TcpListener(IPAddress.Loopback, port);
                tcp.Start();
                tcp.Stop();
                return port;
            }
            catch (SocketException) { }
        }
        throw new InvalidOperationException("no free port");
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        process.WaitForExit(10000);
        process.Dispose();
    }
}
