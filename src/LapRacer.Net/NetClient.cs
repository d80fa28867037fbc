using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Net.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace LapRacer.Net;

/// <summary>
/// The client of the room service. Operations return at once; their outcome, and everything other players do,
/// arrives as callbacks that <see cref="Service"/> delivers on the caller's thread. With a game host the host runs
/// it once at the start of every frame, so all of it reaches the game on the main thread between frames.
/// The network thread only queues what arrives and keeps the connection alive; sends leave from the caller's thread.
/// </summary>
public sealed class NetClient : IDisposable
{
    static NetClient? instance;

    /// <summary>The client of the running game host, made on first use and replaced when another host starts.</summary>
    public static NetClient Instance
    {
        get
        {
            var host = GameHost.Current;
            if (instance is null || instance.host != host || instance.disposed)
            {
                instance?.Dispose();
                instance = new NetClient(new NetSettings(), host);
            }
            return instance;
        }
    }

    enum State { Disconnected, Connecting, Master, Joining, InRoom, Leaving }

    readonly GameHost? host;
    readonly ConcurrentQueue<Incoming> incoming = new();
    readonly Queue<Action> deferred = new();
    readonly Dictionary<int, NetView> views = new();
    readonly NetLoopManager manager;
    LiteNetPeer? peer;
    State state;
    bool disposed;
    int viewCounter;
    string nickName = "";
    Dictionary<string, object?> localProperties = new();
    NetPlayer localOutsideRoom;

    // The request to repeat on the endpoint a redirect named; while set, the reconnect is invisible to the game.
    (MessageKind kind, Func<byte[]> encode)? pendingRequest;
    bool redirecting;

    readonly record struct Incoming(LiteNetPeer Peer, byte[]? Data, DisconnectInfo? Disconnect);

    public NetClient(NetSettings? settings = null, GameHost? host = null)
    {
        NetLibraryLog.Install();
        Settings = settings ?? new NetSettings();
        this.host = host;
        localOutsideRoom = NewLocalOutsideRoom();
        var listener = new EventBasedLiteNetListener();
        listener.NetworkReceiveEvent += (p, reader, _) =>
        {
            incoming.Enqueue(new Incoming(p, reader.GetRemainingBytes(), null));
            reader.Recycle();
        };
        // Car states come from the server as unconnected messages (they leave it without waiting for a flush); only
        // those from the address and port of the server this client is connected to are taken, and only car states:
        // anything else outside the connection is anyone's.
        listener.NetworkReceiveUnconnectedEvent += (from, reader, type) =>
        {
            if (type == UnconnectedMessageType.BasicMessage && reader.AvailableBytes > 0)
            {
                if (peer is { } p && from.Equals(p) && reader.PeekByte() == (byte)MessageKind.StateBatch)
                    incoming.Enqueue(new Incoming(p, reader.GetRemainingBytes(), null));
                // LAN answers come from anyone: only while one is awaited, no larger than an answer may be, and a
                // bounded number of them; they are read on the main thread with the others.
                else if (reader.PeekByte() == (byte)MessageKind.LanRooms && Volatile.Read(ref awaitingLan)
                         && reader.AvailableBytes <= LanDiscoveryMessage.Size && lanAnswers.Count < MaxLanAnswers)
                    lanAnswers.Enqueue((new IPEndPoint(from.Address, from.Port), reader.GetRemainingBytes()));
            }
            reader.Recycle();
        };
        listener.PeerDisconnectedEvent += (p, info) => incoming.Enqueue(new Incoming(p, null, info));
        manager = new NetLoopManager(listener, Log.Error)
        {
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = true,
            DisconnectOnUnreachable = true,
            // A silent server is given up on soon, so a player cut off mid-race is offered the rejoin within
            // seconds; the server keeps the slot for the room's player time-to-live.
            DisconnectTimeout = DisconnectTimeoutMs,
            // Connect requests are tiny: re-send them often so one lost datagram costs little of the first click.
            ReconnectDelay = 50,
            MaxConnectAttempts = 60,
        };
        if (host is not null) host.FrameStarting += Service;
    }

    /// <summary>How long the server may be silent before the connection counts as lost.</summary>
    public const int DisconnectTimeoutMs = 4000;

    public NetSettings Settings { get; }

    /// <summary>
    /// The way back into the slot of the room this client is in, or was in when its connection ended other than
    /// by leaving; null once it left on purpose or a rejoin with it was refused.
    /// </summary>
    public RejoinTicket? Ticket { get; private set; }

    /// <summary>The current room was entered again with a <see cref="Ticket"/>: the player's race goes on.</summary>
    public bool RejoinedRoom { get; private set; }

    /// <summary>Resolves a template name to the template a networked object is copied from; the game may replace it.</summary>
    public Func<string, GameObject?> TemplateResolver { get; set; } = name => Templates.Load(name);

    public bool IsConnected => state is not (State.Disconnected or State.Connecting) || redirecting;
    public bool IsConnectedAndReady => state is State.Master or State.InRoom && !redirecting;
    public bool InRoom => state is State.InRoom or State.Leaving && CurrentRoom is not null;

    /// <summary>Round trip to the server in milliseconds; 0 when not connected.</summary>
    public int GetPing() => peer is { ConnectionState: ConnectionState.Connected } p ? Math.Max(0, p.RoundTripTime) : 0;

    public NetRoom? CurrentRoom { get; private set; }

    public NetPlayer LocalPlayer => CurrentRoom is { } room && room.GetPlayer(localActor) is { } me ? me : localOutsideRoom;

    /// <summary>Every player of the current room, ascending by actor number, the local one included.</summary>
    public NetPlayer[] PlayerList => CurrentRoom?.players.Values.ToArray() ?? [];

    public bool IsMasterClient => CurrentRoom is { } room && room.MasterClientId == localActor;

    public NetPlayer? MasterClient => CurrentRoom is { } room ? room.GetPlayer(room.MasterClientId) : null;

    /// <summary>The local nick name, sent on connect and on every change.</summary>
    public string NickName
    {
        get => LocalPlayer.NickName;
        set => SetNickName(value);
    }

    /// <summary>When on, a scene the master client loads is loaded here too.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>Why the last connection ended, as the server or the transport put it.</summary>
    public string DisconnectMessage { get; private set; } = "";

    /// <summary>The node that serves this client, as it named itself.</summary>
    public string ServerNodeId { get; private set; } = "";

    int localActor = -1;

    public event Action? ConnectedToMaster;
    public event Action<DisconnectCause>? Disconnected;
    public event Action? JoinedRoom;
    public event Action<short, string>? CreateRoomFailed;
    public event Action<short, string>? JoinRoomFailed;
    public event Action<short, string>? JoinRandomFailed;
    public event Action? LeftRoom;
    public event Action<NetPlayer>? PlayerEnteredRoom;

    /// <summary>A player whose slot was kept came back into it.</summary>
    public event Action<NetPlayer>? PlayerReturned;
    public event Action<short, string>? RejoinRoomFailed;

    /// <summary>A player of the room, this one included, changed its nick name; the player holds the new one.</summary>
    public event Action<NetPlayer>? PlayerNickNameChanged;
    public event Action<NetPlayer>? PlayerLeftRoom;
    public event Action<NetPlayer, IReadOnlyDictionary<string, object?>>? PlayerPropertiesUpdate;
    public event Action<NetPlayer>? MasterClientSwitched;
    public event Action<NetEvent>? EventReceived;

    /// <summary>The open rooms of the region, answering <see cref="RequestRoomList"/>.</summary>
    public event Action<IReadOnlyList<ListedRoom>>? RoomListReceived;

    /// <summary>
    /// One LAN server's open rooms, answering <see cref="DiscoverLanRooms"/>, with the server's "address:port";
    /// every server answers on its own, and an empty list means it has none now.
    /// </summary>
    public event Action<string, IReadOnlyList<ListedRoom>>? LanRoomsFound;

    // ---- connection ----

    /// <summary>
    /// Connects to the configured server and region. With the default address and a local-server starter, the
    /// local server is started first unless it runs already (<see cref="PrepareLocalServer"/>).
    /// </summary>
    public bool ConnectUsingSettings()
    {
        if (disposed || state != State.Disconnected) return false;
        PrepareLocalServer();
        if (!manager.Run(IPAddress.Any, 0, "NetClient"))
        {
            Log.Error("The network client could not open a socket.");
            return false;
        }
        state = State.Connecting;
        serverFaults = 0;
        DisconnectMessage = "";
        BeginConnect(Settings.Host, Settings.Port);
        return true;
    }

    /// <summary>
    /// Starts the local server when the settings point at this machine, ahead of the connect that needs it; the
    /// connect itself calls it too. Starting is the starter's business: a second call finds the server running.
    /// </summary>
    public void PrepareLocalServer()
    {
        if (!Settings.IsDefaultAddress || Settings.StartLocalServer is not { } start) return;
        try { start(Settings.Port); }
        catch (Exception e) when (e is SocketException or InvalidOperationException)
        {
            Log.Info($"No local server started: {e.Message}");
        }
    }

    void BeginConnect(string hostName, int port)
    {
        var hello = new NetDataWriter();
        hello.Put(Wire.EncodeBody(new HelloMessage
        {
            ProtocolVersion = ProtocolInfo.Version,
            AppId = Settings.AppId,
            Region = Settings.FixedRegion,
            NickName = WireNickName,
        }));
        if (hostName == NetSettings.DefaultHost) hostName = IPAddress.Loopback.ToString();
        if (IPAddress.TryParse(hostName, out var address))
        {
            lock (manager.Gate) peer = manager.Connect(new IPEndPoint(address, port), hello);
            if (peer is null) FailConnect("The connection could not be started.");
            return;
        }
        // Names are looked up off the main thread; the outcome comes back through the queue like everything else.
        _ = Task.Run(() =>
        {
            try
            {
                var found = Dns.GetHostAddresses(hostName).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
                if (found is not null)
                {
                    deferredConnect.Enqueue(() =>
                    {
                        if (state == State.Connecting || redirecting) lock (manager.Gate) peer = manager.Connect(new IPEndPoint(found, port), hello);
                    });
                    return;
                }
            }
            catch (SocketException) { }
            deferredConnect.Enqueue(() => FailConnect($"The server name {hostName} could not be found."));
        });
    }

    readonly ConcurrentQueue<Action> deferredConnect = new();

    void FailConnect(string message)
    {
        DisconnectMessage = message;
        EndConnection(DisconnectCause.ExceptionOnConnect);
    }

    /// <summary>Ends the connection on purpose: in a room, the slot goes with it, for good.</summary>
    public void Disconnect()
    {
        if (state == State.Disconnected) return;
        // The leave rides on the goodbye itself, which the transport repeats until it is heard.
        if (peer is not null)
            lock (manager.Gate)
            {
                if (InRoom) manager.DisconnectPeer(peer, Wire.Encode(MessageKind.LeaveRoom, new LeaveRoomMessage { KeepSlot = false }));
                else manager.DisconnectPeer(peer);
            }
        Ticket = null;
        // The transport's own notice is dropped: the game hears of it once, here, between frames.
        peer = null;
        deferred.Enqueue(() => EndConnection(DisconnectCause.DisconnectByClientLogic));
    }

    void EndConnection(DisconnectCause cause)
    {
        if (state == State.Disconnected) return;
        var failedRequest = redirecting ? pendingRequest : null;
        state = State.Disconnected;
        redirecting = false;
        pendingRequest = null;
        peer = null;
        ClearRoom(destroyObjects: false);
        if (failedRequest is { } request)
            FailRequest(request.kind, NetErrorCode.ServerUnavailable, "The server that hosts the room did not answer.");
        Raise(Disconnected, cause);
    }

    // ---- room operations ----

    public bool CreateRoom(string roomName, RoomOptions? options = null)
    {
        var o = options ?? new RoomOptions();
        return Request(MessageKind.CreateRoom, placed => Wire.Encode(MessageKind.CreateRoom, new CreateRoomMessage
        {
            Name = roomName,
            MaxPlayers = o.MaxPlayers,
            IsOpen = o.IsOpen,
            IsVisible = o.IsVisible,
            PlayerTtlMs = o.PlayerTtl,
            EmptyRoomTtlMs = o.EmptyRoomTtl,
            Placed = placed,
            Properties = localProperties,
        }));
    }

    public bool JoinRoom(string roomName) => JoinByName(roomName, asRandom: false);

    /// <summary>
    /// Joins a room of a list: one of the region through this server, one on the LAN on the server that holds it
    /// (the connection moves there as a redirect would, connected or not). The outcome is a joined room or a failed join.
    /// </summary>
    public bool JoinRoom(ListedRoom room)
    {
        if (!room.OnLan) return JoinRoom(room.Name);
        if (disposed || redirecting || state is not (State.Master or State.Disconnected)) return false;
        if (state == State.Disconnected)
        {
            if (!manager.Run(IPAddress.Any, 0, "NetClient")) return false;
            serverFaults = 0;
            DisconnectMessage = "";
        }
        state = State.Joining;
        var props = new Dictionary<string, object?>(localProperties);
        pendingRequest = (MessageKind.JoinRoom, () => Wire.Encode(MessageKind.JoinRoom, new JoinRoomMessage { Name = room.Name, Properties = props }));
        var old = peer;
        redirecting = true;
        peer = null;
        if (old is not null) lock (manager.Gate) manager.DisconnectPeer(old);
        BeginConnect(room.Host, room.Port);
        return true;
    }

    /// <summary>Asks this server for the open rooms of the region; the answer comes as <see cref="RoomListReceived"/>.</summary>
    public bool RequestRoomList()
    {
        if (state != State.Master || redirecting) return false;
        Send(Wire.Encode(MessageKind.ListRooms, new ListRoomsMessage()), DeliveryMethod.ReliableOrdered);
        return true;
    }

    // ---- LAN discovery ----

    const int MaxLanAnswers = 64;
    static readonly TimeSpan LanAnswerWindow = TimeSpan.FromSeconds(3);
    readonly ConcurrentQueue<(IPEndPoint from, byte[] data)> lanAnswers = new();
    // The requests still answerable, by the number each carried, with when it left.
    readonly Dictionary<uint, long> lanRequests = new();
    bool awaitingLan;

    /// <summary>
    /// Asks the servers of the LAN for their open rooms of this region: one request to <see cref="NetSettings.LanDiscovery"/>
    /// (the LAN's broadcast address in the game); each server's answer comes as <see cref="LanRoomsFound"/> with its
    /// address and round trip. False when discovery is off or the request cannot leave.
    /// </summary>
    public bool DiscoverLanRooms()
    {
        if (disposed || Settings.LanDiscoveryTarget() is not { } target) return false;
        if (!manager.Run(IPAddress.Any, 0, "NetClient")) return false;
        uint nonce = (uint)Random.Shared.NextInt64(1, uint.MaxValue);
        long now = Environment.TickCount64;
        foreach (var stale in lanRequests.Where(r => now - r.Value > LanAnswerWindow.TotalMilliseconds).Select(r => r.Key).ToList()) lanRequests.Remove(stale);
        lanRequests[nonce] = now;
        Volatile.Write(ref awaitingLan, true);
        var request = Wire.Encode(MessageKind.LanDiscovery, new LanDiscoveryMessage { Nonce = nonce, Region = Settings.FixedRegion });
        lock (manager.Gate)
        {
            try
            {
                manager.Socket.EnableBroadcast = true;
                return manager.SendUnconnectedMessage(request, target);
            }
            catch (SocketException e)
            {
                Log.Info($"LAN discovery could not be sent to {target}: {e.Message}");
                return false;
            }
        }
    }

    void TakeLanAnswers()
    {
        long now = Environment.TickCount64;
        for (int i = 0; i < MaxLanAnswers && lanAnswers.TryDequeue(out var answer); i++)
        {
            // Anyone may send these: what does not read, answers no request of ours or comes from our own server (by
            // its node id: its answer comes from a LAN address, not the loopback one we may play on) is dropped.
            if (answer.data.Length < 1 || ServerMessage.Decode(MessageKind.LanRooms, answer.data.AsSpan(1)) is not LanRoomsMessage m) continue;
            if (!lanRequests.TryGetValue(m.Nonce, out long sent) || now - sent > LanAnswerWindow.TotalMilliseconds) continue;
            if (IsConnected && m.NodeId == ServerNodeId) continue;
            string host = answer.from.Address.ToString(), server = m.ServerName;
            int ping = (int)Math.Max(0, now - sent);
            var rooms = m.Rooms.Select(e => new ListedRoom(e.Room.Name, e.Room.Track, e.Room.Players, e.Room.MaxPlayers)
            {
                Host = host,
                Port = e.Port,
                Server = server,
                PingMs = ping,
            }).ToArray();
            Raise(LanRoomsFound, $"{host}:{answer.from.Port}", (IReadOnlyList<ListedRoom>)rooms);
        }
        if (lanRequests.Count > 0 && lanRequests.Values.All(t => now - t > LanAnswerWindow.TotalMilliseconds))
        {
            lanRequests.Clear();
            Volatile.Write(ref awaitingLan, false);
        }
    }

    /// <summary>Back into a kept slot: <see cref="JoinedRoom"/> with the same actor number, or <see cref="RejoinRoomFailed"/>.</summary>
    public bool RejoinRoom(RejoinTicket ticket) => Request(MessageKind.RejoinRoom,
        _ => Wire.Encode(MessageKind.RejoinRoom, new RejoinRoomMessage { Name = ticket.RoomName, Actor = ticket.Actor, Token = ticket.Token }));

    public bool JoinRandomRoom() => Request(MessageKind.JoinRandom,
        _ => Wire.Encode(MessageKind.JoinRandom, new JoinRandomMessage { Properties = localProperties }));

    bool JoinByName(string roomName, bool asRandom) => Request(asRandom ? MessageKind.JoinRandom : MessageKind.JoinRoom,
        _ => Wire.Encode(MessageKind.JoinRoom, new JoinRoomMessage
        {
            Name = roomName,
            AsRandom = asRandom,
            Properties = localProperties,
        }));

    bool Request(MessageKind kind, Func<bool, byte[]> encode)
    {
        if (state != State.Master || redirecting) return false;
        state = State.Joining;
        pendingRequest = (kind, () => encode(true));
        Send(encode(false), DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>Leaves the room; with <paramref name="becomeInactive"/> the slot stays, inactive, for the player time-to-live.</summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (state != State.InRoom) return false;
        state = State.Leaving;
        Ticket = null;
        Send(Wire.Encode(MessageKind.LeaveRoom, new LeaveRoomMessage { KeepSlot = becomeInactive }), DeliveryMethod.ReliableOrdered);
        return true;
    }

    internal void SetNickName(string value)
    {
        nickName = value ?? "";
        localOutsideRoom.NickNameValue = nickName;
        if (IsConnected) Send(Wire.Encode(MessageKind.SetNickName, new NickNameMessage { NickName = WireNickName }), DeliveryMethod.ReliableOrdered);
    }

    // The server keeps a few dozen characters of it; a stored name of any length still connects.
    string WireNickName => nickName.Length <= 64 ? nickName : nickName[..64];

    internal bool SetLocalProperties(IReadOnlyDictionary<string, object?> table)
    {
        if (table.Count == 0 || !table.All(kv => kv.Key is not null && ValueCodec.IsSupported(kv.Value))) return false;
        if (!InRoom)
        {
            foreach (var (k, v) in table) localProperties[k] = v;
            return true;
        }
        Send(Wire.Encode(MessageKind.SetProperties, new SetPropertiesMessage { Table = new Dictionary<string, object?>(table), Actor = localActor }), DeliveryMethod.ReliableOrdered);
        return true;
    }

    internal bool SendRoomFlags(bool open, bool visible)
    {
        if (!InRoom || !IsMasterClient) return false;
        Send(Wire.Encode(MessageKind.SetRoomFlags, new RoomFlagsMessage { IsOpen = open, IsVisible = visible }), DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>Loads the scene of that build number here and, through the room, on every client that syncs scenes.</summary>
    public void LoadLevel(int sceneNumber)
    {
        if (InRoom && IsMasterClient)
            Send(Wire.Encode(MessageKind.LoadScene, new LoadSceneMessage { Scene = sceneNumber }), DeliveryMethod.ReliableOrdered);
        (host?.Scenes)?.Load(sceneNumber);
    }

    /// <summary>Sends an event to the room; the receivers hear it through <see cref="EventReceived"/>.</summary>
    public bool RaiseEvent(byte eventCode, object? eventContent, RaiseEventOptions? options, SendOptions sendOptions)
    {
        if (!InRoom || !ValueCodec.IsSupported(eventContent)) return false;
        var o = options ?? new RaiseEventOptions();
        Send(Wire.Encode(MessageKind.RaiseEvent, new RaiseEventMessage
        {
            Code = eventCode,
            Payload = ValueCodec.EncodeValue(eventContent),
            Receivers = o.Receivers,
            AddToRoomCache = o.CachingOption == EventCaching.AddToRoomCache,
        }), sendOptions.Reliability ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        return true;
    }

    // ---- networked objects ----

    /// <summary>Creates a copy of the named template on every client, owned by this one; returns the local copy.</summary>
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation)
    {
        if (!InRoom || viewCounter >= ProtocolInfo.ViewIdsPerActor - 1) return null;
        int viewId = localActor * ProtocolInfo.ViewIdsPerActor + ++viewCounter;
        var copy = Spawn(templateName, viewId, localActor, position, rotation);
        if (copy is null) return null;
        Send(Wire.Encode(MessageKind.Instantiate, new InstantiateMessage { ViewId = viewId, Template = templateName, Pose = Pose(position, rotation) }),
            DeliveryMethod.ReliableOrdered);
        return copy;
    }

    /// <summary>Removes an object this client owns from every client.</summary>
    public void Destroy(GameObject? networkedObject)
    {
        var view = networkedObject?.GetComponent<NetView>();
        if (view is null || !views.ContainsKey(view.ViewID)) return;
        if (!view.IsMine)
        {
            Log.Error($"Destroy of {networkedObject!.name} refused: it belongs to another player.");
            return;
        }
        Send(Wire.Encode(MessageKind.Destroy, new DestroyMessage { ViewId = view.ViewID }), DeliveryMethod.ReliableOrdered);
        views.Remove(view.ViewID);
        EngineObject.Destroy(networkedObject);
    }

    static float[] Pose(Vector3 p, Quaternion r) => [p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W];

    GameObject? Spawn(string templateName, int viewId, int owner, Vector3 position, Quaternion rotation)
    {
        var template = TemplateResolver(templateName);
        if (template is null)
        {
            Log.Error($"No template named {templateName} for a networked object.");
            return null;
        }
        var copy = EngineObject.Instantiate(template, position, rotation);
        var view = copy.GetComponent<NetView>() ?? copy.AddComponent<NetView>();
        view.client = this;
        view.ViewID = viewId;
        view.OwnerActorNr = owner;
        view.TemplateName = templateName;
        views[viewId] = view;
        return copy;
    }

    internal void Forget(NetView view)
    {
        if (views.TryGetValue(view.ViewID, out var known) && known == view) views.Remove(view.ViewID);
    }

    internal bool SendRpc(NetView view, string method, RpcTarget target, object?[] args)
    {
        if (!InRoom || !views.TryGetValue(view.ViewID, out var known) || known != view || !args.All(a => ValueCodec.IsSupported(a, 1))) return false;
        Send(Wire.Encode(MessageKind.Rpc, new RpcMessage { ViewId = view.ViewID, Method = method, Args = ValueCodec.EncodeArgs(args), Target = target }),
            DeliveryMethod.ReliableOrdered);
        return true;
    }

    internal void SendState(NetView view, ushort sequence, ReadOnlySpan<byte> state)
    {
        // A copy left over from before a lost connection still thinks it is the owner's: only the room's own copy speaks.
        if (!InRoom || !views.TryGetValue(view.ViewID, out var known) || known != view) return;
        Send(Wire.EncodeState(MessageKind.State, view.ViewID, sequence, state), DeliveryMethod.Unreliable);
    }

    void Send(byte[] bytes, DeliveryMethod method)
    {
        if (peer is not { ConnectionState: ConnectionState.Connected } p) return;
        // Flushed here and now: waking the network thread to send would cost a thread hand-off on every message.
        lock (manager.Gate)
        {
            p.Send(bytes, method);
            manager.Flush();
        }
    }

    // ---- delivery ----

    /// <summary>Delivers everything that arrived since the last call. Stops early when a scene load was asked, so
    /// that later messages reach the new scene.</summary>
    /// <summary>The client's socket, for a caller that waits on it rather than calling <see cref="Service"/> in a loop.</summary>
    internal System.Net.Sockets.Socket Socket => manager.Socket;

    public void Service()
    {
        // What arrived since the network thread last looked is taken in here, so it need not wait for that
        // thread to be scheduled.
        if (manager.IsRunning) manager.Receive();
        while (deferredConnect.TryDequeue(out var connect)) connect();
        if (!lanAnswers.IsEmpty || lanRequests.Count > 0) TakeLanAnswers();
        if (!RunDeferred()) return;
        // Bounded per call so a flood cannot hold a frame for ever.
        for (int i = 0; i < 10000 && incoming.TryDequeue(out var item); i++)
        {
            if (item.Peer != peer) continue;
            if (item.Disconnect is { } info) OnTransportDisconnect(info);
            else if (item.Data is { Length: > 0 } data) Handle(data);
            if (LoadPending || !RunDeferred()) return;
        }
    }

    /// <summary>Runs what a message left for after it (a joined room's objects); false when a scene load waits.</summary>
    bool RunDeferred()
    {
        while (deferred.Count > 0)
        {
            if (LoadPending) return false;
            deferred.Dequeue()();
        }
        return !LoadPending;
    }

    bool LoadPending => host?.Scenes.IsLoadPending == true;

    void OnTransportDisconnect(DisconnectInfo info)
    {
        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => DisconnectCause.ConnectionRefused,
            DisconnectReason.Timeout => DisconnectCause.ServerTimeout,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByServerLogic,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByClientLogic,
            _ => DisconnectCause.ExceptionOnConnect,
        };
        DisconnectMessage = info.Reason.ToString();
        if (info.AdditionalData is { AvailableBytes: > 0 } extra
            && Wire.Decode<RefusedMessage>(extra.RawData.AsSpan(extra.Position, extra.AvailableBytes)) is { } refused)
        {
            DisconnectMessage = refused.Text;
            if (refused.Reason == RefusalReason.ProtocolVersion) cause = DisconnectCause.ProtocolVersionMismatch;
        }
        if (cause != DisconnectCause.DisconnectByClientLogic) Log.Info($"Disconnected from the room server: {DisconnectMessage}");
        EndConnection(cause);
    }

    /// <summary>
    /// Whatever a server, or someone posing as one, sends: a message that does not read, or that breaks something
    /// on the way in, is dropped and counted, and past <see cref="MaxServerFaults"/> the connection ends as any lost
    /// connection does, so the game shows its disconnected notice and goes on.
    /// </summary>
    void Handle(byte[] data)
    {
        try
        {
            if (!TryHandle(data)) ServerFault($"a message of kind {data[0]} ({data.Length} bytes) that does not read");
        }
        catch (Exception e)
        {
            ServerFault($"a message of kind {data[0]} failed: {e.Message}");
        }
    }

    const int MaxServerFaults = 10;
    int serverFaults;

    void ServerFault(string what)
    {
        if (state == State.Disconnected) return;
        if (++serverFaults == 1) Log.Error($"The room server sent {what}.");
        if (serverFaults < MaxServerFaults) return;
        Log.Error($"The room server sent {serverFaults} messages this game cannot use; disconnecting.");
        if (peer is not null) lock (manager.Gate) manager.DisconnectPeer(peer);
        peer = null;
        DisconnectMessage = "The server sent messages this game cannot read.";
        EndConnection(DisconnectCause.DisconnectByServerLogic);
    }

    bool TryHandle(byte[] data)
    {
        var kind = (MessageKind)data[0];
        var body = data.AsSpan(1);
        if (kind == MessageKind.StateBatch)
        {
            if (CurrentRoom is not null) DeliverStates(data);
            return true;
        }
        if (kind == MessageKind.LeftRoom)
        {
            if (!body.IsEmpty) return false;
            OnLeftRoom();
            return true;
        }
        switch (ServerMessage.Decode(kind, body))
        {
            case null: return false;
            case WelcomeMessage m: OnWelcome(m); break;
            case RedirectMessage m: OnRedirect(m); break;
            case OperationFailedMessage m: OnFailed(m); break;
            case JoinedRoomMessage m: OnJoinedRoom(m); break;
            case RefusedMessage m: Log.Error($"The room server refused a request: {m.Text}"); break;
            case RoomListMessage m: OnRoomList(m); break;
            case var m when CurrentRoom is { } room: return HandleInRoom(room, m);
        }
        return true;
    }

    void DeliverStates(byte[] batch)
    {
        // The owner's own copy hears its state only in the snapshot of a room it enters again: where the others last saw it.
        for (int at = 1; Wire.NextBatchedState(batch, ref at, out int viewId, out ushort sequence, out var state);)
            if (views.TryGetValue(viewId, out var view) && !view.IsDestroyed) view.DeliverState(sequence, state);
    }

    bool HandleInRoom(NetRoom room, object message)
    {
        switch (message)
        {
            case PlayerInfo m:
                {
                    var player = MakePlayer(m);
                    room.players[player.ActorNumber] = player;
                    Raise(PlayerEnteredRoom, player);
                    break;
                }
            case PlayerReturnedMessage m:
                if (room.GetPlayer(m.Actor) is not { IsInactive: true } back) break;
                back.IsInactive = false;
                Raise(PlayerReturned, back);
                break;
            case PlayerLeftMessage m:
                if (room.GetPlayer(m.Actor) is not { } gone) break;
                bool wasActive = !gone.IsInactive;
                gone.IsInactive = true;
                if (m.Removed) room.players.Remove(m.Actor);
                // Told when the player goes and again when a kept slot expires: the player list shrinks then, and
                // rules that wait on every listed player (the race's results) must look again.
                if (wasActive || m.Removed) Raise(PlayerLeftRoom, gone);
                break;
            case PropertiesChangedMessage m:
                {
                    if (room.GetPlayer(m.Actor) is not { } player) break;
                    var table = m.Table;
                    foreach (var (k, v) in table)
                    {
                        if (v is null) player.properties.Remove(k);
                        else player.properties[k] = v;
                    }
                    if (player.IsLocal) localProperties = new Dictionary<string, object?>(player.properties);
                    Raise(PlayerPropertiesUpdate, player, (IReadOnlyDictionary<string, object?>)table);
                    break;
                }
            case PlayerRenamedMessage m:
                if (room.GetPlayer(m.Actor) is not { } renamed) break;
                renamed.NickNameValue = m.NickName;
                Raise(PlayerNickNameChanged, renamed);
                break;
            case MasterChangedMessage m:
                room.MasterClientId = m.Actor;
                if (room.GetPlayer(m.Actor) is { } master) Raise(MasterClientSwitched, master);
                break;
            case RoomFlagsMessage m:
                room.SetFlags(m.IsOpen, m.IsVisible);
                break;
            case EventMessage m:
                if (!ValueCodec.TryDecodeValue(m.Payload, out var content)) return false;
                Raise(EventReceived, new NetEvent(m.Code, content, m.Sender));
                break;
            case RpcCallMessage m:
                if (ValueCodec.DecodeArgs(m.Args) is not { } args) return false;
                if (views.TryGetValue(m.ViewId, out var target) && !target.IsDestroyed) target.Invoke(m.Method, args);
                break;
            case InstantiatedMessage m:
                SpawnRemote(m);
                break;
            case DestroyMessage m:
                if (views.Remove(m.ViewId, out var doomed) && !doomed.IsDestroyed) EngineObject.Destroy(doomed.gameObject);
                break;
            case LoadSceneMessage m:
                room.Scene = m.Scene;
                if (AutomaticallySyncScene) host?.Scenes.Load(m.Scene);
                break;
        }
        return true;
    }

    void SpawnRemote(InstantiatedMessage m)
    {
        if (views.ContainsKey(m.ViewId)) return;
        var p = m.Pose;
        var copy = Spawn(m.Template, m.ViewId, m.Owner, new Vector3(p[0], p[1], p[2]), new Quaternion(p[3], p[4], p[5], p[6]));
        if (copy?.GetComponent<NetView>() is { IsMine: true } own) own.IsTakenBack = true;
    }

    void OnRoomList(RoomListMessage m)
    {
        int ping = GetPing();
        var rooms = m.Rooms.Select(r => new ListedRoom(r.Name, r.Track, r.Players, r.MaxPlayers) { PingMs = ping }).ToArray();
        Raise(RoomListReceived, (IReadOnlyList<ListedRoom>)rooms);
    }

    void OnWelcome(WelcomeMessage m)
    {
        ServerNodeId = m.NodeId;
        if (redirecting && pendingRequest is { } request)
        {
            redirecting = false;
            Send(request.encode(), DeliveryMethod.ReliableOrdered);
            return;
        }
        state = State.Master;
        Raise(ConnectedToMaster);
    }

    void OnRedirect(RedirectMessage m)
    {
        if (state != State.Joining || pendingRequest is null) return;
        var target = m.Host.Length > 0 ? m.Host : peer?.Address.ToString() ?? Settings.Host;
        if (pendingRequest?.kind == MessageKind.JoinRandom && m.RoomName.Length > 0)
        {
            var props = new Dictionary<string, object?>(localProperties);
            pendingRequest = (MessageKind.JoinRandom, () => Wire.Encode(MessageKind.JoinRoom, new JoinRoomMessage { Name = m.RoomName, AsRandom = true, Properties = props }));
        }
        var old = peer;
        redirecting = true;
        peer = null;
        if (old is not null) lock (manager.Gate) manager.DisconnectPeer(old);
        BeginConnect(target, m.Port);
    }

    void OnFailed(OperationFailedMessage m)
    {
        if (state != State.Joining) return;
        state = State.Master;
        var kind = pendingRequest?.kind ?? m.Operation;
        pendingRequest = null;
        FailRequest(kind, m.Code, m.Message);
    }

    void FailRequest(MessageKind kind, short code, string message)
    {
        var handler = kind switch
        {
            MessageKind.CreateRoom => CreateRoomFailed,
            MessageKind.JoinRandom => JoinRandomFailed,
            MessageKind.RejoinRoom => RejoinRoomFailed,
            _ => JoinRoomFailed,
        };
        if (kind == MessageKind.RejoinRoom) Ticket = null;
        try { handler?.Invoke(code, message); }
        catch (Exception e) { LogHandlerFault(e); }
    }

    void OnJoinedRoom(JoinedRoomMessage m)
    {
        if (state != State.Joining) return;
        state = State.InRoom;
        RejoinedRoom = pendingRequest?.kind == MessageKind.RejoinRoom;
        pendingRequest = null;
        localActor = m.LocalActor;
        Ticket = m.RejoinToken.Length == 0 ? null
            : new RejoinTicket(Settings.Host, Settings.Port, Settings.FixedRegion, m.Name, m.LocalActor, m.RejoinToken, m.PlayerTtlMs);
        viewCounter = 0;
        var room = new NetRoom(this, m.Name, m.MaxPlayers, m.IsOpen, m.IsVisible) { MasterClientId = m.MasterActor, Scene = m.Scene };
        foreach (var info in m.Players)
        {
            var player = MakePlayer(info);
            room.players[player.ActorNumber] = player;
        }
        CurrentRoom = room;
        Raise(JoinedRoom);
        if (AutomaticallySyncScene && m.Scene >= 0 && host is not null && host.Scenes.ActiveScene.buildIndex != m.Scene)
            host.Scenes.Load(m.Scene);
        // The room's objects are made once any scene change is done; its backlog follows as messages.
        foreach (var obj in m.Objects) deferred.Enqueue(() => { if (CurrentRoom == room) SpawnRemote(obj); });
    }

    NetPlayer MakePlayer(PlayerInfo info)
    {
        bool isLocal = info.Actor == localActor;
        return new NetPlayer(this, info.Actor, info.NickName, isLocal, info.Properties) { IsInactive = info.IsInactive };
    }

    void OnLeftRoom()
    {
        if (state is not (State.Leaving or State.InRoom)) return;
        Ticket = null;
        ClearRoom(destroyObjects: true);
        state = State.Master;
        Raise(LeftRoom);
        Raise(ConnectedToMaster);
    }

    void ClearRoom(bool destroyObjects)
    {
        if (destroyObjects && GameHost.HasCurrent)
            foreach (var view in views.Values.ToArray())
                if (!view.IsDestroyed) EngineObject.Destroy(view.gameObject);
        views.Clear();
        deferred.Clear();
        CurrentRoom = null;
        localActor = -1;
        localOutsideRoom = NewLocalOutsideRoom();
    }

    NetPlayer NewLocalOutsideRoom() => new(this, -1, nickName, true, localProperties);

    void Raise(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { LogHandlerFault(e); }
    }

    void Raise<T>(Action<T>? handler, T arg)
    {
        try { handler?.Invoke(arg); }
        catch (Exception e) { LogHandlerFault(e); }
    }

    void Raise<T1, T2>(Action<T1, T2>? handler, T1 a, T2 b)
    {
        try { handler?.Invoke(a, b); }
        catch (Exception e) { LogHandlerFault(e); }
    }

    static void LogHandlerFault(Exception e) => Log.Error($"A network callback failed: {e}");

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (host is not null) host.FrameStarting -= Service;
        manager.Dispose();
        if (instance == this) instance = null;
    }
}
