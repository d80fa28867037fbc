using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using LapRacer.Net.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace LapRacer.Net.Tests;

/// <summary>A hand-driven peer that speaks the wire protocol directly, to send what a real client never would.</summary>
sealed class RawPeer : IDisposable
{
    readonly Manager manager;
    public readonly ConcurrentQueue<byte[]> Received = new();
    public DisconnectInfo? Disconnect;
    public LiteNetPeer? Peer { get; private set; }

    /// <param name="source">The loopback address to send from; 127.0.0.1 when not given.</param>
    public RawPeer(int port, HelloMessage hello, IPAddress? source = null) : this(port, Wire.EncodeBody(hello), source)
    {
    }

    /// <summary>Connects with these bytes as the hello, whatever they are.</summary>
    public RawPeer(int port, byte[] hello, IPAddress? source = null)
    {
        var listener = new EventBasedLiteNetListener();
        listener.NetworkReceiveEvent += (_, r, _) => { Received.Enqueue(r.GetRemainingBytes()); r.Recycle(); };
        listener.NetworkReceiveUnconnectedEvent += (from, r, _) => { if (Peer is not null && from.Equals(Peer)) Received.Enqueue(r.GetRemainingBytes()); r.Recycle(); };
        listener.PeerDisconnectedEvent += (_, info) => Disconnect = info;
        manager = new Manager(listener) { UnsyncedEvents = true, IPv6Enabled = false, UnconnectedMessagesEnabled = true };
        manager.Start(source ?? IPAddress.Any, IPAddress.IPv6Any, 0);
        var w = new NetDataWriter();
        w.Put(hello);
        Peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), w);
    }

    public static HelloMessage Hello(string nick = "Raw", int version = ProtocolInfo.Version) =>
        new() { ProtocolVersion = version, AppId = ProtocolInfo.AppId, Region = "asia", NickName = nick };

    public void Send<T>(MessageKind kind, T message, DeliveryMethod method = DeliveryMethod.ReliableOrdered) where T : class, IWireMessage<T> => SendRaw(Wire.Encode(kind, message), method);

    public void SendRaw(byte[] bytes, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        Peer!.Send(bytes, method);
        manager.TriggerUpdate();
    }

    /// <summary>The next message of that kind, waiting for it up to the safety stop.</summary>
    public T Next<T>(MessageKind kind) where T : class, IWireMessage<T>
    {
        var deadline = DateTime.UtcNow + Loopback.Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (Received.TryDequeue(out var m) && m.Length > 0 && (MessageKind)m[0] == kind) return Wire.Decode<T>(m.AsSpan(1))!;
            if (Received.IsEmpty) Thread.Sleep(1);
        }
        throw new TimeoutException($"no {kind} arrived");
    }

    /// <summary>
    /// Sends a datagram from this peer's own socket, past the transport: <paramref name="header"/> is the transport's
    /// header byte with this connection's number in it, and the result stands in for it.
    /// </summary>
    public void SendDatagram(Func<byte, byte> header, ReadOnlySpan<byte> message)
    {
        var datagram = new byte[1 + message.Length];
        datagram[0] = header((byte)(ConnectionNumber(Peer!) << 5));
        message.CopyTo(datagram.AsSpan(1));
        manager.Socket.SendTo(datagram, SocketFlags.None, Peer!);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_ConnectionNum")]
    static extern byte ConnectionNumber(LiteNetPeer peer);

    sealed class Manager(ILiteNetEventListener listener) : LiteNetManager(listener)
    {
        public Socket Socket => _udpSocketv4;
    }

    public void Dispose() => manager.Stop();
}
