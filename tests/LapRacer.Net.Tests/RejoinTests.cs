/*
 * Checks what a ticket is worth after a player's connection has ended. BrunoDrops sets up the
 * usual story and returns Alice, Bruno's ticket and his old car; Restarted then plays the new game
 * process that presents the ticket. The clients' objects show up in one shared host world, so
 * copies of a car have the same view id and are told apart by reference. Tests that call neither
 * helper's story in full build their own room, but keep the join order in which Alice is actor 1
 * and Bruno is actor 2.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using LapRacer.Engine;

namespace LapRacer.Net.Tests;

/// <summary>
/// A player whose connection ended other than by leaving comes back into its kept slot with the secret the
/// server gave it: same actor number, properties and car, the car where the others last saw it. A player who
/// left on purpose, a slot past its time-to-live and a wrong secret are refused.
/// </summary>
public class RejoinTests : IDisposable
{
    readonly GameHost host = CarStub.HostWithCar();
    readonly Loopback net = new();

    /// <summary>
    /// A scene is loaded before any test instantiates a car.
    /// </summary>
    public RejoinTests()
    {
        host.Scenes.Add("scenes/Race.scene", _ => { });
        host.Scenes.LoadNow(0);
    }

    public void Dispose()
    {
        net.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// A one-number car state, so that a test can tell states apart by X. SendState writes it and
    /// TryReadState reads it back; the handlers keep their last value when the bytes do not give a
    /// Pose.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Pose
    {
        public float X;
    }

    /// <summary>
    /// Includes the owner's own object as well as the copies made for others, so a car that Bruno
    /// owns and Alice sees counts as 2. Destroyed views are left out.
    /// </summary>
    List<NetView> CopiesOf(int viewId) =>
        host.World.AllObjects.Select(o => o.GetComponent<NetView>()).Where(v => v is not null && v.ViewID == viewId && !v.IsDestroyed).ToList()!;

    /// <summary>Alice and Bruno in a room; Bruno's car has sent a state; then Bruno's game ends without a goodbye.</summary>
    (NetClient alice, RejoinTicket ticket, NetView car) BrunoDrops(string room)
    {
        // The join order fixes the actor numbers, Alice 1 and Bruno 2, and the GetPlayer(2) calls
        // in this class rely on it.
        var alice = net.InRoom(room, "Alice");
        var bruno = net.InRoom(room, "Bruno");
        bruno.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [room + "Stage"] = 3 });
        var car = bruno.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;
        net.Until(() => CopiesOf(car.ViewID).Count == 2, "Alice has Bruno's car");
        var seen = CopiesOf(car.ViewID).Single(v => v != car);
        float last = 0;
        seen.StateReceived += (_, bytes) => { if (NetView.TryReadState(bytes, out Pose p)) last = p.X; };
        // Exactly three states are sent, and the rejoin test later expects a received sequence of
        // 3. Waiting for X = 3 makes sure the last one has passed through the server before Bruno
        // drops.
        for (int i = 1; i <= 3; i++) car.SendState(new Pose { X = i });
        net.Until(() => last == 3, "Alice sees Bruno's car move");
        // The ticket is taken while Bruno is still in the room. Dispose then ends the client
        // without LeaveRoom or Disconnect, both of which clear the ticket and count as leaving on
        // purpose.
        var ticket = bruno.Ticket!;
        bruno.Dispose();
        // If the slot were removed instead of kept, GetPlayer(2) would be null, the comparison
        // would be false and the wait would fail.
        net.Until(() => alice.CurrentRoom!.GetPlayer(2)?.IsInactive == true, "Bruno drops");
        return (alice, ticket, car);
    }

    /// <summary>
    /// Uses a new client, as a restarted game would. True from RejoinRoom means that the request
    /// was taken up; the server's answer comes later, as InRoom or RejoinRoomFailed.
    /// </summary>
    NetClient Restarted(RejoinTicket ticket, string nick = "Bruno")
    {
        var again = net.Connected(nick);
        Assert.True(again.RejoinRoom(ticket));
        return again;
    }

    /// <summary>
    /// Three objects share the view id by the end: car from the disposed client, seen on Alice's
    /// side, and mine, made for the restarted client. The test checks that mine continues the old
    /// car and that seen is kept, not replaced.
    /// </summary>
    [Fact]
    public void A_dropped_player_comes_back_into_its_slot_with_its_car_where_the_others_last_saw_it()
    {
        var (alice, ticket, car) = BrunoDrops("Room9100");
        // While Bruno is away his car stays on Alice's screen: the server would have said otherwise before he was reported gone.
        host.Step(0.02f);
        var seen = Assert.Single(CopiesOf(car.ViewID), v => v != car);
        int returned = 0;
        alice.PlayerReturned += p => returned = p.ActorNumber;

        var bruno = Restarted(ticket);
        net.Until(() => bruno.InRoom, "Bruno is back");
        Assert.True(bruno.RejoinedRoom);
        Assert.Equal(2, bruno.LocalPlayer.ActorNumber);
        Assert.Equal(3, bruno.LocalPlayer.CustomProperties["Room9100Stage"]);
        // His car comes back as his, with the last state the others had of it.
        net.Until(() => { host.Step(0.02f); return CopiesOf(car.ViewID).Any(v => v != car && v != seen && v.hasReceived); }, "Bruno's car is his again");
        // With the old client's object and Alice's copy excluded, what remains is the restarted
        // client's car. Single fails if the rejoin created it twice.
        var mine = CopiesOf(car.ViewID).Single(v => v != car && v != seen);
        Assert.True(mine.IsMine);
        // BrunoDrops sent three states, so the restored car resumes from 3 and not from 0.
        Assert.Equal(3, mine.receivedSequence);
        net.Until(() => returned == 2, "Alice hears Bruno is back");
        Assert.False(alice.CurrentRoom!.GetPlayer(2)!.IsInactive);
        Assert.Equal(2, alice.PlayerList.Length);
        // Alice's copy must be the same object as before the drop, since the handler below is
        // attached to it.
        Assert.False(seen.IsDestroyed);

        // What the car sends now reaches Alice's copy, which knew it by its numbers before the drop.
        float last = 0;
        seen.StateReceived += (_, bytes) => { if (NetView.TryReadState(bytes, out Pose p)) last = p.X; };
        mine.SendState(new Pose { X = 42 });
        net.Until(() => last == 42, "Alice sees the car move again");
        // Each connection to the slot gets a secret of its own.
        Assert.False(ticket.Token.SequenceEqual(bruno.Ticket!.Token));
    }

    public enum Refusal { WrongSecret, SpentSecret, SomeoneElsesSlot, Expired, LeftTheRoom, QuitTheGame }

    /// <summary>
    /// Each case spoils the rejoin in its own way, and the client must get the same code and
    /// message for all of them. The ticket is saved before the switch because leaving or quitting
    /// clears the client's own.
    /// </summary>
    [Theory]
    [InlineData(Refusal.WrongSecret)]
    [InlineData(Refusal.SpentSecret)]
    [InlineData(Refusal.SomeoneElsesSlot)]
    [InlineData(Refusal.Expired)]
    [InlineData(Refusal.LeftTheRoom)]
    [InlineData(Refusal.QuitTheGame)]
    public void The_server_refuses_a_rejoin_it_cannot_vouch_for(Refusal why)
    {
        // The enum's number keeps the room names apart: WrongSecret is 0 and gives Room9200,
        // QuitTheGame is 5 and gives Room9250.
        var room = "Room92" + (int)why + "0";
        var alice = net.InRoom(room, "Alice");
        var bruno = net.InRoom(room, "Bruno");
        var ticket = bruno.Ticket!;
        switch (why)
        {
            case Refusal.WrongSecret:
                bruno.Dispose();
                // Inverting the bits gives a token of the right length that differs from the real
                // one in every byte.
                ticket = ticket with { Token = ticket.Token.Select(b => (byte)~b).ToArray() };
                break;
            case Refusal.SpentSecret:
                bruno.Dispose();
                // The first rejoin uses the ticket up. The attempt after the switch presents that
                // same ticket again, not the new one that this client received.
                var back = Restarted(ticket);
                net.Until(() => back.InRoom, "Bruno is back");
                back.Dispose();
                break;
            case Refusal.SomeoneElsesSlot:
                bruno.Dispose();
                // The token is Bruno's real one, but it is presented for Alice's slot. The last
                // assertion of the test checks that she keeps it.
                ticket = ticket with { Actor = 1 };
                break;
            case Refusal.Expired:
                bruno.Dispose();
                // The drop must be registered before the clock moves, because the time-to-live
                // runs from then. The clock is advanced by hand and Sweep is called directly, so
                // the test does not wait in real time.
                net.Until(() => alice.CurrentRoom!.GetPlayer(2)?.IsInactive == true, "Bruno drops");
                net.Time.Advance(30_000);
                net.Server.Sweep();
                break;
            case Refusal.LeftTheRoom:
                // The slot may stay behind as inactive, yet the player left by choice, so even the
                // saved ticket must not open it.
                bruno.LeaveRoom(becomeInactive: true);
                net.Until(() => bruno.IsConnectedAndReady, "Bruno is back on the master server");
                Assert.Null(bruno.Ticket);
                break;
            case Refusal.QuitTheGame:
                bruno.Disconnect();
                Assert.Null(bruno.Ticket);
                break;
        }
        // True when the slot is inactive and also when it is gone, since null does not match the
        // pattern. It is false just while Bruno still counts as active.
        net.Until(() => alice.CurrentRoom!.GetPlayer(2) is not { IsInactive: false }, "Bruno is away");

        var again = Restarted(ticket);
        short? code = null;
        string message = "";
        again.RejoinRoomFailed += (c, m) => (code, message) = (c, m);
        // InRoom is part of the condition so that a rejoin accepted by mistake ends the wait at
        // once and fails on the null code below.
        net.Until(() => code is not null || again.InRoom, "the rejoin is answered");
        Assert.Equal(NetErrorCode.SlotGone, code);
        Assert.Equal("That race can no longer be rejoined.", message);
        Assert.Null(again.Ticket);
        Assert.False(alice.CurrentRoom!.GetPlayer(1)!.IsInactive);
    }

    [Fact]
    public void A_player_who_quits_mid_race_is_gone_at_once_and_a_later_join_is_a_new_player()
    {
        var alice = net.InRoom("Room9300", "Alice");
        var bruno = net.InRoom("Room9300", "Bruno");
        var car = bruno.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;
        net.Until(() => CopiesOf(car.ViewID).Count == 2, "Alice has Bruno's car");
        bool removed = false;
        // Set only if the slot is already gone when the callback runs. A player who merely turned
        // inactive would still be found by GetPlayer(2) and leave the flag false.
        alice.PlayerLeftRoom += p => removed |= p.ActorNumber == 2 && alice.CurrentRoom!.GetPlayer(2) is null;

        bruno.Disconnect();
        // Bruno's own object may remain in the shared world, so the condition is that no other
        // copy is left.
        net.Until(() => { host.Step(0.02f); return removed && CopiesOf(car.ViewID).All(v => v == car); }, "Bruno and his car are gone for Alice");

        var again = net.InRoom("Room9300", "Bruno");
        // Number 2 is not given out again, so the same nick name comes back as actor 3.
        Assert.Equal(3, again.LocalPlayer.ActorNumber);
        Assert.False(again.RejoinedRoom);
    }

    /// <summary>
    /// Bruno's first client is neither disposed nor disconnected here, so two connections compete
    /// for slot 2. The newer one wins, and Alice must not notice a departure.
    /// </summary>
    [Fact]
    public void A_rejoin_before_the_server_noticed_the_drop_takes_the_slot_over()
    {
        var alice = net.InRoom("Room9400", "Alice");
        var bruno = net.InRoom("Room9400", "Bruno");
        bool left = false;
        alice.PlayerLeftRoom += _ => left = true;

        // The old connection is still up on the server's side.
        var again = Restarted(bruno.Ticket!);
        net.Until(() => again.InRoom && !bruno.IsConnected, "the new connection has the slot and the old one is let go");
        Assert.Equal(2, again.LocalPlayer.ActorNumber);
        // Gives a late PlayerLeftRoom time to arrive; without it the check on left could pass too
        // early.
        net.Settle();
        Assert.False(left);
        Assert.False(alice.CurrentRoom!.GetPlayer(2)!.IsInactive);
        Assert.Equal(2, alice.PlayerList.Length);
    }
}
