using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>
/// Puts the pickups and powers into a race scene: the definition assets with their power objects, the spawners on
/// the track's spawn groups, the portal path drawer, the power buttons on the race canvas, and the fitter that
/// arms the player's car.
/// </summary>
public static class PowersInstaller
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
    public const int CoinValue = 20;

    /// <summary>
    /// The path line lies this far below its entry point, which was lifted 2 m for the portal: 0.6 m over the road
    /// there. The line is flat, so it needs that much to stay above a road that rises towards the exit.
    /// </summary>
    const float PathLineOffset = 0.6f - PowerTemplates.PortalRaise;

    public static void Install(GameManager manager, TrackInstance track)
    {
        var paths = new PortalPathRuntimeSetSO();
        var portal = new PortalPowerSO { powerName = PowerName.Portal, deactivateTime = PortalSeconds, startPortalDistance = PortalDistance };
        portal.powerTemplate = PowerTemplates.PortalEntry(paths);
        portal.portalEndTemplate = PowerTemplates.PortalExit(paths);
        var ramp = new RampPowerSO { powerName = PowerName.Ramp, deactivateTime = RampSeconds, spawDistance = RampDistance, powerTemplateSpawnOffset = RampDropOffset };
        ramp.powerTemplate = PowerTemplates.Ramp(ramp);
        var spike = new SpikePowerSO { powerName = PowerName.Spike, deactivateTime = SpikeSeconds, spawnDistance = SpikeDistance };
        spike.powerTemplate = PowerTemplates.Spikes();

        PathDrawer(paths);
        Spawners(track);

        var canvas = manager.GetComponent<InGameMenuController>()?.pauseButton?.transform.root.gameObject;
        if (canvas is null)
        {
            Log.Error("No race canvas for the power buttons");
            return;
        }
        Fitter(canvas, portal, ramp, spike, paths);
    }

    /// <summary>The power buttons on <paramref name="canvas"/> and the fitter that arms the player's car with them.</summary>
    public static PowerAbilityFitter Fitter(GameObject canvas, PortalPowerSO portal, RampPowerSO ramp, SpikePowerSO spike, PortalPathRuntimeSetSO paths)
    {
        var (portalButton, rampButton, spikeButton) = PowerHud.Build(canvas);
        var fitter = new GameObject("PowerAbilityFitter").AddComponent<PowerAbilityFitter>();
        fitter.portalPowerSO = portal;
        fitter.rampPowerSO = ramp;
        fitter.spikePowerSO = spike;
        fitter.portalPathInstanSO = paths;
        fitter.portalButton = portalButton;
        fitter.rampButton = rampButton;
        fitter.spikeButton = spikeButton;
        fitter.collectClip = PowerSounds.Pickup;
        return fitter;
    }

    static void PathDrawer(PortalPathRuntimeSetSO paths)
    {
        var go = new GameObject("PortalPath");
        var line = go.AddComponent<LineRenderer>();
        line.width = 1.6f;
        line.color = new Color(0.35f, 0.8f, 1f);
        line.enabled = false;
        var drawer = go.AddComponent<DrawPortalPath>();
        drawer.lineRenderer = line;
        drawer.PortalPathInstanceSO = paths;
        drawer.yOffset = PathLineOffset;
    }

    static void Spawners(TrackInstance track)
    {
        var root = new GameObject("CollectibleSpawners");
        var coins = Spawner(root, CollectibleType.Coin, track.CoinSpawnGroups.Select(g => new SpawnPoints { listOfPoints = g }));
        coins.coinCollectable = CoinTemplate.Build(CoinValue);
        // Each power takes its own lane of a group, so two powers drawing the same group lie side by side.
        (CollectibleType type, PowerName power, int lane)[] powers = [(CollectibleType.Portal, PowerName.Portal, 0), (CollectibleType.Ramp, PowerName.Ramp, 1), (CollectibleType.Spike, PowerName.Spike, 2)];
        foreach (var (type, power, lane) in powers)
        {
            var groups = track.PowerSpawnGroups.Select((g, i) => new SpawnPoints { listOfPoints = g.Length == 0 ? [] : [g[(lane + i) % g.Length]] });
            var spawner = Spawner(root, type, groups);
            var template = PickupTemplates.Power(power);
            switch (type)
            {
                case CollectibleType.Portal: spawner.portalCollectable = template; break;
                case CollectibleType.Ramp: spawner.rampCollectable = template; break;
                default: spawner.spikeCollectable = template; break;
            }
        }
    }

    static CollectibleSpawner Spawner(GameObject root, CollectibleType type, IEnumerable<SpawnPoints> groups)
    {
        var go = new GameObject(type + "Spawner");
        go.transform.SetParent(root.transform, false);
        var spawner = go.AddComponent<CollectibleSpawner>();
        spawner.collectibleType = type;
        spawner.spawnPointList = groups.ToArray();
        return spawner;
    }
}
