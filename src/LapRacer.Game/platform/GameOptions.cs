namespace LapRacer.Game.Platform;

/// <summary>The launch options the game itself reads.</summary>
public sealed record GameOptions
{
    /// <summary>The map a scene that takes one (free drive) builds, from 0.</summary>
    public int Map { get; init; }
    /// <summary>The room server for this run (host or host:port), over the one stored from the mode panel; null when not given.</summary>
    public string? Server { get; init; }
    /// <summary>Where the online panel's LAN discovery asks ("address" or "address:port"); null for no discovery.</summary>
    public string? LanDiscovery { get; init; }
    /// <summary>The crash report of the last run when it ended in a crash, for the main menu to mention once.</summary>
    public string? LastCrashReport { get; init; }
}
