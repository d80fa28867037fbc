using LapRacer.Game.Replays;

namespace LapRacer.Game.Tests;

/// <summary>The HUD's figures worked out from a replay's marks at a step, on two cars of a three-lap race.</summary>
public class ReplayStandingsTests
{
    // Starts after step 100; laps after 1100, 2000 and 3000; a checkpoint half way round each lap.
    static readonly ReplayDriver Leader = new() { StartStep = 100, Checkpoints = [600, 1100, 1500, 2000, 2500, 3000], LapSteps = [1100, 2000, 3000] };
    // Level with the leader at the first checkpoint, a lap behind at the end.
    static readonly ReplayDriver Chaser = new() { StartStep = 100, Checkpoints = [700, 1300, 1800], LapSteps = [1300] };

    [Theory]
    [InlineData(0, "Laps 1/3", 0.0, 0.0, double.NaN)]
    [InlineData(100, "Laps 1/3", 0.0, 0.0, double.NaN)]
    [InlineData(600, "Laps 1/3", 10.0, 10.0, double.NaN)]
    [InlineData(1100, "Laps 2/3", 0.0, 20.0, 20.0)]
    [InlineData(1500, "Laps 2/3", 8.0, 28.0, 20.0)]
    [InlineData(2000, "Laps 3/3", 0.0, 38.0, 18.0)]
    // Finished: the clock stands at the finish, the lap count stays on the last.
    [InlineData(3000, "Laps 3/3", 0.0, 58.0, 18.0)]
    [InlineData(3500, "Laps 3/3", 0.0, 58.0, 18.0)]
    public void The_lap_and_the_times_at_a_step(int step, string lap, double lapSeconds, double raceSeconds, double best)
    {
        Assert.Equal(lap, ReplayStandings.LapText(Leader, step, 3));
        Assert.Equal(lapSeconds, ReplayStandings.LapSeconds(Leader, step, 3, 0.02), 6);
        Assert.Equal(raceSeconds, ReplayStandings.RaceSeconds(Leader, step, 3, 0.02), 6);
        Assert.Equal(best, ReplayStandings.BestLapSeconds(Leader, step, 0.02), 6);
    }

    [Theory]
    // On the grid and level on marks, the list's order holds.
    [InlineData(50, 1, 2)]
    // The leader passed the first checkpoint first.
    [InlineData(650, 1, 2)]
    // Both past it, the leader earlier.
    [InlineData(700, 1, 2)]
    // The chaser's first lap came after the leader's: the leader has more checkpoints.
    [InlineData(1300, 1, 2)]
    public void The_places_follow_laps_then_checkpoints_then_who_got_there_first(int step, int leader, int chaser)
    {
        ReplayDriver[] cars = [Leader, Chaser];
        Assert.Equal(leader, ReplayStandings.Place(cars, 0, step));
        Assert.Equal(chaser, ReplayStandings.Place(cars, 1, step));
        Assert.Equal($"Pos{chaser}/2", ReplayStandings.PlaceText(cars, 1, step));
    }

    [Fact]
    public void A_car_ahead_on_checkpoints_leads_whichever_comes_first_in_the_list()
    {
        ReplayDriver[] cars = [Chaser, Leader];
        Assert.Equal(2, ReplayStandings.Place(cars, 0, 1500));
        Assert.Equal(1, ReplayStandings.Place(cars, 1, 1500));
    }
}
