using System.Collections.Concurrent;
using System.Net;
using LapRacer.Net.Protocol;
using LiteNetLib;

namespace LapRacer.Net.Tests.Hostile;

/// <summary>
/// A room server gone bad, on loopback: it takes the game's connection like a real one (or refuses it with bytes of
/// its choosing), then sends whatever a test hands it, as messages of the connection or as unconnected datagrams.
/// </summary>
sealed class HostileServer : IDisposable
{
    readonly LiteNetManager manager;
    readonly ConcurrentQueue<Action> work = new();
    LiteNetPeer? client;

    /// <param name="refusal">When set, every connection is refused with these bytes as the reason.</param>
    public HostileServer(byte[]? refusal = null)
    {
        var listener = new EventBasedLiteNetListener();
        listener.ConnectionRequestEvent += request =>
        {
            if (refusal is not null) request.Reject(refusal);
            else client = request.Accept();
        };
        listener.NetworkReceiveEvent += (_, reader, _) => reader.Recycle();
        manager = new LiteNetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false, DisconnectTimeout = 10000 };
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
    }

    public int Port => manager.LocalPort;

    public bool HasClient => client?.ConnectionState == ConnectionState.Connected;

    public void Send(byte[] message, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        client!.Send(message, method);
        manager.TriggerUpdate();
    }

    /// <summary>Sent outside the connection from the server's own address, as car-state batches travel.</summary>
    public void SendUnconnected(byte[] message) => manager.SendUnconnectedMessage(message, client!);

    public void Welcome() => Send(Wire.Encode(MessageKind.Welcome, new WelcomeMessage { NodeId = "bad", Region = "asia", NickName = "Victim" }));

    public void Dispose() => manager.Stop();
}
