using LapRacer.Game.Race;

namespace LapRacer.Game.Replays;

/// <summary>
/// What the race HUD shows of a car at a step of its replay, worked out from the marks the race left (start,
/// checkpoints, laps), so it is right wherever the viewer jumps to, backwards too. A step here counts the steps
/// driven, as <see cref="ReplayScrubber.Step"/> does; a mark is the count of steps after which it happened.
/// </summary>
public static class ReplayStandings
{
    public static int LapsDone(ReplayDriver d, int step) => d.LapSteps.Count(s => s <= step);

    static int CheckpointsDone(ReplayDriver d, int step) => d.Checkpoints.Count(s => s <= step);

    /// <summary>"Laps 2/3": the lap being driven, the last one once finished.</summary>
    public static string LapText(ReplayDriver d, int step, int laps) => RaceHud.LapReadout(Math.Min(laps, LapsDone(d, step) + 1), laps);

    public static string PlaceText(IReadOnlyList<ReplayDriver> all, int index, int step) => RaceHud.PlaceReadout(Place(all, index, step), all.Count);

    /// <summary>Seconds since the start, frozen at the finish.</summary>
    public static double RaceSeconds(ReplayDriver d, int step, int laps, double stepSeconds)
    {
        if (d.StartStep < 0 || step <= d.StartStep) return 0;
        int end = d.LapSteps.Count >= laps && d.LapSteps[laps - 1] <= step ? d.LapSteps[laps - 1] : step;
        return (end - d.StartStep) * stepSeconds;
    }

    /// <summary>Seconds into the lap being driven; 0 once finished, as the race's clock stops there.</summary>
    public static double LapSeconds(ReplayDriver d, int step, int laps, double stepSeconds)
    {
        if (d.StartStep < 0 || step <= d.StartStep) return 0;
        int done = LapsDone(d, step);
        if (done >= laps) return 0;
        int from = done == 0 ? d.StartStep : d.LapSteps[done - 1];
        return (step - from) * stepSeconds;
    }

    /// <summary>The fastest lap completed by <paramref name="step"/>, NaN before the first.</summary>
    public static double BestLapSeconds(ReplayDriver d, int step, double stepSeconds)
    {
        int best = 0, from = d.StartStep;
        foreach (var lap in d.LapSteps)
        {
            if (lap > step) break;
            if (best == 0 || lap - from < best) best = lap - from;
            from = lap;
        }
        return best == 0 ? double.NaN : best * stepSeconds;
    }

    /// <summary>
    /// The car's place, from 1: more laps first, then more checkpoints, then whoever reached its last mark
    /// earlier; a tie keeps the order of the list.
    /// </summary>
    public static int Place(IReadOnlyList<ReplayDriver> all, int index, int step)
    {
        var me = Key(all[index], step);
        int place = 1;
        for (int i = 0; i < all.Count; i++)
        {
            if (i == index) continue;
            var other = Key(all[i], step);
            if (other.CompareTo(me) < 0 || (other.CompareTo(me) == 0 && i < index)) place++;
        }
        return place;
    }

    // Smaller is ahead.
    static (int, int, int) Key(ReplayDriver d, int step)
    {
        int laps = LapsDone(d, step), checkpoints = CheckpointsDone(d, step);
        int last = Math.Max(laps == 0 ? -1 : d.LapSteps[laps - 1], checkpoints == 0 ? -1 : d.Checkpoints[checkpoints - 1]);
        return (-laps, -checkpoints, last);
    }
}
