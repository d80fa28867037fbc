/*
 * Runs the room operations of NetClient against a server that each test starts for itself in a
 * Loopback. The tests share one pattern: attach handlers, make a call whose bool says whether the
 * request was taken up, wait with net.Until for the outcome, then check both the caller and the
 * other players. Waiting matters because results and callbacks arrive later, not inside the call.
 * InRoom and Connected bring a client to its starting point, and the order in which clients enter
 * a room decides their actor numbers, starting at 1.
 */
namespace LapRacer.Net.Tests;

/// <summary>Room operations and callbacks through a real client and a real server on loopback.</summary>
public class RoomContractTests
{
    /// <summary>
    /// Follows two clients through one room's life. Ann stays throughout as actor 1 and master,
    /// while Bob enters as 2, leaves his slot behind and enters again as 3.
    /// </summary>
    [Fact]
    public void Create_join_leave_and_rejoin_follow_actor_numbers_and_callbacks()
    {
        using var net = new Loopback();
        var a = net.NewClient("Ann");
        var calls = new List<string>();
        // The handlers write into one list, so the test can check both that a callback came and
        // which actor it was about.
        a.ConnectedToMaster += () => calls.Add("master");
        a.JoinedRoom += () => calls.Add("joined");
        a.PlayerEnteredRoom += p => calls.Add($"entered {p.ActorNumber}");
        a.PlayerLeftRoom += p => calls.Add($"left {p.ActorNumber}");
        Assert.True(a.ConnectUsingSettings());
        Assert.Empty(calls); // nothing is delivered inside the call that asked
        net.Until(() => calls.Contains("master"), "Ann reaches the master server");
        Assert.True(a.IsConnected);

        Assert.True(a.CreateRoom("Room4821", new RoomOptions()));
        // Between the request and the arrival in the room the client is not ready for another
        // operation.
        Assert.False(a.IsConnectedAndReady);
        net.Until(() => a.InRoom, "Ann is in her room");
        Assert.Equal(1, a.LocalPlayer.ActorNumber);
        Assert.True(a.IsMasterClient);
        Assert.Equal("Room4821", a.CurrentRoom!.Name);
        // Default RoomOptions give four places, which is also the number the full-room case below
        // fills.
        Assert.Equal(4, a.CurrentRoom.MaxPlayers);
        Assert.True(a.CurrentRoom.IsOpen);

        var b = net.Connected("Bob");
        var bCalls = new List<string>();
        b.LeftRoom += () => bCalls.Add("left");
        b.ConnectedToMaster += () => bCalls.Add("master");
        Assert.True(b.JoinRoom("Room4821"));
        // Waits for both sides, since Bob can be in the room before Ann has heard of him.
        net.Until(() => b.InRoom && a.CurrentRoom.PlayerCount == 2, "Bob joins");
        Assert.Equal(2, b.LocalPlayer.ActorNumber);
        Assert.False(b.IsMasterClient);
        Assert.Equal([1, 2], b.PlayerList.Select(p => p.ActorNumber));
        Assert.Equal(["Ann", "Bob"], a.PlayerList.Select(p => p.NickName));
        Assert.True(b.PlayerList[1].IsLocal);
        Assert.False(b.PlayerList[0].IsLocal);
        Assert.Contains("entered 2", calls);

        Assert.True(b.LeaveRoom(becomeInactive: true));
        net.Until(() => bCalls.Count == 2 && calls.Contains("left 2"), "Bob leaves");
        // Leaving is reported first and the return to the master server second. Code that reacts
        // to ConnectedToMaster can thus count on the room being left.
        Assert.Equal(["left", "master"], bCalls);
        Assert.Null(b.CurrentRoom);
        // The slot stays, inactive, for the player time-to-live.
        Assert.True(a.CurrentRoom.GetPlayer(2)!.IsInactive);
        // An inactive player still counts, so PlayerCount stays at 2 after Bob has gone.
        Assert.Equal(2, a.CurrentRoom.PlayerCount);

        // A plain join does not take back the kept slot. Bob gets number 3 while his old slot 2 is
        // still listed, which gives 1, 2, 3.
        Assert.True(b.JoinRoom("Room4821"));
        net.Until(() => b.InRoom && a.CurrentRoom.GetPlayer(3) is not null, "Bob joins again");
        Assert.Equal(3, b.LocalPlayer.ActorNumber);
        Assert.Equal([1, 2, 3], b.PlayerList.Select(p => p.ActorNumber));
        Assert.True(b.GetPing() >= 0);
    }

    /// <summary>
    /// The new name goes through the same cleaning as the one given at connection. Without the two
    /// special characters it reads "Ann the Unbelievably Long Named", and the first 24 characters
    /// end at "Lon".
    /// </summary>
    [Fact]
    public void A_nick_name_changed_in_a_room_reaches_every_player_cleaned_like_the_first()
    {
        using var net = new Loopback();
        var a = net.InRoom("Room1000", "Ann");
        var b = net.InRoom("Room1000", "Bob");
        net.Until(() => a.CurrentRoom!.PlayerCount == 2, "both are in");
        var heardByBob = new List<string>();
        var heardByAnn = new List<string>();
        b.PlayerNickNameChanged += p => heardByBob.Add($"{p.ActorNumber} {p.NickName}");
        a.PlayerNickNameChanged += p => heardByAnn.Add($"{p.ActorNumber} {p.NickName}");

        a.NickName = "An\u0007n\u202E the Unbelievably Long Named";
        net.Until(() => heardByBob.Count == 1 && heardByAnn.Count == 1, "the new name reaches both");
        Assert.Equal("1 Ann the Unbelievably Lon", heardByBob[0]);
        // The player who changed the name hears of it too, with the cleaned text and not the text
        // that was typed.
        Assert.Equal(heardByBob, heardByAnn);
        Assert.Equal("Ann the Unbelievably Lon", b.CurrentRoom!.GetPlayer(1)!.NickName);
        Assert.Equal("Ann the Unbelievably Lon", a.LocalPlayer.NickName);

        // A newcomer gets the name as it is now, and an unchanged name is not announced again.
        var c = net.InRoom("Room1000", "Cid");
        net.Until(() => c.CurrentRoom?.PlayerCount == 3, "Cid is in");
        Assert.Equal("Ann the Unbelievably Lon", c.CurrentRoom!.GetPlayer(1)!.NickName);
        // The repeated name is followed by a real change that serves as a marker. Had the repeat
        // been announced, the second entry would be the long name again and not "1 Ann".
        a.NickName = "An\u0007n\u202E the Unbelievably Long Named";
        a.NickName = "Ann";
        net.Until(() => heardByBob.Count == 2, "the second change arrives");
        Assert.Equal(["1 Ann the Unbelievably Lon", "1 Ann"], heardByBob);
    }

    /// <summary>
    /// Players are told apart by actor number, so equal names must neither be refused nor altered.
    /// </summary>
    [Fact]
    public void Players_may_share_a_nick_name()
    {
        using var net = new Loopback();
        var a = net.InRoom("Room1000", "Sam");
        var b = net.InRoom("Room1000", "Sam");
        net.Until(() => a.CurrentRoom!.PlayerCount == 2, "both are in");
        Assert.Equal(["Sam", "Sam"], a.PlayerList.Select(p => p.NickName));
        Assert.Equal([1, 2], b.PlayerList.Select(p => p.ActorNumber));
    }

    /// <summary>
    /// A failed creation must not cost the client its connection: it stays ready and can create a
    /// room under another name straight away.
    /// </summary>
    [Fact]
    public void Creating_a_room_whose_name_exists_fails_and_leaves_the_client_ready()
    {
        using var net = new Loopback();
        net.InRoom("Room5555", "Ann");
        var b = net.Connected("Bob");
        (short code, string message)? failure = null;
        b.CreateRoomFailed += (c, m) => failure = (c, m);
        Assert.True(b.CreateRoom("Room5555", new RoomOptions()));
        net.Until(() => failure is not null, "the creation fails");
        Assert.Equal(NetErrorCode.GameIdAlreadyExists, failure!.Value.code);
        Assert.False(b.InRoom);
        Assert.True(b.IsConnectedAndReady);
        Assert.True(b.CreateRoom("Room5556", new RoomOptions()));
        net.Until(() => b.InRoom, "another name works");
    }

    /// <summary>
    /// The typed forms differ from the stored name in case, in outer spaces or in a trailing tab,
    /// and each must lead to Ann's room.
    /// </summary>
    [Theory]
    [InlineData("room4821")]
    [InlineData(" ROOM4821 ")]
    [InlineData("rOOm4821\t")]
    public void A_room_id_is_matched_without_regard_to_case_or_surrounding_spaces(string typed)
    {
        using var net = new Loopback();
        net.InRoom("Room4821", "Ann");
        var b = net.Connected("Bob");
        Assert.True(b.JoinRoom(typed));
        net.Until(() => b.InRoom, "Bob joins by the ID as typed");
        // The room keeps its creator's spelling, whatever the joining player typed.
        Assert.Equal("Room4821", b.CurrentRoom!.Name);

        // Names that differ in case alone are one room: a second one is refused.
        var c = net.Connected("Cid");
        short? failure = null;
        c.CreateRoomFailed += (code, _) => failure = code;
        // The text is trimmed here so that case is the one difference left between the two names.
        Assert.True(c.CreateRoom(typed.Trim(), new RoomOptions()));
        net.Until(() => failure is not null, "the creation fails");
        Assert.Equal(NetErrorCode.GameIdAlreadyExists, failure);
    }

    /// <summary>
    /// Pairs a setup name, read by the test below, with the error code that a join by name must
    /// give. "missing" creates no room, "closed" shuts it and any other name fills it.
    /// </summary>
    public static TheoryData<string, short> JoinFailures => new()
    {
        { "missing", NetErrorCode.GameDoesNotExist },
        { "closed", NetErrorCode.GameClosed },
        { "full", NetErrorCode.GameFull },
    };

    /// <summary>
    /// The join by name gives a specific reason, while the random join answers NoRandomMatchFound
    /// in all three setups. The second request also shows that the client is still usable after the
    /// first failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(JoinFailures))]
    public void Joining_a_missing_closed_or_full_room_fails_and_random_finds_nothing(string setup, short expected)
    {
        using var net = new Loopback();
        if (setup != "missing")
        {
            var master = net.InRoom("Room2000", "Master");
            // The master and three more players make four, which fills the room.
            if (setup == "closed") master.CurrentRoom!.IsOpen = false;
            else for (int i = 0; i < 3; i++) net.InRoom("Room2000", $"P{i}");
            // Lets the closing or the joins take effect on the server before the late client asks.
            net.Settle();
        }
        var c = net.Connected("Late");
        short? code = null, randomCode = null;
        c.JoinRoomFailed += (k, _) => code = k;
        c.JoinRandomFailed += (k, _) => randomCode = k;
        Assert.True(c.JoinRoom("Room2000"));
        net.Until(() => code is not null, "the join fails");
        Assert.Equal(expected, code);
        Assert.True(c.JoinRandomRoom());
        net.Until(() => randomCode is not null, "the random join fails");
        Assert.Equal(NetErrorCode.NoRandomMatchFound, randomCode);
        Assert.True(c.IsConnectedAndReady);
    }

    /// <summary>
    /// Two rooms exist in the default region, one hidden and one open, so a random join there has a
    /// single candidate, Room3002. A client from eu must not be offered it.
    /// </summary>
    [Fact]
    public void Join_random_takes_an_open_visible_room_of_the_own_region_only()
    {
        using var net = new Loopback();
        var hidden = net.InRoom("Room3001", "Hidden");
        hidden.CurrentRoom!.IsVisible = false;
        net.InRoom("Room3002", "Open");
        // The room must be hidden on the server before anyone searches, or the random join could
        // pick Room3001.
        net.Settle();

        var eu = net.Connected("Eu", region: "eu");
        short? euCode = null;
        eu.JoinRandomFailed += (k, _) => euCode = k;
        Assert.True(eu.JoinRandomRoom());
        net.Until(() => euCode is not null, "another region finds nothing");
        // Regions are separate namespaces: the same name is free there.
        Assert.True(eu.CreateRoom("Room3002", new RoomOptions()));
        net.Until(() => eu.InRoom, "the same name is created in eu");

        var asia = net.Connected("Asia");
        Assert.True(asia.JoinRandomRoom());
        net.Until(() => asia.InRoom, "a random join in asia");
        Assert.Equal("Room3002", asia.CurrentRoom!.Name);
        Assert.Equal(2, asia.LocalPlayer.ActorNumber);
    }

    /// <summary>
    /// The players are actors 1, 2 and 3. When 1 disconnects, 2 is the lowest number left, and both
    /// remaining clients must agree on it.
    /// </summary>
    [Fact]
    public void Master_role_moves_to_the_lowest_active_player_when_the_master_leaves()
    {
        using var net = new Loopback();
        var a = net.InRoom("Room7000", "A");
        var b = net.InRoom("Room7000", "B");
        var c = net.InRoom("Room7000", "C");
        // Each remaining client records what it was told, so the test can compare the callback
        // with the state read afterwards.
        NetPlayer? bSaw = null, cSaw = null;
        b.MasterClientSwitched += p => bSaw = p;
        c.MasterClientSwitched += p => cSaw = p;
        a.Disconnect();
        net.Until(() => bSaw is not null && cSaw is not null, "the others hear of the new master");
        Assert.Equal(2, bSaw!.ActorNumber);
        Assert.True(bSaw.IsLocal);
        Assert.True(b.IsMasterClient);
        Assert.False(c.IsMasterClient);
        Assert.Equal(2, c.MasterClient!.ActorNumber);
    }

    /// <summary>
    /// A client may change its own properties and no one else's. The change is announced to the
    /// player who made it as well as to the other one.
    /// </summary>
    [Fact]
    public void Properties_reach_every_client_with_the_change_and_carry_the_room_name_keys()
    {
        using var net = new Loopback();
        var a = net.InRoom("Room1111", "A");
        var b = net.InRoom("Room1111", "B");
        var seen = new List<(NetClient who, int actor, IReadOnlyDictionary<string, object?> change)>();
        a.PlayerPropertiesUpdate += (p, t) => seen.Add((a, p.ActorNumber, t));
        b.PlayerPropertiesUpdate += (p, t) => seen.Add((b, p.ActorNumber, t));

        Assert.True(b.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["PR"] = true, ["Room1111Finish"] = 83.25f }));
        // PlayerList[1] on A's side is B, so the call returns false. Exactly two notices, both
        // with PR still true, then show that the false value went nowhere.
        Assert.False(a.PlayerList[1].SetCustomProperties(new Dictionary<string, object?> { ["PR"] = false }));
        net.Until(() => seen.Count == 2, "both clients hear of the change");
        Assert.All(seen, s => Assert.Equal(2, s.actor));
        Assert.All(seen, s => Assert.Equal(true, s.change["PR"]));
        // 83.25 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal(83.25f, a.CurrentRoom!.GetPlayer(2)!.CustomProperties["Room1111Finish"]);
        Assert.Equal(true, b.LocalPlayer.CustomProperties["PR"]);

        // In the next room the keys of this one are still there but never taken for that room's own.
        b.LeaveRoom();
        // B must be back on the master server before it can ask for the next room.
        net.Until(() => b.IsConnectedAndReady, "B is back on the master server");
        var c = net.InRoom("Room2222", "C");
        Assert.True(b.JoinRoom("Room2222"));
        net.Until(() => b.InRoom && c.CurrentRoom!.PlayerCount == 2, "B joins the next room");
        var bInNext = c.CurrentRoom!.GetPlayer(2)!;
        // Keys start with the room's name, so Room1111Finish cannot be mistaken for a result in
        // Room2222.
        Assert.False(bInNext.CustomProperties.ContainsKey("Room2222Finish"));
        Assert.False(bInNext.CustomProperties.ContainsKey("Room2222Ready"));
    }

    /// <summary>
    /// The callback must not run inside Disconnect itself, where the caller may be in the middle of
    /// its own work. It comes later and once, after which the same client can connect again.
    /// </summary>
    [Fact]
    public void Disconnect_is_reported_once_between_frames()
    {
        using var net = new Loopback();
        var a = net.InRoom("Room9000", "A");
        var causes = new List<DisconnectCause>();
        a.Disconnected += causes.Add;
        a.Disconnect();
        Assert.Empty(causes);
        net.Until(() => causes.Count > 0, "the disconnect is delivered");
        // Leaves time for a second report, so that the exact one-item list below means something.
        net.Settle();
        Assert.Equal([DisconnectCause.DisconnectByClientLogic], causes);
        Assert.False(a.IsConnected);
        Assert.Null(a.CurrentRoom);
        Assert.True(a.ConnectUsingSettings());
        net.Until(() => a.IsConnectedAndReady, "it connects again");
    }

    /// <summary>
    /// The port is read before the server is disposed, so the client is pointed at a place where
    /// nothing listens any more. Failing to connect must end in the Disconnected callback, not in
    /// silence.
    /// </summary>
    [Fact]
    public void Nothing_answering_is_a_disconnect_with_a_cause()
    {
        using var net = new Loopback();
        var port = net.Server.Port;
        net.Server.Dispose();
        // This client is made directly and not through net, so the test has to service it in its
        // own loop and dispose it itself.
        var c = new NetClient(new NetSettings { Host = "127.0.0.1", Port = port });
        DisconnectCause? cause = null;
        c.Disconnected += k => cause = k;
        Assert.True(c.ConnectUsingSettings());
        var deadline = DateTime.UtcNow + Loopback.Patience;
        // If no cause arrives before the deadline the loop ends with null, and the assertion fails
        // instead of the test hanging.
        while (cause is null && DateTime.UtcNow < deadline) { c.Service(); Thread.Sleep(2); }
        c.Dispose();
        Assert.Equal(DisconnectCause.ExceptionOnConnect, cause);
    }
}
