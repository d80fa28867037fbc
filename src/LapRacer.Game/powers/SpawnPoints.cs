using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>One group of places a spawner puts its pickups at.</summary>
[Serializable]
public sealed class SpawnPoints
{
    public Transform[] listOfPoints = [];
}
