using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tracks;

/// <summary>
/// Where a car that left the track goes back to when no race keeps score (free drive): the last checkpoint
/// behind the spot where it left.
/// </summary>
public sealed class TrackRespawn : Behaviour, IRespawnPointSource
{
    public TrackInstance? track;

    public Transform? GetRespawnPoint(VehicleController car)
    {
        if (track is null || track.Waypoints.Count == 0) return null;
        var spline = track.Spline;
        float here = spline.Samples[spline.NearestIndex(car.transform.position)].Distance;
        Transform? best = null;
        float bestBehind = float.MaxValue;
        foreach (var wp in track.Waypoints)
        {
            float at = spline.Samples[spline.NearestIndex(wp.position)].Distance;
            float behind = Mathf.Repeat(here - at, spline.Length);
            if (behind < bestBehind) { bestBehind = behind; best = wp; }
        }
        return best;
    }
}
