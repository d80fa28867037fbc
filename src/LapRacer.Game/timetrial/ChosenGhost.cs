using LapRacer.Engine;
using LapRacer.Game.Replays;

namespace LapRacer.Game.TimeTrial;

/// <summary>
/// The ghost the player picked on the leaderboard, handed across the scene load to the next time trial of its track,
/// which races it instead of the fastest one it knows.
/// </summary>
public sealed class ChosenGhost
{
    ReplayFile? replay;

    public static void Set(GameHost host, ReplayFile replay) => Of(host).replay = replay;

    /// <summary>The picked ghost of <paramref name="map"/>, once; null when none was picked for it.</summary>
    public static ReplayFile? Take(GameHost host, int map)
    {
        var chosen = Of(host);
        var replay = chosen.replay;
        chosen.replay = null;
        return replay?.Map == map ? replay : null;
    }

    static ChosenGhost Of(GameHost host)
    {
        if (host.Services.Get<ChosenGhost>() is { } c) return c;
        var made = new ChosenGhost();
        host.Services.Set(made);
        return made;
    }
}
