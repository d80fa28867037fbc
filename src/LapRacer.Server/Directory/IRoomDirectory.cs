namespace LapRacer.Server.Directory;

/// <summary>
/// Where every room of the cluster lives, by region. Each call is atomic. The node that hosts a room is the only
/// one that reserves and releases its slots, so the count here always matches the players the room holds, and
/// random matching on any node sees it. Calls are synchronous: they happen only on room operations, not per frame.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Registers a new room; false when the region already has a room of that name.</summary>
    bool TryAddRoom(string region, string name, RoomEndpoint endpoint, int maxPlayers, bool joinable);

    RoomEndpoint? FindRoom(string region, string name);

    /// <summary>Takes one player slot; false when the room is full or unknown.</summary>
    bool TryReserveSlot(string region, string name);

    void ReleaseSlot(string region, string name);

    /// <summary>Open and visible rooms are offered to random joins while they have a free slot.</summary>
    void SetJoinable(string region, string name, bool joinable);

    /// <summary>A joinable room of the region with a free slot, on a live node; null when there is none.</summary>
    RoomListing? FindJoinable(string region);

    void RemoveRoom(string region, string name);

    /// <summary>Called about once a second by every running node; a node that stops calling loses its rooms.</summary>
    void Heartbeat(string nodeId);

    /// <summary>A node shutting down cleanly takes its rooms out at once.</summary>
    void RemoveNode(string nodeId);
}
