using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;

namespace LapRacer.Game.Tests;

/// <summary>
/// A time trial played at the keyboard on uneven frames is recorded, written to a file, read back and driven again
/// headless: every pose of every physics step and every checkpoint, lap and the finish come out the same.
/// </summary>
public class TimeTrialReplayTests : IDisposable
{
    readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    static List<TimeTrialDriving.Pose> Replay(ReplayFile replay, out ReplayDriver driven)
    {
        // The host under test goes when the simulation makes its own; its race leaves the shared event slots first.
        GameStatics.Reset();
        var poses = new List<TimeTrialDriving.Pose>();
        driven = ReplaySimulator.Run(replay, r => r.Car.stepControlsUsed += (c, _) => poses.Add(TimeTrialDriving.PoseOf(c)));
        return poses;
    }

    [Fact]
    public void A_finished_time_trial_replays_from_its_file_pose_for_pose_with_the_same_times()
    {
        PreferenceStore.SetString(PPConst.UserName, "Tester");
        var run = TimeTrialDriving.Drive(t.Host, 0, 600f);
        var recorded = run.trial.Replay();
        Assert.True(recorded.Drivers[0].Finished(TimeTrialScene.Laps), "the autopilot finishes three laps");
        Assert.Equal(recorded.Drivers[0].RaceSteps, PersonalBests.RaceSteps(0));
        // The first time set is a best, kept in the player's list of replays too.
        Assert.True(run.trial.Saved is { Best: true }, "the race is in the list as a personal best");

        var file = ReplayCodec.Write(recorded);
        var poses = Replay(ReplayCodec.Read(file), out var driven);

        // The frame of the finish may have run steps past it, which the recording leaves out.
        int steps = recorded.Drivers[0].Steps.Count;
        Assert.InRange(steps, 1, Math.Min(poses.Count, run.poses.Count));
        for (int i = 0; i < steps; i++)
            Assert.True(run.poses[i] == poses[i], $"step {i}: recorded {run.poses[i]}, replayed {poses[i]}");
        Assert.Equal(recorded.Drivers[0].StartStep, driven.StartStep);
        Assert.Equal(recorded.Drivers[0].Checkpoints, driven.Checkpoints);
        Assert.Equal(recorded.Drivers[0].LapSteps, driven.LapSteps);
    }

    [Fact]
    public void Verifying_on_one_track_after_another_gives_each_race_the_steps_and_poses_it_had_live()
    {
        // Raced live in a drawn host; driven again where nothing is drawn and the track is the cars' surfaces only.
        PreferenceStore.SetString(PPConst.UserName, "Tester");
        var first = TimeTrialDriving.Drive(t.Host, 0, 600f);
        var firstReplay = first.trial.Replay();
        var second = TimeTrialDriving.Drive(t.Host, 1, 600f);
        var secondReplay = second.trial.Replay();
        Assert.True(firstReplay.Drivers[0].Finished(TimeTrialScene.Laps) && secondReplay.Drivers[0].Finished(TimeTrialScene.Laps), "both races finish");

        foreach (var (live, replay) in new[] { (second, secondReplay), (first, firstReplay), (second, secondReplay) })
        {
            var poses = Replay(replay, out var driven);
            var recorded = replay.Drivers[0];
            Assert.Equal(recorded.StartStep, driven.StartStep);
            Assert.Equal(recorded.Checkpoints, driven.Checkpoints);
            Assert.Equal(recorded.LapSteps, driven.LapSteps);
            for (int i = 0; i < recorded.Steps.Count; i++)
                Assert.True(live.poses[i] == poses[i], $"map {replay.Map}, step {i}: recorded {live.poses[i]}, replayed {poses[i]}");
        }
    }
}
