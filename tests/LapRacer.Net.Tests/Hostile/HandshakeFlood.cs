using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace LapRacer.Net.Tests.Hostile;

/// <summary>
/// Half-open handshakes: a real client's first datagram, captured once, sent again and again from fresh sockets of
/// one loopback address, each a new port the server has never seen and that never answers.
/// </summary>
static class HandshakeFlood
{
    /// <summary>The connect request a real client sends first, hello and all.</summary>
    public static byte[] CaptureConnectRequest()
    {
        using var trap = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        trap.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        trap.ReceiveTimeout = 100;
        using var client = new NetClient(new NetSettings { Host = "127.0.0.1", Port = ((IPEndPoint)trap.LocalEndPoint!).Port, FixedRegion = "eu" }) { NickName = "Flood" };
        Assert.True(client.ConnectUsingSettings());
        var buffer = new byte[2048];
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(20))
        {
            client.Service();
            try { return buffer[..trap.Receive(buffer)]; }
            catch (SocketException) { }
        }
        throw new TimeoutException("the client sent no connect request");
    }

    /// <summary>Sends <paramref name="count"/> connect requests from <paramref name="from"/> over <paramref name="time"/>, in even slices.</summary>
    public static void Send(byte[] request, IPAddress from, int port, int count, TimeSpan time, Action? everySlice = null)
    {
        var server = new IPEndPoint(IPAddress.Loopback, port);
        const int slices = 200;
        var clock = Stopwatch.StartNew();
        int sent = 0;
        for (int slice = 1; slice <= slices; slice++)
        {
            for (int target = count * slice / slices; sent < target; sent++)
            {
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                socket.Bind(new IPEndPoint(from, 0));
                socket.SendTo(request, server);
            }
            everySlice?.Invoke();
            var due = time * slice / slices;
            if (clock.Elapsed < due) Thread.Sleep(due - clock.Elapsed);
        }
    }
}
