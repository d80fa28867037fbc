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
    public TimeTrialVerdict Verify(byte[] replay)
    {
        ReplayFile file;
        try { file = ReplayCodec.Read(replay); }
        catch (ReplayFormatException e) { return TimeTrialVerdict.Refused(e.Message); }
        if (file.Drivers.Count != 1 || file.Laps != TimeTrialScene.Laps) return TimeTrialVerdict.Refused($"A time trial is one driver over {TimeTrialScene.Laps} laps.");
        var claimed = file.Drivers[0];
        if (!claimed.Finished(file.Laps)) return TimeTrialVerdict.Refused("The replay does not reach the finish.");
        var driven = ReplaySimulator.Run(file);
        double step = 0.02;
        if (!driven.Finished(file.Laps))
            return TimeTrialVerdict.Refused($"The replay claims {RaceClock.Format(claimed.RaceSteps * step)}, but its controls never reach the finish.");
        if (driven.StartStep != claimed.StartStep || !driven.LapSteps.SequenceEqual(claimed.LapSteps) || !driven.Checkpoints.SequenceEqual(claimed.Checkpoints))
            return TimeTrialVerdict.Refused($"The replay claims {RaceClock.Format(claimed.RaceSteps * step)}, but its controls drive {RaceClock.Format(driven.RaceSteps * step)} with other checkpoint and lap times.");
        return new TimeTrialVerdict(true, "", file.Map, file.PlayerName, claimed.RaceSteps);
    }
}
