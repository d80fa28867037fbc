/*
 * Firing asks PowerPointsFinder for a checkpoint, puts a clone of the template there with its
 * heading, schedules that clone's removal and hides the button; without a SpikePowerSO it does
 * nothing.
 */
using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>Puts spikes on a checkpoint ahead that slow every car touching them.</summary>
public class SpikeAbility : Ability
{
    public SpikePowerSO? spikePowerSO;
    public GameObject? spikePowerClone;

    protected override BasePowerSO? Power => spikePowerSO;

    public override void OnPowerButtonPressed()
    {
        if (spikePowerSO is null) return;
        SpawnPowerObject();
        DestroyPowerObject(spikePowerSO.deactivateTime);
        // Called here, not in SpawnPowerObject as the ramp does, so spawning alone does not hide
        // the button.
        HidePowerButton();
    }

    public override void SpawnPowerObject()
    {
        if (spikePowerSO is null) return;
        startPortalPoint = PowerPointsFinder.FindStartPoint(transform, TotalWayPoints, spikePowerSO.spawnDistance);
        if (spikePowerSO.powerTemplate is { } template)
            spikePowerClone = Instantiate(template, startPortalPoint.position, startPortalPoint.rotation);
    }

    public override void DestroyPowerObject(float timeDelay) => Destroy(spikePowerClone, timeDelay);
}
