using LapRacer.Server.Directory;
using StackExchange.Redis;

namespace LapRacer.Server.Cluster;

/// <summary>
/// The room directory server nodes share through one Redis server: which node and listener hosts each room, the
/// rooms of each region a random join may pick, their player counts, and which nodes are alive. A node is alive
/// while its key, renewed five times per <see cref="Ttl"/>, has not run out; when a node dies the others hear of
/// the expiry (or notice on their next sweep) and take its rooms out. A node whose key ran out while it lived on
/// (Redis was out of reach) puts its rooms back as soon as it reaches Redis again. No call waits on Redis: questions
/// give up after <see cref="AnswerTimeout"/> (a room operation is then refused as unavailable), changes are sent
/// and not waited for, and the node's own rooms are written again once Redis answers.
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
    readonly Dictionary<(string region, string name), string> removals = new();
    bool restore;
    int unanswered;
    long lastComplaintMs = long.MinValue / 2;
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
        public int Track { get; set; } = -1;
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
        // Without a connection calls fail at once rather than queue: room operations are refused, and the
        // restore writes the node's rooms again once Redis is back.
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.SyncTimeout = 2000;
        redis = ConnectionMultiplexer.Connect(options);
        db = redis.GetDatabase();
        ListenForExpiries();
        beating = BeatForeverAsync();
    }

    /// <summary>How long a room operation waits for an answer before it is refused as unavailable.</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromMilliseconds(500);

    public async Task<bool> TryAddRoomAsync(string region, string name, RoomEndpoint endpoint, int maxPlayers, bool joinable)
    {
        var room = new HostedRoom(endpoint, maxPlayers, joinable) { Players = 1 };
        bool added;
        try { added = (int)await Ask(() => db.ScriptEvaluateAsync(RedisScripts.Add, AddKeys(region, name, room), AddValues(region, name, room, restoring: false)), "add a room") == 1; }
        catch (RoomDirectoryUnavailableException)
        {
            // Redis may have taken it all the same: take it out again, now or once Redis answers.
            Forget(region, name, endpoint.NodeId);
            throw;
        }
        if (added)
            lock (gate)
            {
                hosted[(region, name)] = room;
                removals.Remove((region, name));
            }
        return added;
    }

    public async Task<RoomEndpoint?> FindRoomAsync(string region, string name)
    {
        var r = await Ask(() => db.ScriptEvaluateAsync(RedisScripts.Find, [RoomKey(region, name)], [AlivePrefix]), "find a room");
        if (r.IsNull) return null;
        var parts = (RedisResult[])r!;
        return new RoomEndpoint((string)parts[0]!, (string?)parts[1] ?? "", (int)parts[2]);
    }

    public async Task<RoomListing?> FindJoinableAsync(string region)
    {
        var r = await Ask(() => db.ScriptEvaluateAsync(RedisScripts.FindJoinable, [OpenKey(region)], [RoomPrefix + region + ":", AlivePrefix]), "find an open room");
        if (r.IsNull) return null;
        var parts = (RedisResult[])r!;
        return new RoomListing((string)parts[0]!, new RoomEndpoint((string)parts[1]!, (string?)parts[2] ?? "", (int)parts[3]));
    }

    public async Task<IReadOnlyList<OpenRoom>> ListOpenAsync(string region, int max)
    {
        var r = await Ask(() => db.ScriptEvaluateAsync(RedisScripts.ListOpen, [OpenKey(region)], [RoomPrefix + region + ":", AlivePrefix, max]), "list the open rooms");
        var rooms = ((RedisResult[])r!).Select(e => (RedisResult[])e!)
            .Select(p => new OpenRoom((string)p[0]!, (int)p[3], (int)p[1], (int)p[2]));
        return rooms.OrderBy(o => o.Name, StringComparer.OrdinalIgnoreCase).ToList();
    }

    public void SetTrack(string region, string name, int track)
    {
        Remember(region, name, r => r.Track = track);
        Tell(() => db.ScriptEvaluateAsync(RedisScripts.SetTrack, [RoomKey(region, name)], [track]), "show a room's track");
    }

    public void ReserveSlot(string region, string name)
    {
        Remember(region, name, r => r.Players = Math.Min(r.MaxPlayers, r.Players + 1));
        Tell(() => db.ScriptEvaluateAsync(RedisScripts.Reserve, [RoomKey(region, name), OpenKey(region)], [name]), "take a slot");
    }

    public void ReleaseSlot(string region, string name)
    {
        Remember(region, name, r => r.Players = Math.Max(0, r.Players - 1));
        Tell(() => db.ScriptEvaluateAsync(RedisScripts.Release, [RoomKey(region, name), OpenKey(region)], [name]), "free a slot");
    }

    public void SetJoinable(string region, string name, bool joinable)
    {
        Remember(region, name, r => r.Joinable = joinable);
        Tell(() => db.ScriptEvaluateAsync(RedisScripts.SetJoinable, [RoomKey(region, name), OpenKey(region)], [name, Bit(joinable)]), "list a room");
    }

    public void RemoveRoom(string region, string name)
    {
        string node;
        lock (gate)
        {
            if (!hosted.Remove((region, name), out var room)) return;
            node = room.Endpoint.NodeId;
        }
        Forget(region, name, node);
    }

    // Takes a room of this node out; until Redis confirms, the restore after an outage does it again.
    void Forget(string region, string name, string node)
    {
        lock (gate) removals[(region, name)] = node;
        Tell(() => db.ScriptEvaluateAsync(RedisScripts.Remove, RemoveKeys(region, name), RemoveValues(region, name, node)), "remove a room", () =>
        {
            lock (gate)
                if (removals.TryGetValue((region, name), out var n) && n == node) removals.Remove((region, name));
        });
    }

    // A question a room operation waits for, briefly: without an answer in time it is refused as unavailable.
    async Task<RedisResult> Ask(Func<Task<RedisResult>> call, string what)
    {
        try { return await call().WaitAsync(AnswerTimeout); }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Unreachable(what, e);
            throw new RoomDirectoryUnavailableException($"Redis did not answer ({what}).", e);
        }
    }

    // A change nobody waits for; one Redis did not take is written again by the restore once it answers.
    void Tell(Func<Task> call, string what, Action? done = null)
    {
        Task task;
        try { task = call(); }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Unreachable(what, e);
            return;
        }
        task.ContinueWith(t =>
        {
            if (t.Exception is { } e) Unreachable(what, e.GetBaseException());
            else done?.Invoke();
        }, TaskScheduler.Default);
    }

    // While Redis is away every room operation fails: one line every few seconds says so, with a count.
    void Unreachable(string what, Exception e)
    {
        Volatile.Write(ref restore, true);
        int missed = Interlocked.Increment(ref unanswered);
        long now = Environment.TickCount64, last = Interlocked.Read(ref lastComplaintMs);
        if (now - last < 5000 || Interlocked.CompareExchange(ref lastComplaintMs, now, last) != last) return;
        Interlocked.Add(ref unanswered, -missed);
        log($"Redis did not answer ({what}): {e.Message} ({missed} calls unanswered since the last notice)");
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

    static RedisKey[] AddKeys(string region, string name, HostedRoom room) => [RoomKey(region, name), OpenKey(region), HostedPrefix + room.Endpoint.NodeId];

    static RedisValue[] AddValues(string region, string name, HostedRoom room, bool restoring) =>
        [room.Endpoint.NodeId, room.Endpoint.Host, room.Endpoint.Port, room.MaxPlayers, Bit(room.Joinable), name,
         Member(region, name), AlivePrefix, room.Players, Bit(restoring), room.Track];

    static RedisKey[] RemoveKeys(string region, string name) => [RoomKey(region, name), OpenKey(region)];

    static RedisValue[] RemoveValues(string region, string name, string node) => [name, HostedPrefix, Member(region, name), node];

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
                    Unreachable("heartbeat", e);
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
        List<KeyValuePair<(string region, string name), string>> gone;
        lock (gate)
        {
            rooms = hosted.ToList();
            gone = removals.ToList();
        }
        foreach (var ((region, name), node) in gone)
        {
            db.ScriptEvaluate(RedisScripts.Remove, RemoveKeys(region, name), RemoveValues(region, name, node));
            lock (gate)
                if (removals.TryGetValue((region, name), out var n) && n == node) removals.Remove((region, name));
        }
        foreach (var ((region, name), room) in rooms)
            if ((int)db.ScriptEvaluate(RedisScripts.Add, AddKeys(region, name, room), AddValues(region, name, room, restoring: true)) != 1)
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
            Unreachable($"take the rooms of node {node} out", e);
        }
    }

    static RedisKey RoomKey(string region, string name) => RoomPrefix + region + ":" + Directory.RoomKey.Canonical(name);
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
