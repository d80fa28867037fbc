using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.UiKit;

namespace LapRacer.Game.TimeTrial;

/// <summary>
/// The time trial's rules on top of the race: records the player's race for its replay, races it against the
/// ghost of the best one on this track, shows the gap to the ghost at every checkpoint and lap and the bests on the
/// HUD, and at the finish keeps a new best with its replay and offers to race the new ghost at once.
/// </summary>
public class TimeTrialRace : Behaviour
{
    /// <summary>The ghost's physics layer: it stands on the road and meets walls, never cars, triggers or pickups.</summary>
    public const int GhostLayer = 9;
    const float SplitSeconds = 3f;

    public int map;
    public int seed;

    GameManager? manager;
    ReplayRecorder? recorder;
    ReplayFile? best;
    Splits? splits;
    GhostDriver? ghost;
    Text? splitText, bestText, boardText;
    GameObject? finishBox;
    float splitShownFor;
    Task<int>? submission;

    public static void IgnoreGhostCollisions()
    {
        for (int layer = 0; layer < 32; layer++)
            if (layer is not (Layers.Default or Layers.Road or Layers.Wall or TrackBuilder.SceneryLayer)) Physics.IgnoreLayerCollision(GhostLayer, layer);
    }

    public override void OnEnable()
    {
        EventManager.OnGameStartEvent += OnGameStart;
        EventManager.OnShowResult += HideFinish;
    }

    public override void OnDisable()
    {
        EventManager.OnGameStartEvent -= OnGameStart;
        EventManager.OnShowResult -= HideFinish;
    }

    public override void Start()
    {
        manager = GetComponent<GameManager>();
        if (manager?.playerVehicle is not { } car) return;
        recorder = car.gameObject.AddComponent<ReplayRecorder>();
        recorder.totalLaps = manager.offline.totalLaps;
        recorder.checkpointPassed += OnCheckpoint;
        recorder.lapCompleted += OnLap;
        // A ghost the player picked on the leaderboard goes first, once.
        best = ChosenGhost.Take(host, map) ?? Faster(PersonalBests.Ghost(map), GhostFiles.FastestFor(map));
        if (best is not null)
        {
            splits = new Splits(best.Drivers[0], Time.fixedDeltaTime);
            if (manager.offline.spawnPoints.Length > 0) ghost = GhostDriver.Spawn(best.Drivers[0], manager.offline.spawnPoints[0]);
        }
        BuildHud();
    }

    static ReplayFile? Faster(ReplayFile? a, ReplayFile? b)
        => a is null ? b : b is null ? a : b.Drivers[0].RaceSteps < a.Drivers[0].RaceSteps ? b : a;

    void OnGameStart(int laps, int players) => ghost?.Go();

    void OnCheckpoint(int index, int step) => ShowSplit(splits?.AtCheckpoint(index, step - recorder!.StartStep));

    void OnLap(int lap, int step)
    {
        ShowSplit(splits?.AtLap(lap, step - recorder!.StartStep));
        if (lap == manager!.offline.totalLaps) Finish();
    }

    void ShowSplit(double? gap)
    {
        if (gap is not double g || splitText is null) return;
        splitText.text = Splits.Text(g);
        splitText.color = Splits.ColourOf(g);
        splitText.transform.parent!.gameObject.SetActive(true);
        splitShownFor = 0f;
    }

    public override void Update()
    {
        if (submission is { IsCompleted: true } sent)
        {
            submission = null;
            if (boardText is not null)
                boardText.text = sent.IsCompletedSuccessfully
                    ? $"Leaderboard: rank {sent.Result} on {TrackCatalog.Get(map).Name}"
                    : "Leaderboard: " + (sent.Exception?.InnerException is LeaderboardException why ? why.Message : "the time could not be sent.");
        }
        if (splitText?.transform.parent?.gameObject is not { activeSelf: true } box) return;
        splitShownFor += Time.deltaTime;
        if (splitShownFor > SplitSeconds) box.SetActive(false);
    }

    /// <summary>The finished race in the player's list of replays (null before the finish or if it could not be written).</summary>
    public ReplayEntry? Saved { get; private set; }

    /// <summary>This race as a replay file.</summary>
    public ReplayFile Replay() => new()
    {
        Seed = seed,
        Map = map,
        Laps = manager?.offline.totalLaps ?? TimeTrialScene.Laps,
        HandlingPreset = VehicleSettings.Instance.overrideHandling ? VehicleSettings.Instance.handlingPresetIndex : 0,
        PlayerName = PreferenceStore.GetString(PPConst.UserName),
        Drivers = [recorder!.Driver(manager?.offline.selectedCar ?? 0)],
    };

    void Finish()
    {
        var replay = Replay();
        int before = PersonalBests.RaceSteps(map);
        bool newBest = PersonalBests.Offer(replay);
        Saved = ReplayLibrary.TryAdd(replay, best: newBest);
        ShowBests();
        if (finishBox is null) return;
        var seconds = replay.Drivers[0].RaceSteps * (double)Time.fixedDeltaTime;
        finishBox.transform.Find(TimeTrialNames.FinishTitle)!.GetComponent<Text>()!.text = newBest
            ? (before == 0 ? "First time set: " : "New best! ") + RaceClock.Format(seconds)
            : RaceClock.Format(seconds) + "   (best " + RaceClock.Format(before * (double)Time.fixedDeltaTime) + ")";
        finishBox.transform.Find(TimeTrialNames.RaceGhostButton)!.gameObject.SetActive(newBest);
        finishBox.transform.Find(TimeTrialNames.TryAgainButton)!.gameObject.SetActive(!newBest);
        finishBox.SetActive(true);
        // The server keeps only a player's best, so every finish is offered: one it could not take before counts now.
        if (boardText is not null) boardText.text = "Sending your time to the leaderboard…";
        submission = LeaderboardClient.ForThisGame().Submit(replay);
    }

    void HideFinish() => finishBox?.SetActive(false);

    void ExportGhost()
    {
        if (finishBox is null) return;
        var own = PersonalBests.Ghost(map);
        finishBox.transform.Find(TimeTrialNames.FinishTitle)!.GetComponent<Text>()!.text = own is null
            ? "No ghost of yours on this track yet"
            : "Saved to " + GhostFiles.Folder + "/" + Path.GetFileName(GhostFiles.Export(own));
    }

    void Restart()
    {
        var scene = SceneManager.GetActiveScene().name;
        if (GetComponent<LoadingScreenManager>() is { } loading) loading.LoadScene(scene);
        else SceneManager.LoadScene(scene);
    }

    void BuildHud()
    {
        if (GetComponent<InGameMenuController>()?.Hud is not { } hud) return;
        // The split and the bests race with the HUD; the finish box outlasts it.
        var canvas = hud.group.transform;
        // Alone on the track, the place says nothing.
        hud.PosPanel.SetActive(false);
        var splitBox = Box(canvas, TimeTrialNames.SplitText, Palette.HudBack, new Spot(Top, new(0, 150), new(240, 72)), radius: 12);
        splitBox.raycastTarget = false;
        splitText = Label(splitBox.transform, TimeTrialNames.SplitText + "Text", "", 52, new Spot(Centre, Vector2.Zero, new(220, 64)));
        splitText.shadowColor = new Color(0, 0, 0, 0.8f);
        splitBox.gameObject.SetActive(false);
        // On a dark strip like the rest of the HUD: the sky behind it is bright.
        var strip = Box(canvas, TimeTrialNames.BestText + "Back", Palette.HudBack, new Spot(Top, new(0, 92), new(740, 40)), radius: 10);
        strip.raycastTarget = false;
        bestText = Label(strip.transform, TimeTrialNames.BestText, "", 24, new Spot(Centre, Vector2.Zero, new(720, 34)), color: Palette.Gold);
        ShowBests();

        var box = Box(hud.canvas.transform, TimeTrialNames.FinishBox, Palette.RacePanel, new Spot(Centre, new(0, -70), new(620, 300)), radius: 18);
        Label(box.transform, TimeTrialNames.FinishTitle, "", 34, new Spot(Top, new(0, 20), new(580, 50)));
        boardText = Label(box.transform, TimeTrialNames.BoardText, "", 22, new Spot(Top, new(0, 74), new(580, 32)), color: Palette.Muted);
        foreach (var (name, caption, colour) in new[] { (TimeTrialNames.RaceGhostButton, "Race the new ghost", Palette.Good), (TimeTrialNames.TryAgainButton, "Try again", Palette.RaceButton) })
        {
            var button = Button(box.gameObject, name, caption, colour, 30);
            button.gameObject.Place(new Vector2(0.5f, 1), new Vector2(-100, -108), new Vector2(360, 70));
            button.onClick.AddListener(Restart);
        }
        var export = Button(box.gameObject, TimeTrialNames.ExportGhostButton, "Export ghost", Palette.Widget, 24);
        export.gameObject.Place(new Vector2(0.5f, 1), new Vector2(190, -108), new Vector2(180, 70));
        export.onClick.AddListener(ExportGhost);
        var watch = Button(box.gameObject, TimeTrialNames.WatchReplayButton, "Watch replay", Palette.Widget, 26);
        watch.gameObject.Place(new Vector2(0.5f, 1), new Vector2(-100, -24), new Vector2(360, 62));
        watch.onClick.AddListener(() => ReplayViewerScene.Open(Replay(), SceneManager.GetActiveScene().name));
        var watchBest = Button(box.gameObject, TimeTrialNames.WatchBestButton, "Watch best", Palette.Widget, 24);
        watchBest.gameObject.Place(new Vector2(0.5f, 1), new Vector2(190, -24), new Vector2(180, 62));
        watchBest.onClick.AddListener(() =>
        {
            if (PersonalBests.Ghost(map) is { } own) ReplayViewerScene.Open(own, SceneManager.GetActiveScene().name);
        });
        finishBox = box.gameObject;
        finishBox.SetActive(false);
    }

    void ShowBests()
    {
        if (bestText is null) return;
        int race = PersonalBests.RaceSteps(map), lap = PersonalBests.LapSteps(map);
        double step = Time.fixedDeltaTime;
        var text = race == 0 ? "Time trial: set the first time" : $"Best race {RaceClock.Format(race * step)}    Best lap {RaceClock.Format(lap * step)}";
        // Another driver's ghost (a friend's file, a leaderboard time) says whose it is, even on a time equal to the own best.
        if (best is not null && (best.Drivers[0].RaceSteps != race || best.PlayerName != PreferenceStore.GetString(PPConst.UserName))) text += $"    Ghost {DisplayName.Shown(best.PlayerName)} {RaceClock.Format(best.Drivers[0].RaceSteps * step)}";
        bestText.text = text;
    }
}
