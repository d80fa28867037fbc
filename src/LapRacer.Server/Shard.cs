using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using LapRacer.Net;
using LapRacer.Net.Protocol;
using LapRacer.Server.Directory;
using LapRacer.Server.Rooms;
using LiteNetLib;

namespace LapRacer.Server;

/// <summary>
/// One UDP listener of a node with the rooms whose players it holds. A room's players always share a shard (the
/// server redirects them there), so a relay never crosses threads. One thread receives, handles and flushes the
/// replies in the same pass; the sweep from the node's timer is the only other caller, and everything here runs
/// under one lock.
/// Car state, nearly all the traffic, takes a path of its own: it is taken off the socket before LiteNetLib parses it
/// (<see cref="StateIntake"/>), gathered per receiver for at most a millisecond or two, and each receiver's batch leaves
/// as one datagram, all of a pass's batches in a few system calls (<see cref="DatagramSender"/>). Sending is most of
/// what a relay costs.
/// </summary>
internal sealed class Shard : IDisposable
{
    readonly RoomServer node;
    readonly ServerLimits limits;
    readonly NetLoopManager manager;
    readonly Lock gate;
    readonly Dictionary<int, PeerSession> sessions = new();
    readonly Dictionary<(string region, string name), Room> rooms = new(RoomKey.Comparer);
    // Peers to cut off once the message at hand is done: disconnecting raises its event on this thread at once,
    // which must not land in the middle of a relay loop.
    readonly List<LiteNetPeer> drops = new();
    // Rooms with a kept slot or no active player: the only ones the time-to-live sweep has to look at.
    readonly HashSet<Room> expiring = new();
    // Peers with car states gathered in this pass, and what sends their batches.
    readonly List<PeerSession> batched = new();
    // Peers let in and not heard from since: the only ones the expiry of half-open handshakes looks at.
    readonly List<PeerSession> halfOpen = new();
    readonly DatagramSender batchSender;
    int playerCount;

    /// <param name="answersLan">This listener answers LAN discovery for the whole node (the node's first one).</param>
    public Shard(RoomServer node, int port, bool answersLan)
    {
        this.node = node;
        limits = node.Options.Limits;
        var listener = new EventBasedLiteNetListener();
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        if (answersLan) listener.NetworkReceiveUnconnectedEvent += OnUnconnected;
        manager = new NetLoopManager(listener, node.Log, new StateIntake(TakeState, Heard))
        {
            IPv6Enabled = false,
            UpdateTime = node.Options.UpdateTimeMs,
            DisconnectTimeout = 10000,
            // Room snapshots of up to sixteen players with full property tables fit; anything a peer sends
            // beyond MaxMessageBytes is refused after reassembly.
            MaxFragmentsCount = 64,
            UnconnectedMessagesEnabled = answersLan,
        };
        // The manager's own lock: the loop holds it while it receives and flushes, so the handlers need no other.
        gate = manager.Gate;
        manager.SendGathered = SendBatches;
        manager.GatherMs = node.Options.StateBatchMs;
        if (!manager.Run(node.Options.BindAddress, port, "Shard"))
            throw new PortInUseException($"UDP port {port} is already in use.");
        batchSender = new DatagramSender(manager.Socket, NetConstants.MaxPacketSize);
        Endpoint = new RoomEndpoint(node.Options.NodeId, node.Options.PublicHost, manager.LocalPort);
    }

    public RoomEndpoint Endpoint { get; }

    /// <summary>Players connected here (in a room or not); read without the lock for load balancing.</summary>
    public int PlayerCount => Volatile.Read(ref playerCount);

    public int RoomCount { get { lock (gate) return rooms.Count; } }

    long Now => node.NowMs;

    // ---- connections ----

    /// <summary>A peer not heard from this long after it was let in is let go: it cannot be reached at its address.</summary>
    const int HalfOpenMs = 5000;

    void OnConnectionRequest(LiteConnectionRequest request)
    {
        // Counted before anything else is read, so a flood from one address costs little and crowds out no one.
        // Refusals are sent once and nothing is kept for them (a plain reject keeps a peer for ten seconds to send
        // it again); a client that misses one asks again and hears it again.
        var address = request.RemoteEndPoint.Address;
        if (node.Addresses.TryAdmit(address) is { } crowded)
        {
            var why = crowded == AddressLedger.TooManyHandshakes ? RefusalReason.RateLimited : RefusalReason.ServerFull;
            request.RejectForce(Wire.EncodeBody(new RefusedMessage { Reason = why, Text = crowded }));
            return;
        }
        if (!Let(request)) node.Addresses.Left(address, confirmed: false);
    }

    /// <summary>Answers a connection request its address may make; false when it is turned down.</summary>
    bool Let(LiteConnectionRequest request)
    {
        var data = request.Data.RawData.AsSpan(request.Data.Position, request.Data.AvailableBytes);
        // The version is read before the rest, so a game of another version, older layouts included, hears why.
        if (HelloMessage.PeekVersion(data) is not int version)
        {
            if (LegacyHandshake.PeekVersion(data) is int old) request.RejectForce(LegacyHandshake.Refusal(RefusalReason.ProtocolVersion, VersionRefusal(old)));
            else request.RejectForce();
            return false;
        }
        if (version != ProtocolInfo.Version)
        {
            request.RejectForce(Wire.EncodeBody(new RefusedMessage { Reason = RefusalReason.ProtocolVersion, Text = VersionRefusal(version) }));
            return false;
        }
        if (Wire.Decode<HelloMessage>(data) is not { } hello)
        {
            request.RejectForce(Wire.EncodeBody(new RefusedMessage { Reason = RefusalReason.BadHandshake, Text = "The game's hello does not read." }));
            return false;
        }
        string? refusal = null;
        var reason = RefusalReason.None;
        if (hello.AppId != ProtocolInfo.AppId)
        {
            reason = RefusalReason.BadHandshake;
            refusal = $"This server hosts {ProtocolInfo.AppId}, not '{Sanitize(hello.AppId, 32)}'.";
        }
        else if (!node.ServesRegion(hello.Region))
        {
            reason = RefusalReason.RegionNotServed;
            refusal = $"This server does not host the region '{Sanitize(hello.Region, 16)}'.";
        }
        else if (node.PlayerCount >= node.Options.MaxPlayers)
        {
            reason = RefusalReason.ServerFull;
            refusal = "The server is full.";
        }
        if (refusal is not null)
        {
            request.RejectForce(Wire.EncodeBody(new RefusedMessage { Reason = reason, Text = refusal }));
            return false;
        }
        lock (gate)
        {
            // Accepting may raise the connected event on this very thread, so the session and its welcome are
            // made here rather than there.
            var peer = request.Accept();
            var session = new PeerSession(peer, hello.Region, Sanitize(hello.NickName, limits.MaxNickNameLength), limits);
            sessions[peer.Id] = session;
            peer.Tag = session;
            halfOpen.Add(session);
            Interlocked.Increment(ref playerCount);
            Send(session, Wire.Encode(MessageKind.Welcome, new WelcomeMessage { NodeId = node.Options.NodeId, Region = session.Region, NickName = session.NickName }));
            manager.FlushSoon();
        }
        return true;
    }

    /// <summary>A datagram other than a handshake from a peer: it can be reached, so its handshake is done.</summary>
    void Heard(LiteNetPeer peer)
    {
        if (peer.Tag is not PeerSession { Confirmed: false } s) return;
        s.Confirmed = true;
        node.Addresses.Confirmed(peer.Address);
    }

    /// <summary>Lets go of peers not heard from since they were let in, without a word: nobody is listening there.</summary>
    void ExpireHalfOpen()
    {
        if (halfOpen.Count == 0) return;
        long now = Environment.TickCount64;
        halfOpen.RemoveAll(s => s.Confirmed || !Live(s));
        foreach (var s in halfOpen.Where(s => now - s.AcceptedMs >= HalfOpenMs).ToList()) manager.DisconnectPeerForce(s.Peer);
        // A burst leaves no big list behind.
        if (halfOpen.Count == 0 && halfOpen.Capacity > 256) halfOpen.Capacity = 0;
    }

    static string VersionRefusal(int clientVersion) =>
        $"This server speaks protocol version {ProtocolInfo.Version} and the game speaks version {clientVersion}: update the game or the server.";

    void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        lock (gate)
        {
            if (!sessions.TryGetValue(peer.Id, out var s) || s.Peer != peer) return;
            sessions.Remove(peer.Id);
            foreach (var line in s.Trouble.Flush(Describe(s))) Log(line);
            Interlocked.Decrement(ref playerCount);
            node.Addresses.Left(peer.Address, s.Confirmed);
            // A game that leaves the race on purpose says so as it goes; any other end keeps the slot for a rejoin.
            if (s.Room is not null)
            {
                var leave = LeaveRequest(info);
                Depart(s, keepSlot: leave?.KeepSlot ?? true, notifySelf: false, final: leave is not null);
            }
            ProcessDrops();
            manager.FlushSoon();
        }
    }

    // ---- LAN discovery ----

    /// <summary>
    /// A datagram outside any connection: a game on the LAN asking for rooms is answered when its request is well
    /// formed, exactly its size, for a region served here, and its address has not asked too often; anything else
    /// gets no answer at all.
    /// </summary>
    void OnUnconnected(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        try
        {
            var packet = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
            if (type != UnconnectedMessageType.BasicMessage || packet.Length != LanDiscoveryMessage.Size || packet[0] != (byte)MessageKind.LanDiscovery) return;
            if (Wire.Decode<LanDiscoveryMessage>(packet[1..]) is not { } ask || !node.ServesRegion(ask.Region)) return;
            if (!node.LanAnswers.TryAnswer(from.Address, Environment.TickCount64)) return;
            var answer = node.LanAnswer(ask);
            lock (gate) manager.SendUnconnectedMessage(answer, from);
        }
        finally { reader.Recycle(); }
    }

    /// <summary>The rooms of the region a LAN list shows: joinable, not started, with a free slot.</summary>
    public List<LanRoomEntry> OpenRooms(string region)
    {
        lock (gate)
            return rooms.Values.Where(r => r.Region == region && r.IsJoinable).Select(r => new LanRoomEntry
            {
                Room = new RoomSummary { Name = r.Name, Track = (short)r.ListedTrack, Players = (byte)r.Members.Count, MaxPlayers = r.MaxPlayers },
                Port = (ushort)Endpoint.Port,
            }).ToList();
    }

    static LeaveRoomMessage? LeaveRequest(DisconnectInfo info) =>
        info.Reason == DisconnectReason.RemoteConnectionClose && info.AdditionalData is { AvailableBytes: > 1 } data
        && data.RawData[data.Position] == (byte)MessageKind.LeaveRoom
            ? Wire.Decode<LeaveRoomMessage>(data.RawData.AsSpan(data.Position + 1, data.AvailableBytes - 1))
            : null;

    // ---- receive ----

    void OnReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        try
        {
            var packet = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
            // An unreliable packet is delivered as it came, LiteNetLib's header byte just before it, and LiteNetLib
            // has checked its connection number: the state path takes that number as the one to trust.
            int? connectionBits = method == DeliveryMethod.Unreliable && reader.UserDataOffset == 1 ? reader.RawData[0] & TransportHeader.ConnectionNumberBits : null;
            // Car state is relayed straight from the receive buffer into the receivers' batches; everything else is
            // copied, handled and flushed once the packets at hand are done.
            bool isState = packet.Length > 0 && packet[0] == (byte)MessageKind.State;
            lock (gate)
            {
                if (!sessions.TryGetValue(peer.Id, out var s) || s.Peer != peer) return;
                if (connectionBits is int bits) s.ConnectionBits = bits;
                if (packet.Length == 0) Malformed(s, "an empty message");
                else if (packet.Length > limits.MaxMessageBytes) TooLarge(s, packet.Length);
                else if (isState) RelayState(s, packet);
                else Handle(s, (MessageKind)packet[0], packet[1..], method);
                ProcessDrops();
            }
            if (!isState) manager.FlushSoon();
        }
        finally { reader.Recycle(); }
    }

    /// <summary>
    /// A state datagram seen by <see cref="StateIntake"/>, before LiteNetLib: relayed here when it comes from a
    /// connected session's address with the connection number LiteNetLib accepted from it before; anything else is
    /// left to LiteNetLib, which drops what does not belong to the connection. Runs on the loop, under the lock.
    /// </summary>
    bool TakeState(LiteNetPeer peer, int connectionBits, Span<byte> packet)
    {
        if (!sessions.TryGetValue(peer.Id, out var s) || s.Peer != peer || s.ConnectionBits != connectionBits || peer.ConnectionState != ConnectionState.Connected)
            return false;
        if (packet.Length > limits.MaxMessageBytes) TooLarge(s, packet.Length);
        else RelayState(s, packet);
        ProcessDrops();
        return true;
    }

    /// <summary>Every request is read whole, and checked, before anything acts on it: what does not read is only counted.</summary>
    void Handle(PeerSession s, MessageKind kind, ReadOnlySpan<byte> body, DeliveryMethod method)
    {
        var bucket = kind switch { MessageKind.RaiseEvent => s.Events, MessageKind.Rpc => s.Rpcs, MessageKind.ListRooms => s.Lists, _ => s.Requests };
        if (!bucket.TryTake(Now))
        {
            RateLimited(s, kind);
            return;
        }
        switch (ClientMessage.Decode(kind, body))
        {
            case null: Malformed(s, Enum.IsDefined(kind) ? $"a {kind} that does not read" : $"a message of unknown kind {(byte)kind}"); break;
            case CreateRoomMessage m: CreateRoom(s, m); break;
            case JoinRoomMessage m: JoinRoom(s, m); break;
            case JoinRandomMessage m: JoinRandom(s, m); break;
            case RejoinRoomMessage m: RejoinRoom(s, m); break;
            case NickNameMessage m: Rename(s, m); break;
            case ListRoomsMessage: ListRooms(s); break;
            // What belongs in a room and comes after leaving it was on its way: nothing to do.
            case var m when s.Room is { } room && s.Member is { } me: HandleInRoom(s, room, me, m, method); break;
        }
    }

    void HandleInRoom(PeerSession s, Room room, RoomMember me, object message, DeliveryMethod method)
    {
        switch (message)
        {
            case LeaveRoomMessage m:
                Depart(s, m.KeepSlot, notifySelf: true, final: true);
                break;
            case SetPropertiesMessage m:
                SetProperties(s, room, me, m);
                break;
            case RoomFlagsMessage m:
                if (room.MasterActor != me.Actor) { Refuse(s, "only the master client opens or closes the room"); break; }
                room.IsOpen = m.IsOpen;
                room.IsVisible = m.IsVisible;
                node.Directory.SetJoinable(room.Region, room.Name, m.IsOpen && m.IsVisible);
                Broadcast(room, Wire.Encode(MessageKind.RoomFlagsChanged, m), except: me);
                break;
            case LoadSceneMessage m:
                if (room.MasterActor != me.Actor) { Refuse(s, "only the master client loads a scene for the room"); break; }
                if (m.Scene is < 0 or > 10000) { Refuse(s, "no such scene"); break; }
                room.Scene = m.Scene;
                Broadcast(room, Wire.Encode(MessageKind.SceneLoad, m), except: me);
                break;
            case RaiseEventMessage m:
                RaiseEvent(s, room, me, m, method);
                break;
            case RpcMessage m:
                Rpc(s, room, me, m);
                break;
            case InstantiateMessage m:
                Instantiate(s, room, me, m);
                break;
            case DestroyMessage m:
                if (!room.Objects.TryGetValue(m.ViewId, out var obj)) break;
                if (obj.Owner != me.Actor) { Refuse(s, $"object {m.ViewId} belongs to player {obj.Owner}; only its owner destroys it"); break; }
                RemoveObject(room, obj, except: me);
                break;
        }
    }

    /// <summary>A new nick name, cleaned like the first; the room, the sender included, hears the cleaned one.</summary>
    void Rename(PeerSession s, NickNameMessage m)
    {
        s.NickName = Sanitize(m.NickName, limits.MaxNickNameLength);
        if (s.Room is not { } room || s.Member is not { } me || me.NickName == s.NickName) return;
        me.NickName = s.NickName;
        Broadcast(room, Wire.Encode(MessageKind.PlayerRenamed, new PlayerRenamedMessage { Actor = me.Actor, NickName = me.NickName }), except: null);
    }

    // ---- room lists ----

    /// <summary>
    /// The open rooms of the peer's region, from the directory: asked without waiting, answered when it comes; one
    /// list at a time per peer. When the directory cannot answer, no list goes out and the game keeps its last one.
    /// </summary>
    void ListRooms(PeerSession s)
    {
        if (s.Listing)
        {
            RateLimited(s, MessageKind.ListRooms);
            return;
        }
        s.Listing = true;
        WhenAnswered(node.Directory.ListOpenAsync(s.Region, limits.MaxListedRooms), q =>
        {
            s.Listing = false;
            if (!q.IsCompletedSuccessfully)
            {
                if (q.Exception?.GetBaseException() is not RoomDirectoryUnavailableException) Log($"the room directory failed: {q.Exception?.GetBaseException().Message}");
                return;
            }
            if (!Live(s)) return;
            var rooms = q.Result.Take(limits.MaxListedRooms).Select(r => new RoomSummary
            {
                Name = r.Name,
                Track = (short)r.Track,
                Players = (byte)Math.Min(r.Players, r.MaxPlayers),
                MaxPlayers = (byte)r.MaxPlayers,
            }).ToArray();
            Send(s, Wire.Encode(MessageKind.RoomList, new RoomListMessage { Rooms = rooms }));
        });
    }

    /// <summary>The track a list shows for a room is the one its master picked; the directory hears of each change.</summary>
    void ListTrack(Room room)
    {
        int track = room.Member(room.MasterActor)?.Properties.GetValueOrDefault(ProtocolInfo.TrackKey) is int t && t is >= 0 and <= short.MaxValue ? t : -1;
        if (track == room.ListedTrack) return;
        room.ListedTrack = track;
        node.Directory.SetTrack(room.Region, room.Name, track);
    }

    // ---- joining and leaving ----

    void CreateRoom(PeerSession s, CreateRoomMessage m)
    {
        if (Busy(s, MessageKind.CreateRoom)) return;
        var name = m.Name;
        if (!IsValidName(name)) { Fail(s, MessageKind.CreateRoom, NetErrorCode.InvalidOperation, "The room name is empty, too long or holds control characters."); return; }
        var props = InitialProperties(m.Properties);
        if (props is null) { Fail(s, MessageKind.CreateRoom, NetErrorCode.InvalidOperation, "The player properties are too large."); return; }
        if (!m.Placed)
        {
            var target = node.ShardForNewRoom();
            if (target != this)
            {
                Redirect(s, target.Endpoint, name);
                return;
            }
        }
        if (!s.NewRooms.TryTake(Now)) { Fail(s, MessageKind.CreateRoom, NetErrorCode.InvalidOperation, "Rooms are being made too fast; wait a moment."); return; }
        var creator = s.Peer.Address;
        if (!node.Addresses.TryAddRoom(creator)) { Fail(s, MessageKind.CreateRoom, NetErrorCode.InvalidOperation, "Players from your address have made too many rooms; leave one first."); return; }
        byte max = (byte)Math.Clamp((int)m.MaxPlayers, 1, limits.MaxRoomPlayers);
        var room = new Room(s.Region, name, max, Math.Clamp(m.PlayerTtlMs, 0, limits.MaxTtlMs), Math.Clamp(m.EmptyRoomTtlMs, 0, limits.MaxTtlMs), creator)
        {
            IsOpen = m.IsOpen,
            IsVisible = m.IsVisible,
        };
        Ask(s, MessageKind.CreateRoom, node.Directory.TryAddRoomAsync(s.Region, name, Endpoint, max, room.IsJoinable), added =>
        {
            if (!added)
            {
                // A taken name makes no room: the player may draw another at once.
                s.NewRooms.Refund();
                node.Addresses.RoomGone(creator);
                if (Live(s)) Fail(s, MessageKind.CreateRoom, NetErrorCode.GameIdAlreadyExists, $"A room named {name} already exists.");
                return;
            }
            if (!Live(s))
            {
                node.Addresses.RoomGone(creator);
                node.Directory.RemoveRoom(room.Region, name);
                return;
            }
            rooms[(room.Region, name)] = room;
            Admit(s, room, props);
        }, () =>
        {
            s.NewRooms.Refund();
            node.Addresses.RoomGone(creator);
        });
    }

    void JoinRoom(PeerSession s, JoinRoomMessage m)
    {
        var op = m.AsRandom ? MessageKind.JoinRandom : MessageKind.JoinRoom;
        if (Busy(s, op)) return;
        // A typed ID may come with the spaces around it.
        var name = m.Name.Trim();
        if (!IsValidName(name)) { Fail(s, op, NetErrorCode.GameDoesNotExist, "No room of that name."); return; }
        // A room of this listener needs no directory: its own count of players is the truth.
        if (rooms.ContainsKey((s.Region, name)))
        {
            TryJoinHere(s, name, m.Properties, op);
            return;
        }
        Ask(s, op, node.Directory.FindRoomAsync(s.Region, name), location =>
        {
            if (!Live(s)) return;
            if (location is null) Fail(s, op, m.AsRandom ? NetErrorCode.NoRandomMatchFound : NetErrorCode.GameDoesNotExist, $"No room named {name}.");
            else if (location != Endpoint) Redirect(s, location, name);
            else TryJoinHere(s, name, m.Properties, op);
        });
    }

    void JoinRandom(PeerSession s, JoinRandomMessage m)
    {
        if (Busy(s, MessageKind.JoinRandom)) return;
        Ask(s, MessageKind.JoinRandom, node.Directory.FindJoinableAsync(s.Region), listing =>
        {
            if (!Live(s)) return;
            if (listing is null) Fail(s, MessageKind.JoinRandom, NetErrorCode.NoRandomMatchFound, "No open room has a free slot.");
            else if (listing.Endpoint != Endpoint) Redirect(s, listing.Endpoint, listing.Name);
            else TryJoinHere(s, listing.Name, m.Properties, MessageKind.JoinRandom);
        });
    }

    const string NoRejoin = "That race can no longer be rejoined.";

    /// <summary>
    /// Back into a kept slot with the secret given with it: the same actor number, properties and objects. Every
    /// refusal reads the same, so a guess learns nothing about which part was wrong.
    /// </summary>
    void RejoinRoom(PeerSession s, RejoinRoomMessage m)
    {
        if (Busy(s, MessageKind.RejoinRoom)) return;
        var name = m.Name.Trim();
        if (!IsValidName(name)) { Fail(s, MessageKind.RejoinRoom, NetErrorCode.SlotGone, NoRejoin); return; }
        if (rooms.ContainsKey((s.Region, name)))
        {
            TryRejoinHere(s, name, m);
            return;
        }
        Ask(s, MessageKind.RejoinRoom, node.Directory.FindRoomAsync(s.Region, name), location =>
        {
            if (!Live(s)) return;
            if (location is null) Fail(s, MessageKind.RejoinRoom, NetErrorCode.SlotGone, NoRejoin);
            else if (location != Endpoint) Redirect(s, location, name);
            else TryRejoinHere(s, name, m);
        });
    }

    void TryRejoinHere(PeerSession s, string name, RejoinRoomMessage m)
    {
        if (!rooms.TryGetValue((s.Region, name), out var room) || room.Member(m.Actor) is not { RejoinToken: { } token } me
            || !CryptographicOperations.FixedTimeEquals(token, m.Token))
        {
            Fail(s, MessageKind.RejoinRoom, NetErrorCode.SlotGone, NoRejoin);
            return;
        }
        // The old connection may not have timed out here yet: the player is already on a new one.
        if (me.Session is { } old)
        {
            old.Room = null;
            old.Member = null;
            Drop(old);
        }
        me.Session = s;
        s.Room = room;
        s.Member = me;
        bool newMaster = room.Member(room.MasterActor)?.IsActive != true;
        if (newMaster) room.MasterActor = me.Actor;
        SendJoined(s, room, me);
        Broadcast(room, Wire.Encode(MessageKind.PlayerReturned, new PlayerReturnedMessage { Actor = me.Actor }), except: me);
        if (newMaster)
        {
            Broadcast(room, Wire.Encode(MessageKind.MasterChanged, new MasterChangedMessage { Actor = me.Actor }), except: me);
            ListTrack(room);
        }
    }

    void TryJoinHere(PeerSession s, string name, Dictionary<string, object?> properties, MessageKind op)
    {
        bool random = op == MessageKind.JoinRandom;
        // Checked before a seat is held, so a request that fails holds none.
        var props = InitialProperties(properties);
        if (props is null) { Fail(s, op, NetErrorCode.InvalidOperation, "The player properties are too large."); return; }
        if (!rooms.TryGetValue((s.Region, name), out var room)) { Fail(s, op, random ? NetErrorCode.NoRandomMatchFound : NetErrorCode.GameDoesNotExist, $"No room named {name}."); return; }
        if (!room.IsOpen) { Fail(s, op, random ? NetErrorCode.NoRandomMatchFound : NetErrorCode.GameClosed, $"The room {name} is closed."); return; }
        if (room.Members.Count >= room.MaxPlayers) { Fail(s, op, random ? NetErrorCode.NoRandomMatchFound : NetErrorCode.GameFull, $"The room {name} is full."); return; }
        node.Directory.ReserveSlot(room.Region, room.Name);
        Admit(s, room, props);
    }

    /// <summary>One room operation at a time: a second while the first waits for the directory is refused.</summary>
    bool Busy(PeerSession s, MessageKind op)
    {
        if (s.Room is null && !s.Asking) return false;
        Fail(s, op, NetErrorCode.InvalidOperation, s.Asking ? "Another room operation is under way." : "Already in a room.");
        return true;
    }

    const string DirectoryUnavailable = "The room directory is unavailable; try again in a moment.";

    /// <summary>
    /// Asks the directory without waiting for it: the answer is handled under the lock when it comes (at once from
    /// a directory in memory); when the directory cannot answer, the peer hears so.
    /// </summary>
    void Ask<T>(PeerSession s, MessageKind op, Task<T> question, Action<T> answer, Action? unanswered = null)
    {
        s.Asking = true;
        WhenAnswered(question, q => Answer(s, op, q, answer, unanswered));
    }

    /// <summary>Handles a directory's answer under the lock: at once when it is there, else when it comes.</summary>
    void WhenAnswered<T>(Task<T> question, Action<Task<T>> handle)
    {
        if (question.IsCompleted)
        {
            handle(question);
            return;
        }
        question.ContinueWith(q =>
        {
            lock (gate)
            {
                if (!manager.IsRunning) return;
                handle(q);
                ProcessDrops();
                manager.Flush();
            }
        }, TaskScheduler.Default);
    }

    void Answer<T>(PeerSession s, MessageKind op, Task<T> question, Action<T> answer, Action? unanswered)
    {
        s.Asking = false;
        if (question.IsCompletedSuccessfully)
        {
            answer(question.Result);
            return;
        }
        var fault = question.Exception?.GetBaseException();
        if (fault is not RoomDirectoryUnavailableException) Log($"the room directory failed: {fault?.Message}");
        unanswered?.Invoke();
        if (Live(s)) Fail(s, op, NetErrorCode.ServerUnavailable, DirectoryUnavailable);
    }

    /// <summary>The peer is still connected here: an answer that comes late may find it gone.</summary>
    bool Live(PeerSession s) => sessions.TryGetValue(s.Peer.Id, out var current) && current == s;

    void Admit(PeerSession s, Room room, Dictionary<string, object?> props)
    {
        var me = new RoomMember(++room.LastActor, s.NickName, props, s);
        room.Members.Add(me);
        s.Room = room;
        s.Member = me;
        if (room.Members.Count >= room.MaxPlayers) node.Directory.SetJoinable(room.Region, room.Name, false);
        bool newMaster = room.MasterActor == 0 || room.Member(room.MasterActor)?.IsActive != true;
        if (newMaster) room.MasterActor = me.Actor;
        SendJoined(s, room, me);
        Broadcast(room, Wire.Encode(MessageKind.PlayerJoined, Info(me)), except: me);
        if (newMaster)
        {
            Broadcast(room, Wire.Encode(MessageKind.MasterChanged, new MasterChangedMessage { Actor = me.Actor }), except: me);
            ListTrack(room);
        }
    }

    /// <summary>The room as it is now, then its backlog and where its objects last were; with a new secret for the slot.</summary>
    void SendJoined(PeerSession s, Room room, RoomMember me)
    {
        me.RejoinToken = room.PlayerTtlMs > 0 ? RandomNumberGenerator.GetBytes(ProtocolInfo.RejoinTokenBytes) : null;
        Send(s, Wire.Encode(MessageKind.JoinedRoom, new JoinedRoomMessage
        {
            Name = room.Name,
            MaxPlayers = room.MaxPlayers,
            IsOpen = room.IsOpen,
            IsVisible = room.IsVisible,
            LocalActor = me.Actor,
            MasterActor = room.MasterActor,
            Players = room.Members.Select(Info).ToArray(),
            Objects = room.Objects.Values.Select(o => Wire.Decode<InstantiatedMessage>(o.CreateNotice.AsSpan(1))!).ToArray(),
            Scene = room.Scene,
            PlayerTtlMs = room.PlayerTtlMs,
            RejoinToken = me.RejoinToken ?? [],
        }));
        foreach (var entry in room.Backlog) Send(s, entry.Notice);
        SendLastStates(s, room);
    }

    /// <summary>The last state of every object that has one, in one reliable batch (the receiver's own among them).</summary>
    void SendLastStates(PeerSession s, Room room)
    {
        var kept = room.Objects.Values.Where(o => o.LastStateLength > 0).ToList();
        if (kept.Count == 0) return;
        var batch = new byte[1 + kept.Sum(o => Wire.BatchedStateOverhead + o.LastStateLength - Wire.StateHeaderSize)];
        batch[0] = (byte)MessageKind.StateBatch;
        int length = 1;
        foreach (var o in kept) length = Wire.AppendToBatch(batch, length, o.LastStateBytes);
        Send(s, batch);
    }

    static PlayerInfo Info(RoomMember m) => new()
    {
        Actor = m.Actor,
        NickName = m.NickName,
        Properties = m.Properties,
        IsInactive = !m.IsActive,
    };

    /// <summary>
    /// The player leaves its room. Its slot stays for the player time-to-live when asked to; unless it left on
    /// purpose (<paramref name="final"/>) it may come back into it, and its objects wait there for it, as the others
    /// last saw them. The master role moves to the lowest active actor number.
    /// </summary>
    void Depart(PeerSession s, bool keepSlot, bool notifySelf, bool final)
    {
        var room = s.Room!;
        var me = s.Member!;
        s.Room = null;
        s.Member = null;
        me.Session = null;
        me.InactiveSinceMs = Now;
        if (final) me.RejoinToken = null;
        bool removed = !keepSlot || room.PlayerTtlMs == 0;
        if (removed || final) RemoveObjectsOf(room, me);
        if (removed) RemoveMember(room, me);
        else Broadcast(room, Wire.Encode(MessageKind.PlayerLeft, new PlayerLeftMessage { Actor = me.Actor }), except: null);
        if (room.MasterActor == me.Actor) SwitchMaster(room);
        if (!room.Active.Any()) room.EmptySinceMs = Now;
        expiring.Add(room);
        if (notifySelf) Send(s, Wire.Encode(MessageKind.LeftRoom));
    }

    void RemoveObjectsOf(Room room, RoomMember member)
    {
        foreach (var obj in room.Objects.Values.Where(o => o.Owner == member.Actor).ToList()) RemoveObject(room, obj, except: null);
    }

    void RemoveMember(Room room, RoomMember member)
    {
        RemoveObjectsOf(room, member);
        room.Members.Remove(member);
        node.Directory.ReleaseSlot(room.Region, room.Name);
        if (room.IsJoinable) node.Directory.SetJoinable(room.Region, room.Name, true);
        Broadcast(room, Wire.Encode(MessageKind.PlayerLeft, new PlayerLeftMessage { Actor = member.Actor, Removed = true }), except: null);
    }

    void SwitchMaster(Room room)
    {
        var next = room.Active.FirstOrDefault();
        room.MasterActor = next?.Actor ?? 0;
        if (next is not null) Broadcast(room, Wire.Encode(MessageKind.MasterChanged, new MasterChangedMessage { Actor = next.Actor }), except: null);
        ListTrack(room);
    }

    void CloseRoom(Room room)
    {
        rooms.Remove((room.Region, room.Name));
        node.Addresses.RoomGone(room.Creator);
        node.Directory.RemoveRoom(room.Region, room.Name);
    }

    /// <summary>Ends slots and rooms whose time-to-live ran out.</summary>
    public void Sweep()
    {
        lock (gate)
        {
            ExpireHalfOpen();
            ProcessDrops();
            if (expiring.Count == 0) return;
            long now = Now;
            foreach (var room in expiring.ToList())
            {
                foreach (var m in room.Members.Where(m => !m.IsActive && now - m.InactiveSinceMs >= room.PlayerTtlMs).ToList())
                    RemoveMember(room, m);
                bool empty = !room.Active.Any();
                if (empty && now - room.EmptySinceMs >= room.EmptyRoomTtlMs)
                {
                    CloseRoom(room);
                    expiring.Remove(room);
                }
                else if (!empty && room.Members.All(m => m.IsActive)) expiring.Remove(room);
            }
            ProcessDrops();
            manager.Flush();
        }
    }

    // ---- in-room traffic ----

    void SetProperties(PeerSession s, Room room, RoomMember me, SetPropertiesMessage m)
    {
        if (m.Actor != me.Actor) { Refuse(s, $"player {me.Actor} tried to write the properties of player {m.Actor}"); return; }
        var table = m.Table;
        if (ValueCodec.EncodeTable(table).Length > limits.MaxPropertyBytes) { Refuse(s, "the property table is too large"); return; }
        if (!PropertiesFit(me.Properties, table)) { Refuse(s, "too many or too long property keys"); return; }
        var merged = new Dictionary<string, object?>(me.Properties);
        foreach (var (k, v) in table)
        {
            if (v is null) merged.Remove(k);
            else merged[k] = v;
        }
        if (ValueCodec.EncodeTable(merged).Length > limits.MaxPropertyBytes) { Refuse(s, "the player's property table would grow too large"); return; }
        me.Properties.Clear();
        foreach (var (k, v) in merged) me.Properties[k] = v;
        Broadcast(room, Wire.Encode(MessageKind.PropertiesChanged, new PropertiesChangedMessage { Actor = me.Actor, Table = table }), except: null);
        if (me.Actor == room.MasterActor && table.ContainsKey(ProtocolInfo.TrackKey)) ListTrack(room);
    }

    bool PropertiesFit(Dictionary<string, object?> current, Dictionary<string, object?> change)
    {
        if (change.Keys.Any(k => k.Length is 0 || k.Length > limits.MaxNameLength)) return false;
        int keys = current.Count + change.Keys.Count(k => !current.ContainsKey(k));
        return keys <= limits.MaxPropertyKeys;
    }

    Dictionary<string, object?>? InitialProperties(Dictionary<string, object?> table)
    {
        if (table.Count == 0) return new();
        if (ValueCodec.EncodeTable(table).Length > limits.MaxPropertyBytes) return null;
        var props = new Dictionary<string, object?>();
        if (!PropertiesFit(props, table)) return null;
        foreach (var (k, v) in table) if (v is not null) props[k] = v;
        return props;
    }

    void RaiseEvent(PeerSession s, Room room, RoomMember me, RaiseEventMessage m, DeliveryMethod method)
    {
        if (m.Sender != 0 && m.Sender != me.Actor) { Refuse(s, $"player {me.Actor} raised an event as player {m.Sender}"); return; }
        if (m.Payload.Length > limits.MaxPayloadBytes) { Refuse(s, "the event payload is too large"); return; }
        var notice = Wire.Encode(MessageKind.Event, new EventMessage { Code = m.Code, Payload = m.Payload, Sender = me.Actor });
        if (m.AddToRoomCache)
        {
            if (room.Backlog.Count(b => b.ViewId == 0) >= limits.MaxCachedEvents)
                room.Backlog.RemoveAt(room.Backlog.FindIndex(b => b.ViewId == 0));
            if (room.Backlog.Count < limits.MaxBacklog) room.Backlog.Add(new BacklogEntry(0, notice));
        }
        var delivery = method == DeliveryMethod.Unreliable ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered;
        switch (m.Receivers)
        {
            case ReceiverGroup.All: Broadcast(room, notice, except: null, delivery); break;
            case ReceiverGroup.MasterClient:
                if (room.Member(room.MasterActor)?.Session is { } master) Send(master, notice, delivery);
                break;
            default: Broadcast(room, notice, except: me, delivery); break;
        }
    }

    void Rpc(PeerSession s, Room room, RoomMember me, RpcMessage m)
    {
        if (m.Sender != 0 && m.Sender != me.Actor) { Refuse(s, $"player {me.Actor} sent an RPC as player {m.Sender}"); return; }
        if (!room.Objects.TryGetValue(m.ViewId, out var obj)) return; // destroyed meanwhile
        if (obj.Owner != me.Actor) { Refuse(s, $"player {me.Actor} sent RPC {Sanitize(m.Method, 32)} through object {m.ViewId} of player {obj.Owner}"); return; }
        if (!IsValidName(m.Method) || m.Args.Length > limits.MaxPayloadBytes) { Refuse(s, "the RPC is too large or its method name is not one"); return; }
        var notice = Wire.Encode(MessageKind.RpcCall, new RpcCallMessage { ViewId = m.ViewId, Method = m.Method, Args = m.Args, Sender = me.Actor });
        if (m.Target is RpcTarget.AllBuffered or RpcTarget.OthersBuffered)
        {
            if (room.Backlog.Count >= limits.MaxBacklog) { Refuse(s, "the room keeps no more buffered RPCs"); return; }
            room.Backlog.Add(new BacklogEntry(m.ViewId, notice));
        }
        // The sender ran it already when it is a target.
        Broadcast(room, notice, except: me);
    }

    void Instantiate(PeerSession s, Room room, RoomMember me, InstantiateMessage m)
    {
        if (m.ViewId / ProtocolInfo.ViewIdsPerActor != me.Actor || m.ViewId % ProtocolInfo.ViewIdsPerActor == 0 || room.Objects.ContainsKey(m.ViewId))
        {
            Refuse(s, $"player {me.Actor} may not create object {m.ViewId}");
            return;
        }
        if (room.Objects.Values.Count(o => o.Owner == me.Actor) >= limits.MaxObjectsPerPlayer) { Refuse(s, "too many objects"); return; }
        if (!IsValidName(m.Template)) { Refuse(s, "the object's template name is not one"); return; }
        var notice = Wire.Encode(MessageKind.Instantiated, new InstantiatedMessage { ViewId = m.ViewId, Owner = me.Actor, Template = m.Template, Pose = m.Pose });
        room.Objects[m.ViewId] = new RoomObject(m.ViewId, me.Actor, notice);
        Broadcast(room, notice, except: me);
    }

    /// <summary>An object goes, and its buffered RPCs with it.</summary>
    void RemoveObject(Room room, RoomObject obj, RoomMember? except)
    {
        room.Objects.Remove(obj.ViewId);
        room.Backlog.RemoveAll(b => b.ViewId == obj.ViewId);
        Broadcast(room, Wire.Encode(MessageKind.Destroyed, new DestroyMessage { ViewId = obj.ViewId }), except);
    }

    void RelayState(PeerSession s, Span<byte> data)
    {
        if (data.Length < Wire.StateHeaderSize) { Malformed(s, "a state shorter than its header"); return; }
        if (s.Room is not { } room || s.Member is not { } me) return;
        if (data.Length > Wire.StateHeaderSize + limits.MaxStateBytes) { Malformed(s, "an oversized state"); return; }
        if (!s.States.TryTake(Now)) { RateLimited(s, MessageKind.State); return; }
        int viewId = Wire.StateViewId(data);
        if (!room.Objects.TryGetValue(viewId, out var obj)) return;
        if (obj.Owner != me.Actor) { Refuse(s, $"player {me.Actor} sent state for object {viewId} of player {obj.Owner}"); return; }
        obj.KeepState(data);
        foreach (var m in room.Members)
            if (m != me && m.Session is { } target) Batch(target, data);
    }

    /// <summary>Adds a state to the receiver's batch of this pass; a full batch is queued to leave with the others.</summary>
    void Batch(PeerSession target, ReadOnlySpan<byte> state)
    {
        var batch = target.Batch;
        if (batch is null)
        {
            batch = StartBatch(target);
            batched.Add(target);
            manager.Gathering();
        }
        // Within the peer's path MTU as LiteNetLib measured it.
        int capacity = Math.Min(target.Peer.Mtu, batch.Length);
        int entry = Wire.BatchedStateOverhead + state.Length - Wire.StateHeaderSize;
        if (target.BatchLength + entry > capacity)
        {
            if (target.BatchLength == BatchStart) return; // larger than any datagram to this peer: the state limit is set too high
            batchSender.Queue(batch, target.BatchLength, target.Peer);
            batch = StartBatch(target);
        }
        target.BatchLength = Wire.AppendToBatch(batch, target.BatchLength, state);
    }

    // A batch is an unconnected LiteNetLib message: its header byte, then the StateBatch message.
    const int BatchStart = 2;

    byte[] StartBatch(PeerSession target)
    {
        var batch = batchSender.Rent();
        batch[0] = TransportHeader.Unconnected;
        batch[1] = (byte)MessageKind.StateBatch;
        target.Batch = batch;
        target.BatchLength = BatchStart;
        return batch;
    }

    /// <summary>
    /// Sends each receiver its batch, as an unconnected LiteNetLib message: those leave at once, where a peer's own
    /// unreliable queue waits for a flush of every peer of the listener. The client takes them only from the
    /// server it is connected to, and the per-object sequence inside keeps only the newest state.
    /// </summary>
    void SendBatches()
    {
        foreach (var target in batched)
        {
            if (target.BatchLength > BatchStart && target.Peer.ConnectionState == ConnectionState.Connected) batchSender.Queue(target.Batch!, target.BatchLength, target.Peer);
            else batchSender.Return(target.Batch!);
            target.Batch = null;
            target.BatchLength = 0;
        }
        batched.Clear();
        batchSender.Flush();
    }

    // ---- sending ----

    void Redirect(PeerSession s, RoomEndpoint target, string roomName) =>
        Send(s, Wire.Encode(MessageKind.Redirect, new RedirectMessage { Host = target.Host, Port = target.Port, RoomName = roomName }));

    void Fail(PeerSession s, MessageKind op, short code, string message) =>
        Send(s, Wire.Encode(MessageKind.OperationFailed, new OperationFailedMessage { Operation = op, Code = code, Message = message }));

    void Broadcast(Room room, byte[] bytes, RoomMember? except, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        foreach (var m in room.Members)
            if (m != except && m.Session is { } target) Send(target, bytes, method);
    }

    void Send(PeerSession s, byte[] bytes, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => Send(s, bytes.AsSpan(), method);

    void Send(PeerSession s, ReadOnlySpan<byte> bytes, DeliveryMethod method)
    {
        // No cap on the unreliable queue is needed: apart from car state, which has batches of its own, unreliable
        // messages are replies of the loop's pass, and every such pass ends with a flush that empties the queue.
        if (method != DeliveryMethod.Unreliable && s.Peer.GetPacketsCountInReliableQueue(true) > limits.MaxReliableQueue)
        {
            Log($"dropping peer {s.Peer.Id} ({s.NickName}): it does not keep up with its messages");
            Drop(s);
            return;
        }
        s.Peer.Send(bytes, method);
    }

    // ---- refusals ----

    // Each of these is counted against the peer's budget of bad messages and logged at most once in a while.

    void Refuse(PeerSession s, string what, RefusalReason reason = RefusalReason.NotAllowed)
    {
        Note(s, Trouble.Refused, what);
        Send(s, Wire.Encode(MessageKind.Refused, new RefusedMessage { Reason = reason, Text = what }));
        Spend(s);
    }

    /// <summary>Too large to take, but small enough to have come in one piece: the sender is told rather than ignored.</summary>
    void TooLarge(PeerSession s, int length) =>
        Refuse(s, $"a message of {length} bytes is larger than the {limits.MaxMessageBytes} this server takes", RefusalReason.TooLarge);

    void Malformed(PeerSession s, string what)
    {
        Note(s, Trouble.Malformed, what);
        Spend(s);
    }

    void RateLimited(PeerSession s, MessageKind kind) => Note(s, Trouble.TooFast, $"{kind} faster than allowed; the extra is dropped");

    void Spend(PeerSession s)
    {
        if (s.BadMessages.TryTake(Now) || drops.Contains(s.Peer)) return;
        var pending = s.Trouble.TakePending();
        Log($"dropping {Describe(s)}: more than {limits.MaxBadMessages} malformed or refused messages{(pending is null ? "" : $" ({pending})")}");
        Drop(s);
    }

    void Note(PeerSession s, Trouble trouble, string what)
    {
        if (s.Trouble.Note(trouble, Describe(s), what, Now) is { } line) Log(line);
    }

    static string Describe(PeerSession s) => $"peer {s.Peer.Id} ({s.NickName}, {s.Peer})";

    void Drop(PeerSession s)
    {
        if (!drops.Contains(s.Peer)) drops.Add(s.Peer);
    }

    void ProcessDrops()
    {
        while (drops.Count > 0)
        {
            var peer = drops[^1];
            drops.RemoveAt(drops.Count - 1);
            manager.DisconnectPeer(peer);
        }
    }

    void Log(string message) => node.Log($"[{Endpoint.Port}] {message}");

    bool IsValidName(string name) => name.Length > 0 && name.Length <= limits.MaxNameLength && !name.Any(char.IsControl);

    /// <summary>Drops control characters and caps the length, so no peer can put either on another's screen.</summary>
    internal static string Sanitize(string? text, int maxLength)
    {
        // A hand-made hello can carry a null where a string belongs.
        text ??= "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength));
        foreach (var rune in text.EnumerateRunes())
        {
            // Control characters and invisible formatting (direction overrides, zero-width marks, line breaks).
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) continue;
            if (sb.Length + rune.Utf16SequenceLength > maxLength) break;
            sb.Append(rune.ToString());
        }
        return sb.ToString().Trim();
    }

    public void Dispose()
    {
        manager.Dispose();
        batchSender.Dispose();
    }
}
