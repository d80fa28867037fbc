namespace LapRacer.Net;

/// <summary>
/// An open room as a room list shows it: of the region (from the server this client is connected to) or found on the
/// LAN, where it names the server that holds it.
/// </summary>
/// <param name="Track">The track its master picked; -1 when none is known.</param>
public sealed record ListedRoom(string Name, int Track, int Players, int MaxPlayers)
{
    /// <summary>Address of the LAN server that holds the room; empty for a room of the region.</summary>
    public string Host { get; init; } = "";
    public int Port { get; init; }
    /// <summary>The LAN server's name for itself.</summary>
    public string Server { get; init; } = "";
    /// <summary>Round trip to the server that holds it, in milliseconds.</summary>
    public int PingMs { get; init; }

    public bool OnLan => Host != "";
}
