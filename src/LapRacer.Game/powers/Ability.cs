using LapRacer.Engine;
using LapRacer.Game.Race;
using LapRacer.Vehicles;

namespace LapRacer.Game.Powers;

/// <summary>
/// A power on the player's car: a matching pickup shows its button, a press fires the power and hides the button,
/// so the car holds at most one charge of it. A press goes through the car's per-step controls, so the power
/// fires in a physics step, the same one in a replay.
/// </summary>
public abstract class Ability : Behaviour
{
    public PortalPathRuntimeSetSO? portalPathInstanSO;
    public Button? powerButton;
    public AudioSource? collectSound;
    /// <summary>The place found for the latest power object.</summary>
    public Transform? startPortalPoint;
    /// <summary>The power's place in <see cref="PowerCatalog"/> from 1: how the car's controls name it.</summary>
    public int slot;

    Action? pressed;
    VehicleInput? input;

    public abstract void OnPowerButtonPressed();
    public abstract void SpawnPowerObject();
    public abstract void DestroyPowerObject(float timeDelay);

    /// <summary>The power whose pickups this ability takes.</summary>
    protected abstract BasePowerSO? Power { get; }

    public void PlayCollectSound() => collectSound?.Play();

    public override void OnEnable()
    {
        if (powerButton is null) return;
        HidePowerButton();
        input = GetComponent<VehicleInput>();
        if (input is not null && slot > 0)
        {
            pressed = () =>
            {
                if (input.Drives) input.PressPower(slot);
                else OnPowerButtonPressed();
            };
            input.Sampled += OnStep;
        }
        else pressed = OnPowerButtonPressed;
        powerButton.onClick.AddListener(pressed);
    }

    public override void OnDisable()
    {
        if (powerButton is not null && pressed is not null) powerButton.onClick.RemoveListener(pressed);
        if (input is not null) input.Sampled -= OnStep;
        pressed = null;
        input = null;
    }

    // Fired only while its charge is held: a recorded press replays as it was played.
    void OnStep(long step, DriverControls controls)
    {
        if (controls.Power == slot && powerButton is { } b && b.gameObject.activeSelf) OnPowerButtonPressed();
    }

    public override void OnTriggerEnter(Collider other)
    {
        // A pickup already taken this step (another collider of the car reached it too) is not taken twice.
        if (FindPickup(other) is not { } pickup || !other.gameObject.activeInHierarchy) return;
        if (Power is null || pickup.PowerName != Power.powerName) return;
        PlayCollectSound();
        pickup.Collect();
        powerButton?.gameObject.SetActive(true);
    }

    /// <summary>The pickup component on the touched collider, if any.</summary>
    protected virtual ICollectable? FindPickup(Collider other) => other.GetComponent<ICollectable>();

    protected void HidePowerButton() => powerButton?.gameObject.SetActive(false);

    /// <summary>The race's checkpoints in lap order.</summary>
    protected static WayPoint[] TotalWayPoints => GameManager._Instance?.totalWayPoints ?? [];
}
