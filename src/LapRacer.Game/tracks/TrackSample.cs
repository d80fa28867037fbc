using System.Numerics;

namespace LapRacer.Game;

/// <summary>A point of the road's centre line with its frame: forward along the lap, right and up across the banked road.</summary>
public readonly record struct TrackSample(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float width, float distance)
{
    /// <summary>A point across the road: negative offsets to the left, positive to the right, on the banked surface.</summary>
    public Vector3 Across(float offset, float lift = 0f) => position + right * offset + up * lift;

    public Vector3 leftEdge => Across(-width / 2f);
    public Vector3 rightEdge => Across(width / 2f);
}
