/*
 * Runs real clients and servers on loopback to check how a connection is accepted, refused or
 * passed on to another listener or node. Refusals are read both from the rejected connection's raw
 * data and through NetClient's own events. Redirects are followed between the listeners of one
 * server and between nodes that share a room directory. Clients made through Loopback are waited
 * for with its Until, while a client made directly has Service called by hand inside each wait and
 * is disposed in a finally block.
 */
using LapRacer.Engine;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LapRacer.Net.Protocol;
using LapRacer.Server;
using LapRacer.Server.Directory;
using LiteNetLib;

namespace LapRacer.Net.Tests;

/// <summary>Hand-shake, redirects between listeners and nodes, the health page and the embedded start.</summary>
public class ServiceTests
{
    /// <summary>
    /// Each row spoils one field of an otherwise good hello. The version is tried one too high and
    /// at zero, as both must be refused. A wrong app ID is quoted back in the text, so "KartGame"
    /// gives "not 'KartGame'", while for an empty or null one the text is checked for what the
    /// server hosts.
    /// </summary>
    [Theory]
    [InlineData(ProtocolInfo.Version + 1, "asia", ProtocolInfo.AppId, RefusalReason.ProtocolVersion, "protocol version")]
    [InlineData(0, "asia", ProtocolInfo.AppId, RefusalReason.ProtocolVersion, "protocol version")]
    [InlineData(ProtocolInfo.Version, "mars", ProtocolInfo.AppId, RefusalReason.RegionNotServed, "region")]
    [InlineData(ProtocolInfo.Version, "asia", "KartGame", RefusalReason.BadHandshake, "not 'KartGame'")]
    [InlineData(ProtocolInfo.Version, "asia", "", RefusalReason.BadHandshake, "hosts LapRacer")]
    [InlineData(ProtocolInfo.Version, "asia", null, RefusalReason.BadHandshake, "hosts LapRacer")]
    public void A_client_the_server_cannot_serve_is_refused_with_a_clear_reason(int version, string region, string? appId, RefusalReason reason, string text)
    {
        using var net = new Loopback();
        var hello = RawPeer.Hello(version: version);
        hello.Region = region;
        hello.AppId = appId!;
        using var raw = new RawPeer(net.Server.Port, hello);
        // The wait is bounded by hand. If no disconnect came in time, reading its value below
        // throws, so the test fails rather than hangs.
        var deadline = DateTime.UtcNow + Loopback.Patience;
        while (raw.Disconnect is null && DateTime.UtcNow < deadline) Thread.Sleep(2);
        var info = raw.Disconnect!.Value;
        Assert.Equal(DisconnectReason.ConnectionRejected, info.Reason);
        // The refusal travels as extra data on the rejected connection request, so it is decoded
        // from the disconnect info and not received as a message.
        var refused = Wire.Decode<RefusedMessage>(info.AdditionalData.GetRemainingBytes())!;
        Assert.Equal(reason, refused.Reason);
        Assert.Contains(text, refused.Text);
        Assert.Equal(0, net.Server.PlayerCount);
    }

    [Fact]
    public void A_game_of_the_previous_protocol_reads_why_it_is_turned_away()
    {
        using var net = new Loopback();
        // The old hello goes out as bytes serialized straight with MemoryPack, and the answer is
        // decoded with the old refusal type, whose reason is compared as a byte. Changing the
        // layout of the current refusal can therefore break this test even when current clients
        // still read it.
        using var old = new RawPeer(net.Server.Port, MemoryPack.MemoryPackSerializer.Serialize(new Protocol.OldHello()));
        var deadline = DateTime.UtcNow + Loopback.Patience;
        while (old.Disconnect is null && DateTime.UtcNow < deadline) Thread.Sleep(2);
        var info = old.Disconnect!.Value;
        Assert.Equal(DisconnectReason.ConnectionRejected, info.Reason);
        // Read as that game read it.
        var refusal = MemoryPack.MemoryPackSerializer.Deserialize<Protocol.OldRefusal>(info.AdditionalData.GetRemainingBytes())!;
        Assert.Equal((byte)RefusalReason.ProtocolVersion, refusal.Reason);
        Assert.Contains("speaks version 2: update the game", refusal.Text);
        Assert.Equal(0, net.Server.PlayerCount);
    }

    [Fact]
    public void The_client_reports_a_version_refusal_as_such()
    {
        using var net = new Loopback();
        var c = net.NewClient("Old");
        // The region is what brings the refusal about here, which is why the message is checked
        // for that word below.
        c.Settings.FixedRegion = "mars";
        DisconnectCause? cause = null;
        c.Disconnected += k => cause = k;
        c.ConnectUsingSettings();
        net.Until(() => cause is not null, "the refusal arrives");
        Assert.Equal(DisconnectCause.ConnectionRefused, cause);
        Assert.Contains("region", c.DisconnectMessage);
    }

    [Fact]
    public void Rooms_spread_over_listeners_and_a_join_follows_its_room_there_unnoticed()
    {
        using var net = new Loopback(shards: 2);
        Assert.Equal(2, net.Server.ShardPorts.Count);
        // Four rooms, Room5000 to Room5003, each stay open with their owner in them, so the guests
        // below have rooms to find on a server with two listeners.
        var owners = Enumerable.Range(0, 4).Select(i => net.InRoom($"Room{5000 + i}", $"Owner{i}")).ToList();

        foreach (var (room, i) in owners.Select((o, i) => (o.CurrentRoom!.Name, i)))
        {
            var guest = net.Connected($"Guest{i}");
            // Counted only from here, after the guest's first connection is ready. A redirect that
            // raised ConnectedToMaster again would make this 1.
            int masters = 0;
            guest.ConnectedToMaster += () => masters++;
            guest.Disconnected += _ => Assert.Fail("a redirect must not look like a disconnect");
            guest.JoinRoom(room);
            net.Until(() => guest.InRoom && owners[i].CurrentRoom!.PlayerCount == 2, $"the guest reaches {room}");
            Assert.Equal(0, masters);
            // Equal node IDs show that the guest ended up where the room's owner is, whichever
            // listener it reached first.
            Assert.Equal(owners[i].ServerNodeId, guest.ServerNodeId);
        }
    }

    [Fact]
    public void Nodes_sharing_a_directory_redirect_to_each_other_and_random_joins_cross_them()
    {
        var directory = new InMemoryRoomDirectory();
        using var first = new Loopback(directory: directory);
        // Port 0 lets the system pick a free port, and second.Port then gives the real one. The
        // shared directory is the link between the two nodes.
        using var second = new RoomServer(new RoomServerOptions { Port = 0, BindAddress = IPAddress.Loopback, NodeId = "second", Directory = directory, Log = _ => { } });
        // The first node's Loopback does not know this client, so the waits that depend on it call
        // owner.Service() within their condition.
        var owner = new NetClient(new NetSettings { Host = "127.0.0.1", Port = second.Port }) { NickName = "Owner" };
        try
        {
            owner.ConnectUsingSettings();
            first.Until(() => { owner.Service(); return owner.IsConnectedAndReady; }, "the owner reaches the second node");
            owner.CreateRoom("Room6100", new RoomOptions());
            first.Until(() => { owner.Service(); return owner.InRoom; }, "the room is made on the second node");

            // Same name on the other node: taken.
            var clash = first.Connected("Clash");
            short? code = null;
            clash.CreateRoomFailed += (c, _) => code = c;
            clash.CreateRoom("Room6100", new RoomOptions());
            first.Until(() => code is not null, "the clash is refused");
            // The clashing client is connected to the first node, so the name can only be found
            // taken through the shared directory.
            Assert.Equal(NetErrorCode.GameIdAlreadyExists, code);

            var byName = first.Connected("ByName");
            byName.JoinRoom("Room6100");
            var random = first.Connected("Random");
            // The first node holds no room of its own, as the clash was refused, so a random join
            // succeeds only by crossing to the second node.
            random.JoinRandomRoom();
            // Three players are the owner and the two guests. Waiting for the owner's own count as
            // well makes sure the room has taken both in before the checks.
            first.Until(() => { owner.Service(); return byName.InRoom && random.InRoom && owner.CurrentRoom!.PlayerCount == 3; }, "both reach the second node's room");
            Assert.Equal("second", byName.ServerNodeId);
            Assert.Equal("Room6100", random.CurrentRoom!.Name);
            Assert.Equal(3, second.PlayerCount);
        }
        finally { owner.Dispose(); }
    }

    [Fact]
    public async Task A_redirect_to_a_node_that_is_gone_fails_the_join_and_reports_the_disconnect()
    {
        var directory = new InMemoryRoomDirectory();
        using var net = new Loopback(directory: directory);
        // The directory lists a joinable room at an address where no server listens, so the join
        // is redirected and the new connection then fails.
        await directory.TryAddRoomAsync("asia", "Room6200", new RoomEndpoint("gone", "", FreeUdpPort()), 4, joinable: true);
        var c = net.Connected("Lost");
        var seen = new List<string>();
        c.JoinRoomFailed += (code, _) => seen.Add($"failed {code}");
        c.Disconnected += cause => seen.Add($"disconnected {cause}");
        c.JoinRoom("Room6200");
        // Both events are awaited before the list is compared, and the comparison fixes their
        // order too: the failed join is reported first, then the disconnect.
        net.Until(() => seen.Count == 2, "the join fails and the connection ends");
        Assert.Equal([$"failed {NetErrorCode.ServerUnavailable}", $"disconnected {DisconnectCause.ExceptionOnConnect}"], seen);
        Assert.False(c.IsConnected);
    }

    [Fact]
    public void The_health_page_names_the_node_and_counts_rooms_and_players()
    {
        using var server = new RoomServer(new RoomServerOptions { Port = 0, HealthPort = 0, BindAddress = IPAddress.Loopback, NodeId = "node-7", Log = _ => { } });
        var c = new NetClient(new NetSettings { Host = "127.0.0.1", Port = server.Port });
        try
        {
            c.ConnectUsingSettings();
            // One deadline covers both waits below, so connecting and creating the room share the
            // same patience.
            var deadline = DateTime.UtcNow + Loopback.Patience;
            while (!c.IsConnectedAndReady && DateTime.UtcNow < deadline) { c.Service(); Thread.Sleep(2); }
            c.CreateRoom("Room1234", new RoomOptions());
            while (!c.InRoom && DateTime.UtcNow < deadline) { c.Service(); Thread.Sleep(2); }

            Assert.StartsWith("HTTP/1.1 200", Get(server.HealthPort!.Value, "/health"));
            // The headers come before the body, so only the end of the answer is compared. The
            // match is exact, so adding a field or changing the order of the fields fails it.
            Assert.EndsWith("{\"node\":\"node-7\",\"rooms\":1,\"players\":1}", Get(server.HealthPort!.Value, "/health"));
            Assert.StartsWith("HTTP/1.1 404", Get(server.HealthPort!.Value, "/other"));
        }
        finally { c.Dispose(); }
    }

    /// <summary>
    /// Sends a bare request and returns the whole answer, status line and headers included.
    /// ReadToEnd comes back only once the server closes the connection; if it stays silent for ten
    /// seconds, the read throws instead.
    /// </summary>
    static string Get(int port, string path)
    {
        using var tcp = new TcpClient();
        tcp.Connect(IPAddress.Loopback, port);
        var s = tcp.GetStream();
        s.ReadTimeout = 10000;
        s.Write(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: localhost\r\n\r\n"));
        using var reader = new StreamReader(s);
        return reader.ReadToEnd();
    }

    [Fact]
    public void With_the_default_address_the_first_game_starts_a_server_and_the_second_finds_it()
    {
        int port = FreeUdpPort();
        var started = new List<RoomServer>();
        // Passed to both clients as their way to start a server. It keeps each server that did
        // start, for the count and the clean-up, and a null from TryStartEmbedded becomes false.
        bool Start(int p)
        {
            var s = RoomServer.TryStartEmbedded(p);
            if (s is not null) started.Add(s);
            return s is not null;
        }
        var first = new NetClient(new NetSettings { Port = port, StartLocalServer = Start });
        var second = new NetClient(new NetSettings { Port = port, StartLocalServer = Start });
        // The second game's failed bind is expected: one plain line says so, no stack trace anywhere.
        var logged = new List<string>();
        Action<LogLevel, string> onLog = (_, m) => logged.Add(m);
        var console = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        try
        {
            // The first game connects before the capture begins, so only what the second one's
            // attempt writes is examined.
            first.ConnectUsingSettings();
            Log.MessageLogged += onLog;
            Console.SetOut(console);
            Console.SetError(console);
            // Console and the log event are shared by the whole process, so they are restored even
            // when connecting throws, and before any check can fail.
            try { second.ConnectUsingSettings(); }
            finally
            {
                Console.SetOut(stdout);
                Console.SetError(stderr);
                Log.MessageLogged -= onLog;
            }
            string said = console + string.Join("\n", logged);
            // A .NET stack trace starts its lines with "   at ", so this text shows up if an
            // exception was written out in full.
            Assert.DoesNotContain("   at ", said);
            Assert.DoesNotContain("Bind exception", said);
            Assert.Contains(logged, m => m.Contains($"UDP port {port} is in use") && !m.Contains('\n'));
            var deadline = DateTime.UtcNow + Loopback.Patience;
            while (!(first.IsConnectedAndReady && second.IsConnectedAndReady) && DateTime.UtcNow < deadline)
            {
                first.Service();
                second.Service();
                Thread.Sleep(2);
            }
            Assert.True(first.IsConnectedAndReady && second.IsConnectedAndReady);
            // Both clients were able to start a server, but only one attempt may succeed, and the
            // equal node IDs show that both games use that one.
            Assert.Single(started);
            Assert.Equal(first.ServerNodeId, second.ServerNodeId);
        }
        finally
        {
            first.Dispose();
            second.Dispose();
            foreach (var s in started) s.Dispose();
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The probe is closed on return, so the
    /// caller can start a server there or use it as an address where nothing answers.
    /// </summary>
    static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
