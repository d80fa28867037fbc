namespace LapRacer.Server;

/// <summary>What one peer may send. Anything past these is refused and logged; the room goes on.</summary>
public sealed record ServerLimits
{
    public int MaxMessageBytes { get; init; } = 4096;
    public int MaxStateBytes { get; init; } = 256;
    public int MaxNameLength { get; init; } = 64;
    public int MaxNickNameLength { get; init; } = 24;
    public int MaxPropertyKeys { get; init; } = 32;
    public int MaxPropertyBytes { get; init; } = 4096;
    public int MaxPayloadBytes { get; init; } = 1024;
    public int MaxRoomPlayers { get; init; } = 16;
    public int MaxObjectsPerPlayer { get; init; } = 16;
    public int MaxBacklog { get; init; } = 512;
    public int MaxCachedEvents { get; init; } = 100;
    public int MaxTtlMs { get; init; } = 300_000;

    /// <summary>Room operations, properties and the like, per second (burst twice that).</summary>
    public double RequestsPerSecond { get; init; } = 30;

    /// <summary>New rooms one peer may make per second (burst twice that).</summary>
    public double RoomsPerSecond { get; init; } = 1;
    public double EventsPerSecond { get; init; } = 10;

    /// <summary>Room lists one peer may ask for per second (burst twice that); the game asks every two seconds.</summary>
    public double ListsPerSecond { get; init; } = 2;

    /// <summary>Most rooms a room list holds.</summary>
    public int MaxListedRooms { get; init; } = 20;
    public double RpcsPerSecond { get; init; } = 20;
    public double StatesPerSecond { get; init; } = 60;

    /// <summary>A peer whose reliable queue outgrows this cannot keep up and is dropped, so memory stays bounded.</summary>
    public int MaxReliableQueue { get; init; } = 2048;

    /// <summary>
    /// Malformed or refused messages a peer may send in a row before it is dropped; one is forgiven every
    /// so often, so an honest player who hits a limit now and then stays.
    /// </summary>
    public int MaxBadMessages { get; init; } = 20;
    public double BadMessagesForgivenPerSecond { get; init; } = 0.5;
}
