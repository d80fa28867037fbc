/*
 * Runs the game twice as a scripted process over one data directory, so the ghost that the first
 * run stores in prefs.db is there for the second to race. Between the runs the test decodes that
 * ghost and checks it twice: against the time on the finish screen, and against a fresh simulation
 * of its recorded controls. Preferences are seeded before the first run and read only after it has
 * ended.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// Time trials in the real executable under Xvfb, chosen from the menu and driven by the autopilot on the frames the
/// window gives: the first sets the best and its ghost, whose replay, driven again headless here, finishes on the
/// very steps the window race did; the second races that ghost and shows the splits.
/// </summary>
public class TimeTrialWindowTests : IDisposable
{
    /// <summary>
    /// Passed to each run separately, so two runs may together take up to 16 minutes.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(8);

    readonly DesktopProcess game = new();
    readonly ShotFolder shots = new(Path.Combine("lapracer-e2e", "timetrial-shots"));

    public void Dispose()
    {
        shots.Dispose();
        game.Dispose();
    }

    string Play(string name, params string[] lines) => game.PlayScript(name, Patience, lines);

    /// <summary>
    /// Both scripts open with these steps. Track 0 here must match the map key seeded below and the
    /// 0 in the ghost's key.
    /// </summary>
    static readonly string[] ToTheStart =
    [
        $"click {MainMenuNames.MainPlayButton}", $"wait {MapMenuNames.TimeTrialButton}", $"click {MapMenuNames.TimeTrialButton}",
        $"wait {MapMenuNames.MapNextButton}", $"click {MapMenuNames.MapNextButton}", $"scene {TimeTrialScene.NameOf(0)}",
        $"wait {RaceHudNames.StartRaceButton}", $"click {RaceHudNames.StartRaceButton}", "autopilot",
    ];

    [Fact]
    public void A_window_time_trial_replays_headless_to_the_same_finish_and_its_ghost_races_the_next()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        Directory.CreateDirectory(game.DataDir);
        var db = Path.Combine(game.DataDir, "prefs.db");
        // The block closes the store before the game process opens the same file.
        using (var prefs = PreferenceFile.Open(db))
        {
            prefs.SetInt(PPConst.First, 1);
            prefs.SetInt(PPConst.Privacy, 1);
            prefs.SetString(PPConst.UserName, "Trialist");
            prefs.SetInt(PPConst.Car + 0, 1);
            prefs.SetInt(PPConst.Map + 0, 1);
        }
        var title = Path.Combine(game.dir, "title.txt");
        Play("first", [.. ToTheStart, "sleep 12", $"shot {shots.File("01-first-race.png")}", $"wait {TimeTrialNames.FinishBox}", "sleep 0.5",
            $"shot {shots.File("02-first-finish.png")}", $"save {TimeTrialNames.FinishTitle} {title}", "quit"]);

        ReplayFile ghost;
        using (var prefs = PreferenceFile.Open(db))
            ghost = ReplayCodec.Read(Convert.FromBase64String(prefs.GetString("TimeTrialGhost0")));
        var recorded = ghost.Drivers[0];
        Assert.True(recorded.Finished(TimeTrialScene.Laps), "the window race finished");
        // A step lasts 0.02 s, so 3000 race steps would have to appear in the title as 60 seconds.
        Assert.Contains(RaceClock.Format(recorded.RaceSteps * 0.02), File.ReadAllText(title));

        var driven = ReplaySimulator.Run(ghost);
        // Compared without tolerance: a start even one step off fails.
        Assert.Equal(recorded.StartStep, driven.StartStep);
        Assert.Equal(recorded.Checkpoints, driven.Checkpoints);
        Assert.Equal(recorded.LapSteps, driven.LapSteps);

        // No finish is needed here; the script quits once a split has shown.
        Play("second", [.. ToTheStart, "sleep 3", $"shot {shots.File("03-beside-the-ghost.png")}", $"wait {TimeTrialNames.SplitText}",
            $"shot {shots.File("04-split.png")}", "quit"]);
    }
}
