using LapRacer.Server.Directory;
using StackExchange.Redis;

namespace LapRacer.Server.Cluster;

/// <summary>
/// The room directory server nodes share through one Redis server: which node and listener hosts each room, the
/// rooms of each region a random join may pick, their player counts, and which nodes are alive. A node is alive
/// while its key, renewed five times per <see cref="Ttl"/>, has not run out; when a node dies the others hear of
/// the expiry (or notice on their next sweep) and take its rooms out. A node whose key ran out while it lived on
/// (Redis was out of reach) puts its rooms back as soon as it reaches Redis again. Calls never throw: while Redis
/// does not answer, rooms cannot be made or joined (the answer is no), and the node's own rooms are written again
/// once it answers.
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory, IDisposable
{
    const string Prefix = "lapracer:";
    const string AlivePrefix = Prefix + "alive:";
    const string RoomPrefix = Prefix + "room:";
    const string OpenPrefix = Prefix + "open:";
    const string HostedPrefix = Prefix + "hosted:";
    static readonly RedisKey Nodes = Prefix + "nodes";
    static readonly RedisChannel Expired = RedisChannel.Literal("__keyevent@0__:expired");

    /// <summary>A node that has not called <see cref="Heartbeat"/> for this long is no longer kept alive.</summary>
    static readonly TimeSpan Silence = TimeSpan.FromSeconds(3);

    readonly ConnectionMultiplexer redis;
    readonly IDatabase db;
    readonly Action<string> log;
    readonly Lock gate = new();
    readonly Dictionary<string, DateTime> localNodes = new();
    readonly Dictionary<(string region, string name), HostedRoom> hosted = new();
    readonly HashSet<(string region, string name)> removals = new();
    bool restore;
    readonly CancellationTokenSource stop = new();
    readonly Task beating;

    /// <summary>How long a node's key lives without renewal: about how soon a dead node's rooms leave.</summary>
    public TimeSpan Ttl { get; }

    sealed class HostedRoom(RoomEndpoint endpoint, int maxPlayers, bool joinable)
    {
        public RoomEndpoint Endpoint { get; } = endpoint;
        public int MaxPlayers { get; } = maxPlayers;
        public bool Joinable { get; set; } = joinable;
        public int Players { get; set; }
    }

    /// <summary>Connects to Redis at <paramref name="address"/> ("host:port"); throws when it cannot be reached.</summary>
    public RedisRoomDirectory(string address, Action<string> log, TimeSpan? ttl = null)
    {
        this.log = log;
        Ttl = ttl ?? TimeSpan.FromSeconds(1);
        var options = ConfigurationOptions.Parse(address);
        options.AllowAdmin = true; // to switch on expiry notices
        options.ClientName = "lapracer-node";
        options.ConnectTimeout = 3000;
        // Room operations wait on the answer under a listener's lock: without Redis they fail at once, not queued.
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.SyncTimeout = 2000;
        redis = ConnectionMultiplexer.Connect(options);
        db = redis.GetDatabase();
        ListenForExpiries();
        beating = BeatForeverAsync();
    }

    public bool TryAddRoom(string region, string name, RoomEndpoint endpoint, int maxPlayers, bool joinable)
    {
        var room = new HostedRoom(endpoint, maxPlayers, joinable);
        if (!Guard(() => Add(region, name, room, restoring: false), false, "add a room")) return false;
        lock (gate)
        {
            hosted[(region, name)] = room;
            removals.Remove((region, name));
        }
        return true;
    }

    public RoomEndpoint? FindRoom(string region, string name) => Guard(() =>
    {
        var r = db.ScriptEvaluate(RedisScripts.Find, [RoomKey(region, name)], [AlivePrefix]);
        if (r.IsNull) return null;
        var parts = (RedisResult[])r!;
        return new RoomEndpoint((string)parts[0]!, (string?)parts[1] ?? "", (int)parts[2]);
    }, null, "find a room");

    public bool TryReserveSlot(string region, string name)
    {
        if (!Guard(() => (int)db.ScriptEvaluate(RedisScripts.Reserve, [RoomKey(region, name), OpenKey(region)], [name]) == 1, false, "take a slot")) return false;
        Remember(region, name, r => r.Players++);
        return true;
    }

    public void ReleaseSlot(string region, string name)
    {
        Remember(region, name, r => r.Players = Math.Max(0, r.Players - 1));
        Guard(() => db.ScriptEvaluate(RedisScripts.Release, [RoomKey(region, name), OpenKey(region)], [name]), null, "free a slot");
    }

    public void SetJoinable(string region, string name, bool joinable)
    {
        Remember(region, name, r => r.Joinable = joinable);
        Guard(() => db.ScriptEvaluate(RedisScripts.SetJoinable, [RoomKey(region, name), OpenKey(region)], [name, Bit(joinable)]), null, "list a room");
    }

    public RoomListing? FindJoinable(string region) => Guard(() =>
    {
        var r = db.ScriptEvaluate(RedisScripts.FindJoinable, [OpenKey(region)], [RoomPrefix + region + ":", AlivePrefix]);
        if (r.IsNull) return null;
        var parts = (RedisResult[])r!;
        return new RoomListing((string)parts[0]!, new RoomEndpoint((string)parts[1]!, (string?)parts[2] ?? "", (int)parts[3]));
    }, null, "find an open room");

    public void RemoveRoom(string region, string name)
    {
        lock (gate)
        {
            hosted.Remove((region, name));
            removals.Add((region, name));
        }
        if (Guard(() => { Remove(region, name); return true; }, false, "remove a room"))
            lock (gate) removals.Remove((region, name));
    }

    void Remove(string region, string name) =>
        db.ScriptEvaluate(RedisScripts.Remove, [RoomKey(region, name), OpenKey(region)], [name, HostedPrefix, Member(region, name)]);

    // Redis out of reach must not break the room at hand: the answer is a refusal, and the node's rooms are
    // written again on the first heartbeat that gets through.
    T Guard<T>(Func<T> call, T refusal, string what)
    {
        try { return call(); }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Volatile.Write(ref restore, true);
            log($"Redis did not answer ({what}): {e.Message}");
            return refusal;
        }
    }

    /// <summary>Keeps the node alive; the renewals themselves run five times per <see cref="Ttl"/> on their own.</summary>
    public void Heartbeat(string nodeId)
    {
        bool first;
        lock (gate)
        {
            first = !localNodes.ContainsKey(nodeId);
            localNodes[nodeId] = DateTime.UtcNow;
        }
        if (first) Beat(nodeId);
    }

    public void RemoveNode(string nodeId)
    {
        lock (gate)
        {
            localNodes.Remove(nodeId);
            foreach (var key in hosted.Where(kv => kv.Value.Endpoint.NodeId == nodeId).Select(kv => kv.Key).ToList()) hosted.Remove(key);
        }
        Purge(nodeId, force: true);
    }

    bool Add(string region, string name, HostedRoom room, bool restoring) =>
        (int)db.ScriptEvaluate(RedisScripts.Add, [RoomKey(region, name), OpenKey(region), HostedPrefix + room.Endpoint.NodeId],
            [room.Endpoint.NodeId, room.Endpoint.Host, room.Endpoint.Port, room.MaxPlayers, Bit(room.Joinable), name,
             Member(region, name), AlivePrefix, room.Players, Bit(restoring)]) == 1;

    void Remember(string region, string name, Action<HostedRoom> change)
    {
        lock (gate)
            if (hosted.TryGetValue((region, name), out var r)) change(r);
    }

    void ListenForExpiries()
    {
        try { redis.GetServers()[0].ConfigSet("notify-keyspace-events", "Ex"); }
        catch (RedisException e) { log($"Redis expiry notices unavailable ({e.Message}); dead nodes are found by sweeping."); }
        redis.GetSubscriber().Subscribe(Expired, (channel, key) =>
        {
            string k = key!;
            if (k.StartsWith(AlivePrefix, StringComparison.Ordinal)) Task.Run(() => Purge(k[AlivePrefix.Length..], force: false));
        });
    }

    async Task BeatForeverAsync()
    {
        using var timer = new PeriodicTimer(Ttl / 5);
        int beat = 0;
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token))
            {
                string[] nodes;
                var now = DateTime.UtcNow;
                lock (gate) nodes = localNodes.Where(kv => now - kv.Value < Silence).Select(kv => kv.Key).ToArray();
                try
                {
                    foreach (var node in nodes) Beat(node);
                    if (Volatile.Read(ref restore)) Restore();
                    if (++beat % 5 == 0) Sweep();
                }
                catch (Exception e) when (e is RedisException or TimeoutException)
                {
                    log($"Redis heartbeat failed: {e.Message}");
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    void Beat(string node)
    {
        bool lapsed = (int)db.ScriptEvaluate(RedisScripts.Heartbeat, [AlivePrefix + node, Nodes], [(long)Ttl.TotalMilliseconds, node]) == 1;
        bool any;
        lock (gate) any = hosted.Values.Any(r => r.Endpoint.NodeId == node);
        if (lapsed && any)
        {
            log($"Node {node} was taken for dead; putting its rooms back in the directory.");
            Volatile.Write(ref restore, true);
        }
    }

    // Writes this directory's rooms as they are now, and takes out those removed while Redis did not answer.
    void Restore()
    {
        Volatile.Write(ref restore, false);
        try { RestoreNow(); }
        catch
        {
            Volatile.Write(ref restore, true);
            throw;
        }
    }

    void RestoreNow()
    {
        List<KeyValuePair<(string region, string name), HostedRoom>> rooms;
        List<(string region, string name)> gone;
        lock (gate)
        {
            rooms = hosted.ToList();
            gone = removals.ToList();
        }
        foreach (var (region, name) in gone)
        {
            Remove(region, name);
            lock (gate) removals.Remove((region, name));
        }
        foreach (var ((region, name), room) in rooms)
            if (!Add(region, name, room, restoring: true))
                log($"Room {name} of node {room.Endpoint.NodeId} was meanwhile created on another node.");
    }

    // Catches nodes whose expiry notice nobody heard (every node was down at the time, or notices are off).
    void Sweep()
    {
        foreach (var node in db.SetMembers(Nodes))
            if (!db.KeyExists(AlivePrefix + node)) Purge(node!, force: false);
    }

    void Purge(string node, bool force)
    {
        try
        {
            int gone = (int)db.ScriptEvaluate(RedisScripts.Purge, [HostedPrefix + node, Nodes, AlivePrefix + node], [node, RoomPrefix, OpenPrefix, Bit(force)]);
            if (gone > 0 && !force) log($"Node {node} stopped answering; its {gone} rooms left the directory.");
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            log($"Could not take the rooms of node {node} out of the directory: {e.Message}");
        }
    }

    static RedisKey RoomKey(string region, string name) => RoomPrefix + region + ":" + name;
    static RedisKey OpenKey(string region) => OpenPrefix + region;
    static string Member(string region, string name) => region + "\u001f" + name;
    static int Bit(bool b) => b ? 1 : 0;

    public void Dispose()
    {
        stop.Cancel();
        try { beating.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        redis.Dispose();
        stop.Dispose();
    }
}
