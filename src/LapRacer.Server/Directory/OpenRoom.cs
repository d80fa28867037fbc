namespace LapRacer.Server.Directory;

/// <summary>A room a room list shows: joinable, not started, with a free slot.</summary>
/// <param name="Track">The track its master picked; -1 when none is known.</param>
public sealed record OpenRoom(string Name, int Track, int Players, int MaxPlayers);
