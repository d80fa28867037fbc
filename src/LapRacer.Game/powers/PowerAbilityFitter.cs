using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Race;
using LapRacer.Vehicles;

namespace LapRacer.Game.Powers;

/// <summary>
/// Gives the player's car, once the race manager has spawned it, the ability of every power in
/// <see cref="PowerCatalog"/> with its button, and a coin handler. AI cars get neither: a coin credits the player
/// whoever takes it.
/// </summary>
public class PowerAbilityFitter : Behaviour
{
    /// <summary>The definition assets and the buttons of the powers, both in <see cref="PowerCatalog"/> order.</summary>
    public List<BasePowerSO> definitions = new();
    public List<Button> buttons = new();
    public PortalPathRuntimeSetSO? portalPathInstanSO;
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

        for (int i = 0; i < PowerCatalog.All.Count && i < definitions.Count; i++)
            Wire(PowerCatalog.All[i].AddAbility(car, definitions[i]), i + 1, i < buttons.Count ? buttons[i] : null, sound);

        go.AddComponent<CollectableHandler>().offset = coinBurstOffset;
    }

    /// <summary>The button of a power, or null.</summary>
    public Button? ButtonOf(PowerName power)
    {
        for (int i = 0; i < PowerCatalog.All.Count && i < buttons.Count; i++)
            if (PowerCatalog.All[i].Name == power) return buttons[i];
        return null;
    }

    // The button is wired after the component woke, so the enable that hides it and listens is run again.
    void Wire(Ability ability, int slot, Button? button, AudioSource sound)
    {
        ability.enabled = false;
        ability.slot = slot;
        ability.portalPathInstanSO = portalPathInstanSO;
        ability.powerButton = button;
        ability.collectSound = sound;
        ability.enabled = true;
    }
}
