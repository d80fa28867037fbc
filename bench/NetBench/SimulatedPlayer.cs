using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using LapRacer.Net.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;
using MemoryPack;

namespace NetBench;

/// <summary>
/// One player of the load: its own UDP socket and transport, driven by the worker's thread (manual mode, no threads
/// of its own). It joins its room of four, creates its car and then streams car state; the relays it receives from
/// the other three are timed against the sender's clock (one machine, one monotonic clock).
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
    readonly LatencyHistogram latency;
    readonly byte[] state = new byte[StateBytes];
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

    public SimulatedPlayer(IPEndPoint server, string room, bool leader, Func<bool> roomExists, LatencyHistogram latency)
    {
        (this.server, this.room, this.leader, this.roomExists, this.latency) = (server, room, leader, roomExists, latency);
        var listener = new EventBasedLiteNetListener();
        listener.NetworkReceiveEvent += (p, reader, _) =>
        {
            var data = reader.GetRemainingBytes();
            reader.Recycle();
            if (p == peer) Handle(data);
        };
        // Car states arrive as unconnected messages from the server the player is connected to.
        listener.NetworkReceiveUnconnectedEvent += (from, reader, _) =>
        {
            if (peer is not null && from.Equals(peer)) ReceiveStates(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes));
            reader.Recycle();
        };
        listener.PeerDisconnectedEvent += (p, info) => { if (p == peer) Failure ??= $"disconnected: {info.Reason}"; };
        manager = new LiteNetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false, UnconnectedMessagesEnabled = true, DisconnectTimeout = 15000 };
        manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        lastUpdate = Stopwatch.GetTimestamp();
        Socket = (Socket)SocketField.GetValue(manager)!;
        Connect(server);
    }

    public Socket Socket { get; }

    void Connect(IPEndPoint to)
    {
        var hello = new NetDataWriter();
        hello.Put(MemoryPackSerializer.Serialize(new HelloMessage { ProtocolVersion = ProtocolInfo.Version, AppId = "LapRacer", Region = "eu", NickName = "bench" }));
        peer = manager.Connect(to, hello);
        Port = to.Port;
    }

    /// <summary>The listener this player ended up on.</summary>
    public int Port { get; private set; }

    /// <summary>Takes what arrived on the socket (in manual mode this is the receive).</summary>
    public void Receive() => manager.PollEvents();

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

    /// <summary>One car state; those sent while measuring are marked, and only marked ones are counted on arrival.</summary>
    public void SendState()
    {
        if (!Ready || peer is null) return;
        BinaryPrimitives.WriteInt64LittleEndian(state, Stopwatch.GetTimestamp());
        // Read once: the flag flips on another thread, and a state counted as sent must be the one marked.
        bool marked = Measuring;
        state[8] = marked ? (byte)1 : (byte)0;
        peer.Send(Wire.EncodeState(MessageKind.State, viewId, ++sequence, state), DeliveryMethod.Unreliable);
        if (marked) Sent++;
    }

    void ReceiveStates(ReadOnlySpan<byte> batch)
    {
        if (batch.Length == 0 || batch[0] != (byte)MessageKind.StateBatch) return;
        long now = Stopwatch.GetTimestamp();
        for (int at = 1; Wire.NextBatchedState(batch, ref at, out _, out _, out var state);)
        {
            if (state.Length < 9 || state[8] == 0) continue;
            latency.Add(Stopwatch.GetElapsedTime(BinaryPrimitives.ReadInt64LittleEndian(state), now).TotalMilliseconds);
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
                peer?.Send(Wire.Encode(MessageKind.Instantiate, new InstantiateMessage { ViewId = viewId, Template = "Car", Pose = [0, 0, 0, 0, 0, 0, 1] }), DeliveryMethod.ReliableOrdered);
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
