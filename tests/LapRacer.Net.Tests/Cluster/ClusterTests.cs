/*
 * Runs room server nodes against a live redis-server and checks what players and the directory see
 * when joins cross nodes, a node is killed, a player drops or Redis goes away. Three tests start
 * node processes and drive clients through the nested Clients helper, whose Until both waits and
 * pumps the network; the outage test works on RedisRoomDirectory alone. Redis starts first because
 * the nodes are given its address, and the using declarations unwind in reverse, so clients close
 * before nodes and nodes before Redis. Results arrive asynchronously, so the tests poll for them
 * before asserting.
 */
using System.Diagnostics;
using LapRacer.Server.Cluster;
using LapRacer.Server.Directory;
using Xunit.Abstractions;

namespace LapRacer.Net.Tests.Cluster;

/// <summary>Three server nodes as real processes sharing one real Redis, and real clients on loopback.</summary>
public class ClusterTests(ITestOutputHelper output)
{
    sealed class Clients : IDisposable
    {
        /// <summary>
        /// Entries are never taken out, so a client replaced or disposed by a test is still
        /// serviced by Until and disposed again at the end. NetClient has to put up with both.
        /// </summary>
        readonly List<NetClient> all = new();

        public NetClient Connected(int port, string nick)
        {
            var c = new NetClient(new NetSettings { Host = "127.0.0.1", Port = port, FixedRegion = "eu" });
            c.NickName = nick;
            // Listed before connecting, because Until services only the clients in this list;
            // otherwise the wait below would run into its deadline.
            all.Add(c);
            Assert.True(c.ConnectUsingSettings());
            Until(() => c.IsConnectedAndReady, $"{nick} connects");
            return c;
        }

        /// <summary>
        /// Polls on the calling thread, servicing the clients between checks. A condition that
        /// already holds returns without any servicing, and the deadline is looked at only between
        /// checks, so a slow condition can overrun it. Nothing run from Service may call Connected,
        /// as that would change the list while it is being enumerated.
        /// </summary>
        public void Until(Func<bool> condition, string what, double seconds = 30)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (!condition())
            {
                if (DateTime.UtcNow > deadline) Assert.Fail($"Timed out waiting until {what}.");
                foreach (var c in all) c.Service();
                Thread.Sleep(2);
            }
        }

        public void Dispose()
        {
            foreach (var c in all) c.Dispose();
        }
    }

    [RedisFact]
    public void Joins_cross_nodes_and_a_killed_nodes_rooms_leave_while_the_other_nodes_play_on()
    {
        using var redis = RedisServerProcess.Start();
        using var node1 = ServerNodeProcess.Start("node1", redis.Address);
        using var node2 = ServerNodeProcess.Start("node2", redis.Address);
        using var node3 = ServerNodeProcess.Start("node3", redis.Address);
        // A separate directory connection in the test process, so it can still be asked about
        // rooms after a node has been killed.
        using var observer = new RedisRoomDirectory(redis.Address, _ => { });
        using var net = new Clients();

        // A room made on node 1 is joined from node 2: the client follows the redirect without the game noticing.
        var ann = net.Connected(node1.Port, "Ann");
        Assert.True(ann.CreateRoom("Room1111", new RoomOptions()));
        net.Until(() => ann.InRoom, "Ann creates Room1111 on node 1");
        var bob = net.Connected(node2.Port, "Bob");
        // Subscribed after Bob's first connection and before his join, so the exact list
        // ["joined"] asserted below shows that the redirect raised no disconnect, master or
        // failure event.
        var bobHeard = new List<string>();
        bob.Disconnected += c => bobHeard.Add($"disconnected {c}");
        bob.ConnectedToMaster += () => bobHeard.Add("master");
        bob.JoinRoomFailed += (code, text) => bobHeard.Add($"failed {text}");
        bob.JoinedRoom += () => bobHeard.Add("joined");
        // Typed in another case: the directory and the node that holds the room both know it.
        Assert.True(bob.JoinRoom("room1111"));
        net.Until(() => bob.InRoom && ann.CurrentRoom!.PlayerCount == 2, "Bob joins Room1111 through node 2");
        Assert.Equal("Room1111", bob.CurrentRoom!.Name);
        Assert.Equal(["joined"], bobHeard);
        Assert.Equal("node1", bob.ServerNodeId);
        Assert.Equal(["Ann", "Bob"], bob.PlayerList.Select(p => p.NickName));

        // A room on node 3; with Room1111 closed, a random join from node 1 can only land there.
        var cara = net.Connected(node3.Port, "Cara");
        Assert.True(cara.CreateRoom("Room3333", new RoomOptions()));
        net.Until(() => cara.InRoom, "Cara creates Room3333 on node 3");
        ann.CurrentRoom!.IsOpen = false;
        // While Room1111 is still open it is joinable too, so a single answer of Room3333 proves
        // little; both questions in one pass must name it before Dan tries his random join.
        net.Until(() => observer.FindJoinableAsync("eu").Result?.Name == "Room3333" && observer.FindJoinableAsync("eu").Result?.Name == "Room3333", "Room1111 is closed");
        var dan = net.Connected(node1.Port, "Dan");
        Assert.True(dan.JoinRandomRoom());
        net.Until(() => dan.InRoom, "Dan joins a random room");
        Assert.Equal(("Room3333", "node3"), (dan.CurrentRoom!.Name, dan.ServerNodeId));
        // A closed room is still found by name. This also sets the baseline for the kill: the
        // entry is there just before, so its absence later comes from the node's death.
        Assert.Equal(node1.NodeId, observer.FindRoomAsync("eu", "Room1111").Result?.NodeId);

        // Node 1 dies.
        var annLost = false;
        ann.Disconnected += _ => annLost = true;
        var clock = Stopwatch.StartNew();
        node1.Kill();
        // The wait gives up after 10 s but the assert below demands less than 5 s. A removal at 7
        // s therefore fails with the measured time, and one that never comes fails as a timeout.
        net.Until(() => observer.FindRoomAsync("eu", "Room1111").Result is null, "node 1's room leaves the directory", seconds: 10);
        var roomGone = clock.Elapsed;
        // Ann connected to node 1 directly and Bob reached it by redirect from node 2, so both
        // kinds of player must notice the loss.
        net.Until(() => annLost && bobHeard.Any(h => h.StartsWith("disconnected")), "node 1's players hear they are disconnected");
        output.WriteLine($"After the kill: room out of the directory in {roomGone.TotalSeconds:F2} s, players told in {clock.Elapsed.TotalSeconds:F2} s");
        Assert.True(roomGone < TimeSpan.FromSeconds(5), $"the room took {roomGone.TotalSeconds:F2} s to leave the directory");

        // Node 3's room plays on: a property change still goes round, and the room is still listed.
        bool danSaw = false;
        // The |= latches the flag, so a later update about another player or key cannot clear it
        // before the wait looks.
        dan.PlayerPropertiesUpdate += (p, t) => danSaw |= p.NickName == "Cara" && t.ContainsKey("PR");
        cara.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["PR"] = true });
        net.Until(() => danSaw, "Dan sees Cara's property");
        Assert.Equal("node3", observer.FindRoomAsync("eu", "Room3333").Result?.NodeId);
        // Dan came in through node 1 but was redirected to node 3, so the kill must not cost him
        // his slot as actor 2.
        Assert.Equal([1, 2], cara.PlayerList.Select(p => p.ActorNumber));

        // The lost players come back through node 2, which may host the name again.
        ann = net.Connected(node2.Port, "Ann");
        Assert.True(ann.CreateRoom("Room1111", new RoomOptions()));
        net.Until(() => ann.InRoom, "Ann makes Room1111 again on node 2");
        bob = net.Connected(node3.Port, "Bob");
        Assert.True(bob.JoinRoom("Room1111"));
        net.Until(() => bob.InRoom, "Bob joins it through node 3");
        Assert.Equal("node2", bob.ServerNodeId);
    }
    // The rejoin asks any node, which finds the room in the directory and sends the player where it lives.
    [RedisFact]
    public void A_dropped_player_rejoins_its_slot_through_another_node_and_a_wrong_secret_is_refused_there_too()
    {
        using var redis = RedisServerProcess.Start();
        using var node1 = ServerNodeProcess.Start("node1", redis.Address);
        using var node2 = ServerNodeProcess.Start("node2", redis.Address);
        using var net = new Clients();
        var ann = net.Connected(node1.Port, "Ann");
        Assert.True(ann.CreateRoom("Room3333", new RoomOptions()));
        net.Until(() => ann.InRoom, "Ann creates Room3333 on node 1");
        var bob = net.Connected(node1.Port, "Bob");
        Assert.True(bob.JoinRoom("Room3333"));
        net.Until(() => bob.InRoom && ann.CurrentRoom!.GetPlayer(2) is not null, "Bob joins");
        // Taken while Bob is in the room. The ticket outlives his client, and a new NetClient can
        // rejoin with it alone.
        var ticket = bob.Ticket!;
        bob.Dispose();
        // A null player does not equal true here, so the wait needs the slot to be still present
        // and marked inactive, not removed.
        net.Until(() => ann.CurrentRoom!.GetPlayer(2)?.IsInactive == true, "Bob drops");

        var stranger = net.Connected(node2.Port, "Eve");
        short? refused = null;
        stranger.RejoinRoomFailed += (code, _) => refused = code;
        // The with expression copies the ticket and replaces only Token, at the same length, so
        // the room and slot still match and only the secret can cause the refusal.
        Assert.True(stranger.RejoinRoom(ticket with { Token = new byte[ticket.Token.Length] }));
        net.Until(() => refused is not null, "the wrong secret is refused");
        Assert.Equal(NetErrorCode.SlotGone, refused);

        var again = net.Connected(node2.Port, "Bob");
        // The refused attempt must not have used up the slot: the genuine ticket still works
        // afterwards and gives back actor number 2 instead of a new number.
        Assert.True(again.RejoinRoom(ticket));
        net.Until(() => again.InRoom && ann.CurrentRoom!.GetPlayer(2)?.IsInactive == false, "Bob is back through node 2");
        Assert.Equal(2, again.LocalPlayer.ActorNumber);
        Assert.True(again.RejoinedRoom);
    }

    [RedisFact]
    public void The_room_list_of_any_node_shows_the_clusters_open_rooms_with_their_tracks_and_counts()
    {
        using var redis = RedisServerProcess.Start();
        using var node1 = ServerNodeProcess.Start("node1", redis.Address);
        using var node2 = ServerNodeProcess.Start("node2", redis.Address);
        using var net = new Clients();
        var ann = net.Connected(node1.Port, "Ann");
        Assert.True(ann.CreateRoom("Room1111", new RoomOptions()));
        net.Until(() => ann.InRoom, "Ann creates Room1111 on node 1");
        // Only Ann sets a track. Room1111 is therefore listed with track 2, while Cid's room,
        // where nobody sets one, shows -1.
        ann.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [LapRacer.Net.Protocol.ProtocolInfo.TrackKey] = 2 });
        var cid = net.Connected(node2.Port, "Cid");
        Assert.True(cid.CreateRoom("Room2222", new RoomOptions()));
        net.Until(() => cid.InRoom, "Cid creates Room2222 on node 2");
        var lister = net.Connected(node2.Port, "Lister");

        // The list is asked again until the directory has caught up with each change, which it is told without waiting.
        string rows = "";
        // Each pass subscribes before it requests, so the answer cannot be missed, and
        // unsubscribes afterwards so handlers do not pile up. The inner Until keeps servicing all
        // clients while the outer one waits. The comparison is on the whole text, so room order,
        // track and counts must all match.
        void ListShows(string expected, string what) => net.Until(() =>
        {
            IReadOnlyList<ListedRoom>? got = null;
            void Take(IReadOnlyList<ListedRoom> rooms) => got = rooms;
            lister.RoomListReceived += Take;
            lister.RequestRoomList();
            net.Until(() => got is not null, "a room list");
            lister.RoomListReceived -= Take;
            rows = string.Join(" | ", got!.Select(r => $"{r.Name} {r.Track} {r.Players}/{r.MaxPlayers}"));
            if (rows == expected) return true;
            // Within the two lists a second a peer may ask for.
            Thread.Sleep(500);
            return false;
        }, $"{what} (last list: {rows})");

        ListShows("Room1111 2 1/4 | Room2222 -1 1/4", "both nodes' rooms are listed");
        var bob = net.Connected(node2.Port, "Bob");
        Assert.True(bob.JoinRoom("room1111"));
        net.Until(() => bob.InRoom, "Bob joins Room1111 through node 2");
        ListShows("Room1111 2 2/4 | Room2222 -1 1/4", "Bob counts");
        // Closing is enough to drop the room from the list, even though Cid is still in it.
        cid.CurrentRoom!.IsOpen = false;
        ListShows("Room1111 2 2/4", "the started room leaves the list");
    }

    [RedisFact]
    public void While_redis_is_away_room_operations_are_refused_and_afterwards_the_nodes_rooms_come_back()
    {
        var redis = RedisServerProcess.Start();
        // Kept because the directory's address is fixed when it is constructed, so the second
        // Redis must come up on the same port.
        int port = redis.Port;
        var endpoint = new Server.Directory.RoomEndpoint("node1", "127.0.0.1", 5000);
        var log = new List<string>();
        using var directory = new RedisRoomDirectory(redis.Address, m => { lock (log) log.Add(m); });
        // No node process runs in this test, so the test itself sends node1's heartbeats, here and
        // in the waiting loop below.
        directory.Heartbeat("node1");
        Assert.True(directory.TryAddRoomAsync("eu", "Room1000", endpoint, 4, joinable: true).Result);
        Assert.True(directory.TryAddRoomAsync("eu", "Room2000", endpoint, 4, joinable: true).Result);

        redis.Dispose();
        // Nothing throws into the room server: a question fails as unavailable, a change is kept for later.
        var clock = Stopwatch.StartNew();
        // GetAwaiter().GetResult() rethrows the exception itself. Result would wrap it in an
        // AggregateException, which Assert.Throws does not match, since it wants the exact type.
        Assert.Throws<RoomDirectoryUnavailableException>(() => directory.TryAddRoomAsync("eu", "Room3000", endpoint, 4, joinable: true).GetAwaiter().GetResult());
        Assert.Throws<RoomDirectoryUnavailableException>(() => directory.FindRoomAsync("eu", "Room1000").GetAwaiter().GetResult());
        Assert.Throws<RoomDirectoryUnavailableException>(() => directory.FindJoinableAsync("eu").GetAwaiter().GetResult());
        // These return normally during the outage. The reservation shows up later in Room1000's
        // player count, and the removal in Room2000 not being written back.
        directory.ReserveSlot("eu", "Room1000");
        directory.RemoveRoom("eu", "Room2000");
        directory.Heartbeat("node1");
        output.WriteLine($"Three questions refused in {clock.ElapsedMilliseconds} ms");

        // A fresh, empty Redis on the same address: the node writes back the rooms it still hosts, as they are.
        using var back = RedisServerProcess.Start(port);
        using var observer = new RedisRoomDirectory(back.Address, _ => { });
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (observer.FindRoomAsync("eu", "Room1000").Result is null)
        {
            Assert.True(DateTime.UtcNow < deadline, "the node's room never came back: " + string.Join(" | ", log));
            directory.Heartbeat("node1");
            Thread.Sleep(50);
        }
        Assert.Equal(endpoint, observer.FindRoomAsync("eu", "Room1000").Result);
        Assert.Null(observer.FindRoomAsync("eu", "Room2000").Result);
        // A refused add is not kept for later, unlike the reservation and the removal: its caller
        // was already told that it failed.
        Assert.Null(observer.FindRoomAsync("eu", "Room3000").Result);
        // Two players are in: one more leaves it open to random joins, a second fills it.
        observer.ReserveSlot("eu", "Room1000");
        Assert.Equal("Room1000", observer.FindJoinableAsync("eu").Result?.Name);
        observer.ReserveSlot("eu", "Room1000");
        Assert.Null(observer.FindJoinableAsync("eu").Result);
    }
}
