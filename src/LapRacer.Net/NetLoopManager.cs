using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;

namespace LapRacer.Net;

/// <summary>
/// A LiteNetLib manager in manual mode, run by one thread of its own that waits on the socket, receives, runs the
/// handlers and flushes in the same pass. In LiteNetLib's own threaded mode every send waits for its update thread,
/// so each hop of a reply paid a thread hand-off; here a reply leaves from the thread that made it. Retransmits,
/// pings and time-outs still run every <see cref="LiteNetManager.UpdateTime"/> while nothing arrives.
/// Every other use of the manager holds <see cref="Gate"/>, which the loop holds while it runs the manager.
/// </summary>
internal sealed class NetLoopManager : LiteNetManager, IDisposable
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Action<string> log;
    Thread? thread;
    volatile bool stopping;
    double lastUpdateMs;
    volatile bool flushRequested;

    /// <param name="intake">Sees each datagram before LiteNetLib parses it and may take it (see <see cref="PacketLayerBase"/>).</param>
    public NetLoopManager(ILiteNetEventListener listener, Action<string> log, PacketLayerBase? intake = null) : base(listener, intake)
    {
        this.log = log;
        // A flood is taken in slices so the update never falls far behind.
        MaxPacketPerManualReceive = 1000;
    }

    public Lock Gate { get; } = new();

    /// <summary>The IPv4 socket, for sending datagrams LiteNetLib has no batch call for.</summary>
    public Socket Socket => _udpSocketv4;

    /// <summary>
    /// Sends what handlers gathered since <see cref="Gathering"/>; the loop runs it under <see cref="Gate"/> once the
    /// first of it has waited <see cref="GatherMs"/>.
    /// </summary>
    public Action? SendGathered { get; set; }

    public double GatherMs { get; set; }

    bool gathering;
    double gatheredDueMs;

    /// <summary>A handler gathers something to send later: it leaves within <see cref="GatherMs"/> from now at most.</summary>
    public void Gathering()
    {
        if (gathering) return;
        gathering = true;
        gatheredDueMs = clock.Elapsed.TotalMilliseconds + GatherMs;
    }

    /// <summary>Binds the socket and starts the loop; false when the port is taken.</summary>
    public bool Run(IPAddress address, int port, string name)
    {
        lock (Gate)
        {
            if (thread is not null) return true;
            if (!StartInManualMode(address, IPAddress.IPv6Any, port)) return false;
            // Room for a burst while the loop waits for a core: what overflows the socket's queue is lost. The
            // system caps the request (net.core.rmem_max) without complaint.
            _udpSocketv4.ReceiveBufferSize = 4 << 20;
            lastUpdateMs = clock.Elapsed.TotalMilliseconds;
            thread = new Thread(Loop) { Name = name, IsBackground = true };
            thread.Start();
            return true;
        }
    }

    /// <summary>Has the loop flush once the packets at hand are handled; for handlers, which run on the loop.</summary>
    public void FlushSoon() => flushRequested = true;

    /// <summary>Takes in what waits on the socket now, on the caller's thread, without waiting.</summary>
    public void Receive()
    {
        lock (Gate) PollEvents();
    }

    /// <summary>Sends what is queued now, on the caller's thread.</summary>
    public void Flush()
    {
        lock (Gate) Update();
    }

    void Update()
    {
        // Cleared first: a handler the update runs (a time-out) may ask for another.
        flushRequested = false;
        double now = clock.Elapsed.TotalMilliseconds;
        ManualUpdate((float)Math.Max(0.001, now - lastUpdateMs));
        lastUpdateMs = now;
    }

    void Loop()
    {
        var socket = _udpSocketv4;
        while (!stopping)
        {
            try
            {
                double now = clock.Elapsed.TotalMilliseconds;
                double wait = Math.Min(lastUpdateMs + UpdateTime, gathering ? gatheredDueMs : double.MaxValue) - now;
                // Whole milliseconds, rounded up: the socket wait has no finer grain, and rounding down would spin.
                if (wait > 0 && !flushRequested) socket.Poll((int)Math.Ceiling(wait) * 1000, SelectMode.SelectRead);
                lock (Gate)
                {
                    if (stopping) return;
                    PollEvents();
                    if (gathering && clock.Elapsed.TotalMilliseconds >= gatheredDueMs)
                    {
                        gathering = false;
                        SendGathered?.Invoke();
                    }
                    if (flushRequested || clock.Elapsed.TotalMilliseconds - lastUpdateMs >= UpdateTime) Update();
                }
            }
            catch (ObjectDisposedException) { return; }
            catch (Exception e) when (!stopping)
            {
                // A handler's fault must not end the connection of everyone on this socket.
                log($"network loop: {e}");
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        if (thread is not null && thread != Thread.CurrentThread) thread.Join();
        lock (Gate) Stop();
    }
}
