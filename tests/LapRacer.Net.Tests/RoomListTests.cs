using LapRacer.Net.Protocol;
using LapRacer.Server;

namespace LapRacer.Net.Tests;

/// <summary>The region's room list through a real client and server on loopback, and joining by a typed ID.</summary>
public class RoomListTests
{
    static IReadOnlyList<ListedRoom> List(Loopback net, NetClient lister)
    {
        IReadOnlyList<ListedRoom>? got = null;
        void OnList(IReadOnlyList<ListedRoom> rooms) => got = rooms;
        lister.RoomListReceived += OnList;
        Assert.True(lister.RequestRoomList());
        net.Until(() => got is not null, "the room list arrives");
        lister.RoomListReceived -= OnList;
        return got!;
    }

    static string Rows(IEnumerable<ListedRoom> rooms) => string.Join(" | ", rooms.Select(r => $"{r.Name} {r.Track} {r.Players}/{r.MaxPlayers}"));

    static void Track(NetClient master, int track) =>
        Assert.True(master.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [ProtocolInfo.TrackKey] = track }));

    [Fact]
    public void The_list_shows_the_regions_open_rooms_and_follows_them_filling_up_starting_and_changing_track()
    {
        using var net = new Loopback();
        var ann = net.InRoom("Room1111", "Ann");
        Track(ann, 2);
        var cid = net.InRoom("Room2222", "Cid");
        var eve = net.Connected("Eve", region: "eu");
        Assert.True(eve.CreateRoom("Room3333", new RoomOptions()));
        net.Until(() => eve.InRoom, "Eve opens a room in another region");
        var lister = net.Connected("Lister");
        net.Settle();

        // Another region's room is not in the list; a room whose master picked no track says so.
        Assert.Equal("Room1111 2 1/4 | Room2222 -1 1/4", Rows(List(net, lister)));
        Assert.All(List(net, lister), r => Assert.False(r.OnLan));

        // A new player counts, and the master's new pick shows.
        net.InRoom("Room1111", "Bob");
        Track(ann, 3);
        net.Settle();
        Assert.Equal("Room1111 3 2/4 | Room2222 -1 1/4", Rows(List(net, lister)));

        // The master of Room2222 starts its race, which closes it: it leaves the list.
        cid.CurrentRoom!.IsOpen = false;
        net.Settle();
        Assert.Equal("Room1111 3 2/4", Rows(List(net, lister)));

        // A full room leaves the list, and comes back when a place is free again.
        var dan = net.InRoom("Room1111", "Dan");
        net.InRoom("Room1111", "Fay");
        net.Settle();
        Assert.Empty(List(net, lister));
        Assert.True(dan.LeaveRoom(becomeInactive: false));
        net.Until(() => ann.CurrentRoom!.PlayerCount == 3, "Dan's place is free");
        Assert.Equal("Room1111 3 3/4", Rows(List(net, lister)));

        // When the master leaves, the room shows the track of the next master, who has picked none.
        Assert.True(ann.LeaveRoom(becomeInactive: false));
        net.Until(() => ann.IsConnectedAndReady, "Ann leaves");
        Assert.Equal("Room1111 -1 2/4", Rows(List(net, lister)));
    }

    [Fact]
    public void A_list_holds_at_most_its_cap_of_rooms_in_order_of_name()
    {
        using var net = new Loopback(Loopback.Unlimited with { MaxListedRooms = 3 });
        foreach (var name in new[] { "Room5", "room2", "Room4", "Room1", "Room3" }) net.InRoom(name, "Host of " + name);
        var lister = net.Connected("Lister");
        Assert.Equal(["Room1", "room2", "Room3"], List(net, lister).Select(r => r.Name));
    }

    [Fact]
    public void Lists_asked_too_fast_are_dropped_and_the_peer_stays()
    {
        using var net = new Loopback(Loopback.Unlimited with { ListsPerSecond = 1 });
        net.InRoom("Room1111", "Ann");
        var lister = net.Connected("Lister");
        int lists = 0;
        lister.RoomListReceived += _ => lists++;
        // The server's clock stands still in tests: the burst of two is all there is.
        for (int i = 0; i < 10; i++) Assert.True(lister.RequestRoomList());
        net.Until(() => lists > 0, "a list arrives");
        var ends = DateTime.UtcNow.AddMilliseconds(300);
        net.Until(() => DateTime.UtcNow > ends, "the rest had time to come");
        Assert.InRange(lists, 1, 2);
        Assert.True(lister.IsConnectedAndReady);
    }

    [Fact]
    public void A_list_is_asked_for_outside_a_room_only()
    {
        using var net = new Loopback();
        var ann = net.InRoom("Room1111", "Ann");
        Assert.False(ann.RequestRoomList());
        Assert.False(net.NewClient("Offline").RequestRoomList());
    }

    [Theory]
    [InlineData("room4821")]
    [InlineData("ROOM4821")]
    [InlineData("  Room4821  ")]
    [InlineData("\troom4821 ")]
    public void A_typed_room_ID_finds_its_room_whatever_its_case_and_the_spaces_around_it(string typed)
    {
        using var net = new Loopback();
        net.InRoom("Room4821", "Ann");
        var bob = net.Connected("Bob");
        Assert.True(bob.JoinRoom(typed));
        net.Until(() => bob.InRoom, $"Bob joins by typing '{typed}'");
        Assert.Equal("Room4821", bob.CurrentRoom!.Name);
        Assert.Equal(2, bob.PlayerList.Length);
    }

    [Fact]
    public void Rooms_differing_in_case_alone_are_one_name()
    {
        using var net = new Loopback();
        net.InRoom("Room4821", "Ann");
        var bob = net.Connected("Bob");
        string? failed = null;
        bob.CreateRoomFailed += (_, text) => failed = text;
        Assert.True(bob.CreateRoom("ROOM4821", new RoomOptions()));
        net.Until(() => failed is not null, "Bob's room is refused");
        Assert.False(bob.InRoom);
    }
}
