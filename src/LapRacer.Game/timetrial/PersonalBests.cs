using LapRacer.Engine;
using LapRacer.Game.Replays;

namespace LapRacer.Game.TimeTrial;

/// <summary>
/// The player's time-trial bests per track, with the other player data: the best race and lap in physics steps and
/// the best race's replay, which is the ghost. A new best and its replay are written in one batch, so a crash
/// keeps both or neither.
/// </summary>
public static class PersonalBests
{
    static string RaceKey(int map) => "TimeTrialBestRace" + map;
    static string LapKey(int map) => "TimeTrialBestLap" + map;
    static string GhostKey(int map) => "TimeTrialGhost" + map;

    /// <summary>The best three-lap race in steps, 0 while there is none.</summary>
    public static int RaceSteps(int map) => PreferenceStore.GetInt(RaceKey(map), 0);
    /// <summary>The best lap in steps, 0 while there is none.</summary>
    public static int LapSteps(int map) => PreferenceStore.GetInt(LapKey(map), 0);

    /// <summary>The best race's replay, or null: none yet, or one this build cannot play (another simulation).</summary>
    public static ReplayFile? Ghost(int map)
    {
        var text = PreferenceStore.GetString(GhostKey(map), "");
        if (text.Length == 0) return null;
        try { return ReplayCodec.Read(Convert.FromBase64String(text)); }
        catch (Exception e) when (e is ReplayFormatException or FormatException)
        {
            Log.Warning($"The ghost of track {map} is not used: {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps what beats the bests of a finished race; true when the race itself is the new best.</summary>
    public static bool Offer(ReplayFile replay)
    {
        var d = replay.Drivers[0];
        if (!d.Finished(replay.Laps)) return false;
        int map = replay.Map;
        // A best whose replay this build cannot play (another simulation) is not a time it can race: the next
        // finished race takes its place.
        bool raceBest = RaceSteps(map) == 0 || d.RaceSteps < RaceSteps(map) || Ghost(map) is null;
        bool lapBest = LapSteps(map) == 0 || d.BestLapSteps < LapSteps(map) || (raceBest && Ghost(map) is null);
        PreferenceStore.Batch(() =>
        {
            if (raceBest)
            {
                PreferenceStore.SetInt(RaceKey(map), d.RaceSteps);
                PreferenceStore.SetString(GhostKey(map), Convert.ToBase64String(ReplayCodec.Write(replay)));
            }
            if (lapBest) PreferenceStore.SetInt(LapKey(map), d.BestLapSteps);
        });
        return raceBest;
    }
}
