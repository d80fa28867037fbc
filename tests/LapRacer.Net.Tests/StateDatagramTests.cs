using System.Numerics;
using LapRacer.Engine;
using LapRacer.Net.Protocol;
using LiteNetLib;

namespace LapRacer.Net.Tests;

/// <summary>
/// Car state datagrams written byte by byte from a room member's own address: the server relays a state only when it
/// carries the connection's number and comes from the car's owner, whichever way the server takes it in.
/// </summary>
public class StateDatagramTests : IDisposable
{
    readonly GameHost host = CarStub.HostWithCar();
    readonly Loopback net = new();
    readonly NetClient victim, observer;
    readonly NetView victimCar;
    readonly RawPeer sender;
    readonly int senderCar;
    readonly List<(int view, byte marker)> seen = new();

    public StateDatagramTests()
    {
        victim = net.InRoom("Room7000", "Vic");
        observer = net.InRoom("Room7000", "Obs", host);
        victimCar = victim.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;
        sender = new RawPeer(net.Server.Port, RawPeer.Hello("Raw"));
        sender.Next<WelcomeMessage>(MessageKind.Welcome);
        sender.Send(MessageKind.JoinRoom, new JoinRoomMessage { Name = "Room7000" });
        int actor = sender.Next<JoinedRoomMessage>(MessageKind.JoinedRoom).LocalActor;
        senderCar = actor * ProtocolInfo.ViewIdsPerActor + 1;
        sender.Send(MessageKind.Instantiate, new InstantiateMessage { ViewId = senderCar, Template = "Car", Pose = [0, 0, 0, 0, 0, 0, 1] });
        net.Until(() => Copy(senderCar) is not null && Copy(victimCar.ViewID) is not null, "the observer has both cars");
        foreach (var id in new[] { senderCar, victimCar.ViewID })
            Copy(id)!.StateReceived += (v, state) => seen.Add((v.ViewID, state[0]));

        // The transport's own way first, so the server knows this connection's state traffic before the test's.
        sender.SendRaw(Wire.EncodeState(MessageKind.State, senderCar, 1, [1]), DeliveryMethod.Unreliable);
        net.Until(() => seen.Contains((senderCar, 1)), "a state sent the usual way arrives");
    }

    public void Dispose()
    {
        sender.Dispose();
        net.Dispose();
        host.Dispose();
    }

    NetView? Copy(int viewId) => host.World.AllObjects
        .Select(o => o.GetComponent<NetView>())
        .FirstOrDefault(v => v is not null && v.ViewID == viewId && !v.IsDestroyed);

    static byte Same(byte header) => header;

    public static TheoryData<string, bool> Datagrams => new()
    {
        { "own car, own connection number", true },
        { "own car, another connection number", false },
        { "own car, cut inside the header", false },
        { "another's car", false },
    };

    [Theory]
    [MemberData(nameof(Datagrams))]
    public void Only_the_owner_s_state_on_its_own_connection_is_relayed(string datagram, bool relayed)
    {
        var state = Wire.EncodeState(MessageKind.State, senderCar, 2, [2]);
        switch (datagram)
        {
            case "own car, own connection number": sender.SendDatagram(Same, state); break;
            case "own car, another connection number": sender.SendDatagram(h => (byte)(h ^ 0x20), state); break;
            case "own car, cut inside the header": sender.SendDatagram(Same, state.AsSpan(0, Wire.StateHeaderSize - 2)); break;
            case "another's car": sender.SendDatagram(Same, Wire.EncodeState(MessageKind.State, victimCar.ViewID, 2, [2])); break;
        }
        if (datagram == "another's car") Assert.Equal(RefusalReason.NotAllowed, sender.Next<RefusedMessage>(MessageKind.Refused).Reason);

        // A good state sent after it arrives, so the one under test was handled by then; the room plays on.
        sender.SendDatagram(Same, Wire.EncodeState(MessageKind.State, senderCar, 3, [3]));
        net.Until(() => seen.Contains((senderCar, 3)), "the next good state arrives");
        Assert.Equal(relayed, seen.Contains((senderCar, 2)));
        Assert.DoesNotContain(seen, s => s.view == victimCar.ViewID);
        Assert.True(victim.InRoom && observer.InRoom);
        Assert.Equal(3, observer.CurrentRoom!.PlayerCount);
    }
}
