/*
 * Puts two ordinary clients and one hand-driven peer into the same room on a loopback server, then
 * has the peer send requests it has no right to make. The constructor builds that state for each
 * test case, since xUnit creates a new instance per case: the victim joins first as actor 1 and
 * owns a car, the observer is actor 2 and the raw peer is actor 3. Handlers on the observer fill
 * three lists with what reaches it. The tests send through the raw peer, read the server's answer
 * from its queue, and then check the lists, the observer's room and the host's world for side
 * effects.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Net.Protocol;
using LapRacer.Server;
using LiteNetLib;

namespace LapRacer.Net.Tests;

/// <summary>The server checks identities: a peer acts only as itself and only through what it owns.</summary>
public class RefereeTests : IDisposable
{
    readonly GameHost host = CarStub.HostWithCar();
    readonly Loopback net = new();
    readonly NetClient victim, observer;
    readonly NetView victimCar;
    readonly RawPeer attacker;
    /// <summary>
    /// The three lists below are filled by handlers set in the constructor and show what got
    /// through to the observer. An empty list means that nothing of that kind was delivered.
    /// </summary>
    readonly List<NetEvent> observed = new();
    readonly List<(int actor, IReadOnlyDictionary<string, object?> change)> propertyChanges = new();
    readonly List<string> stateSeen = new();

    public RefereeTests()
    {
        victim = net.InRoom("Room6000", "Vic");
        // Three scenes are registered so that the forged LoadScene with Scene = 2 has something to
        // name. AutomaticallySyncScene is then turned on so that the observer would follow a load
        // if the server passed one on.
        for (int i = 0; i < 3; i++) host.Scenes.Add($"scenes/Scene{i}.scene", _ => { });
        observer = net.InRoom("Room6000", "Obs", host);
        observer.AutomaticallySyncScene = true;
        victimCar = victim.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;
        // The copy must exist before the next line subscribes to it, since ObserverCopy gives null
        // until the car has arrived.
        net.Until(() => ObserverCopy(victimCar.ViewID) is not null, "the observer has the victim's car");
        ObserverCopy(victimCar.ViewID)!.StateReceived += (_, _) => stateSeen.Add("state");
        observer.EventReceived += observed.Add;
        observer.PlayerPropertiesUpdate += (p, t) => propertyChanges.Add((p.ActorNumber, t));

        attacker = new RawPeer(net.Server.Port, RawPeer.Hello("Mallory"));
        // Next discards messages of other kinds while it waits, so replies have to be asked for in
        // the order they arrive: the welcome, then the joined room.
        attacker.Next<WelcomeMessage>(MessageKind.Welcome);
        attacker.Send(MessageKind.JoinRoom, new JoinRoomMessage { Name = "Room6000" });
        // Actors 1 and 2 are the victim and the observer, so the raw peer must be 3. The tests use
        // those numbers directly, as Actor = 1 for a forgery and Actor = 3 for the peer's own
        // change.
        Assert.Equal(3, attacker.Next<JoinedRoomMessage>(MessageKind.JoinedRoom).LocalActor);
        net.Until(() => observer.CurrentRoom!.PlayerCount == 3, "the observer sees the attacker");
    }

    public void Dispose()
    {
        attacker.Dispose();
        net.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Finds the live object with this view id that is not the victim's own instance, or null if
    /// there is none. Without the comparison to victimCar, the owner's object could be taken for
    /// the observer's copy and hide a missing one.
    /// </summary>
    NetView? ObserverCopy(int viewId) => host.World.AllObjects
        .Select(o => o.GetComponent<NetView>())
        .FirstOrDefault(v => v is not null && v.ViewID == viewId && v != victimCar && !v.IsDestroyed);

    /// <summary>
    /// Each name must match a case label in the test below. A name without a case would send
    /// nothing, and the wait for the refusal would end in a TimeoutException.
    /// </summary>
    public static TheoryData<string> Forgeries => new() { "property of another", "rpc through another's car", "destroy of another's car", "event with a forged sender", "object in another's id range", "state for another's car", "room closed by a non-master", "scene loaded by a non-master" };

    /// <summary>
    /// Sends one forged request per case and expects the same NotAllowed answer, then runs the
    /// whole list of side-effect checks whichever forgery was sent. A new forgery therefore needs a
    /// case, and a check below if its effect would not show in the present ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_request_is_refused_and_the_room_goes_on(string forgery)
    {
        int car = victimCar.ViewID;
        switch (forgery)
        {
            case "property of another": attacker.Send(MessageKind.SetProperties, new SetPropertiesMessage { Actor = 1, Table = (new Dictionary<string, object?> { ["PR"] = true }) }); break;
            case "rpc through another's car": attacker.Send(MessageKind.Rpc, new RpcMessage { ViewId = car, Method = "RepairCarRPC", Args = ValueCodec.EncodeArgs([]), Target = RpcTarget.AllBuffered }); break;
            case "destroy of another's car": attacker.Send(MessageKind.Destroy, new DestroyMessage { ViewId = car }); break;
            // Apart from Sender = 1 this has the same form as the chat that the server accepts in
            // the sender test below, so the claimed sender is what gets it refused.
            case "event with a forged sender": attacker.Send(MessageKind.RaiseEvent, new RaiseEventMessage { Code = 1, Payload = ValueCodec.EncodeValue(new[] { "Vic", "hi", "ALL" }), Receivers = ReceiverGroup.All, Sender = 1 }); break;
            case "object in another's id range": attacker.Send(MessageKind.Instantiate, new InstantiateMessage { ViewId = 10005, Template = "Car", Pose = [0, 0, 0, 0, 0, 0, 1] }); break;
            case "state for another's car": attacker.SendRaw(Wire.EncodeState(MessageKind.State, car, 1, new byte[8]), DeliveryMethod.ReliableOrdered); break;
            case "room closed by a non-master": attacker.Send(MessageKind.SetRoomFlags, new RoomFlagsMessage { IsOpen = false, IsVisible = false }); break;
            case "scene loaded by a non-master": attacker.Send(MessageKind.LoadScene, new LoadSceneMessage { Scene = 2 }); break;
        }
        var refusal = attacker.Next<RefusedMessage>(MessageKind.Refused);
        Assert.Equal(RefusalReason.NotAllowed, refusal.Reason);

        // A legitimate change sent after the forgery arrives, so the forgery was handled and had no effect.
        attacker.Send(MessageKind.SetProperties, new SetPropertiesMessage { Actor = 3, Table = (new Dictionary<string, object?> { ["marker"] = 1 }) });
        // Send uses ReliableOrdered by default, so the marker cannot overtake the forgery. The
        // host is stepped by 0.02 on each poll, so that a change to the world or scene that waits
        // for a frame can show before the checks.
        net.Until(() => { host.Step(0.02f); return propertyChanges.Any(c => c.actor == 3); }, "the attacker's own change arrives");
        Assert.DoesNotContain(propertyChanges, c => c.actor == 1);
        Assert.False(observer.CurrentRoom!.GetPlayer(1)!.CustomProperties.ContainsKey("PR"));
        Assert.Empty(observed);
        Assert.Empty(stateSeen);
        var copy = ObserverCopy(car);
        Assert.NotNull(copy);
        // The stub records the calls made on it, so a forged RPC that had been passed on would
        // leave its name here.
        Assert.DoesNotContain("RepairCarRPC", copy.GetComponent<CarStub>()!.Calls);
        Assert.DoesNotContain(host.World.AllObjects, o => o.GetComponent<NetView>() is { ViewID: 10005 });
        Assert.True(observer.CurrentRoom.IsOpen && observer.CurrentRoom.IsVisible);
        Assert.False(host.Scenes.IsLoadPending);
        Assert.True(victim.InRoom && observer.InRoom);
        Assert.Equal(3, victim.CurrentRoom!.PlayerCount);
        Assert.Contains(net.ServerLog, l => l.Contains("refused"));
    }

    /// <summary>
    /// The payload names Vic, but the sender number comes from the connection: the observer sees 3
    /// and looks that up in its room as Mallory. Sender is left unset here, because claiming
    /// another number gets the message refused.
    /// </summary>
    [Fact]
    public void The_server_states_the_real_sender_whatever_the_payload_claims()
    {
        attacker.Send(MessageKind.RaiseEvent, new RaiseEventMessage { Code = 1, Payload = ValueCodec.EncodeValue(new[] { "Vic", "I am Vic", "ALL" }), Receivers = ReceiverGroup.All });
        net.Until(() => observed.Count == 1, "the chat arrives");
        Assert.Equal(3, observed[0].Sender);
        Assert.Equal("Mallory", observer.CurrentRoom!.GetPlayer(observed[0].Sender)!.NickName);
    }

    [Theory]
    [InlineData("Ann\u0007\n\t", "Ann")]
    [InlineData("  Zoe  ", "Zoe")]
    [InlineData("\u202Egnp.exe", "gnp.exe")]
    [InlineData("An\u0000na", "Anna")]
    [InlineData("Zero\u200Bwidth\u2028", "Zerowidth")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789", "ABCDEFGHIJKLMNOPQRSTUVWX")]
    public void Nick_names_lose_control_characters_and_are_capped(string sent, string shown)
    {
        var c = net.InRoom("Room6000", sent);
        net.Until(() => observer.CurrentRoom!.PlayerCount == 4, "the newcomer is seen");
        Assert.Equal(shown, observer.CurrentRoom!.GetPlayer(4)!.NickName);
        // The newcomer's own view must agree with the observer's, so the cleaned name also
        // replaces the one it asked for.
        Assert.Equal(shown, c.LocalPlayer.NickName);
    }

    /// <summary>
    /// Both requests are ones the peer may make for itself, so size is the reason for the refusal:
    /// 40 properties, then a 2000-character string. Each refusal is read before the next request
    /// goes out, and its text tells which limit was hit.
    /// </summary>
    [Fact]
    public void Oversized_tables_and_payloads_are_refused()
    {
        var many = Enumerable.Range(0, 40).ToDictionary(i => $"k{i}", i => (object?)i);
        attacker.Send(MessageKind.SetProperties, new SetPropertiesMessage { Actor = 3, Table = (many) });
        Assert.Contains("property", attacker.Next<RefusedMessage>(MessageKind.Refused).Text);
        attacker.Send(MessageKind.RaiseEvent, new RaiseEventMessage { Code = 1, Payload = ValueCodec.EncodeValue(new string('x', 2000)), Receivers = ReceiverGroup.All });
        Assert.Contains("payload", attacker.Next<RefusedMessage>(MessageKind.Refused).Text);
        Assert.Empty(observed);
        Assert.DoesNotContain(propertyChanges, c => c.actor == 3);
    }
}
