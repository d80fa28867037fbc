namespace LapRacer.Game.Tracks;

/// <summary>The names of a built track's parts, shared by <see cref="TrackBuilder"/> and the tests that find them.</summary>
public static class TrackNames
{
    public const string Road = "Road";
    public const string Walls = "Walls";
    /// <summary>The collision surface of the grass strips beside the road.</summary>
    public const string RunoffSurface = "RunoffSurface";
    /// <summary>The checkpoints are this and their index in driving order: "WayPoint0", "WayPoint1"…</summary>
    public const string WayPoint = "WayPoint";
    /// <summary>The beam over the start line and the track's name on it.</summary>
    public const string Gantry = "Gantry", GantryText = "GantryText";
}
