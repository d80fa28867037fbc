namespace LapRacer.Game;

/// <summary>One control point of a track's centre line: ground position, road width, height and banking.</summary>
public sealed class TrackPoint
{
    public float x { get; set; }
    public float z { get; set; }
    public float width { get; set; } = 14f;
    public float height { get; set; }
    /// <summary>Roll of the road in degrees; positive lifts the right-hand edge, for left-hand corners.</summary>
    public float bank { get; set; }
}
