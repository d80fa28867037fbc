using System.Net;
using System.Net.Sockets;

namespace LapRacer.Vehicles.Tests;

/// <summary>
/// A UDP relay on loopback between one client and a server that loses a share of the datagrams and delays each
/// of the others by its own random time, both ways, as a poor mobile link does (so datagrams also overtake each
/// other). The client talks to <see cref="Port"/> as if it were the server.
/// </summary>
sealed class LossyLink : IDisposable
{
    readonly Socket front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    readonly Socket back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    readonly IPEndPoint server;
    readonly double loss;
    readonly int minDelayMs, maxDelayMs;
    readonly Random random;
    readonly PriorityQueue<(Socket via, EndPoint to, byte[] data), long> due = new();
    readonly Lock gate = new();
    readonly CancellationTokenSource stop = new();
    readonly Thread[] threads;
    EndPoint? client;

    public LossyLink(int serverPort, double loss, int minDelayMs, int maxDelayMs, int seed)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        (this.loss, this.minDelayMs, this.maxDelayMs) = (loss, minDelayMs, maxDelayMs);
        random = new Random(seed);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        threads = [new Thread(() => Pump(front, toServer: true)), new Thread(() => Pump(back, toServer: false)), new Thread(Deliver)];
        foreach (var t in threads) { t.IsBackground = true; t.Start(); }
    }

    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    public int Dropped { get; private set; }
    public int Passed { get; private set; }

    void Pump(Socket from, bool toServer)
    {
        var buffer = new byte[2048];
        while (!stop.IsCancellationRequested)
        {
            if (!from.Poll(50_000, SelectMode.SelectRead)) continue;
            EndPoint sender = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try { n = from.ReceiveFrom(buffer, ref sender); }
            catch (SocketException) { continue; } // an earlier send found nobody listening
            lock (gate)
            {
                if (toServer) client = sender;
                if (client is null) continue;
                if (random.NextDouble() < loss) { Dropped++; continue; }
                Passed++;
                long at = Environment.TickCount64 + random.Next(minDelayMs, maxDelayMs + 1);
                due.Enqueue(toServer ? (back, server, buffer[..n]) : (front, client, buffer[..n]), at);
            }
        }
    }

    void Deliver()
    {
        while (!stop.IsCancellationRequested)
        {
            (Socket via, EndPoint to, byte[] data)? next = null;
            lock (gate)
                if (due.TryPeek(out _, out long at) && at <= Environment.TickCount64) next = due.Dequeue();
            if (next is not { } d) { Thread.Sleep(1); continue; }
            try { d.via.SendTo(d.data, d.to); }
            catch (SocketException) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        foreach (var t in threads) t.Join(TimeSpan.FromSeconds(2));
        front.Dispose();
        back.Dispose();
        stop.Dispose();
    }
}
