using System.Numerics;
using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game;

/// <summary>
/// Gives the player's car, once the race manager has spawned it, its three abilities with their buttons and a
/// coin handler. AI cars get neither: a coin credits the player whoever takes it.
/// </summary>
public class PowerAbilityFitter : Behaviour
{
    public PortalPowerSO? portalPowerSO;
    public RampPowerSO? rampPowerSO;
    public SpikePowerSO? spikePowerSO;
    public PortalPathRuntimeSetSO? portalPathInstanSO;
    public Button? portalButton, rampButton, spikeButton;
    public AudioClip? collectClip;
    /// <summary>Where a coin's burst rides, relative to the car.</summary>
    public Vector3 coinBurstOffset = new(0, 1.2f, 0);

    public override void Start()
    {
        if (GameManager._Instance?.playerVehicle is { } car) Fit(car);
    }

    public void Fit(VehicleController car)
    {
        var go = car.gameObject;
        var sound = go.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.clip = collectClip;

        var portal = go.AddComponent<PortalAbility>();
        portal.portalPowerSO = portalPowerSO;
        Wire(portal, portalButton, sound);

        var ramp = go.AddComponent<RampAbility>();
        ramp.rampPowerSO = rampPowerSO;
        ramp.carController = car;
        Wire(ramp, rampButton, sound);

        var spike = go.AddComponent<SpikeAbility>();
        spike.spikePowerSO = spikePowerSO;
        Wire(spike, spikeButton, sound);

        go.AddComponent<CollectableHandler>().offset = coinBurstOffset;
    }

    // The button is wired after the component woke, so the enable that hides it and listens is run again.
    void Wire(Ability ability, Button? button, AudioSource sound)
    {
        ability.enabled = false;
        ability.portalPathInstanSO = portalPathInstanSO;
        ability.powerButton = button;
        ability.collectSound = sound;
        ability.enabled = true;
    }
}
