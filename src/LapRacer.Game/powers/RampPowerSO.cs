using LapRacer.Vehicles;

namespace LapRacer.Game.Powers;

public sealed class RampPowerSO : BasePowerSO
{
    /// <summary>Least straight-line distance from the car to the ramp's target checkpoint.</summary>
    public float spawDistance;
    /// <summary>How far ahead of the car the ramp drops.</summary>
    public float powerTemplateSpawnOffset;
    /// <summary>Written on firing: the player's car, whose speed and gear drive every moving ramp.</summary>
    public VehicleController? carInstance;
}
