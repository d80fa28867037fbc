/*
 * Plays one offline race live, then drives it again from its file and compares the two. PlayLive
 * builds the scene, acts as the player frame by frame until RaceRecording hands over a replay, and
 * returns it. The test passes that replay through ReplayCodec and gives the result to
 * ReplaySimulator. WatchFinish hooks the same results event in both runs, so each Outcome holds a
 * ranking written by the same code, and equal text means equal results.
 */
using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>
/// An offline race against five AI cars with powers, played at the keyboard on ragged frames (every power fired as
/// soon as it is picked up, one reset, one repair), is kept as a replay file and driven again headless from it: the
/// same finish order, the same laps, checkpoints and distances, and the same race times, to the bit.
/// </summary>
public class OfflineRaceReplayTests
{
    const string ScenePath = "scenes/RecordedRace.scene";

    sealed class Outcome
    {
        /// <summary>
        /// One line of text per car in finishing order. Distance and time are written with R, which
        /// round-trips a floating-point number, so two lines match only if the values do.
        /// </summary>
        public List<string> finishOrder = new();
        public int powersFired, resets;
    }

    /// <summary>
    /// Call it once the race's scene is loaded: it reads GameManager._Instance and its race clock
    /// at once, and the handler keeps that clock for the finish times.
    /// </summary>
    static void WatchFinish(Outcome outcome)
    {
        var clock = GameManager._Instance!.GetComponent<InGameMenuController>()!.raceClock!;
        EventManager.PrepareResults += (ref List<PlayerDataForPositionSystem> ranked) => outcome.finishOrder = ranked
            .Select(p => $"{p.playerName} laps {p.lapCount} points {p.wayPointCount} at {p.distanceCovered:R} time {clock.FinishTime(p.playerID):R}").ToList();
    }

    static ReplayFile PlayLive(Outcome outcome)
    {
        using var t = new TestHost(seed: 5);
        var host = t.Host;
        PreferenceStore.SetString(PPConst.UserName, "Tester");
        PreferenceStore.SetInt(PPConst.First, 1);
        PreferenceStore.SetInt(PPConst.Damage, 1);
        host.Scenes.Add(ScenePath, _ =>
        {
            // The track number and seed given here are the ones RaceRecording.Attach gets below;
            // keep them in step, or the recording would be told of another race than the one
            // built.
            var m = RaceScene.Build(0, seed: 77);
            m.offline.testingMode = true;
            m.offline.aiCount = 5;
            m.offline.totalLaps = 2;
            m.offline.difficultyLevel = 0;
            RaceRecording.Attach(m, 0, 77);
        });
        // Loading runs the builder above, so the manager, car, recording and menu can be fetched
        // only after it.
        host.Scenes.LoadNow(host.Scenes.IndexOf(ScenePath));
        var manager = GameManager._Instance!;
        var car = manager.playerVehicle!;
        var recording = manager.GetComponent<RaceRecording>()!;
        var menu = manager.GetComponent<InGameMenuController>()!;
        WatchFinish(outcome);
        var pilot = new Autopilot(host, manager.offline.waypointsContainer!);
        var frames = new Random(9);
        bool started = false, repaired = false;
        long resetAt = -1;
        while (recording.Replay is null)
        {
            // Stops a race that never ends from hanging the test: 12 * 60 * 50 is 36,000 fixed
            // steps, twelve minutes at 50 a second.
            if (host.Clock.fixedStepCount > 12 * 60 * 50) throw new InvalidOperationException("the race did not finish");
            if (!started && host.Ui.IsVisible(RaceHudNames.StartRaceButton))
            {
                host.Ui.Click(RaceHudNames.StartRaceButton);
                started = true;
                // The reset falls due 1200 fixed steps after the start press. The tap puts resetAt
                // back to -1, so it happens once, and the repair below waits for that.
                resetAt = host.Clock.fixedStepCount + 1200;
            }
            if (menu.raceClock!.Started)
            {
                pilot.Drive(car);
                if (resetAt > 0 && host.Clock.fixedStepCount >= resetAt)
                {
                    host.Input.Tap(Key.R);
                    resetAt = -1;
                }
                // Knocked about by then: the repair button mends it, between frames as a click does.
                if (!repaired && resetAt < 0 && car.damage > 0)
                {
                    menu.Repair();
                    repaired = true;
                }
                foreach (var power in PowerCatalog.All)
                    if (host.Ui.IsVisible(power.ButtonName))
                    {
                        host.Input.Tap(power.Action.Defaults[0] is { Device: BindingDevice.Key } k ? (Key)k.Code : Key.None);
                        // Counts frames on which a power's button was showing, not powers used up;
                        // the test asks only that it is above zero.
                        outcome.powersFired++;
                    }
            }
            // Frames last from 1/240 to 1/30 s, so they do not line up with the fixed steps. The
            // seeded Random gives the same ragged sequence on each run.
            host.Step(1 / (30f + (float)frames.NextDouble() * 210f));
        }
        // Resets made by the track are left out, so this shows that the tap of R took effect.
        outcome.resets = recording.Replay.Drivers[0].Resets.Count(r => !r.ByTrack);
        var replay = recording.Replay;
        // The results offer the race's replay, which opens the viewer.
        Assert.True(host.RunUntil(() => host.Ui.IsVisible(RaceHudNames.WatchReplayButton), 30f), "the results offer Watch replay");
        host.Ui.Click(RaceHudNames.WatchReplayButton);
        host.Step(0.02f);
        Assert.Equal(Scene.SceneNameOf(ReplayViewerScene.ScenePath), SceneManager.GetActiveScene().name);
        return replay;
    }

    [Fact]
    public void A_keyboard_race_with_AI_and_powers_replays_from_its_file_to_the_same_finish_order_and_times()
    {
        var live = new Outcome();
        var recorded = PlayLive(live);
        var driver = recorded.Drivers[0];
        // The player and the five AI cars.
        Assert.Equal(6, live.finishOrder.Count);
        Assert.True(driver.Powers.Count > 0 && live.powersFired > 0, "powers were fired");
        Assert.True(live.resets > 0, "the car was reset");
        Assert.Equal(2, driver.LapSteps.Count);
        Assert.True(recorded.Race is { Opponents: 5, Place: > 0, StartPress: > 0 }, "the set-up and the place are kept");

        var file = ReplayCodec.Write(recorded);
        var replay = ReplayCodec.Read(file);
        // Checked before anything is driven, so a power lost in the file shows up here and not as
        // a different race.
        Assert.Equal(driver.Powers, replay.Drivers[0].Powers);

        // Nothing static may carry over from the live race. A handler still on PrepareResults
        // would write the replay's ranking into live.finishOrder as well, and the last comparison
        // would prove nothing.
        GameStatics.Reset();
        var again = new Outcome();
        var driven = ReplaySimulator.Run(replay, _ => WatchFinish(again));
        GameStatics.Reset();
        Assert.Equal(driver.StartStep, driven.StartStep);
        Assert.Equal(driver.Checkpoints, driven.Checkpoints);
        Assert.Equal(driver.LapSteps, driven.LapSteps);
        Assert.Equal(live.finishOrder, again.finishOrder);
    }
}
