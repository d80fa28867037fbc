using System.Globalization;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Replays;

namespace LapRacer.Game.TimeTrial;

/// <summary>
/// The gaps to the ghost: at each checkpoint and lap, the player's time since the start against the ghost's at the
/// same mark, in seconds; negative is ahead. Shown as "-0.42" in green or "+1.05" in red.
/// </summary>
public sealed class Splits(ReplayDriver ghost, float stepSeconds)
{
    /// <summary>The gap at the ghost's checkpoint <paramref name="index"/>, null where the ghost has none.</summary>
    public double? AtCheckpoint(int index, int stepsSinceStart)
        => index < ghost.Checkpoints.Count ? Gap(stepsSinceStart, ghost.Checkpoints[index]) : null;

    /// <summary>The gap at the end of lap <paramref name="lap"/> (from 1).</summary>
    public double? AtLap(int lap, int stepsSinceStart)
        => lap >= 1 && lap <= ghost.LapSteps.Count ? Gap(stepsSinceStart, ghost.LapSteps[lap - 1]) : null;

    double Gap(int playerSteps, int ghostStep) => (playerSteps - (ghostStep - ghost.StartStep)) * (double)stepSeconds;

    public static string Text(double gap)
    {
        // Two decimals; a gap that rounds to nothing is level, neither ahead nor behind.
        double shown = Math.Round(gap, 2);
        var digits = Math.Abs(shown).ToString("0.00", CultureInfo.InvariantCulture);
        return shown == 0 ? digits : (shown < 0 ? "-" : "+") + digits;
    }

    public static Color ColourOf(double gap) => Math.Round(gap, 2) <= 0 ? Palette.Good : Palette.Danger;
}
