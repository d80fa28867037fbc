namespace LapRacer.Game.Powers;

public sealed class SpikePowerSO : BasePowerSO
{
    /// <summary>Least straight-line distance from the car to the spikes' checkpoint.</summary>
    public float spawnDistance;
}
