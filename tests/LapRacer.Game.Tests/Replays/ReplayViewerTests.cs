using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>
/// The replay viewer driven as a player would, headless: it reaches the poses the replay's race had at each step,
/// whichever way it gets there (single steps, a rewind, any speed), and gives the player's own choices back.
/// </summary>
public class ReplayViewerTests : IDisposable
{
    readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>The viewer on the reference race once its first pass is over, with the car's pose before every step of that pass.</summary>
    (ReplayViewer viewer, List<Vector3> poses) Open()
    {
        PreferenceStore.SetInt(PPConst.SavedCar, 3);
        PreferenceStore.SetString(PPConst.UserName, "Own name");
        ReplayViewerScene.Open(SimulationVersionTests.ReferenceRace(), "Main Menu");
        t.Step();
        t.Step();
        var viewer = EngineObject.FindObjectOfType<ReplayViewer>()!;
        Assert.NotNull(viewer.Race);
        var poses = new List<Vector3>();
        viewer.Race!.Car.stepControlsUsed += (c, _) => { if (!viewer.Loaded) poses.Add(c.transform.position); };
        Assert.True(t.Host.RunUntil(() => viewer.Loaded, 120f), "the first pass ends");
        viewer.Pause();
        Assert.Equal(viewer.Length, poses.Count);
        return (viewer, poses);
    }

    Vector3 CarAt(ReplayViewer viewer, int step)
    {
        viewer.SeekTo(step);
        t.Step();
        Assert.Equal(step, viewer.Step);
        return viewer.Watched!.transform.position;
    }

    [Fact]
    public void A_single_step_either_way_lands_one_physics_step_from_where_it_was()
    {
        var (viewer, poses) = Open();
        CarAt(viewer, 700);
        foreach (var (press, expected) in new (Action, int)[] { (viewer.StepForward, 701), (viewer.StepForward, 702), (viewer.StepBack, 701), (viewer.StepBack, 700), (viewer.StepBack, 699) })
        {
            press();
            t.Step();
            Assert.Equal(expected, viewer.Step);
            Assert.False(viewer.Playing);
            // Put back from a snapshot, the car may sit a rounding off the bits it had.
            Assert.InRange(Vector3.Distance(viewer.Watched!.transform.position, poses[expected]), 0f, 0.01f);
        }
        // Paused, frames pass and nothing moves.
        var still = viewer.Watched!.transform.position;
        t.Host.Run(0.5f);
        Assert.Equal(699, viewer.Step);
        Assert.Equal(still, viewer.Watched!.transform.position);
    }

    [Fact]
    public void Back_to_the_start_shows_the_first_frame_from_anywhere()
    {
        var (viewer, poses) = Open();
        foreach (int from in new[] { 1599, 51, 0 })
        {
            CarAt(viewer, from);
            viewer.ToStart();
            t.Step();
            Assert.Equal(0, viewer.Step);
            Assert.InRange(Vector3.Distance(viewer.Watched!.transform.position, poses[0]), 0f, 1e-4f);
        }
    }

    [Fact]
    public void The_speed_changes_how_fast_steps_come_never_where_they_take_the_car()
    {
        var (viewer, first) = Open();
        var seen = new Dictionary<float, List<Vector3>>();
        List<Vector3>? now = null;
        viewer.Watched!.stepControlsUsed += (c, _) => now?.Add(c.transform.position);
        foreach (int speed in new[] { 0, 4, 2 })
        {
            CarAt(viewer, 0);
            viewer.SetSpeed(speed);
            seen[viewer.Speed] = now = new List<Vector3>();
            viewer.TogglePlay();
            Assert.True(t.Host.RunUntil(() => viewer.Step >= 300, 120f), "it plays on");
            viewer.Pause();
            now = null;
        }
        // A quarter speed runs a step every fourth frame, four times speed four steps a frame.
        Assert.Equal(seen[1f].Take(300), seen[0.25f].Take(300));
        Assert.Equal(seen[1f].Take(300), seen[4f].Take(300));
        // And it is the race the first pass drove: the car has control only where it had it then (the race's start
        // lies behind a rewind). Put back on the grid it settles up to a few centimetres apart, then runs together.
        for (int i = 0; i < 300; i++)
            Assert.True(Vector3.Distance(seen[1f][i], first[i]) < (i < 50 ? 0.1f : 0.001f), $"step {i}: {seen[1f][i]} played, {first[i]} in the first pass");
    }

    [Fact]
    public void Leaving_goes_back_to_the_scene_it_came_from_with_the_players_own_car_and_name()
    {
        var (viewer, _) = Open();
        Assert.Equal(3, PreferenceStore.GetInt(PPConst.SavedCar));
        Assert.Equal("Own name", PreferenceStore.GetString(PPConst.UserName));
        t.Host.Input.Tap(Key.Escape);
        t.Step();
        t.Step();
        Assert.Equal("Main Menu", t.Host.Scenes.ActiveScene.name);
        Assert.Null(t.Host.StepsPerFrame);
    }

    [Fact]
    public void Watching_the_race_just_driven_from_the_finish_box_pays_and_stores_nothing_and_leads_back_to_the_trial()
    {
        PreferenceStore.SetString(PPConst.UserName, "Tester");
        var run = TimeTrialDriving.Drive(t.Host, 0, 600f);
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.CanClick(TimeTrialNames.WatchReplayButton), 30f), "the finish box offers the replay");
        int coins = PreferenceStore.GetInt(PPConst.Coins), races = UserData.GetTotalLevelPlayed(), best = PersonalBests.RaceSteps(0);
        var trial = t.Host.Scenes.ActiveScene.name;

        t.Host.Ui.Click(TimeTrialNames.WatchReplayButton);
        t.Step();
        t.Step();
        var viewer = EngineObject.FindObjectOfType<ReplayViewer>()!;
        Assert.True(t.Host.RunUntil(() => viewer.Loaded, 120f), "the first pass ends");
        Assert.Equal(run.trial.Replay().Drivers[0].Steps.Count, viewer.Length);
        // Past the finish and the race's eight seconds of finish camera.
        viewer.SeekTo(viewer.Length);
        t.Host.Run(10f);
        Assert.Equal(coins, PreferenceStore.GetInt(PPConst.Coins));
        Assert.Equal(races, UserData.GetTotalLevelPlayed());
        Assert.Equal(best, PersonalBests.RaceSteps(0));
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.FinishPanel));
        Assert.Equal("Laps 3/3", t.Host.Ui.TextOf(RaceHudNames.LapText));

        // Back from past the finish, where the race took the car's control away, it drives its race again.
        int start = run.trial.Replay().Drivers[0].StartStep;
        viewer.SeekTo(start + 400);
        t.Step();
        var there = viewer.Watched!.transform.position;
        viewer.SeekTo(start);
        t.Step();
        viewer.SetSpeed(2);
        viewer.TogglePlay();
        // At 1× a frame of 20 ms is one step.
        Assert.True(t.Host.RunUntil(() => viewer.Step >= start + 400, 60f), "it plays on");
        Assert.Equal(start + 400, viewer.Step);
        Assert.InRange(Vector3.Distance(viewer.Watched!.transform.position, there), 0f, 0.1f);
        Assert.Equal("Laps 1/3", t.Host.Ui.TextOf(RaceHudNames.LapText));

        t.Host.Ui.Click(ReplayViewerNames.LeaveButton);
        t.Step();
        Assert.Equal(trial, t.Host.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Back_in_an_offline_race_drives_it_again_from_the_start_to_the_very_same_race()
    {
        // Two AI cars, START pressed after step 10; the player's car drives off with the start and weaves.
        var steps = Enumerable.Repeat(StepControls.Idle, 170)
            .Concat(Enumerable.Range(0, 800).Select(i => new StepControls(1f, 0f, 0.3f * MathF.Sin(i / 40f), 0f, true))).ToArray();
        var replay = new ReplayFile
        {
            Kind = ReplayKind.Race, Seed = 9, Map = 0, Laps = 2, PlayerName = "Racer",
            Race = new ReplayRaceSetup { Opponents = 2, Difficulty = 1, StartPress = 10 },
            Drivers = [new ReplayDriver { Car = 1, Steps = steps, StartStep = 170 }],
        };
        ReplayViewerScene.Open(replay, "Main Menu");
        t.Step();
        t.Step();
        var first = EngineObject.FindObjectOfType<ReplayViewer>()!;
        Assert.True(t.Host.RunUntil(() => first.Loaded, 60f), "it is ready");
        Assert.Equal(3, first.Race!.Cars.Count);
        first.Pause();
        var grid = first.Race.Cars[1].transform.position;
        first.NextCar();
        first.SeekTo(600);
        Assert.True(t.Host.RunUntil(() => first.Step == 600, 60f), "it drives on to the step");
        var there = first.Race.Cars.Select(c => c.transform.position).ToArray();
        Assert.True(Vector3.Distance(grid, there[1]) > 5f, "the AI car raced off the grid");

        first.SeekTo(300);
        t.Step();
        t.Step();
        var again = EngineObject.FindObjectOfType<ReplayViewer>()!;
        Assert.NotSame(first, again);
        Assert.True(t.Host.RunUntil(() => again.Loaded, 60f), "the race is driven again to the step");
        Assert.Equal(300, again.Step);
        Assert.False(again.Playing);
        Assert.Equal(1, again.WatchedIndex);
        again.SeekTo(600);
        Assert.True(t.Host.RunUntil(() => again.Step == 600, 60f), "it drives on to the step");
        Assert.Equal(there, again.Race!.Cars.Select(c => c.transform.position).ToArray());
    }
}
