/*
 * Firing writes the target checkpoint and the player's car into the RampPowerSO, where RampMover
 * reads them to steer and pace the dropped clone.
 */
using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Powers;

/// <summary>Drops a ramp ahead of the player's car that drives itself to a checkpoint further on.</summary>
public class RampAbility : Ability
{
    public VehicleController? carController;
    public RampPowerSO? rampPowerSO;
    public GameObject? rampClone;

    protected override BasePowerSO? Power => rampPowerSO;

    // The ramp takes only the concrete pickup component.
    protected override ICollectable? FindPickup(Collider other) => other.GetComponent<Collectable>();

    public override void OnPowerButtonPressed()
    {
        if (rampPowerSO is null) return;
        SpawnPowerObject();
        // Must follow the spawn: the delayed destroy takes whatever rampClone holds at the moment
        // of this call.
        DestroyPowerObject(rampPowerSO.deactivateTime);
    }

    public override void SpawnPowerObject()
    {
        if (rampPowerSO is null) return;
        // Kept on the asset, not the clone, and RampMover rereads it each physics step, so firing
        // again also redirects a ramp still driving.
        rampPowerSO.SpawnPoint = PowerPointsFinder.FindStartPoint(transform, TotalWayPoints, rampPowerSO.spawDistance);
        if (rampPowerSO.powerTemplate is { } template)
            rampClone = Instantiate(template, transform.position + transform.forward * rampPowerSO.powerTemplateSpawnOffset, transform.localRotation);
        HidePowerButton();
        SetCarInstance();
    }

    public void SetCarInstance()
    {
        if (rampPowerSO is not null) rampPowerSO.carInstance = carController;
    }

    public override void DestroyPowerObject(float timeDelay) => Destroy(rampClone, timeDelay);
}
