using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>The race's record of where each car last was on the track (offline: the position system).</summary>
public interface IRespawnPointSource
{
    /// <summary>The checkpoint to put <paramref name="car"/> back at, or null when it has none.</summary>
    Transform? GetRespawnPoint(VehicleController car);
}
