namespace LapRacer.Game.Tracks;

/// <summary>One control point of a track's centre line: ground position, road width, height and banking.</summary>
public sealed class TrackPoint
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; } = 14f;
    public float Height { get; set; }
    /// <summary>Roll of the road in degrees; positive lifts the right-hand edge, for left-hand corners.</summary>
    public float Bank { get; set; }
}
