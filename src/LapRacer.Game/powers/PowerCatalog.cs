using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>
/// The powers of the offline race, in button order. The installer, the spawners and their lanes on the track,
/// the pickups, the HUD buttons, the hints, the input actions and the fitter all read this list; a new power is
/// one more entry here plus its rule (ability, definition asset and power object) and its <see cref="PowerName"/>.
/// </summary>
public static class PowerCatalog
{
    // Checkpoints are 40 m apart: the portal opens on the next one at least 30 m ahead and leads to the one after,
    // skipping a stretch of road; it stays long enough for the cars behind to use it too.
    public const float PortalDistance = 30f, PortalSeconds = 12f;
    // The ramp drops 9 m ahead, out of the car's way, and parks on a checkpoint at least 60 m on, where it waits
    // for the pack to jump off or crash into it.
    public const float RampDistance = 60f, RampDropOffset = 9f, RampSeconds = 15f;
    // Spikes go down 50 m ahead, far enough for the player to steer round them; they lie long enough for the
    // pack behind to reach them.
    public const float SpikeDistance = 50f, SpikeSeconds = 20f;

    public static readonly PowerKind Portal = new()
    {
        Name = PowerName.Portal,
        Color = new(0.25f, 0.7f, 1f),
        ButtonName = "PortalButton",
        Caption = "Portal",
        Hint = "opens a gate ahead that jumps you further along the track",
        Action = new("Portal", "Portal power", InputContext.OfflineRace, InputBinding.Of(Key.D1), InputBinding.Of(GamepadButton.North)),
        Definition = paths =>
        {
            var portal = new PortalPowerSO { powerName = PowerName.Portal, deactivateTime = PortalSeconds, startPortalDistance = PortalDistance };
            portal.powerTemplate = PowerTemplates.PortalEntry(paths);
            portal.portalEndTemplate = PowerTemplates.PortalExit(paths);
            return portal;
        },
        AddAbility = (car, definition) =>
        {
            var portal = car.gameObject.AddComponent<PortalAbility>();
            portal.portalPowerSO = (PortalPowerSO)definition;
            return portal;
        },
    };

    public static readonly PowerKind Ramp = new()
    {
        Name = PowerName.Ramp,
        Color = new(1f, 0.78f, 0.1f),
        ButtonName = "RampButton",
        Caption = "Ramp",
        Hint = "sends a ramp driving ahead of you to launch over the cars in front",
        Action = new("Ramp", "Ramp power", InputContext.OfflineRace, InputBinding.Of(Key.D2), InputBinding.Of(GamepadButton.East)),
        Definition = _ =>
        {
            var ramp = new RampPowerSO { powerName = PowerName.Ramp, deactivateTime = RampSeconds, spawDistance = RampDistance, powerTemplateSpawnOffset = RampDropOffset };
            ramp.powerTemplate = PowerTemplates.Ramp(ramp);
            return ramp;
        },
        AddAbility = (car, definition) =>
        {
            var ramp = car.gameObject.AddComponent<RampAbility>();
            ramp.rampPowerSO = (RampPowerSO)definition;
            ramp.carController = car;
            return ramp;
        },
    };

    public static readonly PowerKind Spike = new()
    {
        Name = PowerName.Spike,
        Color = new(0.95f, 0.25f, 0.2f),
        ButtonName = "SpikeButton",
        Caption = "Spikes",
        Hint = "drops spikes on the road that slow every car driving over them",
        Action = new("Spike", "Spikes power", InputContext.OfflineRace, InputBinding.Of(Key.D3), InputBinding.Of(GamepadButton.RightShoulder)),
        Definition = _ =>
        {
            var spike = new SpikePowerSO { powerName = PowerName.Spike, deactivateTime = SpikeSeconds, spawnDistance = SpikeDistance };
            spike.powerTemplate = PowerTemplates.Spikes();
            return spike;
        },
        AddAbility = (car, definition) =>
        {
            var spike = car.gameObject.AddComponent<SpikeAbility>();
            spike.spikePowerSO = (SpikePowerSO)definition;
            return spike;
        },
    };

    static readonly PowerKind[] shipped = [Portal, Ramp, Spike];

    /// <summary>The race's powers in button order: the shipped ones, unless the host was given its own (<see cref="Use"/>).</summary>
    public static IReadOnlyList<PowerKind> All => GameHost.HasCurrent && GameHost.Current.Services.Get<PowerList>() is { } own ? own.Kinds : shipped;

    /// <summary>Gives <paramref name="host"/> its own list of powers (tests try a new power this way).</summary>
    public static void Use(GameHost host, IReadOnlyList<PowerKind> kinds) => host.Services.Set(new PowerList(kinds.ToArray()));

    sealed record PowerList(PowerKind[] Kinds);

    /// <summary>The entry of a power; null for <see cref="PowerName.None"/> and the coins.</summary>
    public static PowerKind? Of(PowerName name)
    {
        foreach (var p in All)
            if (p.Name == name) return p;
        return null;
    }
}
