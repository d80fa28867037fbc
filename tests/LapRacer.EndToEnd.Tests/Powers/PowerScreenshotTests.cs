using System.Numerics;
using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Powers;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// Plays the powers in a real race window and saves a picture of each (powers-*.png in $LAPRACER_SHOTS or a
/// temporary folder): pickups beside the car, the three buttons lit, a portal pair with its path line, a ramp on
/// the road and spikes on a checkpoint. The checks are light; the pictures are for a person to judge.
/// </summary>
public class PowerScreenshotTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N"));
    readonly ShotFolder shots = new(Path.Combine("lapracer-e2e", "power-shots"));

    public void Dispose()
    {
        shots.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_power_draws()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        const int width = 1280, height = 720;
        using var host = new GameHost(dir);
        GameSetup.Register(host, DesktopPlatform.Create(new AdSettings()));
        PreferenceStore.SetString(PPConst.UserName, "Tester");
        using var window = new GameWindow(host, new WindowOptions { Width = width, Height = height, Vsync = false });
        host.Scenes.LoadNow(host.Scenes.IndexOf("Map1"));
        void FramesUntil(Func<bool> done, float maxSeconds)
        {
            double end = host.Clock.unscaledTime + maxSeconds;
            while (!done() && host.Clock.unscaledTime < end) window.Frame();
        }
        void Frames(float seconds) { double end = host.Clock.unscaledTime + seconds; FramesUntil(() => host.Clock.unscaledTime >= end, seconds + 1); }
        var names = new List<string>();
        void Shot(string name)
        {
            names.Add(name);
            window.Frame(shots.File($"powers-{name}.png"));
        }

        FramesUntil(() => host.Ui.IsVisible(RaceHudNames.StartRaceButton), 20f);
        host.Ui.Click(RaceHudNames.StartRaceButton);
        var manager = GameManager._Instance!;
        var car = manager.playerVehicle!;
        FramesUntil(() => car.canControl, 10f);
        car.externalController = true;
        // The pictures are of the powers: the AI cars leave the track.
        foreach (var ai in EngineObject.FindObjectsOfType<AIController>()) ai.gameObject.SetActive(false);
        Frames(1f);
        var waypoints = manager.totalWayPoints;

        // Parks the car on the road a little before a checkpoint, facing along the lap; the checkpoints behind it
        // count as passed, as they would had it driven there.
        void ParkBefore(Transform checkpoint, float metres, float lateral = 0f)
        {
            foreach (var w in waypoints.TakeWhile(w => w.transform != checkpoint)) w.IsCarPassed();
            var forward = Vector3.Normalize(checkpoint.forward with { Y = 0 });
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            var at = checkpoint.position - forward * metres + right * lateral;
            car.throttleInput = 0f;
            car.brakeInput = 1f;
            car.Transport(at with { Y = RoadHeight(at) + 0.8f }, Mathf.LookRotation(forward, Vector3.UnitY));
            Frames(1.2f);
        }

        // Pickups lie ahead of the parked car, a coin on its left and a portal pickup on its right.
        var first = waypoints[1].transform;
        ParkBefore(first, 14f);
        var ahead = car.transform.forward with { Y = 0 };
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead));
        var coin = EngineObject.Instantiate(Template(CollectibleType.Coin), car.transform.position + ahead * 7f - side * 2.5f + Vector3.UnitY * 0.4f, Quaternion.Identity);
        var pickup = EngineObject.Instantiate(Template(CollectibleType.Portal), car.transform.position + ahead * 7f + side * 2.5f + Vector3.UnitY * 0.4f, Quaternion.Identity);
        Frames(0.5f);
        Assert.True(coin.activeSelf && pickup.activeSelf);
        Shot("pickups");

        // Driving through one pickup of each power lights its button.
        foreach (var power in new[] { CollectibleType.Portal, CollectibleType.Ramp, CollectibleType.Spike })
        {
            EngineObject.Instantiate(Template(power), car.transform.position, Quaternion.Identity);
            Frames(0.2f);
        }
        Assert.True(host.Ui.IsVisible(PowerCatalog.Portal.ButtonName) && host.Ui.IsVisible(PowerCatalog.Ramp.ButtonName) && host.Ui.IsVisible(PowerCatalog.Spike.ButtonName));
        Shot("buttons");

        // The portal opens on the next checkpoints ahead; the car waits a little before the entry.
        host.Ui.Click(PowerCatalog.Portal.ButtonName);
        var portal = car.GetComponent<PortalAbility>()!;
        var entry = portal.startPortalPoint!;
        ParkBefore(entry, 16f, lateral: -2f);
        Assert.True(EngineObject.Alive(portal.portalStartClone) && EngineObject.Alive(portal.portalEndClone));
        Shot("portal");

        // The ramp is fired on the move, so it has a pace to drive at; the car then stops and looks at it.
        var ramp = car.GetComponent<RampAbility>()!;
        var rampSO = ramp.rampPowerSO!;
        ParkBefore(waypoints[4].transform, 20f);
        car.brakeInput = 0f;
        car.rigid!.velocity = car.transform.forward * 16f;
        car.currentGear = 2;
        window.Frame();
        host.Ui.Click(PowerCatalog.Ramp.ButtonName);
        var mover = ramp.rampClone!.GetComponent<RampMover>()!;
        car.throttleInput = 0f;
        car.brakeInput = 1f;
        FramesUntil(() => mover.runOnce && mover.agent is { enabled: false }, 10f);
        Assert.True(mover.runOnce && !mover.agent!.enabled, "the ramp landed and settled");
        var target = rampSO.SpawnPoint!;
        ParkBefore(target, 14f, lateral: 1.5f);
        Shot("ramp");

        // Spikes on the checkpoint ahead of the car.
        var spikes = car.GetComponent<SpikeAbility>()!;
        ParkBefore(waypoints[7].transform, 6f);
        host.Ui.Click(PowerCatalog.Spike.ButtonName);
        ParkBefore(spikes.startPortalPoint!, 13f, lateral: 2f);
        Assert.True(EngineObject.Alive(spikes.spikePowerClone));
        Shot("spikes");

        // The game's event slots are process-wide: switch the scene off so the next run starts with them empty.
        foreach (var go in host.World.AllObjects.Where(o => o.transform.parent is null).ToArray()) go.SetActive(false);

        foreach (var name in names)
        {
            var png = PngImage.Load(shots.File($"powers-{name}.png"));
            Assert.Equal((width, height), (png.Width, png.Height));
            Assert.True(png.DistinctColours(0, 0, width, height) > 50, name);
        }
    }

    /// <summary>The race scene's pickup template of a kind, taken from its spawner.</summary>
    static GameObject Template(CollectibleType type)
    {
        var spawner = EngineObject.FindObjectsOfType<CollectibleSpawner>().First(s => s.collectibleType == type);
        return (type switch
        {
            CollectibleType.Coin => spawner.coinCollectable,
            CollectibleType.Portal => spawner.portalCollectable,
            CollectibleType.Ramp => spawner.rampCollectable,
            _ => spawner.spikeCollectable,
        })!;
    }

    static float RoadHeight(Vector3 at)
        => Physics.Raycast(at + Vector3.UnitY * 20f, -Vector3.UnitY, out var hit, 60f, Layers.Mask(Layers.Road)) ? hit.point.Y : at.Y;
}
