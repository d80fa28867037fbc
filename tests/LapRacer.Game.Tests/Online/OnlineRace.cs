using LapRacer.Engine;
using LapRacer.Game.Online;
using static LapRacer.Game.Tests.Online.OnlineHosts;

namespace LapRacer.Game.Tests.Online;

/// <summary>What the online race tests do with a player's race: its own car, its gates and its screens.</summary>
public static class OnlineRace
{
    public static PlayerSetup OwnCar(this Player p) => p.Do(() => EngineObject.FindObjectsOfType<PlayerSetup>().Single(s => s.view is { IsMine: true }));

    public static List<PlayerSetup> Cars(this Player p) => p.Do(() => EngineObject.FindObjectsOfType<PlayerSetup>());

    public static bool Started(this Player p) => p.Do(() => p.Race().online.gameStarted);
    public static bool Finished(this Player p) => p.Do(() => p.Race().online.gameFinished);

    /// <summary>Waits until every player's race has started.</summary>
    public static void UntilStarted(this OnlineHosts hosts, params Player[] players) =>
        hosts.Until(() => players.All(p => p.Started()), "every race has started", 60);

    /// <summary>
    /// Drives the player's car out of the half-lap gate and then the finish gate, each once it is armed, for the
    /// given laps: the gates' own rules decide what counts.
    /// </summary>
    public static void DriveLaps(this OnlineHosts hosts, Player p, int laps)
    {
        var car = p.OwnCar();
        var race = p.Race();
        for (int lap = 0; lap < laps; lap++)
        {
            hosts.Until(() => p.Do(() => race.halfLapTrigger!.enabled), "the half-lap gate is armed", 10);
            p.Do(() => car.OnTriggerExit(race.halfLapTrigger!));
            hosts.Until(() => p.Do(() => race.finishLapTrigger!.enabled), "the finish gate is armed", 10);
            p.Do(() => car.OnTriggerExit(race.finishLapTrigger!));
            hosts.Step();
        }
    }

    /// <summary>The result rows the player sees, from the top: name, time and reward.</summary>
    public static (string name, string time, string reward)[] Results(this Player p) => p.Do(() =>
    {
        var r = p.Race().Results!;
        // As drawn: markup is shown as it stands on a text that takes none.
        static string Seen(Text t) => t.supportRichText ? RichText.Strip(t.text) : t.text;
        return Enumerable.Range(0, r.Rows)
            .Where(i => r.playerNamePositionsTexts[i].gameObject.activeSelf)
            .Select(i => (Seen(r.playerNamePositionsTexts[i]), r.raceTimeTexts[i].text, r.rewardTexts[i].text))
            .ToArray();
    });
}
