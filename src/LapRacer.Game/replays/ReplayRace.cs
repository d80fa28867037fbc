using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.TimeTrial;
using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

/// <summary>
/// A time trial's replay loaded into a host: the race built from the replay's seed, track, car and handling, the
/// recorded controls driving the car, and a recorder measuring the race as the original's did. Each
/// <see cref="StepOnce"/> is one frame of exactly one physics step; the race starts in the frame before the
/// first step with control, where the recorded race's countdown ended.
/// </summary>
public sealed class ReplayRace
{
    const string ScenePath = "scenes/Replay.scene";

    readonly GameHost host;
    readonly ReplayDriver driver;
    bool started;

    public ReplayFile Replay { get; }
    public VehicleController Car { get; }
    public ReplayPlayback Playback { get; private set; }
    public ReplayRecorder Recorder { get; }

    ReplayRace(GameHost host, ReplayFile replay, VehicleController car)
    {
        this.host = host;
        Replay = replay;
        driver = replay.Drivers[0];
        Car = car;
        Playback = new ReplayPlayback(driver);
        car.stepDriver = Playback;
        Recorder = car.gameObject.AddComponent<ReplayRecorder>();
        Recorder.totalLaps = replay.Laps;
    }

    /// <summary>Builds the replay's race in <paramref name="host"/>, which has the game registered.</summary>
    public static ReplayRace Load(GameHost host, ReplayFile replay)
    {
        var settings = VehicleSettings.Instance;
        settings.overrideHandling = replay.HandlingPreset != 0;
        if (replay.HandlingPreset != 0) settings.handlingPresetIndex = replay.HandlingPreset;
        // One scene for every replay a host plays: it builds the race of the replay loaded last.
        host.Services.Set(new Loading(replay));
        if (host.Scenes.IndexOf(ScenePath) < 0)
            host.Scenes.Add(ScenePath, _ =>
            {
                if (host.Services.Get<Loading>() is { } l) TimeTrialScene.Build(l.Replay.Map, l.Replay.Seed);
            });
        PreferenceStore.SetInt(PPConst.SavedCar, replay.Drivers[0].Car);
        PreferenceStore.SetString(PPConst.UserName, replay.PlayerName);
        host.Scenes.LoadNow(host.Scenes.IndexOf(ScenePath));
        var manager = GameManager._Instance ?? throw new InvalidOperationException("The replay's race did not build.");
        // Only the race itself: no ghost, no personal best, no results.
        if (manager.GetComponent<TimeTrialRace>() is { } trial) trial.enabled = false;
        return new ReplayRace(host, replay, manager.playerVehicle ?? throw new InvalidOperationException("The replay's race has no car."));
    }

    sealed record Loading(ReplayFile Replay);

    public bool Done => Recorder.Finished || Playback.Done;

    public void StepOnce()
    {
        if (!started && Playback.Step >= driver.StartStep && driver.StartStep >= 0)
        {
            started = true;
            EventManager.OnGameStartEvent?.Invoke(Replay.Laps, 1);
        }
        host.Step(Time.fixedDeltaTime);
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
            if (!started) StepOnce();
            // Half a step over: the frame runs all its steps however the clock's sums round.
            else host.Step(Time.fixedDeltaTime * (Math.Min(host.MaxFixedStepsPerFrame, driver.Steps.Count - Playback.Step) + 0.5f));
        }
    }

    /// <summary>Puts the car in a state it had before recorded step <paramref name="step"/>; the next step drives that one.</summary>
    public void Jump(int step, VehicleState state)
    {
        Car.Restore(state);
        Playback = new ReplayPlayback(driver, from: step);
        Car.stepDriver = Playback;
    }
}
