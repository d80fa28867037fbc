using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LapRacer.Net.Protocol;
using LapRacer.Net.Tests.Protocol;
using LiteNetLib;

namespace LapRacer.Net.Tests.Hostile;

/// <summary>
/// Strangers who send what no game would (crafted string headers, cut messages, joins meant to hold seats,
/// mutated captured traffic) at a real server while an honest room plays on beside them.
/// </summary>
public class StrangerTests
{
    // Connect requests whose hello carries a string length of 0x80000000, in the old layout and in this one.
    static readonly byte[][] CraftedHellos =
    [
        Convert.FromHexString("050404100A0B4352504C02000000000000800800000041FDFFFFFF020000006575FCFFFFFF03000000426F62"),
        [.. Wire.EncodeBody(new HelloMessage { ProtocolVersion = ProtocolInfo.Version })[..8], 0x80, 0x80, 0x80, 0x80, 0x08, 0x41],
        Wire.EncodeBody(new HelloMessage { ProtocolVersion = ProtocolInfo.Version, AppId = ProtocolInfo.AppId, Region = "asia" })[..12],
    ];

    // The same header inside a connection: a nick name, a room name, and the old layout of a nick name.
    static readonly byte[][] CraftedMessages =
    [
        [(byte)MessageKind.SetNickName, 0x80, 0x80, 0x80, 0x80, 0x08, 0x41],
        [(byte)MessageKind.CreateRoom, 0x80, 0x80, 0x80, 0x80, 0x08, 4, 1, 1],
        Convert.FromHexString("0501080000008000000000"),
        [(byte)MessageKind.JoinRandom, 1, 0x80, 0x80, 0x80, 0x80, 0x08],
    ];

    [Theory]
    [InlineData("a 0x80000000 string header in the hello")]
    [InlineData("a 0x80000000 string header inside a connection")]
    [InlineData("missing and null members")]
    [InlineData("joins that would hold a seat")]
    [InlineData("malformed messages from forty peers at once")]
    public void The_server_and_an_honest_room_come_through(string attack)
    {
        using var room = new HonestRoom();
        Action<CancellationToken> run = attack switch
        {
            "a 0x80000000 string header in the hello" => t => KnockWith(room, t),
            "a 0x80000000 string header inside a connection" => t => SendFromInside(room, CraftedMessages, t),
            "missing and null members" => t => SendFromInside(room, CutRequests(), t),
            "malformed messages from forty peers at once" => t => FloodTheLog(room, t),
            _ => t => HoldSeats(room, t),
        };
        room.Survive(attack, run, TimeSpan.FromSeconds(30));
        Assert.Equal(1, room.Net.Server.RoomCount);
    }

    static void KnockWith(HonestRoom room, CancellationToken stop)
    {
        for (int round = 0; round < 10 && !stop.IsCancellationRequested; round++)
            foreach (var hello in CraftedHellos)
            {
                using var peer = new RawPeer(room.Port, hello);
                Assert.True(WaitFor(() => peer.Disconnect is not null, stop), "a crafted hello was neither refused nor dropped");
                Assert.Equal(DisconnectReason.ConnectionRejected, peer.Disconnect!.Value.Reason);
            }
    }

    /// <summary>Connects as a player and sends the messages over and over until it is dropped; three times.</summary>
    static void SendFromInside(HonestRoom room, byte[][] messages, CancellationToken stop)
    {
        for (int connection = 0; connection < 3 && !stop.IsCancellationRequested; connection++)
        {
            using var peer = new RawPeer(room.Port, RawPeer.Hello($"Inside{connection}"));
            Assert.True(WaitFor(() => peer.Peer?.ConnectionState == ConnectionState.Connected, stop), "the attacker could not connect");
            for (int i = 0; i < 200 && peer.Disconnect is null && !stop.IsCancellationRequested; i++)
            {
                peer.SendRaw(messages[i % messages.Length], (i & 1) == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
                Thread.Sleep(1);
            }
            Assert.True(WaitFor(() => peer.Disconnect is not null, stop), "a peer sending only malformed messages was not dropped");
            Assert.DoesNotContain(peer.Received, m => m[0] == (byte)MessageKind.JoinedRoom);
        }
    }

    /// <summary>
    /// Forty peers send unreliable malformed messages at 100 a second each, two seconds long; each from an address
    /// of its own, so that what the server has to stop is their messages, not their number from one address.
    /// </summary>
    static void FloodTheLog(HonestRoom room, CancellationToken stop)
    {
        var peers = Enumerable.Range(0, 40).Select(i => new RawPeer(room.Port, RawPeer.Hello($"Flood{i}"), IPAddress.Parse($"127.0.2.{i + 1}"))).ToList();
        try
        {
            Assert.True(WaitFor(() => peers.All(p => p.Peer?.ConnectionState == ConnectionState.Connected), stop), "the flood could not connect");
            var watch = Stopwatch.StartNew();
            for (int tick = 0; tick < 200 && !stop.IsCancellationRequested; tick++)
            {
                foreach (var p in peers.Where(p => p.Disconnect is null)) p.SendRaw(CraftedMessages[tick % CraftedMessages.Length], DeliveryMethod.Unreliable);
                var due = TimeSpan.FromMilliseconds(10 * (tick + 1)) - watch.Elapsed;
                if (due > TimeSpan.Zero) Thread.Sleep(due);
            }
            Assert.True(WaitFor(() => peers.All(p => p.Disconnect is not null), stop), "peers flooding malformed messages were not dropped");
            // Two lines a peer: the first malformed message and the drop, with the count of the rest.
            Assert.True(room.Net.ServerLog.Length <= 2 * peers.Count + 10, $"the server logged {room.Net.ServerLog.Length} lines");
        }
        finally
        {
            foreach (var p in peers) p.Dispose();
        }
    }

    /// <summary>Every request a game sends, cut before each of its members in turn.</summary>
    static byte[][] CutRequests() =>
        WireTests.Messages().Select(row => (byte[])row[1]).Where(m => m[0] < (byte)MessageKind.Welcome)
            .SelectMany(m => Enumerable.Range(1, m.Length - 1).Select(n => m[..n])).ToArray();

    /// <summary>Three strangers ask for the honest room's free seat with properties it must refuse, many times.</summary>
    static void HoldSeats(HonestRoom room, CancellationToken stop)
    {
        var tooMany = Enumerable.Range(0, 40).ToDictionary(i => $"k{i}", i => (object?)i);
        var tooLarge = new Dictionary<string, object?> { ["big"] = new string('x', 5000) };
        var peers = Enumerable.Range(0, 3).Select(i => new RawPeer(room.Port, RawPeer.Hello($"Thief{i}"))).ToList();
        try
        {
            Assert.True(WaitFor(() => peers.All(p => p.Peer?.ConnectionState == ConnectionState.Connected), stop), "the thieves could not connect");
            for (int i = 0; i < 10 && !stop.IsCancellationRequested; i++)
                foreach (var p in peers)
                {
                    p.Send(MessageKind.JoinRoom, new JoinRoomMessage { Name = HonestRoom.Name, Properties = tooMany });
                    p.Send(MessageKind.JoinRandom, new JoinRandomMessage { Properties = tooMany });
                    p.SendRaw(Wire.Encode(MessageKind.JoinRoom, new JoinRoomMessage { Name = HonestRoom.Name, Properties = tooLarge })[..^3]);
                    p.Next<OperationFailedMessage>(MessageKind.OperationFailed);
                    p.Next<OperationFailedMessage>(MessageKind.OperationFailed);
                }
            Assert.All(peers, p => Assert.DoesNotContain(p.Received, m => m[0] == (byte)MessageKind.JoinedRoom));
        }
        finally
        {
            foreach (var p in peers) p.Dispose();
        }
    }

    [Fact]
    public void Twenty_seconds_of_zzuf_mutated_captured_traffic_leave_the_server_and_an_honest_room_standing()
    {
        if (!File.Exists("/usr/bin/zzuf")) Assert.Fail("zzuf is not installed (apt-get install zzuf)");
        using var room = new HonestRoom();
        var capture = Capture(room);
        var messages = WireTests.Messages().Select(row => (byte[])row[1]).Where(m => m[0] < (byte)MessageKind.Welcome).ToArray();
        int datagrams = 0, inside = 0;
        room.Survive("zzuf", stop =>
        {
            // From an address of their own, so that the handshakes they leave open count against them, not the players.
            using var strangers = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            strangers.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
            var target = new IPEndPoint(IPAddress.Loopback, room.Port);
            RawPeer? insider = null;
            var watch = Stopwatch.StartNew();
            try
            {
                for (int seed = 1; watch.Elapsed < TimeSpan.FromSeconds(20) && !stop.IsCancellationRequested; seed++)
                {
                    // The captured datagrams, mutated, from a stranger's address: connect requests among them.
                    foreach (var d in Zzuf(capture, seed))
                    {
                        strangers.SendTo(d, target);
                        datagrams++;
                    }
                    // Real requests, mutated, from inside a connection; a new one once the last is dropped.
                    if (insider is null || insider.Disconnect is not null)
                    {
                        insider?.Dispose();
                        insider = new RawPeer(room.Port, RawPeer.Hello("Zzuf"));
                    }
                    if (insider.Peer?.ConnectionState == ConnectionState.Connected)
                        foreach (var m in Zzuf(messages, seed))
                        {
                            if (m.Length > 0) insider.SendRaw(m, (seed & 1) == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
                            inside++;
                        }
                    Thread.Sleep(2);
                }
            }
            finally { insider?.Dispose(); }
        }, TimeSpan.FromSeconds(25));
        Console.WriteLine($"zzuf: {datagrams} mutated datagrams from strangers and {inside} mutated messages from inside");
        Assert.True(datagrams > 0 && inside > 0);
    }

    /// <summary>What a real game sends the server while it connects, joins a room, plays and leaves.</summary>
    static byte[][] Capture(HonestRoom room)
    {
        using var proxy = new CapturingProxy(room.Port);
        using var client = new NetClient(new NetSettings { Host = "127.0.0.1", Port = proxy.Port, FixedRegion = "asia" }, room.Host);
        client.NickName = "Captured";
        void Until(Func<bool> done)
        {
            var deadline = DateTime.UtcNow + Loopback.Patience;
            while (!done() && DateTime.UtcNow < deadline)
            {
                client.Service();
                Thread.Sleep(1);
            }
            Assert.True(done(), "the captured game did not get through");
        }
        client.ConnectUsingSettings();
        Until(() => client.IsConnectedAndReady);
        client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["PR"] = false });
        client.CreateRoom("Room7100", new RoomOptions());
        Until(() => client.InRoom);
        var car = client.Instantiate("Car", new Vector3(3, 0, 4), Quaternion.Identity)!.GetComponent<NetView>()!;
        car.RPC("ChangeColor", RpcTarget.AllBuffered, 2);
        client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["PR"] = true, ["Room7100Finish"] = 81.5f });
        client.RaiseEvent(1, new[] { "Captured", "gg", "ALL" }, new RaiseEventOptions { Receivers = ReceiverGroup.All }, SendOptions.SendUnreliable);
        for (int i = 0; i < 10; i++) car.SendState(new byte[48]);
        client.LeaveRoom(false);
        Until(() => !client.InRoom && client.IsConnectedAndReady);
        return proxy.Captured;
    }

    /// <summary>The messages with bits flipped by zzuf (one seed, one in a hundred bits), each kept at its length.</summary>
    static IEnumerable<byte[]> Zzuf(byte[][] messages, int seed)
    {
        var start = new ProcessStartInfo("zzuf", ["-i", "-s", seed.ToString(), "-r", "0.01", "cat"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        using var zzuf = Process.Start(start)!;
        var input = messages.SelectMany(m => m).ToArray();
        var writing = Task.Run(() =>
        {
            zzuf.StandardInput.BaseStream.Write(input);
            zzuf.StandardInput.Close();
        });
        using var output = new MemoryStream();
        zzuf.StandardOutput.BaseStream.CopyTo(output);
        writing.Wait();
        zzuf.WaitForExit();
        var mutated = output.ToArray();
        int at = 0;
        foreach (var m in messages)
        {
            if (at + m.Length > mutated.Length) yield break;
            yield return mutated[at..(at + m.Length)];
            at += m.Length;
        }
    }

    static bool WaitFor(Func<bool> condition, CancellationToken stop)
    {
        var deadline = DateTime.UtcNow + Loopback.Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline || stop.IsCancellationRequested) return condition();
            Thread.Sleep(2);
        }
        return true;
    }
}
