using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;
using LapRacer.Vehicles;
using Xunit.Abstractions;

namespace LapRacer.Game.Tests;

/// <summary>
/// The second time trial on a track races the ghost of the first: the ghost drives the recorded race from the same
/// grid slot and never touches the player, whose race still replays headless, without a ghost, pose for pose.
/// </summary>
public class GhostTests(ITestOutputHelper output) : IDisposable
{
    readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void The_ghost_drives_the_best_race_beside_the_player_and_never_touches_it()
    {
        PreferenceStore.SetString(PPConst.UserName, "Tester");
        var first = TimeTrialDriving.Drive(t.Host, 0, 600f);
        var best = first.trial.Replay().Drivers[0];
        Assert.True(best.Finished(TimeTrialScene.Laps));

        VehicleController? ghost = null;
        var ghostPoses = new List<TimeTrialDriving.Pose>();
        var second = TimeTrialDriving.Drive(t.Host, 0, 600f, run =>
        {
            ghost = EngineObject.FindObjectsOfType<VehicleController>().Single(c => c.name == TimeTrialNames.GhostCar);
            ghost.stepControlsUsed += (c, controls) => { if (controls.Control) ghostPoses.Add(TimeTrialDriving.PoseOf(c)); };
        });
        Assert.NotNull(ghost);
        Assert.Equal(TimeTrialRace.GhostLayer, ghost.gameObject.layer);
        Assert.NotSame(ghost, VehicleSceneManager.Instance.activePlayerVehicle);
        var raced = second.trial.Replay();
        Assert.True(raced.Drivers[0].Finished(TimeTrialScene.Laps));

        // The ghost follows the recorded car to within a few centimetres: its keyframes put it back on the line.
        float worst = 0f;
        for (int k = 0; k < Math.Min(ghostPoses.Count, best.Steps.Count - best.StartStep); k++)
            worst = Math.Max(worst, Vector3.Distance(ghostPoses[k].Position, first.poses[best.StartStep + k].Position));
        output.WriteLine($"ghost steps {ghostPoses.Count}, recorded {best.Steps.Count - best.StartStep}, worst gap {worst} m");
        Assert.InRange(worst, 0f, 0.05f);

        GameStatics.Reset();
        var poses = new List<TimeTrialDriving.Pose>();
        var driven = ReplaySimulator.Run(raced, r => r.Car.stepControlsUsed += (c, _) => poses.Add(TimeTrialDriving.PoseOf(c)));
        Assert.Equal(raced.Drivers[0].LapSteps, driven.LapSteps);
        for (int i = 0; i < raced.Drivers[0].Steps.Count; i++)
            Assert.True(second.poses[i] == poses[i], $"step {i}: raced beside the ghost {second.poses[i]}, alone {poses[i]}");
    }
}
