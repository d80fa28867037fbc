using LapRacer.Engine;

namespace LapRacer.Game.Powers;

public sealed class PortalPowerSO : BasePowerSO
{
    public GameObject? portalEndTemplate;
    /// <summary>Least straight-line distance from the car to the entry checkpoint.</summary>
    public float startPortalDistance;
}
