/*
 * Runs a race against AI cars through the hooks of RaceMode. Awake settles the race settings,
 * spawns the cars and hands shared references round; Enable subscribes to the static events that
 * drive the later steps, and Disable removes the same handlers. A loaded scene starts the cut
 * scene, whose end is announced through OnLevelCutSceneFinishEvent; the start event then arms the
 * half-lap line, and the half-lap event arms both lines. At the finish, OnPrepareResults turns the
 * ranking into rows and a place, Pay stores the reward, and FinishCinematicsEnded raises the event
 * for the results.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Services;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>
/// The offline race: spawns the player's car and the local AI cars on the grid and wires them, plays the start
/// cinematic, arms the lap lines, answers pause and resume, and at the finish pays the place with the coins
/// picked up and stores the race; the results follow the finish camera.
/// </summary>
public sealed class OfflineMode : RaceMode
{
    public TimelinePlayer? timeLine;
    public VirtualCamera? virtualCam;
    public CameraPath[] cameraTrackCarts = [];
    public CameraBrain? cameraBrain;
    public TrackedDolly? trackedDolly;
    public VehicleController[] carTemplates = [];
    public VehicleController[] aiCars = [];
    public Transform[] spawnPoints = [];
    public WaypointContainer? waypointsContainer;
    /// <summary>
    /// Overwritten from the saved preference in SpawnUserCar, in testing mode too, so a value set
    /// beforehand has no effect.
    /// </summary>
    public int selectedCar;
    public int totalLaps = 2;
    /// <summary>
    /// Keeps the laps, opponents and difficulty set on this object instead of taking the player's
    /// menu choices.
    /// </summary>
    public bool testingMode;
    public bool spawnCar = true;
    public bool spawnAICars = true;
    public int aiCount = 3;
    public bool playCinematics = true;
    public int difficultyLevel = 1;
    public WayPoint[] totalWayPoints = [];
    /// <summary>A replay's race: it shows its results but pays and counts nothing, and shows no ad.</summary>
    public bool replaying;

    /// <summary>
    /// Both are looked up on the race object in Awake and may be absent, hence the null checks
    /// wherever they are used.
    /// </summary>
    PlayerPositionSystem? positionSystem;
    InGameMenuController? menu;

    public override float FinishCameraTime => 8f;
    /// <summary>
    /// Runs parallel to Remarks: six entries each, best place first, so a change in the length of
    /// one needs the same in the other.
    /// </summary>
    public override int[] StarsForPlace { get; } = [3, 3, 2, 2, 1, 1];
    public override string[] Remarks { get; } =
    [
        "Beat The Opponents", "Runner Up!", "Good Race!!", "Better Luck Next Time",
        "Practice Makes a Man Perfect", "Need improvement! Keep Practing",
    ];

    /// <summary>
    /// The order matters: the settings come first, then the clamp, because SpawnUserCar passes
    /// totalLaps and aiCount on to the menu and SpawnAI fills one grid slot per opponent.
    /// </summary>
    public override void Awake()
    {
        positionSystem = race.GetComponent<PlayerPositionSystem>();
        menu = race.GetComponent<InGameMenuController>();
        if (!testingMode && PlayerSelections.instance is { } selections)
        {
            totalLaps = selections.selectedLapCount;
            aiCount = selections.selectedOpponents;
            difficultyLevel = selections.SelecteddifficultyLevel;
        }
        // With 6 templates, 5 AI cars and 4 spawn points the limit is min(5, 5, 3) = 3, as slot 0
        // is the player's; a choice of 5 opponents becomes 3.
        aiCount = Math.Clamp(aiCount, 0, MaxAICount());
        SpawnUserCar();
        SpawnAI();
        AddWayPointsToArray();
        // Without a cut scene StopCutScene returns early and announces nothing, so the start menu
        // has to be opened here.
        if (!playCinematics)
        {
            menu?.ActivateMenu(RaceHudNames.StartMenu);
            timeLine?.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// These events are static and outlive this object, so each handler added here needs its
    /// counterpart in Disable; one left behind would still be called after the race is gone.
    /// </summary>
    public override void Enable()
    {
        EventManager.OnShowFinishCinematics += race.ShowFinishCinematics;
        EventManager.OnGameStartEvent += OnGameStart;
        EventManager.OnGameFinishEvent += OnGameFinish;
        EventManager.OnGamePauseEvent += OnGamePause;
        EventManager.OnGameResumeEvent += OnGameResume;
        EventManager.OnHalfLapCompleteEvent += OnHalfLapComplete;
        EventManager.PrepareResults += OnPrepareResults;
        SceneManager.sceneLoaded += StartCutScene;
        if (timeLine is not null) timeLine.stopped += StopCutScene;
    }

    public override void Disable()
    {
        EventManager.OnShowFinishCinematics -= race.ShowFinishCinematics;
        EventManager.OnGameStartEvent -= OnGameStart;
        EventManager.OnGameFinishEvent -= OnGameFinish;
        EventManager.OnGamePauseEvent -= OnGamePause;
        EventManager.OnGameResumeEvent -= OnGameResume;
        EventManager.OnHalfLapCompleteEvent -= OnHalfLapComplete;
        EventManager.PrepareResults -= OnPrepareResults;
        SceneManager.sceneLoaded -= StartCutScene;
        if (timeLine is not null) timeLine.stopped -= StopCutScene;
    }

    // The AI templates are drawn without repeats from the first T − 1 entries, and each needs a grid slot.
    int MaxAICount() => Math.Max(0, Math.Min(Math.Min(carTemplates.Length - 1, aiCars.Length), spawnPoints.Length - 1));

    /// <summary>
    /// Puts the saved car on slot 0. An index out of range falls back to the first car, and with no
    /// templates or no spawn points nothing is spawned and no references are passed.
    /// </summary>
    void SpawnUserCar()
    {
        selectedCar = PreferenceStore.GetInt(PPConst.SavedCar);
        if (!spawnCar) return;
        if (selectedCar < 0 || selectedCar >= carTemplates.Length || spawnPoints.Length == 0)
        {
            Log.Error($"No car {selectedCar} to race with; taking the first");
            selectedCar = 0;
            if (carTemplates.Length == 0 || spawnPoints.Length == 0) return;
        }
        var slot = spawnPoints[0];
        var car = VehicleSceneManager.Spawn(carTemplates[selectedCar], slot.position, slot.rotation, true, false, true);
        // Must come before PassReferences, which reads the player's vehicle and chase camera back
        // from the race.
        race.TakePlayerCar(car, VehicleSceneManager.Instance.activePlayerCamera);
        PassReferences();
    }

    /// <summary>
    /// Hands the player's car, camera and HUD texts to the components that work with them. Each
    /// target is optional and skipped when absent; without a HUD the texts and the pop-up are
    /// simply set to null.
    /// </summary>
    void PassReferences()
    {
        if (positionSystem is not null) positionSystem.waypoints = race.waypoints;
        if (menu is not null)
        {
            menu.chaseCamera = race.chaseCamera;
            menu.playerVehicle = race.playerVehicle;
            menu.totalLaps = totalLaps;
            // The opponents plus the player, so 3 opponents give 4.
            menu.totalPlayers = aiCount + 1;
        }
        if (race.playerVehicle?.GetComponent<CheckWrongDirection>() is { } wrongWay)
        {
            wrongWay.wrongDirectionCheckpoints = race.waypoints;
            wrongWay.wrongWayPopUp = race.hud?.wrongWayPopUp;
        }
        if (race.playerVehicle?.GetComponent<UserCarController>() is { } user)
        {
            user.lapText = race.hud?.lapText;
            user.posText = race.hud?.posText;
        }
    }

    /// <summary>
    /// Draws one name and one car index per opponent; the player's own name is passed to the name
    /// draw. Needs aiCount already clamped, since slot k + 1 must exist for the last k.
    /// </summary>
    void SpawnAI()
    {
        if (!spawnAICars) return;
        var names = UserData.GetRandomNames(aiCount, PreferenceStore.GetString(PPConst.UserName));
        var indexes = UserData.GetRandomNumbers(carTemplates.Length - 1, aiCount);
        for (int k = 0; k < aiCount; k++)
        {
            Log.Info(indexes[k].ToString());
            var slot = spawnPoints[k + 1];
            var car = VehicleSceneManager.Spawn(aiCars[indexes[k]], slot.position, slot.rotation, false, false, true);
            if (car.GetComponent<AIDriver>() is { } driver) driver.waypointsContainer = waypointsContainer;
            car.GetComponent<AIController>()?.SetPlayerNameandDifficulty(names[k], difficultyLevel);
        }
    }

    void AddWayPointsToArray() => totalWayPoints = race.waypoints.Select(w => w.GetComponent<WayPoint>()!).ToArray();

    /// <summary>
    /// Takes a random camera path for this race when there are any, and stops the chase camera from
    /// rendering until StopCutScene turns it on again.
    /// </summary>
    void StartCutScene(Scene scene)
    {
        if (!playCinematics) return;
        trackedDolly = virtualCam?.trackedDolly;
        if (trackedDolly is not null && cameraTrackCarts.Length > 0)
            trackedDolly.path = cameraTrackCarts[GameRandom.Range(0, cameraTrackCarts.Length)];
        if (cameraBrain is not null) cameraBrain.enabled = true;
        timeLine?.gameObject.SetActive(true);
        race.chaseCamera?.SetRendering(false);
    }

    /// <summary>
    /// Called when the timeline stops. The chase camera renders again before the event goes out, so
    /// its listeners find the race view restored.
    /// </summary>
    void StopCutScene(TimelinePlayer player)
    {
        if (!playCinematics) return;
        race.chaseCamera?.SetRendering(true);
        EventManager.OnLevelCutSceneFinishEvent?.Invoke();
        timeLine?.gameObject.SetActive(false);
    }

    void OnGameStart(int lapCount, int totalPlayers)
    {
        if (race.chaseCamera is not null) race.chaseCamera.useOrbitInTPSCameraMode = true;
        // The finish line stays off until the half-lap event, so driving over it just after the
        // start completes no lap.
        race.StartCoroutine(LapLines.Arm(race.halfLapTrigger, true, race.finishLapTrigger, false));
        MiniMapCamera.Follow(race.playerVehicle?.transform);
    }

    /// <summary>
    /// Stopping the time scale also releases the on-screen controls, which accept the mouse only
    /// while it is above zero.
    /// </summary>
    void OnGamePause()
    {
        AudioListener.volume = 0;
        Time.timeScale = 0;
    }

    void OnGameResume()
    {
        Time.timeScale = 1;
        // Read from the saved setting and not from the level before the pause, so a volume saved
        // while paused takes effect on resuming.
        AudioListener.volume = PreferenceStore.GetFloat(PPConst.Volume);
    }

    void OnHalfLapComplete() => race.StartCoroutine(LapLines.Arm(race.halfLapTrigger, true, race.finishLapTrigger, true));

    void OnGameFinish() => Log.Info("<color=orange> Game Finished </color>");

    void OnPrepareResults(ref List<PlayerDataForPositionSystem> ranked)
    {
        // The player's own record, by car identity: an opponent may carry the same name.
        byte? ownId = race.playerVehicle?.GetComponent<UserCarController>()?.playerID;
        // Places count from 1. FindIndex gives -1 when no record matches, which makes the place 0.
        int place = ranked.FindIndex(p => p.playerID == ownId) + 1;
        race.ShowResults(ranked.Select(p => (p.playerName, RaceTimeOf(p.playerID))).ToList(), place);
        menu?.ShowBestLap();
    }

    /// <summary>
    /// Zero without a menu. With 50 coins and 4 entries, RowCoins divides 50 + 600 = 650 by the
    /// place in whole numbers: 650, 325, 216 and 162.
    /// </summary>
    int Collected => menu?.userCollectedCoins ?? 0;

    // A row shows the coins picked up shared out by place; the player is paid them whole.
    public override int RowCoins(int entries, int place) => (Collected + entries * 150) / place;

    /// <summary>
    /// The reward is worked out and returned for a replay too, but the check on replaying comes
    /// first, so nothing is then stored and no review is asked for. Outside a replay each call
    /// stores another finished race, so call it once per race.
    /// </summary>
    public override int Pay(int entries, int place)
    {
        int reward = Collected + RaceManager.Reward(entries, place);
        if (!replaying && StoreResult(reward)) InAppReviewManager.Instance.OnRequestReview();
        return reward;
    }

    // The race's one write, in one transaction: the coins, the finished race that fills the next map's unlock bar,
    // and the count towards the review prompt (every fourth race). True when the prompt is due.
    static bool StoreResult(int reward)
    {
        // Assigned inside the batch and returned after it, so the batch has to run its action
        // before it returns.
        bool review = false;
        PreferenceStore.Batch(() =>
        {
            UserData.AddCoins(reward);
            UserData.SetTotalLevelPlayed(UserData.GetTotalLevelPlayed() + 1);
            int count = UserData.GetInAppReview();
            // The stored count goes 0, 1, 2, 3; the race that finds 3 asks for the review and sets
            // it back to 0.
            review = count >= 3;
            UserData.SetInAppReview(review ? 0 : count + 1);
        });
        return review;
    }

    // A car still racing when the player finished shows the lap it was on.
    string RaceTimeOf(int playerID)
    {
        if (menu?.raceClock is not { } clock) return "";
        if (clock.FinishTime(playerID) is double t) return RaceClock.Format(t);
        // With 2 laps in all, a car with 1 lap done shows "Lap 2/2". The minimum keeps a car with
        // 2 laps done but no finish time from showing "Lap 3/2".
        return "Lap " + Math.Min(totalLaps, clock.LapsDone(playerID) + 1) + "/" + totalLaps;
    }

    // After the finish camera: an interstitial, then the results.
    public override void FinishCinematicsEnded()
    {
        if (!replaying) AdsManager.Instance.ShowInterstitialAds();
        EventManager.OnShowResult?.Invoke();
    }
}
