using LapRacer.Engine;
using LapRacer.Game.Race;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Powers;

/// <summary>
/// Puts the pickups and powers of <see cref="PowerCatalog"/> into a race scene: the definition assets with their
/// power objects, the spawners on the track's spawn groups, the portal path drawer, the power buttons on the race
/// canvas, and the fitter that arms the player's car.
/// </summary>
public static class PowersInstaller
{
    public const int CoinValue = 20;

    /// <summary>
    /// The path line lies this far below its entry point, which was lifted 2 m for the portal: 0.6 m over the road
    /// there. The line is flat, so it needs that much to stay above a road that rises towards the exit.
    /// </summary>
    const float PathLineOffset = 0.6f - PowerTemplates.PortalRaise;

    public static void Install(GameManager manager, TrackInstance track)
    {
        var paths = new PortalPathRuntimeSetSO();
        var definitions = PowerCatalog.All.Select(p => p.Definition(paths)).ToArray();

        PathDrawer(paths);
        Spawners(track);

        var canvas = manager.GetComponent<InGameMenuController>()?.pauseButton?.transform.root.gameObject;
        if (canvas is null)
        {
            Log.Error("No race canvas for the power buttons");
            return;
        }
        Fitter(canvas, definitions, paths);
    }

    /// <summary>
    /// The power buttons on <paramref name="canvas"/> and the fitter that arms the player's car with them;
    /// <paramref name="definitions"/> are in <see cref="PowerCatalog"/> order.
    /// </summary>
    public static PowerAbilityFitter Fitter(GameObject canvas, IReadOnlyList<BasePowerSO> definitions, PortalPathRuntimeSetSO paths)
    {
        var buttons = PowerHud.Build(canvas);
        var fitter = new GameObject("PowerAbilityFitter").AddComponent<PowerAbilityFitter>();
        fitter.definitions = definitions.ToList();
        fitter.portalPathInstanSO = paths;
        fitter.buttons = buttons.ToList();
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
        coins.SetTemplate(CoinTemplate.Build(CoinValue));
        // Each power takes its own lane of a group, so two powers drawing the same group lie side by side.
        for (int lane = 0; lane < PowerCatalog.All.Count; lane++)
        {
            var power = PowerCatalog.All[lane];
            int l = lane;
            var groups = track.PowerSpawnGroups.Select((g, i) => new SpawnPoints { listOfPoints = g.Length == 0 ? [] : [g[(l + i) % g.Length]] });
            var spawner = Spawner(root, power.Pickup, groups);
            spawner.SetTemplate(PickupTemplates.Power(power));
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
