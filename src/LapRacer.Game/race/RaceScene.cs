using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Powers;
using LapRacer.Game.Progression;
using LapRacer.Game.Replays;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>
/// The race scene of a map: the track with its checkpoints and lap lines, the cameras and start cinematic,
/// the race object holding the manager, the ranking and the race screens, and the teleport zones.
/// Map i's scene is "scenes/Map{i + 1}.scene" at build position i + 2.
/// </summary>
public static class RaceScene
{
    public const int FirstBuildIndex = 2;
    public const float CinematicSeconds = 6f;

    public static string PathOf(int mapIndex) => $"scenes/Map{mapIndex + 1}.scene";

    /// <summary>Adds one race scene per map after the splash and menu positions, keeping those free if nobody took them.</summary>
    public static void Register(SceneRegistry scenes)
    {
        if (scenes.Count == 0) scenes.Add("scenes/Splash.scene", _ => { });
        if (scenes.Count == 1) scenes.Add("scenes/Main Menu.scene", _ => { });
        for (int map = 0; map < TrackCatalog.Count; map++)
        {
            int m = map;
            // Each race its own seed, kept with its replay.
            scenes.Add(PathOf(m), _ =>
            {
                int seed = GameRandom.Range(0, int.MaxValue);
                RaceRecording.Attach(Build(m, seed: seed), m, seed);
            });
        }
    }

    /// <summary>
    /// The scene of a map; without <paramref name="powers"/> it has no pickups, coins or power buttons. A
    /// <paramref name="seed"/> seeds the shared random source first, so a replay builds the very same race.
    /// </summary>
    public static GameManager Build(int mapIndex, bool powers = true, int? seed = null)
    {
        if (seed is int s) GameRandom.Seed(s);
        // Before any component of the scene subscribes: this race's slots and instances start empty.
        RaceContext.Begin();
        // Launched straight into a race on a store the menu never set up: start from a new player's values,
        // or the race would run silent with an empty number plate. Values already stored are kept.
        if (PreferenceStore.GetInt(PPConst.First) == 0) UserData.AddInitialValues(MainMenuScene.InitialCoins);
        var track = TrackBuilder.Build(mapIndex);
        // A car that has finished is no obstacle to those still racing, nor to the other finished ones.
        Physics.IgnoreLayerCollision(Layers.FinishedCar, Layers.Car);
        Physics.IgnoreLayerCollision(Layers.FinishedCar, Layers.FinishedCar);
        foreach (var checkpoint in track.Waypoints) checkpoint.gameObject.AddComponent<WayPoint>();
        var halfLap = track.HalfLapTrigger.GetComponent<Collider>()!;
        var finish = track.FinishLapTrigger.GetComponent<Collider>()!;
        // Both lines count nothing until the race arms them.
        halfLap.isTrigger = finish.isTrigger = false;
        halfLap.enabled = finish.enabled = false;

        var chase = ChaseCamera(track.SpawnPoints[0]);
        // The vehicle registry serves both modes: made now, it is among the shared objects.
        _ = VehicleSceneManager.Instance;
        var shared = Roots();

        var race = new GameObject("GameManager");
        var manager = race.AddComponent<GameManager>();
        var positions = race.AddComponent<PlayerPositionSystem>();
        var menu = race.AddComponent<InGameMenuController>();
        menu.loadingScreenManager = race.AddComponent<LoadingScreenManager>();
        menu.raceClock = race.AddComponent<RaceClock>();
        menu.countdownAudio = race.AddComponent<AudioSource>();
        menu.countdownAudio.playOnAwake = false;
        RaceSceneHud.Build(manager, menu, TrackCatalog.Get(mapIndex).Name);
        var shortcuts = race.AddComponent<RaceShortcuts>();
        shortcuts.menu = menu;
        shortcuts.respawnPoints = positions;
        shortcuts.startSlot = track.SpawnPoints[0];
        if (powers) PowersInstaller.Install(manager, track);

        foreach (var zone in track.TeleportZones)
            if (zone.GetComponent<TeleportZone>() is { } teleport) teleport.playerPositionSystem = positions;

        manager.offline.carTemplates = RaceSceneTemplates.PlayerCars();
        manager.offline.aiCars = RaceSceneTemplates.AICars();
        manager.offline.spawnPoints = track.SpawnPoints.ToArray();
        manager.offline.waypointsContainer = track.RacingLine;
        manager.UseTrack(track, halfLap, finish, chase);
        StartCinematic(manager, track);

        // The race object is the offline mode's: stored off, it starts once the mode selector keeps it.
        race.SetActive(false);
        var selector = new GameObject("ModeSelector");
        selector.SetActive(false);
        var modes = selector.AddComponent<ModeSelector>();
        // Everything made since the shared track and camera is the offline race's: its screens, powers and cinematic.
        modes.offlineObjects.AddRange(Roots().Except(shared));
        modes.onlineObjects.Add(OnlineRaceScene.Build(track, halfLap, finish, chase));
        selector.SetActive(true);
        return manager;
    }

    static HashSet<GameObject> Roots() => EngineObject.FindObjectsOfType<Transform>(true).Where(t => t.parent is null).Select(t => t.gameObject).ToHashSet();

    static ChaseCamera ChaseCamera(Transform pole)
    {
        var camera = new GameObject("ChaseCamera") { tag = Camera.MainCameraTag };
        camera.transform.SetPositionAndRotation(pole.position - pole.forward * 7f + Vector3.UnitY * 2.5f, pole.rotation);
        var lens = camera.AddComponent<Camera>();
        lens.farClipPlane = 1500f;
        lens.cullingMask = Layers.All & ~(1 << RaceSceneTemplates.MiniMapLayer);
        return camera.AddComponent<ChaseCamera>();
    }

    // The cinematic draws through its own camera under the player object, so it stops drawing when the
    // cinematic's object is switched off at its end.
    static void StartCinematic(GameManager manager, TrackInstance track)
    {
        var rig = new GameObject("CinematicRig");
        var virtualCam = new GameObject("VirtualCam");
        virtualCam.transform.SetParent(rig.transform, false);
        var dolly = virtualCam.AddComponent<TrackedDolly>();
        var vcam = virtualCam.AddComponent<VirtualCamera>();
        vcam.lookAt = track.SpawnPoints[Math.Min(2, track.SpawnPoints.Count - 1)];

        var player = new GameObject("StartCinematic");
        player.SetActive(false);
        player.transform.SetParent(rig.transform, false);
        var timeline = player.AddComponent<TimelinePlayer>();
        timeline.duration = CinematicSeconds;
        timeline.dolly = dolly;

        var lensObject = new GameObject("CinematicCamera") { tag = Camera.MainCameraTag };
        lensObject.transform.SetParent(player.transform, false);
        var lens = lensObject.AddComponent<Camera>();
        lens.farClipPlane = 1500f;
        lens.cullingMask = Layers.All & ~(1 << RaceSceneTemplates.MiniMapLayer);
        var brain = lensObject.AddComponent<CameraBrain>();
        brain.enabled = false;

        manager.offline.timeLine = timeline;
        manager.offline.virtualCam = vcam;
        manager.offline.cameraTrackCarts = track.CameraPaths.ToArray();
        manager.offline.cameraBrain = brain;
        manager.offline.playCinematics = track.CameraPaths.Count > 0;
    }
}
