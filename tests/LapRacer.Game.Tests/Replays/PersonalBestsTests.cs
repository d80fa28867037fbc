using LapRacer.Engine;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>The bests per track: the race best keeps its replay as the ghost, the lap best stands on its own.</summary>
public class PersonalBestsTests : IDisposable
{
    readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    // Three laps after a start at step 10: the laps take the given steps.
    static ReplayFile Race(params int[] laps)
    {
        int at = 10;
        var marks = laps.Select(l => at += l).ToArray();
        var steps = Enumerable.Repeat(StepControls.Idle, 10).Concat(Enumerable.Repeat(new StepControls(1f, 0f, 0f, 0f, true), at - 10)).ToArray();
        return new ReplayFile { Map = 2, Laps = 3, PlayerName = "Me", Drivers = [new ReplayDriver { Steps = steps, StartStep = 10, LapSteps = marks }] };
    }

    [Fact]
    public void A_faster_race_takes_the_ghost_and_a_faster_lap_counts_on_its_own()
    {
        Assert.True(PersonalBests.Offer(Race(100, 100, 100)));
        Assert.False(PersonalBests.Offer(Race(90, 120, 120)));
        Assert.Equal((300, 90), (PersonalBests.RaceSteps(2), PersonalBests.LapSteps(2)));
        Assert.Equal([110, 210, 310], PersonalBests.Ghost(2)!.Drivers[0].LapSteps);
        Assert.True(PersonalBests.Offer(Race(95, 95, 95)));
        Assert.Equal((285, 90), (PersonalBests.RaceSteps(2), PersonalBests.LapSteps(2)));
        Assert.Equal(0, PersonalBests.RaceSteps(1));
        Assert.False(PersonalBests.Offer(Race(10, 10) with { Laps = 3 }));
    }

    [Fact]
    public void A_best_this_build_cannot_replay_gives_way_to_the_next_finished_race()
    {
        Assert.True(PersonalBests.Offer(Race(50, 50, 50)));
        // As a build of another simulation left it: a time and its replay, which this one refuses.
        PreferenceStore.SetString("TimeTrialGhost2", Convert.ToBase64String(ReplayCodec.Write(Race(50, 50, 50) with { SimulationVersion = 0 })));
        Assert.Null(PersonalBests.Ghost(2));
        Assert.True(PersonalBests.Offer(Race(100, 100, 100)));
        Assert.Equal((300, 100), (PersonalBests.RaceSteps(2), PersonalBests.LapSteps(2)));
        Assert.NotNull(PersonalBests.Ghost(2));
    }
}
