/*
 * Keeps rooms in one dictionary in process memory, keyed through RoomKey, so names differing only
 * in ASCII case reach the same entry. Each operation that touches it holds the one gate
 * throughout, and the questions return already completed tasks. TryAddRoomAsync has to come first,
 * since changes to an unknown room do nothing.
 */
namespace LapRacer.Server.Directory;

/// <summary>The directory of a single node (and of nodes sharing one process, as tests do).</summary>
public sealed class InMemoryRoomDirectory : IRoomDirectory
{
    sealed class Entry(RoomEndpoint endpoint, int maxPlayers, bool joinable)
    {
        public RoomEndpoint Endpoint { get; } = endpoint;
        public int MaxPlayers { get; } = maxPlayers;
        public int Players { get; set; }
        public bool Joinable { get; set; } = joinable;
        public int Track { get; set; } = -1;
        /// <summary>
        /// Worked out on each read: a joinable room at 8 of 8 is offered again once ReleaseSlot
        /// makes it 7, with no SetJoinable call.
        /// </summary>
        public bool Open => Joinable && Players < MaxPlayers;
    }

    readonly Lock gate = new();
    readonly Dictionary<(string region, string name), Entry> rooms = new(RoomKey.Comparer);

    public Task<bool> TryAddRoomAsync(string region, string name, RoomEndpoint endpoint, int maxPlayers, bool joinable)
    {
        // The first player is counted here, without a ReserveSlot; on a taken key TryAdd leaves
        // the existing entry as it was.
        lock (gate) return Task.FromResult(rooms.TryAdd((region, name), new Entry(endpoint, maxPlayers, joinable) { Players = 1 }));
    }

    public Task<RoomEndpoint?> FindRoomAsync(string region, string name)
    {
        lock (gate) return Task.FromResult(rooms.TryGetValue((region, name), out var e) ? e.Endpoint : null);
    }

    public void ReserveSlot(string region, string name)
    {
        lock (gate)
            if (rooms.TryGetValue((region, name), out var e) && e.Players < e.MaxPlayers) e.Players++;
    }

    public void ReleaseSlot(string region, string name)
    {
        lock (gate)
            if (rooms.TryGetValue((region, name), out var e) && e.Players > 0) e.Players--;
    }

    public void SetJoinable(string region, string name, bool joinable)
    {
        lock (gate)
            if (rooms.TryGetValue((region, name), out var e)) e.Joinable = joinable;
    }

    public Task<RoomListing?> FindJoinableAsync(string region)
    {
        lock (gate)
        {
            // Finding a room reserves nothing; its count rises only through ReserveSlot.
            foreach (var ((r, name), e) in rooms)
                if (r == region && e.Open) return Task.FromResult<RoomListing?>(new RoomListing(name, e.Endpoint));
            return Task.FromResult<RoomListing?>(null);
        }
    }

    public Task<IReadOnlyList<OpenRoom>> ListOpenAsync(string region, int max)
    {
        lock (gate)
        {
            // ToList runs the query while the gate is held; left lazy, it would read the
            // dictionary after release.
            IReadOnlyList<OpenRoom> open = rooms.Where(kv => kv.Key.region == region && kv.Value.Open)
                .Select(kv => new OpenRoom(kv.Key.name, kv.Value.Track, kv.Value.Players, kv.Value.MaxPlayers))
                .OrderBy(r => r.Name, StringComparer.OrdinalIgnoreCase).Take(max).ToList();
            return Task.FromResult(open);
        }
    }

    public void SetTrack(string region, string name, int track)
    {
        lock (gate)
            if (rooms.TryGetValue((region, name), out var e)) e.Track = track;
    }

    public void RemoveRoom(string region, string name)
    {
        lock (gate) rooms.Remove((region, name));
    }

    /// <summary>
    /// No time is kept per node, so rooms leave only by RemoveRoom or RemoveNode.
    /// </summary>
    public void Heartbeat(string nodeId) { }

    public void RemoveNode(string nodeId)
    {
        lock (gate)
            foreach (var key in rooms.Where(kv => kv.Value.Endpoint.NodeId == nodeId).Select(kv => kv.Key).ToList())
                rooms.Remove(key);
    }
}
