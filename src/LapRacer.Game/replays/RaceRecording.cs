using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

/// <summary>
/// Records an offline race for its replay, on the race object: the player's car (a <see cref="ReplayRecorder"/>),
/// the START and repair presses, and the race's set-up; at the player's finish the replay joins the player's list.
/// The AI cars need nothing: from the same seed and the same player they drive the same race. The results then offer
/// "Watch replay", which opens the viewer on this race.
/// </summary>
public sealed class RaceRecording : Behaviour
{
    public int map;
    public int seed;

    GameManager? manager;
    InGameMenuController? menu;
    ReplayRecorder? recorder;
    int startPress = -1, steps;
    readonly List<int> repairs = new();
    Button? watchButton;

    /// <summary>The race's replay once the player has finished, and its place in the list (null if it could not be written).</summary>
    public ReplayFile? Replay { get; private set; }
    public ReplayEntry? Saved { get; private set; }

    /// <summary>Puts a recording on a live race's object; a replay's own race has none.</summary>
    public static void Attach(GameManager manager, int map, int seed)
    {
        var recording = manager.gameObject.AddComponent<RaceRecording>();
        recording.map = map;
        recording.seed = seed;
        // Beside the place and the best lap, under the results table's right-hand column.
        if (manager.GetComponent<InGameMenuController>()?.Results?.finishPanel is not { } results) return;
        var watch = UiKit.Button(results.transform.GetChild(0).gameObject, RaceHudNames.WatchReplayButton, "Watch replay", Palette.Widget, 26);
        watch.gameObject.Place(new Vector2(1, 0), new Vector2(-60, 400), new Vector2(260, 60));
        watch.onClick.AddListener(recording.Watch);
        watch.gameObject.SetActive(false);
        recording.watchButton = watch;
    }

    void Watch()
    {
        if (Replay is { } replay) ReplayViewerScene.Open(replay, MainMenuScene.Name);
    }

    public override void OnEnable() => EventManager.PrepareResults += OnResults;

    public override void OnDisable()
    {
        EventManager.PrepareResults -= OnResults;
        if (menu is not null)
        {
            menu.startPressed -= OnStartPressed;
            menu.repaired -= OnRepaired;
        }
        if (recorder?.GetComponent<VehicleController>() is { } car) car.stepControlsUsed -= OnStep;
    }

    // Before the first physics step: the recording starts with the car's first.
    public override void Start()
    {
        manager = GetComponent<GameManager>();
        menu = GetComponent<InGameMenuController>();
        if (manager?.playerVehicle is not { } car || menu is null) return;
        recorder = car.gameObject.AddComponent<ReplayRecorder>();
        recorder.totalLaps = manager.offline.totalLaps;
        menu.startPressed += OnStartPressed;
        menu.repaired += OnRepaired;
        car.stepControlsUsed += OnStep;
    }

    // The presses come between steps: after the steps recorded so far.
    void OnStartPressed() => startPress = recorder!.StepCount;
    void OnRepaired() => repairs.Add(recorder!.StepCount);

    void OnStep(VehicleController car, StepControls _)
    {
        if (recorder is { Finished: false } && steps % PositionTrace.Steps == 0 && host.Services.Get<PositionTrace>() is not null)
            Log.Info(PositionTrace.Line(steps));
        steps++;
    }

    void OnResults(ref List<PlayerDataForPositionSystem> ranked)
    {
        if (recorder is null || manager is null) return;
        byte? own = manager.playerVehicle?.GetComponent<UserCarController>()?.playerID;
        Replay = new ReplayFile
        {
            Kind = ReplayKind.Race,
            Seed = seed,
            Map = map,
            Laps = manager.offline.totalLaps,
            HandlingPreset = VehicleSettings.Instance.overrideHandling ? VehicleSettings.Instance.handlingPresetIndex : 0,
            PlayerName = PreferenceStore.GetString(PPConst.UserName),
            Drivers = [recorder.Driver(manager.offline.selectedCar)],
            Race = new ReplayRaceSetup
            {
                Opponents = manager.offline.aiCount,
                Difficulty = manager.offline.difficultyLevel,
                Damage = PreferenceStore.GetInt(PPConst.Damage) != 0,
                StartPress = startPress,
                Repairs = repairs.ToArray(),
                Place = ranked.FindIndex(p => p.playerID == own) + 1,
            },
        };
        Saved = ReplayLibrary.TryAdd(Replay);
        watchButton?.gameObject.SetActive(true);
    }
}
