using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

/// <summary>
/// The replay viewer's scene: the replay's race built as it was raced, with the <see cref="ReplayViewer"/>, its
/// camera and its screen. <see cref="Open"/> goes there from any scene and leaving goes back to the scene named.
/// </summary>
public static class ReplayViewerScene
{
    public const string ScenePath = "scenes/ReplayViewer.scene";

    /// <summary>Where the viewer starts: the step, the speed (an index of <see cref="ReplayViewer.Speeds"/>), playing or not, the camera and the car.</summary>
    public sealed record Resume(int Step = 0, int SpeedIndex = 2, bool Playing = true, ReplayCameraMode Camera = ReplayCameraMode.Chase, int Car = 0);

    sealed record Request(ReplayFile Replay, string ReturnScene, Resume Resume);

    /// <summary>Shows <paramref name="replay"/> from the end of this frame; leaving loads <paramref name="returnScene"/>.</summary>
    public static void Open(ReplayFile replay, string returnScene) => Open(replay, returnScene, new Resume());

    /// <summary>The viewer again on <paramref name="replay"/>, picking up at <paramref name="resume"/>.</summary>
    public static void Open(ReplayFile replay, string returnScene, Resume resume)
    {
        var host = GameHost.Current;
        host.Services.Set(new Request(replay, returnScene, resume));
        if (host.Scenes.IndexOf(ScenePath) < 0)
            host.Scenes.Add(ScenePath, _ =>
            {
                if (host.Services.Get<Request>() is { } r) Build(r);
            });
        SceneManager.LoadScene(ScenePath);
    }

    static void Build(Request request)
    {
        var replay = request.Replay;
        var settings = VehicleSettings.Instance;
        // Read before the replay's race takes them over.
        bool overrideHandling = settings.overrideHandling;
        int preset = settings.handlingPresetIndex;
        var restore = ReplayRace.BorrowPreferences(replay);
        ReplayRace.BuildScene(replay);

        var camera = new GameObject(ReplayViewerNames.Camera) { tag = Camera.MainCameraTag };
        var lens = camera.AddComponent<Camera>();
        lens.farClipPlane = 1500f;
        lens.cullingMask = Layers.All & ~(1 << RaceSceneTemplates.MiniMapLayer);
        var chase = camera.AddComponent<ChaseCamera>();
        chase.useAutoReverse = PreferenceStore.GetInt(PPConst.ReverseCamera) != 0;
        var view = camera.AddComponent<ReplayCamera>();

        var go = new GameObject("ReplayViewer");
        var viewer = go.AddComponent<ReplayViewer>();
        viewer.replay = replay;
        viewer.returnScene = request.ReturnScene;
        viewer.resume = request.Resume;
        viewer.restorePreferences = restore;
        viewer.savedOverride = overrideHandling;
        viewer.savedPreset = preset;
        viewer.view = view;
        var track = replay.Map >= 0 && replay.Map < TrackCatalog.Count ? TrackCatalog.Get(replay.Map).Name : "";
        viewer.bar = ReplayViewerBar.Build(viewer, "REPLAY  " + track);
    }
}
