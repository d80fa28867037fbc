/*
 * Runs objects, RPCs, events, state and scene changes through a real loopback server and checks
 * what the other clients end up with. All clients' copies of an object live in one GameHost world
 * and share a ViewID, so CopiesOf finds them by that number and the tests tell them apart by
 * reference. Messages are handled only while net.Until or net.Settle services the clients, and
 * scene loads and removals may also need a host.Step. xUnit builds a new instance for each test,
 * so no world or server is shared between them.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using LapRacer.Engine;

namespace LapRacer.Net.Tests;

/// <summary>Networked objects, RPCs, events, state and scene sync, with an engine host holding every copy.</summary>
public class NetworkedObjectTests : IDisposable
{
    readonly GameHost host = CarStub.HostWithCar();
    readonly Loopback net = new();

    public NetworkedObjectTests()
    {
        // Gives the indexes 0 to 3 an empty scene each. Starting on 0 makes a later change to 3
        // visible.
        for (int i = 0; i < 4; i++) host.Scenes.Add($"scenes/Scene{i}.scene", _ => { });
        host.Scenes.LoadNow(0);
    }

    public void Dispose()
    {
        // The clients go first, while the world that holds their objects still exists.
        net.Dispose();
        host.Dispose();
    }

    static List<string> CallsOf(GameObject car) => car.GetComponent<CarStub>()!.Calls;

    /// <summary>
    /// Builds a new list on every call, so a wait that calls it sees copies come and go. Destroyed
    /// views are left out even if their objects are still in the world.
    /// </summary>
    List<NetView> CopiesOf(int viewId) =>
        host.World.AllObjects.Select(o => o.GetComponent<NetView>()).Where(v => v is not null && v.ViewID == viewId && !v.IsDestroyed).ToList()!;

    [Fact]
    public void A_networked_car_exists_everywhere_runs_buffered_rpcs_and_goes_with_its_owner()
    {
        var a = net.InRoom("Room4000", "A");
        var b = net.InRoom("Room4000", "B");

        var car = a.Instantiate("Car", new Vector3(1, 2, 3), Quaternion.Identity)!;
        var view = car.GetComponent<NetView>()!;
        Assert.True(view.IsMine);
        Assert.Equal(1, view.Owner!.ActorNumber);
        view.RPC("ChangeColor", RpcTarget.AllBuffered, 3);
        view.RPC("SyncUserSettings", RpcTarget.AllBuffered, true);
        Assert.Equal(["ChangeColor 3", "SyncUserSettings True"], CallsOf(car)); // the sender runs it at once

        // The count is checked first because Single throws while B's copy does not exist yet. The
        // calls are counted too, since they can arrive after the car itself.
        net.Until(() => CopiesOf(view.ViewID).Count == 2 && CallsOf(CopiesOf(view.ViewID).Single(v => v != view).gameObject).Count == 2, "B's copy runs both");
        var remote = CopiesOf(view.ViewID).Single(v => v != view);
        Assert.False(remote.IsMine);
        Assert.Equal(1, remote.OwnerActorNr);
        Assert.Equal(new Vector3(1, 2, 3), remote.transform.position);
        Assert.Equal(["ChangeColor 3", "SyncUserSettings True"], CallsOf(remote.gameObject));

        // Only the owner sends its RPCs and destroys it.
        remote.RPC("RepairCarRPC", RpcTarget.AllBuffered);
        b.Destroy(remote.gameObject);
        // The step gives a wrongly accepted destroy the chance to take effect before the checks.
        host.Step(0.02f);
        Assert.DoesNotContain("RepairCarRPC", CallsOf(remote.gameObject));
        Assert.False(remote.IsDestroyed);

        // A later joiner gets the car and its buffered calls, in order.
        var c = net.InRoom("Room4000", "C");
        // Waits for two or more calls, so that a call replayed twice fails the exact comparison
        // below and not as a timeout.
        net.Until(() => CopiesOf(view.ViewID).Count == 3 && CopiesOf(view.ViewID).All(v => CallsOf(v.gameObject).Count >= 2), "C gets the car");
        var late = CopiesOf(view.ViewID).Single(v => v != view && v != remote);
        Assert.Equal(["ChangeColor 3", "SyncUserSettings True"], CallsOf(late.gameObject));

        a.LeaveRoom();
        // Zero copies includes A's own, so leaving clears the car on the leaver's side too.
        net.Until(() => { host.Step(0.02f); return CopiesOf(view.ViewID).Count == 0; }, "the car leaves with its owner on every client");
        Assert.True(remote.IsDestroyed && late.IsDestroyed);
    }

    [Fact]
    public void A_late_joiner_gets_a_long_backlog_in_one_snapshot()
    {
        var a = net.InRoom("Room4050", "A");
        var view = a.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;
        for (int i = 0; i < 400; i++) view.RPC("ChangeColor", RpcTarget.AllBuffered, i);
        a.RaiseEvent(9, new string('x', 900), new RaiseEventOptions { CachingOption = EventCaching.AddToRoomCache }, SendOptions.SendReliable);
        // The round trip lets the server take in the whole backlog before B joins; otherwise B
        // could receive part of it live and not from the buffer.
        net.Settle();

        var b = net.InRoom("Room4050", "B");
        net.Until(() => CopiesOf(view.ViewID).Count == 2 && CallsOf(CopiesOf(view.ViewID).Single(v => v != view).gameObject).Count == 400, "B replays all of it");
        // The calls carry 0 to 399, so the last of the 400 must be 399.
        Assert.Equal("ChangeColor 399", CallsOf(CopiesOf(view.ViewID).Single(v => v != view).gameObject)[^1]);
    }

    [Fact]
    public void Destroying_a_car_drops_its_buffered_rpcs_for_later_joiners()
    {
        var a = net.InRoom("Room4100", "A");
        var first = a.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!;
        first.GetComponent<NetView>()!.RPC("ChangeColor", RpcTarget.AllBuffered, 1);
        a.Destroy(first);
        var second = a.Instantiate("Car", Vector3.One, Quaternion.Identity)!;
        var secondView = second.GetComponent<NetView>()!;
        secondView.RPC("ChangeColor", RpcTarget.AllBuffered, 2);
        host.Step(0.02f);

        var b = net.InRoom("Room4100", "B");
        net.Until(() => CopiesOf(secondView.ViewID).Count == 2 && CallsOf(CopiesOf(secondView.ViewID).Single(v => v != secondView).gameObject).Count == 1, "B builds the second car");
        host.Step(0.02f);
        var all = host.World.AllObjects.Where(o => o.GetComponent<NetView>() is { IsDestroyed: false }).ToList();
        // The world holds both clients' copies, so two means one second car each; a leftover of
        // the first would make three or more.
        Assert.Equal(2, all.Count); // no copy of the destroyed car
        Assert.Equal(["ChangeColor 2"], CallsOf(CopiesOf(secondView.ViewID).Single(v => v != secondView).gameObject));
        Assert.True(b.InRoom);
    }

    [Fact]
    public void Events_reach_the_chosen_receivers_with_the_server_stated_sender_and_the_cache_serves_later_joiners()
    {
        var a = net.InRoom("Room4200", "A");
        var b = net.InRoom("Room4200", "B");
        var got = new List<(string who, NetEvent e)>();
        a.EventReceived += e => got.Add(("A", e));
        b.EventReceived += e => got.Add(("B", e));

        string[] chat = ["A", "hello", "ALL"];
        Assert.True(a.RaiseEvent(1, chat, new RaiseEventOptions { Receivers = ReceiverGroup.All, CachingOption = EventCaching.AddToRoomCache }, SendOptions.SendReliable));
        Assert.True(b.RaiseEvent(7, 42, new RaiseEventOptions { Receivers = ReceiverGroup.Others }, SendOptions.SendReliable));
        // Nothing is raised locally, even for ReceiverGroup.All: the sender gets its own event
        // back from the server, once it is serviced.
        Assert.Empty(got);
        // Event 1 goes to both A and B, and event 7 from B goes to A alone, which makes three.
        net.Until(() => got.Count == 3, "three deliveries");
        Assert.Equal(["A", "B"], got.Where(g => g.e.Code == 1).Select(g => g.who).Order());
        Assert.All(got.Where(g => g.e.Code == 1), g => { Assert.Equal(1, g.e.Sender); Assert.Equal(chat, (string[])g.e.CustomData!); });
        Assert.Equal(("A", 2), got.Where(g => g.e.Code == 7).Select(g => (g.who, g.e.Sender)).Single());

        // Only connected at first, because the handler must be in place before the join delivers
        // the cached event. Event 7 was not cached, so C gets exactly one.
        var c = net.Connected("C");
        var cGot = new List<NetEvent>();
        c.EventReceived += cGot.Add;
        c.JoinRoom("Room4200");
        net.Until(() => cGot.Count == 1, "C gets the cached chat");
        Assert.Equal(1, cGot[0].Sender);
    }

    /// <summary>
    /// Sequential layout keeps the fields in this order; three padding bytes follow Version, so the
    /// struct takes 8 bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Pose
    {
        public byte Version;
        public float X;
    }

    [Fact]
    public void State_from_the_owner_reaches_remote_copies_newest_only()
    {
        var a = net.InRoom("Room4300", "A");
        net.InRoom("Room4300", "B");
        var car = a.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!;
        var view = car.GetComponent<NetView>()!;
        net.Until(() => CopiesOf(view.ViewID).Count == 2, "B has the car");
        var remote = CopiesOf(view.ViewID).Single(v => v != view);
        var received = new List<float>();
        remote.StateReceived += (_, bytes) => { if (NetView.TryReadState(bytes, out Pose p) && p.Version == 1) received.Add(p.X); };

        for (int i = 1; i <= 5; i++) view.SendState(new Pose { Version = 1, X = i });
        // Waits only for the last value. Earlier ones may be skipped, so the test asks for rising
        // order and not for all five.
        net.Until(() => received.Contains(5f), "the newest state arrives");
        Assert.Equal(received.Order(), received); // never older after newer

        remote.SendState(new Pose { Version = 1, X = 99 }); // a remote copy cannot send
        net.Settle();
        Assert.DoesNotContain(99f, received);
    }

    [Fact]
    public void The_master_loads_a_scene_for_every_client_that_syncs()
    {
        var a = net.InRoom("Room4400", "A");
        // Only B is given the host, so a load pending there was started by B. A made the room and
        // is its master.
        var b = net.InRoom("Room4400", "B", host);
        b.AutomaticallySyncScene = true;
        a.LoadLevel(3); // A has no host: it only tells the room
        // The request only marks the load as pending; the scene becomes active in the next step.
        net.Until(() => host.Scenes.IsLoadPending, "B is asked to load");
        host.Step(0.02f);
        Assert.Equal(3, host.Scenes.ActiveScene.buildIndex);

        // A later joiner that syncs loads the room's scene on joining.
        host.Scenes.LoadNow(0);
        // With scene 0 active again, reaching 3 a second time has to come from the rejoin.
        b.LeaveRoom();
        // B must be back on the master server before it can ask for a room again.
        net.Until(() => b.IsConnectedAndReady, "B is back on the master server");
        b.JoinRoom("Room4400");
        net.Until(() => b.InRoom && host.Scenes.IsLoadPending, "B loads the room's scene");
        host.Step(0.02f);
        Assert.Equal(3, host.Scenes.ActiveScene.buildIndex);
    }
}
