/*
 * Forwards datagrams both ways on a background thread that the constructor starts: front faces the
 * client and back faces the server, which therefore sees back's address as its peer. The captured
 * list is shared with the test's thread and is locked on each use. Dispose joins the thread before
 * closing the sockets it reads.
 */
using System.Net;
using System.Net.Sockets;

namespace LapRacer.Net.Tests.Hostile;

/// <summary>
/// A UDP relay on loopback between one client and the server that keeps every datagram the client sent: real
/// traffic, captured, for an attack to mutate.
/// </summary>
sealed class CapturingProxy : IDisposable
{
    readonly Socket front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    readonly Socket back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    readonly IPEndPoint server;
    readonly List<byte[]> captured = new();
    readonly Thread thread;
    volatile bool stopping;
    EndPoint? client;

    public CapturingProxy(int serverPort)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        thread = new Thread(Run) { IsBackground = true, Name = "CapturingProxy" };
        thread.Start();
    }

    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    /// <summary>What the client sent so far, in order.</summary>
    public byte[][] Captured { get { lock (captured) return captured.ToArray(); } }

    void Run()
    {
        var buffer = new byte[2048];
        var sockets = new List<Socket>();
        while (!stopping)
        {
            sockets.Clear();
            sockets.Add(front);
            sockets.Add(back);
            // Select strips the sockets that are not ready from the list, hence the refill on each
            // pass. The timeout is 50,000 microseconds, so stopping is noticed within about 50 ms.
            Socket.Select(sockets, null, null, 50_000);
            foreach (var socket in sockets)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n = socket.ReceiveFrom(buffer, ref from);
                if (socket == front)
                {
                    client = from;
                    // The range makes a new array, which is needed because the next receive
                    // overwrites buffer.
                    lock (captured) captured.Add(buffer[..n]);
                    back.SendTo(buffer.AsSpan(0, n), server);
                }
                else if (client is not null) front.SendTo(buffer.AsSpan(0, n), client);
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join();
        front.Dispose();
        back.Dispose();
    }
}
