namespace LapRacer.Net;

/// <summary>
/// Proves a submitted time: drives the time trial's replay again and says whether it gives the time it claims. The
/// game's simulation implements it; the room server only calls it, off its relay threads.
/// </summary>
public interface ITimeTrialVerifier
{
    TimeTrialVerdict Verify(byte[] replay);

    /// <summary>
    /// What can be told of a replay without driving it (damaged, not a time trial, longer than one can take), asked
    /// as it arrives so such a file never waits for a verifier: the refusal, or null when it is worth driving.
    /// </summary>
    TimeTrialVerdict? Precheck(byte[] replay) => null;
}

/// <summary>
/// A verifier's answer: accepted with the track, the player's name and the race's length in physics steps, or
/// refused with the reason, said so a player understands it.
/// </summary>
public sealed record TimeTrialVerdict(bool Accepted, string Reason, int Track = -1, string Player = "", int RaceSteps = 0)
{
    public static TimeTrialVerdict Refused(string reason) => new(false, reason);
}
