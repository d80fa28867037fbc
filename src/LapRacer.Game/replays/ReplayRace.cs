using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.TimeTrial;
using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

/// <summary>
/// A replay loaded into a host: the race built from the replay's seed, track, car, handling and set-up, the recorded
/// controls driving the player's car through its <see cref="VehicleInput.source"/>, and a recorder measuring the race
/// as the original's did. A time trial starts in the frame before the first step with control, where the recorded
/// race's countdown ended; an offline race gets START and the repairs after the very steps they came after live,
/// and its AI cars drive the rest. <see cref="StepOnce"/> is one frame of exactly one physics step. Loading writes
/// the replay's car, name and damage setting to the host's preferences, which <see cref="Dispose"/> puts back.
/// </summary>
public sealed class ReplayRace : IDisposable
{
    const string ScenePath = "scenes/Replay.scene";

    readonly GameHost host;
    readonly ReplayDriver driver;
    readonly VehicleInput input;
    readonly InGameMenuController? menu;
    readonly Action restorePreferences;
    bool started, jumped;

    public ReplayFile Replay { get; }
    public VehicleController Car { get; }
    /// <summary>Every car of the race, the replay's own first, then the AI cars in grid order.</summary>
    public IReadOnlyList<VehicleController> Cars { get; }
    public ReplayPlayback Playback { get; private set; }
    public ReplayRecorder Recorder { get; }

    ReplayRace(GameHost host, ReplayFile replay, VehicleController car, InGameMenuController? menu, Action restorePreferences)
    {
        this.host = host;
        this.menu = menu;
        this.restorePreferences = restorePreferences;
        Replay = replay;
        driver = replay.Drivers[0];
        Car = car;
        input = car.GetComponent<VehicleInput>() ?? throw new InvalidOperationException("The replay's car takes no controls.");
        Playback = new ReplayPlayback(driver, car);
        input.source = Playback;
        Recorder = car.gameObject.AddComponent<ReplayRecorder>();
        Recorder.totalLaps = replay.Laps;
        Cars = [car, .. EngineObject.FindObjectsOfType<VehicleController>().Where(c => c != car && c.name != TimeTrialNames.GhostCar)];
        if (replay.Race is not null) host.FixedStepEnded += PressButtons;
        host.FixedStepEnded += KeepControl;
    }

    /// <summary>Builds the replay's race in <paramref name="host"/>, which has the game registered.</summary>
    public static ReplayRace Load(GameHost host, ReplayFile replay)
    {
        // One scene for every replay a host plays: it builds the race of the replay loaded last.
        host.Services.Set(new Loading(replay));
        if (host.Scenes.IndexOf(ScenePath) < 0)
            host.Scenes.Add(ScenePath, _ =>
            {
                if (host.Services.Get<Loading>() is { } l) BuildScene(l.Replay);
            });
        var restore = BorrowPreferences(replay);
        host.Scenes.LoadNow(host.Scenes.IndexOf(ScenePath));
        return Take(host, replay, restore);
    }

    /// <summary>
    /// Writes the replay's car, name and damage setting where its race reads them as it wakes; the answer puts the
    /// player's own back.
    /// </summary>
    public static Action BorrowPreferences(ReplayFile replay)
    {
        var (car, name, damage) = (PreferenceStore.GetInt(PPConst.SavedCar), PreferenceStore.GetString(PPConst.UserName), PreferenceStore.GetInt(PPConst.Damage));
        PreferenceStore.SetInt(PPConst.SavedCar, replay.Drivers[0].Car);
        PreferenceStore.SetString(PPConst.UserName, replay.PlayerName);
        if (replay.Race is { } race) PreferenceStore.SetInt(PPConst.Damage, race.Damage ? 1 : 0);
        return () =>
        {
            PreferenceStore.SetInt(PPConst.SavedCar, car);
            PreferenceStore.SetString(PPConst.UserName, name);
            PreferenceStore.SetInt(PPConst.Damage, damage);
        };
    }

    /// <summary>Builds the replay's race into the scene being built, after <see cref="BorrowPreferences"/>.</summary>
    public static GameManager BuildScene(ReplayFile replay)
    {
        var settings = VehicleSettings.Instance;
        settings.overrideHandling = replay.HandlingPreset != 0;
        if (replay.HandlingPreset != 0) settings.handlingPresetIndex = replay.HandlingPreset;
        GameManager manager;
        if (replay.Race is not { } race) manager = TimeTrialScene.Build(replay.Map, replay.Seed);
        else
        {
            manager = RaceScene.Build(replay.Map, seed: replay.Seed);
            manager.offline.testingMode = true;
            manager.offline.totalLaps = replay.Laps;
            manager.offline.aiCount = race.Opponents;
            manager.offline.difficultyLevel = race.Difficulty;
        }
        // Only the race itself: no ghost, no personal best, no results; off before it wakes.
        if (manager.GetComponent<TimeTrialRace>() is { } trial) trial.enabled = false;
        manager.offline.replaying = true;
        return manager;
    }

    /// <summary>The replay's race once its scene has woken; <paramref name="restorePreferences"/> is what <see cref="BorrowPreferences"/> gave.</summary>
    public static ReplayRace Take(GameHost host, ReplayFile replay, Action restorePreferences)
    {
        var manager = GameManager._Instance ?? throw new InvalidOperationException("The replay's race did not build.");
        return new ReplayRace(host, replay, manager.playerVehicle ?? throw new InvalidOperationException("The replay's race has no car."),
            manager.GetComponent<InGameMenuController>(), restorePreferences);
    }

    // Between steps, as the player's clicks came: after the recorded steps they followed.
    void PressButtons()
    {
        if (Car.IsDestroyed || Replay.Race is not { } race) return;
        int at = Playback.Step;
        if (at == race.StartPress) menu?.StartRace();
        foreach (var repair in race.Repairs)
            if (repair == at) menu?.Repair();
    }

    public void Dispose()
    {
        host.FixedStepEnded -= PressButtons;
        host.FixedStepEnded -= KeepControl;
        RestorePreferences();
    }

    /// <summary>Puts the player's own car, name and damage setting back, once the race no longer reads them.</summary>
    public void RestorePreferences() => restorePreferences();

    sealed record Loading(ReplayFile Replay);

    public bool Done => Recorder.Finished || Playback.Done;

    public void StepOnce()
    {
        StartIfDue();
        host.Step(Time.fixedDeltaTime);
    }

    /// <summary>A time trial's start, raised between steps when the next is the first with control.</summary>
    public void StartIfDue()
    {
        if (started || Replay.Race is not null || driver.StartStep < 0 || Playback.Step < driver.StartStep) return;
        started = true;
        EventManager.OnGameStartEvent?.Invoke(Replay.Laps, 1);
    }

    /// <summary>
    /// Drives on to the finish as fast as it goes: after the start, frames of as many physics steps as a frame may
    /// run, so the race's per-frame work is paid once for many steps. The race's rules count physics steps, not
    /// frames, so the race is the same; the last frame may run a step past the recording, where the car idles.
    /// </summary>
    public void Finish()
    {
        while (!Done)
        {
            // A time trial's start is raised between frames; an offline race presses START itself.
            if (!started && Replay.Race is null) StepOnce();
            // Half a step over: the frame runs all its steps however the clock's sums round.
            else host.Step(Time.fixedDeltaTime * (Math.Min(host.MaxFixedStepsPerFrame, driver.Steps.Count - Playback.Step) + 0.5f));
        }
    }

    /// <summary>Puts the car in a state it had before recorded step <paramref name="step"/>; the next step drives that one.</summary>
    public void Jump(int step, VehicleState state)
    {
        Car.Restore(state);
        Playback = new ReplayPlayback(driver, Car, from: step);
        input.source = Playback;
        jumped = true;
        KeepControl();
    }

    // After a jump the race's own start and finish no longer match where the car is: it has control where the
    // recorded car had it.
    void KeepControl()
    {
        if (jumped && !Car.IsDestroyed) Car.canControl = Playback.NextHasControl;
    }
}
