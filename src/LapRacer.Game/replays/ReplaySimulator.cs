using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game;

/// <summary>
/// Plays a time trial's replay again headless, as fast as the machine goes: a fresh host builds the race from the
/// replay's seed, track, car and handling, the recorded controls drive the car, the start comes at the recorded
/// step, and a recorder measures the race as the original's did. One host runs per process at a time, so calls are
/// taken in turn; never call it from a process whose game is running.
/// </summary>
public static class ReplaySimulator
{
    static readonly Lock oneAtATime = new();

    /// <summary>The driver as the simulation drove it; <paramref name="watch"/> is shown the car before its first step.</summary>
    public static ReplayDriver Run(ReplayFile replay, Action<VehicleController>? watch = null)
    {
        lock (oneAtATime)
        {
            var dir = Path.Combine(Path.GetTempPath(), "lapracer-replay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try { return Simulate(replay, dir, watch); }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
    }

    static ReplayDriver Simulate(ReplayFile replay, string dir, Action<VehicleController>? watch)
    {
        var driver = replay.Drivers[0];
        VehicleSettings.Reset();
        var settings = VehicleSettings.Instance;
        settings.overrideHandling = replay.HandlingPreset != 0;
        if (replay.HandlingPreset != 0) settings.handlingPresetIndex = replay.HandlingPreset;
        using var host = new GameHost(dir);
        GameSetup.Register(host, DesktopPlatform.Create("fill=0,consent=never,permissions=granted"));
        host.Scenes.Add("scenes/Replay.scene", _ => TimeTrialScene.Build(replay.Map, replay.Seed));
        // Leaving the race takes its handlers off the race's event slots, which outlive the host.
        host.Scenes.Add("scenes/ReplayDone.scene", _ => { });
        try { return Drive(host, replay, watch); }
        finally { host.Scenes.LoadNow(host.Scenes.IndexOf("ReplayDone")); }
    }

    static ReplayDriver Drive(GameHost host, ReplayFile replay, Action<VehicleController>? watch)
    {
        var driver = replay.Drivers[0];
        PreferenceStore.SetInt(PPConst.SavedCar, driver.Car);
        PreferenceStore.SetString(PPConst.UserName, replay.PlayerName);
        host.Scenes.LoadNow(host.Scenes.IndexOf("Replay"));
        var manager = GameManager._Instance ?? throw new InvalidOperationException("The replay's race did not build.");
        // Only the race itself: no ghost, no personal best, no results.
        if (manager.GetComponent<TimeTrial>() is { } trial) trial.enabled = false;
        var car = manager.playerVehicle ?? throw new InvalidOperationException("The replay's race has no car.");
        var playback = new ReplayPlayback(driver);
        car.stepDriver = playback;
        var recorder = car.gameObject.AddComponent<ReplayRecorder>();
        recorder.totalLaps = replay.Laps;
        watch?.Invoke(car);
        float dt = Time.fixedDeltaTime;
        // Every frame is one physics step; the race starts in the frame before the first step with control.
        while (!recorder.Finished && !playback.Done)
        {
            if (playback.Step == driver.StartStep) EventManager.OnGameStartEvent?.Invoke(replay.Laps, 1);
            host.Step(dt);
        }
        return recorder.Driver(driver.Car);
    }
}
