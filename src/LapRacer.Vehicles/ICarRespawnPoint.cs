using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>Carried by the local player's own car in an online race: the car's last checkpoint.</summary>
public interface ICarRespawnPoint
{
    Transform? GetPlayersLastCheckPoint();
}
