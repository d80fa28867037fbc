namespace LapRacer.Game.Tracks;

/// <summary>
/// The tags of a track's trigger lines, set by <see cref="TrackBuilder"/> and read by every car controller that
/// counts laps. The values are the ones the game's rules fix.
/// </summary>
public static class TrackTags
{
    /// <summary>The checkpoints along the lap, in driving order.</summary>
    public const string DirectionPoints = "DirectionPoints";
    /// <summary>The half-lap line: a lap counts only after it.</summary>
    public const string Middle = "Middle";
    public const string Finish = "Finish";
}
