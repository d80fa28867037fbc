using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.CompilerServices;
using LapRacer.Net.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace NetBench;

/// <summary>
/// One player of the load: its own UDP socket and transport, driven by the worker's thread (manual mode, no threads
/// of its own). It joins its room of four, creates its car and then streams car state; the relays it receives from
/// the other three are timed against the sender's clock (one machine, one monotonic clock).
/// The car-state traffic skips the transport's per-packet machinery so that the generator costs less than the
/// server it measures, while the wire carries what the game's client sends: each state leaves at once as the one
/// unreliable packet the transport would make of it (its header byte with the connection number, then the message),
/// and the player reads its socket itself, one datagram per call, taking the server's state batches and handing
/// everything else (handshake, joining, pings and acknowledgements) to the transport as if it had read it.
/// </summary>
sealed class SimulatedPlayer
{
    public const int StateBytes = 69; // the size of a car state

    // The transport keeps its socket to itself; the generator waits on all its players' sockets at once instead of
    // spinning over them, so that on a busy machine its threads sleep rather than compete with the server.
    static readonly FieldInfo SocketField = typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new MissingFieldException("LiteNetManager._udpSocketv4");

    readonly LiteNetManager manager;
    readonly IPEndPoint server;
    readonly string room;
    readonly bool leader;
    readonly Func<bool> roomExists;
    readonly byte[] datagram = new byte[1 + Wire.StateHeaderSize + StateBytes];
    readonly byte[] inbound = new byte[NetConstants.MaxPacketSize];
    // The server's address as the arrival clock gives senders', for the one peer it was worked out for.
    LiteNetPeer? addressOf;
    uint peerAddress;
    LiteNetPeer? peer;
    (MessageKind kind, Func<bool, byte[]> encode)? pending;
    int viewId;
    ushort sequence;
    long lastUpdate;

    public bool Ready { get; private set; }
    public bool Measuring { get; set; }
    public long NextSend;
    public long Sent, Received;
    public string? Failure;

    /// <summary>
    /// Where relay times go, send to arrival at this player's socket, and send to this player's thread reading it;
    /// one of each per generator thread, so that threads never share their counters.
    /// </summary>
    public LatencyHistogram Latency { get; set; } = new();
    public LatencyHistogram PickedUp { get; set; } = new();

    // The connection number is the transport's own; a packet sent past it must carry it, or the server drops it.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_ConnectionNum")]
    static extern byte ConnectionNumber(LiteNetPeer peer);

    // The transport's own entry for a datagram it has read, and its packet pool.
    const string PacketType = "LiteNetLib.NetPacket, LiteNetLib";

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PoolGetPacket")]
    [return: UnsafeAccessorType(PacketType)]
    static extern object PoolGetPacket(LiteNetManager manager, int size);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RawData")]
    static extern ref byte[] PacketData([UnsafeAccessorType(PacketType)] object packet);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OnMessageReceived")]
    static extern void OnMessageReceived(LiteNetManager manager, [UnsafeAccessorType(PacketType)] object packet, IPEndPoint from);

    /// <param name="local">The loopback address it sends from: players come from many addresses, as real ones do.</param>
    public SimulatedPlayer(IPEndPoint server, IPAddress local, string room, bool leader, Func<bool> roomExists)
    {
        (this.server, this.room, this.leader, this.roomExists) = (server, room, leader, roomExists);
        var listener = new EventBasedLiteNetListener();
        listener.NetworkReceiveEvent += (p, reader, _) =>
        {
            var data = reader.GetRemainingBytes();
            reader.Recycle();
            if (p == peer) Handle(data);
        };
        listener.PeerDisconnectedEvent += (p, info) => { if (p == peer) Failure ??= $"disconnected: {info.Reason}"; };
        manager = new LiteNetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false, DisconnectTimeout = 15000 };
        manager.StartInManualMode(local, IPAddress.IPv6Loopback, 0);
        lastUpdate = Stopwatch.GetTimestamp();
        Socket = (Socket)SocketField.GetValue(manager)!;
        ArrivalClock.Enable(Socket);
        Connect(server);
    }

    public Socket Socket { get; }

    void Connect(IPEndPoint to)
    {
        var hello = new NetDataWriter();
        hello.Put(Wire.EncodeBody(new HelloMessage { ProtocolVersion = ProtocolInfo.Version, AppId = "LapRacer", Region = "eu", NickName = "bench" }));
        peer = manager.Connect(to, hello);
        Port = to.Port;
    }

    /// <summary>The listener this player ended up on.</summary>
    public int Port { get; private set; }

    /// <summary>
    /// Reads one datagram; call it only when the socket has one. The transport's own receive asks the socket twice
    /// more per datagram whether there is more; the worker asks once for all its sockets instead.
    /// </summary>
    public void Receive()
    {
        // As the transport does: a failed receive is a lost datagram.
        int length = ArrivalClock.Receive(Socket, inbound, out uint fromAddress, out int fromPort, out long arrival);
        if (length <= 0 || peer is not { } p) return;
        if (addressOf != p) (addressOf, peerAddress) = (p, ArrivalClock.AddressOf(p.Address));
        // Only the server this player is connected to is listened to, as the game's client does.
        if (fromAddress != peerAddress || fromPort != p.Port) return;
        if (length > 1 && inbound[0] == TransportHeader.Unconnected && inbound[1] == (byte)MessageKind.StateBatch)
        {
            ReceiveStates(inbound.AsSpan(1, length - 1), arrival);
            return;
        }
        var packet = PoolGetPacket(manager, length);
        inbound.AsSpan(0, length).CopyTo(PacketData(packet));
        OnMessageReceived(manager, packet, p);
    }

    /// <summary>Runs the transport's timers and flushes what was sent.</summary>
    public void Update()
    {
        long now = Stopwatch.GetTimestamp();
        manager.ManualUpdate((float)Stopwatch.GetElapsedTime(lastUpdate, now).TotalMilliseconds);
        lastUpdate = now;
    }

    /// <summary>The room's other members may join once the leader has made it.</summary>
    public void TryJoin()
    {
        if (pending is not null || Ready || leader || !welcomed || !roomExists()) return;
        Request(MessageKind.JoinRoom, _ => Wire.Encode(MessageKind.JoinRoom, new JoinRoomMessage { Name = room }));
    }

    bool welcomed;

    /// <summary>
    /// One car state, sent now as the single unreliable packet the transport would send for it; those sent while
    /// measuring are marked, and only marked ones are counted on arrival.
    /// </summary>
    public void SendState()
    {
        if (!Ready || peer is null) return;
        var state = datagram.AsSpan(1 + Wire.StateHeaderSize);
        BinaryPrimitives.WriteUInt16LittleEndian(datagram.AsSpan(1 + 5), ++sequence);
        // Two clocks: the wall clock the kernel stamps arrivals with, and the monotonic one for the read.
        BinaryPrimitives.WriteInt64LittleEndian(state, ArrivalClock.Now);
        BinaryPrimitives.WriteInt64LittleEndian(state[9..], Stopwatch.GetTimestamp());
        // Read once: the flag flips on another thread, and a state counted as sent must be the one marked.
        bool marked = Measuring;
        state[8] = marked ? (byte)1 : (byte)0;
        try { Socket.SendTo(datagram, SocketFlags.None, peer.Serialize()); }
        catch (SocketException e) { Failure ??= $"send failed: {e.SocketErrorCode}"; }
        if (marked) Sent++;
    }

    void ReceiveStates(ReadOnlySpan<byte> batch, long arrivalNs)
    {
        long now = Stopwatch.GetTimestamp();
        for (int at = 1; Wire.NextBatchedState(batch, ref at, out _, out _, out var state);)
        {
            if (state.Length < 17 || state[8] == 0) continue;
            Latency.Add((arrivalNs - BinaryPrimitives.ReadInt64LittleEndian(state)) / 1e6);
            PickedUp.Add(Stopwatch.GetElapsedTime(BinaryPrimitives.ReadInt64LittleEndian(state[9..]), now).TotalMilliseconds);
            Received++;
        }
    }

    void Request(MessageKind kind, Func<bool, byte[]> encode)
    {
        pending = (kind, encode);
        peer?.Send(encode(false), DeliveryMethod.ReliableOrdered);
    }

    void Handle(byte[] data)
    {
        if (data.Length == 0) return;
        var kind = (MessageKind)data[0];
        var body = data.AsSpan(1);
        switch (kind)
        {
            case MessageKind.Welcome:
                welcomed = true;
                if (pending is { } again) peer?.Send(again.encode(true), DeliveryMethod.ReliableOrdered);
                else if (leader) Request(MessageKind.CreateRoom, placed => Wire.Encode(MessageKind.CreateRoom, new CreateRoomMessage
                {
                    Name = room, MaxPlayers = 4, IsOpen = true, IsVisible = false, PlayerTtlMs = 0, EmptyRoomTtlMs = 0, Placed = placed,
                }));
                return;
            case MessageKind.Redirect when Wire.Decode<RedirectMessage>(body) is { } m:
                var old = peer;
                peer = null;
                if (old is not null) manager.DisconnectPeer(old);
                Connect(new IPEndPoint(m.Host.Length > 0 ? IPAddress.Parse(m.Host) : server.Address, m.Port));
                return;
            case MessageKind.JoinedRoom when Wire.Decode<JoinedRoomMessage>(body) is { } m:
                pending = null;
                viewId = m.LocalActor * ProtocolInfo.ViewIdsPerActor + 1;
                if (peer is null) return;
                datagram[0] = (byte)(TransportHeader.Unreliable | ConnectionNumber(peer) << 5);
                datagram[1] = (byte)MessageKind.State;
                BinaryPrimitives.WriteInt32LittleEndian(datagram.AsSpan(2), viewId);
                peer.Send(Wire.Encode(MessageKind.Instantiate, new InstantiateMessage { ViewId = viewId, Template = "Car", Pose = [0, 0, 0, 0, 0, 0, 1] }), DeliveryMethod.ReliableOrdered);
                Ready = true;
                return;
            case MessageKind.OperationFailed when Wire.Decode<OperationFailedMessage>(body) is { } m:
                Failure ??= $"{m.Operation} failed: {m.Message}";
                pending = null;
                return;
        }
    }

    public void Stop() => manager.Stop();
}
