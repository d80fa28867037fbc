/*
 * Checks both sides of each expiry limit, one millisecond before it and exactly on it, for the
 * slots of players who left and for rooms with nobody active in them. Each test first waits until
 * the departure has been taken in, then moves the server's clock, calls Sweep to apply the expiry
 * and looks at the result. That order matters, since time moved before the departure would not
 * count towards it.
 */
namespace LapRacer.Net.Tests;

/// <summary>Player and empty-room time-to-live (30000 ms each), on the server's hand-moved clock.</summary>
public class TimeToLiveTests
{
    [Theory]
    [InlineData(29_999, true)]
    [InlineData(30_000, false)]
    public void An_inactive_slot_is_kept_for_the_player_time_to_live(int elapsedMs, bool stillListed)
    {
        using var net = new Loopback();
        var a = net.InRoom("Room8000", "A");
        var b = net.InRoom("Room8000", "B");
        b.LeaveRoom(becomeInactive: true);
        // B joined second, so it has actor number 2.
        net.Until(() => a.CurrentRoom!.GetPlayer(2)?.IsInactive == true, "B is inactive");

        net.Time.Advance(elapsedMs);
        net.Server.Sweep();
        // The sweep happens on the server, so A needs time to hear of it before its own player
        // list is read.
        net.Settle();
        Assert.Equal(stillListed, a.CurrentRoom!.GetPlayer(2) is not null);
        Assert.Equal(stillListed ? 2 : 1, a.PlayerList.Length);
    }

    [Fact]
    public void Leaving_without_keeping_the_slot_frees_it_at_once()
    {
        using var net = new Loopback();
        var a = net.InRoom("Room8100", "A");
        var b = net.InRoom("Room8100", "B");
        b.LeaveRoom(becomeInactive: false);
        // Neither the clock nor Sweep is touched, so the slot must go on the leave alone.
        net.Until(() => a.CurrentRoom!.PlayerCount == 1, "B's slot is gone");
    }

    [Fact]
    public void A_full_room_stays_full_while_a_dropped_player_holds_a_slot()
    {
        using var net = new Loopback();
        // Four players fill the room. P3 is the fourth to join, hence actor number 4 below.
        var players = Enumerable.Range(0, 4).Select(i => net.InRoom("Room8200", $"P{i}")).ToList();
        players[3].Dispose(); // its game ends without a goodbye
        net.Until(() => players[0].CurrentRoom!.GetPlayer(4)?.IsInactive == true, "P3 drops");

        var late = net.Connected("Late");
        short? code = null;
        late.JoinRoomFailed += (c, _) => code = c;
        late.JoinRoom("Room8200");
        net.Until(() => code is not null, "the join is refused");
        Assert.Equal(NetErrorCode.GameFull, code);

        net.Time.Advance(30_000);
        net.Server.Sweep();
        late.JoinRoom("Room8200");
        net.Until(() => late.InRoom, "the freed slot is taken");
        // Numbers 1 to 4 have been given out, and the freed 4 is not used again, so the newcomer
        // gets 5.
        Assert.Equal(5, late.LocalPlayer.ActorNumber);
    }

    [Theory]
    [InlineData(29_999, true)]
    [InlineData(30_000, false)]
    public void An_empty_room_survives_for_its_time_to_live(int elapsedMs, bool survives)
    {
        using var net = new Loopback();
        var a = net.InRoom("Room8300", "A");
        a.LeaveRoom(becomeInactive: true);
        net.Until(() => a.IsConnectedAndReady, "A is back on the master server");

        net.Time.Advance(elapsedMs);
        net.Server.Sweep();
        // Either answer ends the wait, so an expired room shows up as a refused join and not as a
        // time-out.
        bool joined = false, failed = false;
        a.JoinedRoom += () => joined = true;
        a.JoinRoomFailed += (_, _) => failed = true;
        a.JoinRoom("Room8300");
        net.Until(() => joined || failed, "the join is answered");
        Assert.Equal(survives, joined);
        if (survives) Assert.Equal(2, a.LocalPlayer.ActorNumber); // numbers go on counting in the same room
    }

    // The node's health page counts the rooms it holds: a room that everyone left is still one of them for its
    // empty-room time-to-live, so dropped players can come back, and no longer once that has run out.
    [Theory]
    [InlineData(29_999, 1)]
    [InlineData(30_000, 0)]
    public void A_room_everyone_left_is_counted_for_its_time_to_live_then_closed(int elapsedMs, int rooms)
    {
        using var net = new Loopback();
        var a = net.InRoom("Room8400", "A");
        var b = net.InRoom("Room8400", "B");
        a.LeaveRoom(becomeInactive: true);
        b.Disconnect();
        net.Until(() => a.IsConnectedAndReady && !a.InRoom, "A is back on the master server");
        // The wait above watches A alone; this gives the server time to take in B's disconnect
        // too, before the clock moves.
        net.Settle();
        Assert.Equal(1, net.Server.RoomCount);

        net.Time.Advance(elapsedMs);
        net.Server.Sweep();
        Assert.Equal(rooms, net.Server.RoomCount);
    }
}
