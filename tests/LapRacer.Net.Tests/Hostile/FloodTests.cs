using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.RegularExpressions;
using LapRacer.Net.Protocol;
using LapRacer.Net.Tests.Cluster;
using Xunit.Abstractions;

namespace LapRacer.Net.Tests.Hostile;

/// <summary>Floods from one address against a real node, with honest players on another address beside them.</summary>
public class FloodTests(ITestOutputHelper output)
{
    static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.2");

    [Fact]
    public void A_handshake_flood_from_one_address_gets_only_its_share_and_leaves_nothing_behind()
    {
        using var node = ServerNodeProcess.Start("flooded", null);
        using var room = new HonestRoomOnNode(node.Port, "Room1000");
        var request = HandshakeFlood.CaptureConnectRequest();
        room.Play(TimeSpan.FromSeconds(1));
        double before = node.ResidentMegabytes, peak = before;
        room.ResetTimes();

        var flood = Task.Run(() => HandshakeFlood.Send(request, Attacker, node.Port, 19_000, TimeSpan.FromSeconds(2), () => peak = Math.Max(peak, node.ResidentMegabytes)));
        room.Play(TimeSpan.FromSeconds(0.5));
        room.AdmitsNewcomer("Newcomer");
        bool newcomerInFlood = !flood.IsCompleted;
        room.Until(() => flood.IsCompleted, "the flood is sent");
        Assert.True(flood.IsCompletedSuccessfully, flood.Exception?.ToString());
        int lost = room.Lost;
        double p99 = room.RelayMs(99);
        string during = room.Summary;

        // The few half-open peers it got expire, and the address is free again.
        room.Play(TimeSpan.FromSeconds(7));
        double after = node.ResidentMegabytes;
        int refused = Regex.Matches(node.Output, @"refused (\d+) connections").Sum(m => int.Parse(m.Groups[1].Value));
        output.WriteLine($"19,000 handshakes from {Attacker} in 2 s: {during}; newcomer admitted {(newcomerInFlood ? "during" : "after")} the flood; " +
                         $"node {before:F0} MB before, {peak:F0} MB at most during, {after:F0} MB after; {refused} refused; log {node.OutputChars} chars");
        Assert.Equal(0, lost);
        Assert.InRange(p99, 0, HostileBounds.RelayP99Ms);
        Assert.InRange(refused, 18_000, 19_000);
        Assert.InRange(after, 0, before + HostileBounds.MemoryGrowthMb);
        Assert.InRange(node.OutputChars, 0, HostileBounds.LogChars);
        Assert.NotNull(node.Health());
        Assert.Equal(TransportHeader.ConnectAccept, Answer(request, Attacker, node.Port));
    }

    [Fact]
    public void Rooms_made_from_one_address_are_capped_and_made_no_faster_than_allowed()
    {
        const int cap = 16;
        using var node = ServerNodeProcess.Start("crowded", null);
        using var room = new HonestRoomOnNode(node.Port, "Room1000");
        var spammers = Enumerable.Range(0, 4).Select(i => new RawPeer(node.Port, RawPeer.Hello($"Spam{i}"), IPAddress.Parse("127.0.0.3"))).ToList();
        try
        {
            room.Until(() => spammers.All(p => p.Peer!.ConnectionState == LiteNetLib.ConnectionState.Connected), "the spammers connect");
            room.ResetTimes();
            // Each makes a room, leaves it to linger empty, and makes the next, as fast as the request limit lets it.
            int made = 0, asked = 0;
            var spam = Task.Run(() =>
            {
                var end = DateTime.UtcNow.AddSeconds(10);
                while (DateTime.UtcNow < end)
                {
                    foreach (var p in spammers)
                    {
                        p.Send(MessageKind.CreateRoom, new CreateRoomMessage { Name = $"Spam{asked++}", MaxPlayers = 4, IsOpen = true, IsVisible = true, PlayerTtlMs = 30_000, EmptyRoomTtlMs = 30_000, Placed = true });
                        p.Send(MessageKind.LeaveRoom, new LeaveRoomMessage { KeepSlot = true });
                        while (p.Received.TryDequeue(out var m)) if (m.Length > 0 && (MessageKind)m[0] == MessageKind.JoinedRoom) made++;
                    }
                    Thread.Sleep(50);
                }
            });
            room.Play(TimeSpan.FromSeconds(3));
            var owner = room.Connect("Honest");
            bool ownerIn = false;
            owner.JoinedRoom += () => ownerIn = true;
            Assert.True(owner.CreateRoom("Room2000", new RoomOptions()));
            room.Until(() => ownerIn, "an honest player on another address makes a room");
            room.Until(() => spam.IsCompleted, "the spam ends");
            Assert.True(spam.IsCompletedSuccessfully, spam.Exception?.ToString());

            int rooms = JsonDocument.Parse(node.Health()!).RootElement.GetProperty("rooms").GetInt32();
            output.WriteLine($"{asked} rooms asked for from 4 peers of one address in 10 s, {made} made, {rooms} on the node; {room.Summary}; log {node.OutputChars} chars");
            Assert.InRange(made, 1, cap);
            Assert.Equal(made + 2, rooms); // theirs lingering empty, the honest room and the honest newcomer's
            Assert.Equal(0, room.Lost);
            Assert.InRange(room.RelayMs(99), 0, HostileBounds.RelayP99Ms);
            Assert.InRange(node.OutputChars, 0, HostileBounds.LogChars);
        }
        finally
        {
            foreach (var p in spammers) p.Dispose();
        }
    }

    /// <summary>The kind of the server's first answer to a connect request sent from <paramref name="from"/>.</summary>
    static int Answer(byte[] request, IPAddress from, int port)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(from, 0));
        socket.ReceiveTimeout = 5000;
        socket.SendTo(request, new IPEndPoint(IPAddress.Loopback, port));
        var buffer = new byte[2048];
        socket.Receive(buffer);
        return TransportHeader.Kind(buffer[0]);
    }
}
