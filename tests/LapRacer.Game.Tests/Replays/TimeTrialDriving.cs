using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>
/// A time trial driven at the keyboard by the <see cref="Autopilot"/>, on frames of uneven length as a window gives
/// them, with the car's pose before each of its physics steps written down.
/// </summary>
public sealed class TimeTrialDriving
{
    public readonly List<Pose> poses = new();
    public TimeTrialRace trial = null!;
    public VehicleController car = null!;

    public readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Velocity);

    public static Pose PoseOf(VehicleController car) => new(car.transform.position, car.transform.rotation, car.rigid!.velocity);

    /// <summary>Loads the time trial of <paramref name="map"/>, starts it and drives until the finish or <paramref name="maxSeconds"/>.</summary>
    public static TimeTrialDriving Drive(GameHost host, int map, float maxSeconds, Action<TimeTrialDriving>? beforeStart = null)
    {
        var run = new TimeTrialDriving();
        host.Scenes.LoadNow(host.Scenes.IndexOf(TimeTrialScene.NameOf(map)));
        var manager = GameManager._Instance!;
        run.trial = manager.GetComponent<TimeTrialRace>()!;
        run.car = manager.playerVehicle!;
        run.car.stepControlsUsed += (c, _) => run.poses.Add(PoseOf(c));
        Assert.True(host.RunUntil(() => host.Ui.IsVisible(RaceHudNames.StartRaceButton), 20f), "the start menu shows");
        beforeStart?.Invoke(run);
        host.Ui.Click(RaceHudNames.StartRaceButton);
        var pilot = new Autopilot(host, manager.offline.waypointsContainer!);
        var recorder = run.car.GetComponent<ReplayRecorder>()!;
        // Frames of 13, 31, 7 and 22 ms: some run no physics step, some two.
        float[] frames = [0.013f, 0.031f, 0.007f, 0.022f];
        for (int i = 0; i < maxSeconds / 0.018f && !recorder.Finished; i++)
        {
            if (run.car.canControl) pilot.Drive(run.car);
            host.Step(frames[i % frames.Length]);
        }
        pilot.Release();
        return run;
    }
}
