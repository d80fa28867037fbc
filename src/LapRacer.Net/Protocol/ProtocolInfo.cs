namespace LapRacer.Net.Protocol;

/// <summary>Constants both ends of the wire agree on.</summary>
public static class ProtocolInfo
{
    /// <summary>Bumped whenever a message changes shape in a way an older peer cannot read.</summary>
    public const int Version = 5;

    /// <summary>The game a server hosts: a client of another game that finds the port is turned away.</summary>
    public const string AppId = "LapRacer";

    /// <summary>The UDP port the game and the server use when nothing else is configured.</summary>
    public const int DefaultPort = 27650;

    /// <summary>The fixed region codes, in the region control's index order.</summary>
    public static readonly IReadOnlyList<string> Regions = ["asia", "eu", "in", "ru", "us"];

    /// <summary>The master client's player property that names the room's track (a track number); room lists show it.</summary>
    public const string TrackKey = "TR";

    /// <summary>View ids are owner actor number × this + a per-owner counter, so the server can check ownership.</summary>
    public const int ViewIdsPerActor = 10000;

    /// <summary>Bytes of the secret that lets a player back into its kept slot.</summary>
    public const int RejoinTokenBytes = 16;
}
