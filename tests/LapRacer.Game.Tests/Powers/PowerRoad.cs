using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Powers;
using LapRacer.Game.Race;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>
/// A straight flat road along +Z with a nav mesh, checkpoints every 50 m from z = 50 (the race's waypoint list),
/// a race canvas and the power definition assets with their real power objects. Cars are real cars, driven by
/// setting their inputs or velocity.
/// </summary>
public sealed class PowerRoad : IDisposable
{
    public const float Length = 600f, HalfWidth = 12f, Spacing = 50f;
    public readonly TestHost t = new();
    public readonly List<WayPoint> waypoints = new();
    public readonly PortalPathRuntimeSetSO paths = new();
    public readonly PortalPowerSO portal;
    public readonly RampPowerSO ramp;
    public readonly SpikePowerSO spike;
    public readonly DrawPortalPath drawer;
    public readonly List<string> logged = new();
    readonly Action<LogLevel, string> onLog;

    public PowerRoad(int checkpoints = 8)
    {
        onLog = (_, m) => logged.Add(m);
        Log.MessageLogged += onLog;
        var road = new GameObject("Road") { layer = Layers.Road };
        var box = road.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -0.5f, Length / 2f);
        box.size = new Vector3(2 * HalfWidth, 1f, Length);
        road.AddComponent<NavMeshSurface>().navMeshData = new NavMeshBuilder()
            .AddStrip([new(HalfWidth, 0, 0), new(HalfWidth, 0, Length)], [new(-HalfWidth, 0, 0), new(-HalfWidth, 0, Length)], false).Build();

        for (int k = 0; k < checkpoints; k++)
        {
            var cp = new GameObject(TrackNames.WayPoint + k) { tag = TrackTags.DirectionPoints, layer = Layers.Trigger };
            cp.transform.position = new Vector3(0, 0, Spacing * (k + 1));
            var trigger = cp.AddComponent<BoxCollider>();
            trigger.center = new Vector3(0, 2f, 0);
            trigger.size = new Vector3(2 * HalfWidth, 5f, 1.5f);
            trigger.isTrigger = true;
            waypoints.Add(cp.AddComponent<WayPoint>());
        }
        // The race manager only lends its checkpoint list here; it never wakes.
        var managerObject = new GameObject("GameManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<GameManager>();
        manager.offline.totalWayPoints = waypoints.ToArray();
        GameManager._Instance = manager;

        portal = new PortalPowerSO { powerName = PowerName.Portal, deactivateTime = 4f, startPortalDistance = 30f };
        portal.powerTemplate = PowerTemplates.PortalEntry(paths);
        portal.portalEndTemplate = PowerTemplates.PortalExit(paths);
        ramp = new RampPowerSO { powerName = PowerName.Ramp, deactivateTime = 30f, spawDistance = 60f, powerTemplateSpawnOffset = 9f };
        ramp.powerTemplate = PowerTemplates.Ramp(ramp);
        spike = new SpikePowerSO { powerName = PowerName.Spike, deactivateTime = 30f, spawnDistance = 40f };
        spike.powerTemplate = PowerTemplates.Spikes();

        var pathObject = new GameObject("PortalPath");
        pathObject.SetActive(false); // wired before it wakes, as in a built scene
        var line = pathObject.AddComponent<LineRenderer>();
        line.enabled = false;
        drawer = pathObject.AddComponent<DrawPortalPath>();
        drawer.lineRenderer = line;
        drawer.PortalPathInstanceSO = paths;
        pathObject.SetActive(true);
    }

    /// <summary>A car on the road centre at <paramref name="z"/>, facing +Z, driven by the test instead of the keys.</summary>
    public VehicleController Car(float z, float x = 0f, float y = 0.6f)
    {
        var car = CarFactory.Build(0);
        car.transform.SetPositionAndRotation(new Vector3(x, y, z), Quaternion.Identity);
        var vehicle = car.GetComponent<VehicleController>()!;
        vehicle.externalController = true;
        return vehicle;
    }

    /// <summary>Fits the three abilities and the coin handler on <paramref name="car"/>, with buttons on a race canvas.</summary>
    public PowerAbilityFitter Fit(VehicleController car)
    {
        var canvas = new GameObject(RaceHudNames.RaceCanvas);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var fitter = PowersInstaller.Fitter(canvas, [portal, ramp, spike], paths);
        fitter.Fit(car);
        return fitter;
    }

    public void Step() => t.Step();
    public void Run(float seconds) => t.Run(seconds);
    public bool RunUntil(Func<bool> condition, float max) => t.Host.RunUntil(condition, max);

    public void Dispose()
    {
        Log.MessageLogged -= onLog;
        t.Dispose();
    }
}
