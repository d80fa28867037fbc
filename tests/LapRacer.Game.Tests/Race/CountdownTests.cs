/*
 * Plays the loaded race scene from the start button through the count to GO, and then tests the
 * race clock. The constructor loads the scene, and RaceSceneFixture supplies the host, the menu
 * and helpers such as Click and StartRace. Tests act through buttons, keys and events and compare
 * the HUD texts with the clock's values. The last test calls RaceClock.Format directly.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Race;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

public class CountdownTests : RaceSceneFixture
{
    public CountdownTests() => Load();

    [Fact]
    public void Start_counts_three_two_one_and_no_car_moves_before_go()
    {
        var cars = EngineObject.FindObjectsOfType<VehicleController>();
        var grid = cars.ToDictionary(c => c, c => c.transform.position);
        var counts = new List<string>();
        double clicked = 0, started = double.NaN;
        string? shownAtStart = null;
        EventManager.OnGameStartEvent += (_, _) =>
        {
            started = t.Host.Clock.time;
            // Read inside the handler, because the text may have changed by the time the run
            // returns.
            shownAtStart = t.Host.Ui.TextOf(RaceHudNames.CountdownText);
        };

        clicked = t.Host.Clock.time;
        Click(RaceHudNames.StartRaceButton);
        // The player floors it through the count: the car waits for GO all the same.
        t.Host.Input.Press(Key.Up);
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.StartRaceButton));
        Assert.True(t.Host.RunUntil(() =>
        {
            // A text is added only when it differs from the last one, so a number shown for many
            // steps is listed once.
            if (t.Host.Ui.IsVisible(RaceHudNames.CountdownText) && t.Host.Ui.TextOf(RaceHudNames.CountdownText) is { } text && (counts.Count == 0 || counts[^1] != text)) counts.Add(text);
            // Leaves before the position check below, since from the start event on the cars are
            // allowed to move.
            if (!double.IsNaN(started)) return true;
            foreach (var (car, at) in grid)
                Assert.True(Vector3.Distance(car.transform.position, at) < 0.05f, $"{car.name} moved before GO");
            return false;
        }, 10f));

        Assert.Equal(["3", "2", "1", "GO!"], counts);
        Assert.Equal("GO!", shownAtStart);
        Assert.InRange(started - clicked, InGameMenuController.CountdownSeconds - 0.05, InGameMenuController.CountdownSeconds + 0.1);
        // After GO the cars drive: the player's under the held key, the AI's by themselves.
        t.Run(3f);
        Assert.All(cars, c => Assert.True(Vector3.Distance(c.transform.position, grid[c]) > 1f, $"{c.name} drove off"));
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.CountdownText));
    }

    [Fact]
    public void A_second_press_during_the_count_starts_the_race_once()
    {
        int starts = 0;
        EventManager.OnGameStartEvent += (_, _) => starts++;
        Click(RaceHudNames.StartRaceButton);
        // The button is hidden after the first press, so the second one is invoked on its handler
        // directly.
        menu.startRaceButton!.onClick.Invoke();
        t.Run(5f);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void The_race_clock_counts_game_time_from_go_stands_still_in_a_pause_and_keeps_the_best_lap()
    {
        var clock = menu.raceClock!;
        StartRace();
        t.Run(2f);
        Assert.InRange(clock.RaceTime, 1.95, 2.05);
        Click(RaceHudNames.PauseButton);
        t.Run(3f);
        // The 3 s spent paused must not be added; otherwise the clock would read about 5.
        Assert.InRange(clock.RaceTime, 1.95, 2.1);
        Click(RaceHudNames.ResumeButton);

        // Laps of 10 s and then 6 s: the best is the second, and the lap clock restarts at each.
        t.Run(8f);
        // Raised by hand, so no car has to cross a line. The lap is 2 s before the pause plus 8 s
        // after it.
        EventManager.OnLapFinishEvent?.Invoke();
        Assert.InRange(clock.BestLapTime, 9.9, 10.1);
        Assert.InRange(clock.CurrentLapTime, 0, 0.05);
        t.Run(6f);
        EventManager.OnLapFinishEvent?.Invoke();
        Assert.InRange(clock.BestLapTime, 5.9, 6.1);
        // One step lets the HUD texts catch up with the lap just reported.
        t.Step();
        Assert.StartsWith("Best  0:06.", t.Host.Ui.TextOf(RaceHudNames.BestLapText));
        Assert.StartsWith("Total  0:16.", t.Host.Ui.TextOf(RaceHudNames.RaceTimeText));
        Assert.EndsWith(" km/h", t.Host.Ui.TextOf(RaceHudNames.SpeedText));
    }

    /// <summary>
    /// Seconds are rounded to whole thousandths before being split: 600.9996 becomes 601.000 and
    /// reads 10:01.000, where splitting first could leave 1000 thousandths. Negative times read as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.000")]
    [InlineData(5.25, "0:05.250")]
    [InlineData(65.0004, "1:05.000")]
    [InlineData(600.9996, "10:01.000")]
    [InlineData(-1, "0:00.000")]
    public void Times_read_as_minutes_seconds_and_thousandths(double seconds, string shown)
        => Assert.Equal(shown, RaceClock.Format(seconds));
}
