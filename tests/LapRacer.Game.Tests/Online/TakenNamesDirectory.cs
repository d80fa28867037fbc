using LapRacer.Server.Directory;

namespace LapRacer.Game.Tests.Online;

/// <summary>
/// The server's real room directory, except that the next <see cref="refuseNext"/> new rooms find their name
/// taken: what a drawn name that another room holds looks like, without depending on which names get drawn.
/// </summary>
public sealed class TakenNamesDirectory : IRoomDirectory
{
    readonly InMemoryRoomDirectory real = new();
    public int refuseNext;

    public Task<bool> TryAddRoomAsync(string region, string name, RoomEndpoint endpoint, int maxPlayers, bool joinable)
    {
        if (Interlocked.Decrement(ref refuseNext) >= 0) return Task.FromResult(false);
        return real.TryAddRoomAsync(region, name, endpoint, maxPlayers, joinable);
    }

    public Task<RoomEndpoint?> FindRoomAsync(string region, string name) => real.FindRoomAsync(region, name);
    public void ReserveSlot(string region, string name) => real.ReserveSlot(region, name);
    public void ReleaseSlot(string region, string name) => real.ReleaseSlot(region, name);
    public void SetJoinable(string region, string name, bool joinable) => real.SetJoinable(region, name, joinable);
    public Task<RoomListing?> FindJoinableAsync(string region) => real.FindJoinableAsync(region);
    public Task<IReadOnlyList<OpenRoom>> ListOpenAsync(string region, int max) => real.ListOpenAsync(region, max);
    public void SetTrack(string region, string name, int track) => real.SetTrack(region, name, track);
    public void RemoveRoom(string region, string name) => real.RemoveRoom(region, name);
    public void Heartbeat(string nodeId) => real.Heartbeat(nodeId);
    public void RemoveNode(string nodeId) => real.RemoveNode(nodeId);
}
