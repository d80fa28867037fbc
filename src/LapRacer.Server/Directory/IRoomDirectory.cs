namespace LapRacer.Server.Directory;

/// <summary>
/// Where every room of the cluster lives, by region. Each call is atomic. The node that hosts a room is the only
/// one that counts its players, so its own count is the truth and the directory's follows it: random matching on
/// any node sees it.
/// A listener calls in with its lock held, so no call may wait on anything slow: the questions answer with a task
/// (faulted with <see cref="RoomDirectoryUnavailableException"/> when the directory cannot answer soon), and the
/// changes are sent in the order they are made and never waited for.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Registers a new room with its first player; false when the region already has a room of that name.</summary>
    Task<bool> TryAddRoomAsync(string region, string name, RoomEndpoint endpoint, int maxPlayers, bool joinable);

    Task<RoomEndpoint?> FindRoomAsync(string region, string name);

    /// <summary>A joinable room of the region with a free slot, on a live node; null when there is none.</summary>
    Task<RoomListing?> FindJoinableAsync(string region);

    /// <summary>Up to <paramref name="max"/> open rooms of the region with a free slot, on live nodes, ordered by name.</summary>
    Task<IReadOnlyList<OpenRoom>> ListOpenAsync(string region, int max);

    /// <summary>One more player in a room; the directory never counts past the room's maximum.</summary>
    void ReserveSlot(string region, string name);

    void ReleaseSlot(string region, string name);

    /// <summary>Open and visible rooms are offered to random joins while they have a free slot.</summary>
    void SetJoinable(string region, string name, bool joinable);

    /// <summary>The track a room list shows for the room (its master's pick, -1 for none).</summary>
    void SetTrack(string region, string name, int track);

    void RemoveRoom(string region, string name);

    /// <summary>Called about once a second by every running node; a node that stops calling loses its rooms.</summary>
    void Heartbeat(string nodeId);

    /// <summary>A node shutting down cleanly takes its rooms out at once.</summary>
    void RemoveNode(string nodeId);
}
