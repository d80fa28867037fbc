using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>Finds the checkpoint where a power object goes.</summary>
public static class PowerPointsFinder
{
    /// <summary>The waypoint found by the latest successful <see cref="FindStartPoint"/>; kept across races.</summary>
    public static int nextPointIndex;

    /// <summary>
    /// The first waypoint in lap order that is at least <paramref name="minDistance"/> away and not yet passed;
    /// <paramref name="carPosition"/> itself when there is none.
    /// </summary>
    public static Transform FindStartPoint(Transform carPosition, WayPoint[] points, float minDistance)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var point = points[i];
            if (Vector3.Distance(point.transform.position, carPosition.position) >= minDistance && !point.IsPassed)
            {
                nextPointIndex = i;
                return point.transform;
            }
        }
        return carPosition;
    }

    /// <summary>
    /// The waypoint right after the one found last. The lap is closed, so after the last waypoint comes the first;
    /// the index may also be left from a race on a longer track. Null without waypoints.
    /// </summary>
    public static Transform? FindPointAwayFrom(WayPoint[] points)
    {
        if (points.Length == 0) return null;
        int next = ((nextPointIndex + 1) % points.Length + points.Length) % points.Length;
        return points[next].transform;
    }
}
