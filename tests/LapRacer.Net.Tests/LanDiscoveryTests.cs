using System.Net;
using System.Net.Sockets;
using LapRacer.Net.Protocol;

namespace LapRacer.Net.Tests;

/// <summary>
/// LAN discovery on loopback: a game finds another server's rooms and joins one there, and the server answers only
/// well-formed requests, never with more bytes than it was sent, and only so often per address.
/// </summary>
public class LanDiscoveryTests
{
    static void Track(NetClient master, int track) =>
        Assert.True(master.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [ProtocolInfo.TrackKey] = track }));

    [Fact]
    public void A_game_finds_the_rooms_of_another_server_and_joins_one_there()
    {
        using var lan = new Loopback(options: o => o with { NodeId = "lan" });
        using var own = new Loopback();
        var ann = lan.InRoom("Room1111", "Ann");
        Track(ann, 1);
        lan.InRoom("Room2222", "Cid");
        var eve = lan.Connected("Eve", region: "eu");
        Assert.True(eve.CreateRoom("Room3333", new RoomOptions()));
        lan.Until(() => eve.InRoom, "Eve opens a room in another region");
        lan.Settle();

        var bob = own.Connected("Bob");
        bob.Settings.LanDiscovery = "127.0.0.1:" + lan.Server.Port;
        IReadOnlyList<ListedRoom>? found = null;
        bob.LanRoomsFound += (_, rooms) => found = rooms;
        Assert.True(bob.DiscoverLanRooms());
        own.Until(() => found is not null, "the LAN server answers");

        Assert.NotNull(found);
        Assert.Equal(["Room1111 1 1/4", "Room2222 -1 1/4"], found.Select(r => $"{r.Name} {r.Track} {r.Players}/{r.MaxPlayers}"));
        Assert.All(found, r =>
        {
            Assert.True(r.OnLan);
            Assert.Equal("127.0.0.1", r.Host);
            Assert.Equal(lan.Server.Port, r.Port);
            Assert.Equal(Environment.MachineName, r.Server);
            Assert.InRange(r.PingMs, 0, 10_000);
        });

        // Join moves Bob's connection to the server that holds the room.
        Assert.True(bob.JoinRoom(found[0]));
        own.Until(() => bob.InRoom, "Bob joins Room1111 on the LAN server");
        Assert.Equal("Room1111", bob.CurrentRoom!.Name);
        Assert.Equal(["Ann", "Bob"], bob.PlayerList.Select(p => p.NickName));
        lan.Until(() => ann.CurrentRoom!.PlayerCount == 2, "Ann sees Bob");
    }

    [Fact]
    public void A_game_joins_a_LAN_room_before_it_is_connected_anywhere()
    {
        using var lan = new Loopback();
        lan.InRoom("Room1111", "Ann");
        using var own = new Loopback();
        var bob = own.NewClient("Bob");
        bob.Settings.LanDiscovery = "127.0.0.1:" + lan.Server.Port;
        IReadOnlyList<ListedRoom>? found = null;
        bob.LanRoomsFound += (_, rooms) => found = rooms;
        Assert.True(bob.DiscoverLanRooms());
        own.Until(() => found is { Count: 1 }, "the LAN server answers");
        Assert.True(bob.JoinRoom(found![0]));
        own.Until(() => bob.InRoom, "Bob joins Room1111");
    }

    [Fact]
    public void A_game_does_not_list_its_own_servers_rooms_as_LAN_rooms_and_discovery_is_off_unless_aimed()
    {
        using var net = new Loopback();
        net.InRoom("Room1111", "Ann");
        var bob = net.Connected("Bob");
        Assert.False(bob.DiscoverLanRooms());
        bob.Settings.LanDiscovery = "127.0.0.1:" + net.Server.Port;
        int answers = 0;
        bob.LanRoomsFound += (_, _) => answers++;
        Assert.True(bob.DiscoverLanRooms());
        var ends = DateTime.UtcNow.AddMilliseconds(500);
        net.Until(() => DateTime.UtcNow > ends, "the answer had time to come");
        Assert.Equal(0, answers);
    }

    /// <summary>A socket of the test's own on loopback that speaks to the server outside any connection.</summary>
    sealed class Stranger : IDisposable
    {
        readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        readonly IPEndPoint server;

        public Stranger(int port)
        {
            server = new IPEndPoint(IPAddress.Loopback, port);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        }

        public void Send(byte[] message) => socket.SendTo([TransportHeader.Unconnected, .. message], server);

        /// <summary>Every datagram that arrives within the time given.</summary>
        public List<byte[]> Answers(int waitMs)
        {
            var answers = new List<byte[]>();
            var buffer = new byte[2048];
            var ends = Environment.TickCount64 + waitMs;
            for (long left; (left = ends - Environment.TickCount64) > 0;)
            {
                if (!socket.Poll((int)left * 1000, SelectMode.SelectRead)) break;
                int n = socket.Receive(buffer);
                answers.Add(buffer[..n]);
            }
            return answers;
        }

        public void Dispose() => socket.Dispose();
    }

    static byte[] Request(uint nonce, string region = "asia") =>
        Wire.Encode(MessageKind.LanDiscovery, new LanDiscoveryMessage { Nonce = nonce, Region = region });

    public static TheoryData<string, byte[]> Unanswered() => new()
    {
        { "a request one byte short", Request(1)[..^1] },
        { "a request one byte long", [.. Request(1), 0] },
        { "a request of another game", [Request(1)[0], 0, 0, 0, 0, .. Request(1)[5..]] },
        { "a request with something in its padding", [.. Request(1)[..^1], 7] },
        { "a request for a region nobody serves", Request(1, "mars") },
        { "a room list where a request belongs", [(byte)MessageKind.ListRooms, .. new byte[LanDiscoveryMessage.Size - 1]] },
        { "an answer sent to the server", [(byte)MessageKind.LanRooms, .. new byte[LanDiscoveryMessage.Size - 1]] },
    };

    [Theory]
    [MemberData(nameof(Unanswered))]
    public void A_malformed_request_gets_no_answer(string what, byte[] request)
    {
        using var net = new Loopback();
        net.InRoom("Room1111", "Ann");
        using var stranger = new Stranger(net.Server.Port);
        stranger.Send(request);
        Assert.True(stranger.Answers(300).Count == 0, $"{what} was answered");
        // The same stranger's well-formed request is.
        stranger.Send(Request(42));
        var answer = Assert.Single(stranger.Answers(2000));
        Assert.Equal(42u, Wire.Decode<LanRoomsMessage>(answer.AsSpan(2))!.Nonce);
    }

    [Fact]
    public void An_answer_is_never_larger_than_its_request_and_one_address_gets_only_a_few_a_second()
    {
        using var net = new Loopback(options: o => o with { MaxRoomsPerAddress = 64, MaxHandshakesPerAddress = 64, MaxPlayersPerAddress = 64 });
        // Ten rooms with the longest names a server takes: far more than one request's size.
        for (int i = 0; i < 10; i++) net.InRoom($"Room{i}".PadRight(64, 'x'), "Host " + i);
        using var stranger = new Stranger(net.Server.Port);
        var sent = Request(7);
        for (int i = 0; i < 20; i++) stranger.Send(sent);
        var answers = stranger.Answers(500);

        // Each answer (after the transport's header byte) is at most the request's bytes, so it still lists some rooms.
        Assert.All(answers, a => Assert.InRange(a.Length - 1, 1, sent.Length));
        var rooms = Wire.Decode<LanRoomsMessage>(answers[0].AsSpan(2))!.Rooms;
        Assert.InRange(rooms.Length, 1, 9);
        // A burst of four, and about two a second after it.
        Assert.InRange(answers.Count, 1, 6);
    }
}
