using LapRacer.Game.Kit;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;

namespace LapRacer.Game.Tests;

/// <summary>The gap to the ghost at each mark: negative and green ahead, positive and red behind.</summary>
public class SplitsTests
{
    // The ghost started at step 10 and passed its checkpoints 50 and 100 steps later, its first lap 150 later.
    static readonly Splits splits = new(new ReplayDriver { StartStep = 10, Checkpoints = [60, 110], LapSteps = [160] }, 0.02f);

    [Fact]
    public void Ahead_at_one_checkpoint_and_behind_at_the_next()
    {
        double ahead = splits.AtCheckpoint(0, 45)!.Value, behind = splits.AtCheckpoint(1, 121)!.Value;
        Assert.Equal("-0.10", Splits.Text(ahead));
        Assert.Equal(Palette.Good, Splits.ColourOf(ahead));
        Assert.Equal("+0.42", Splits.Text(behind));
        Assert.Equal(Palette.Danger, Splits.ColourOf(behind));
        Assert.Equal("0.00", Splits.Text(splits.AtLap(1, 150)!.Value));
    }

    [Fact]
    public void Marks_the_ghost_never_reached_have_no_split()
    {
        Assert.Null(splits.AtCheckpoint(2, 200));
        Assert.Null(splits.AtLap(2, 300));
        Assert.Null(splits.AtLap(0, 1));
    }

    [Theory]
    [InlineData(-0.42, "-0.42")]
    [InlineData(1.049, "+1.05")]
    [InlineData(0.004, "0.00")]
    [InlineData(-0.004, "0.00")]
    [InlineData(-75.5, "-75.50")]
    public void Gaps_read_to_two_decimals_and_a_level_one_has_no_sign(double gap, string text) => Assert.Equal(text, Splits.Text(gap));
}
