using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Race;

namespace LapRacer.Game.Powers;

/// <summary>Finds the checkpoint where a power object goes.</summary>
public static class PowerPointsFinder
{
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
                RaceContext.Current.nextPowerPointIndex = i;
                return point.transform;
            }
        }
        return carPosition;
    }

    /// <summary>
    /// The waypoint right after the one the race found last (see <see cref="RaceContext.nextPowerPointIndex"/>). The
    /// lap is closed, so after the last waypoint comes the first; an index beyond a shorter list wraps. Null without waypoints.
    /// </summary>
    public static Transform? FindPointAwayFrom(WayPoint[] points)
    {
        if (points.Length == 0) return null;
        int next = ((RaceContext.Current.nextPowerPointIndex + 1) % points.Length + points.Length) % points.Length;
        return points[next].transform;
    }
}
