using System.Numerics;

namespace LapRacer.Game.Tracks;

/// <summary>A point of the road's centre line with its frame: forward along the lap, right and up across the banked road.</summary>
public readonly record struct TrackSample(Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up, float Width, float Distance)
{
    /// <summary>A point across the road: negative offsets to the left, positive to the right, on the banked surface.</summary>
    public Vector3 Across(float offset, float lift = 0f) => Position + Right * offset + Up * lift;

    public Vector3 LeftEdge => Across(-Width / 2f);
    public Vector3 RightEdge => Across(Width / 2f);
}
