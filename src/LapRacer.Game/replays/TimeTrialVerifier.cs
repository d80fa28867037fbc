using LapRacer.Game.Race;
using LapRacer.Game.TimeTrial;
using LapRacer.Net;

namespace LapRacer.Game.Replays;

/// <summary>
/// Proves a time trial's time by driving its replay again headless (<see cref="ReplaySimulator"/>): accepted only
/// when the start, every checkpoint and every lap fall on the very steps the file claims. For a process that runs
/// no game of its own: a server, a tool, a test.
/// </summary>
public sealed class TimeTrialVerifier : ITimeTrialVerifier
{
    /// <summary>Ten minutes: the longest time trial a server drives again, so one submission costs a bounded drive.</summary>
    public const int MaxRaceSteps = 30_000;
    /// <summary>Two minutes on the grid before the start, which the server drives too.</summary>
    public const int MaxStartStep = 6_000;
    /// <summary>The recorder stops at the finish; a file may hold a few steps past it, never a long drive after it.</summary>
    public const int MaxStepsAfterFinish = 50;
    const double Step = 0.02;

    public TimeTrialVerdict Verify(byte[] replay)
    {
        if (Read(replay, out var refused) is not { } file) return refused!;
        var claimed = file.Drivers[0];
        var driven = ReplaySimulator.Run(file);
        if (!driven.Finished(file.Laps))
            return TimeTrialVerdict.Refused($"The replay claims {RaceClock.Format(claimed.RaceSteps * Step)}, but its controls never reach the finish.");
        if (driven.StartStep != claimed.StartStep || !driven.LapSteps.SequenceEqual(claimed.LapSteps) || !driven.Checkpoints.SequenceEqual(claimed.Checkpoints))
            return TimeTrialVerdict.Refused($"The replay claims {RaceClock.Format(claimed.RaceSteps * Step)}, but its controls drive {RaceClock.Format(driven.RaceSteps * Step)} with other checkpoint and lap times.");
        return new TimeTrialVerdict(true, "", file.Map, file.PlayerName, claimed.RaceSteps);
    }

    public TimeTrialVerdict? Precheck(byte[] replay) => Read(replay, out var refused) is null ? refused : null;

    /// <summary>The replay when it is a finished time trial short enough to drive again, else null and why not.</summary>
    static ReplayFile? Read(byte[] replay, out TimeTrialVerdict? refused)
    {
        refused = null;
        ReplayFile file;
        try { file = ReplayCodec.Read(replay); }
        catch (ReplayFormatException e)
        {
            refused = TimeTrialVerdict.Refused(e.Message);
            return null;
        }
        var why = Unprovable(file);
        if (why is not null) refused = TimeTrialVerdict.Refused(why);
        return why is null ? file : null;
    }

    static string? Unprovable(ReplayFile file)
    {
        if (file.Kind != ReplayKind.TimeTrial || file.Drivers.Count != 1 || file.Laps != TimeTrialScene.Laps) return $"A time trial is one driver over {TimeTrialScene.Laps} laps.";
        var d = file.Drivers[0];
        if (!d.Finished(file.Laps)) return "The replay does not reach the finish.";
        if (d.LapSteps.Count != file.Laps) return $"The replay marks {d.LapSteps.Count} laps of a {file.Laps}-lap race.";
        if (d.RaceSteps > MaxRaceSteps) return $"The replay claims {RaceClock.Format(d.RaceSteps * Step)}; this server proves times up to {RaceClock.Format(MaxRaceSteps * Step)}.";
        if (d.StartStep > MaxStartStep) return $"The replay waits {RaceClock.Format(d.StartStep * Step)} on the grid; this server drives up to {RaceClock.Format(MaxStartStep * Step)} of it.";
        if (d.Steps.Count > d.LapSteps[^1] + MaxStepsAfterFinish) return $"The replay drives {d.Steps.Count - d.LapSteps[^1]} steps after its finish.";
        return null;
    }
}
