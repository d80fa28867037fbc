using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Platform;
using LapRacer.Game.Progression;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>
/// A track to try out: the player's car on pole, driven by keyboard or gamepad, three AI cars lapping, and the
/// chase camera. The map comes from the launch options (0 unless given).
/// </summary>
public static class FreeDriveScene
{
    public const string Path = "scenes/FreeDrive.scene";
    public const string Name = "FreeDrive";
    public const int AiCars = 3;

    public static void Build(Scene scene)
    {
        Build(PlatformServices.Current.Options.Map, PlayerCar());
    }

    /// <summary>Builds the scene on one map; returns the track with the player's car first among <paramref name="cars"/>.</summary>
    public static (TrackInstance track, List<VehicleController> cars) Build(int map, int playerCar)
    {
        RaceContext.Begin();
        var track = TrackBuilder.Build(map);
        track.Root.AddComponent<TrackRespawn>().track = track;

        var camera = new GameObject("ChaseCamera") { tag = Camera.MainCameraTag };
        var lens = camera.AddComponent<Camera>();
        lens.farClipPlane = 1500f;
        var chase = camera.AddComponent<ChaseCamera>();

        var cars = new List<VehicleController>();
        var player = Spawn(playerCar, track.SpawnPoints[0]);
        var name = PreferenceStore.GetString(PPConst.UserName, "");
        if (name.Length > 0 && player.GetComponentInChildren<TextMesh>() is { } plate) plate.text = DisplayName.Shown(name);
        VehicleSceneManager.RegisterPlayerVehicle(player, true);
        cars.Add(player);
        chase.SetTarget(player.transform);
        camera.transform.SetPositionAndRotation(track.SpawnPoints[0].position - track.SpawnPoints[0].forward * 7f + System.Numerics.Vector3.UnitY * 2.5f, track.SpawnPoints[0].rotation);

        for (int k = 0; k < AiCars; k++)
        {
            int carIndex = (playerCar + 1 + k) % CarCatalog.All.Count;
            var ai = Spawn(carIndex, track.SpawnPoints[k + 1]);
            ai.externalController = true;
            var driver = ai.gameObject.AddComponent<AIDriver>();
            driver.waypointsContainer = track.RacingLine;
            cars.Add(ai);
        }
        return (track, cars);
    }

    static VehicleController Spawn(int carIndex, Transform slot)
    {
        var car = CarFactory.Build(carIndex);
        car.transform.SetPositionAndRotation(slot.position, slot.rotation);
        var vc = car.GetComponent<VehicleController>()!;
        vc.canControl = true;
        vc.engineRunning = true;
        return vc;
    }

    /// <summary>The stored car of the player, or the first car.</summary>
    static int PlayerCar()
    {
        int saved = PreferenceStore.GetInt(PPConst.SavedCar, 0);
        return saved >= 0 && saved < CarCatalog.All.Count ? saved : 0;
    }
}
