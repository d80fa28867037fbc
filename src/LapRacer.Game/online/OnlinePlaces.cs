using LapRacer.Engine;
using LapRacer.Game.Race;
using LapRacer.Net;
using LapRacer.Vehicles;

namespace LapRacer.Game.Online;

/// <summary>
/// The online race's places, worked out by every client alike from what all of them see: a player who has
/// finished is ahead of everyone still racing, in the order of the finish times; among the others, more laps and
/// half laps done (each owner publishes its own at every gate) and then more of the track behind the car. The
/// local player's place shows as offline, "Pos1/2".
/// </summary>
public class OnlinePlaces : Behaviour
{
    public const string StageSuffix = "Stage";
    public const float TickSeconds = 0.1f;

    public Text? posText;
    public WaypointContainer? track;
    float wait;

    public override void Update()
    {
        if ((wait -= Time.deltaTime) > 0f) return;
        wait = TickSeconds;
        if (Place() is { } place && posText is not null) posText.text = RaceHud.PlaceReadout(place.pos, place.of);
    }

    /// <summary>The local player's place among the room's active players; null while the race has not started.</summary>
    public (int pos, int of)? Place()
    {
        var net = NetClient.Instance;
        if (net.CurrentRoom is not { } room || FindObjectOfType<MultiPlayerGameManager>() is not { online.gameStarted: true } race) return null;
        track ??= FindObjectOfType<WaypointContainer>();
        var cars = FindObjectsOfType<PlayerSetup>().Where(c => c.view is not null).GroupBy(c => c.view!.OwnerActorNr).ToDictionary(g => g.Key, g => g.First());
        var ranked = net.PlayerList.Where(p => !p.IsInactive)
            .Select(p => (p.ActorNumber, time: FinishTime(p, race.online.finishPropKey), progress: Progress(p, cars.GetValueOrDefault(p.ActorNumber), room.Name)))
            .OrderBy(r => r.time ?? float.MaxValue).ThenByDescending(r => r.progress).ToList();
        int pos = ranked.FindIndex(r => r.ActorNumber == net.LocalPlayer.ActorNumber) + 1;
        return pos == 0 ? null : (pos, ranked.Count);
    }

    static float? FinishTime(NetPlayer p, string key) => p.CustomProperties.GetValueOrDefault(key) switch
    {
        float f => f,
        double d => (float)d,
        _ => null,
    };

    /// <summary>Metres driven in the race, as far as this client can tell.</summary>
    float Progress(NetPlayer p, PlayerSetup? car, string roomName)
    {
        int stage = car?.view is { IsMine: true } ? car.stage : p.CustomProperties.GetValueOrDefault(roomName + StageSuffix) is int s ? s : 0;
        float length = track?.Length ?? 0f;
        if (car is null || track is null || length <= 0f) return stage * length / 2;
        float along = track.GetDistance(car.transform.position);
        bool secondHalf = stage % 2 == 1;
        // The line is where the track's distance starts again: a car behind it at the start, or over it before its
        // lap is counted, is told by its half-lap state.
        if (!secondHalf && along > length / 2) along -= length;
        else if (secondHalf && along < length / 2) along += length;
        return stage / 2 * length + along;
    }
}
