using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests;

/// <summary>Fast AI cars finish while the player, slowed down and on autopilot, still drives its last lap.</summary>
public class FinishedCarsTests : RaceSceneFixture
{
    public FinishedCarsTests() : base(seed: 3) => Load();

    /// <summary>Notes every car the player's car touches, and whether that car had finished by then.</summary>
    sealed class Contacts : Behaviour
    {
        public readonly List<string> withFinished = new();
        public override void OnCollisionEnter(Collision collision)
        {
            if (collision.gameObject.GetComponentInParent<AIController>() is { } ai && ai.lapCount >= ai.totalLaps)
                withFinished.Add(ai.playerName);
        }
    }

    [Fact]
    public void Cars_that_have_finished_never_block_a_player_still_racing()
    {
        var player = manager.playerVehicle!;
        var ai = EngineObject.FindObjectsOfType<AIController>();
        // The AI drive the hardest preset, the player's car is held to a crawl next to them.
        foreach (var car in ai)
        {
            car.vehicleController!.maximumEngineTorque = 700f;
            car.vehicleController.maximumSpeed = 400f;
        }
        player.maximumSpeed = 75f;
        var contacts = player.gameObject.AddComponent<Contacts>();
        bool finished = false;
        EventManager.OnGameFinishEvent += () => finished = true;
        StartRace();

        var pilot = new Autopilot(t.Host, manager.offline.waypointsContainer!);
        float stoppedFor = 0f, longestStop = 0f;
        int aiFinishedFirst = 0;
        Assert.True(t.Host.RunUntil(() =>
        {
            if (finished) return true;
            pilot.Drive(player);
            aiFinishedFirst = ai.Count(a => a.lapCount >= a.totalLaps);
            // Once any car has finished, the player must keep going.
            if (aiFinishedFirst > 0)
            {
                stoppedFor = player.speed < 3f ? stoppedFor + 0.02f : 0f;
                longestStop = Math.Max(longestStop, stoppedFor);
            }
            return false;
        }, 900f), $"the player finished (lap {player.GetComponent<UserCarController>()!.lapCount})");
        pilot.Release();

        Assert.True(aiFinishedFirst >= 2, $"{aiFinishedFirst} AI cars finished before the player");
        Assert.Empty(contacts.withFinished);
        Assert.True(longestStop <= 1f, $"the player stood still for {longestStop:F1} s");
        // The finished cars stay finished: no control, as the race rules say.
        Assert.All(ai.Where(a => a.lapCount >= a.totalLaps), a => Assert.False(a.carController!.canControl));
        // And they stay in sight of the race camera; only their mini-map markers are left to the mini-map.
        var view = Camera.main!;
        foreach (var car in ai.Where(a => a.lapCount >= a.totalLaps))
        {
            var marker = car.transform.Find("MMAI(Clone)")!.gameObject;
            Assert.All(car.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(view.Sees(r.gameObject.layer) == (r.gameObject != marker),
                $"{r.gameObject.name} on layer {r.gameObject.layer}"));
        }
    }

    [Fact]
    public void Places_and_times_agree_when_cars_start_behind_and_ahead_of_the_line()
    {
        var player = manager.playerVehicle!;
        var ai = EngineObject.FindObjectsOfType<AIController>();
        foreach (var car in ai)
        {
            car.vehicleController!.maximumEngineTorque = 700f;
            car.vehicleController.maximumSpeed = 400f;
        }
        player.maximumSpeed = 90f;
        // The first AI car starts a few metres past the line, the others on their grid slots behind it.
        var line = manager.finishLapTrigger!.transform;
        var ahead = ai[0].transform;
        float behind = Vector3.Dot(line.position - ahead.position, line.forward);
        ai[0].vehicleController!.Transport(ahead.position + line.forward * (behind + 6f), ahead.rotation);

        var crossedLast = new Dictionary<int, double>();
        EventManager.GameControlDelegateForAILacomple onLap = id =>
        {
            var car = ai.First(a => a.playerID == id);
            if (car.lapCount == car.totalLaps) crossedLast[id] = Time.time;
        };
        EventManager.OnAILapCompleted += onLap;
        var ranked = new List<byte>();
        EventManager.PrepareResults += (ref List<PlayerDataForPositionSystem> list) => ranked.AddRange(list.Select(p => p.playerID));
        StartRace();
        double go = Time.time;

        var pilot = new Autopilot(t.Host, manager.offline.waypointsContainer!);
        Assert.True(t.Host.RunUntil(() =>
        {
            if (ranked.Count > 0) return true;
            pilot.Drive(player);
            return false;
        }, 900f), "the player finished");
        pilot.Release();
        EventManager.OnAILapCompleted -= onLap;

        var clock = menu.raceClock!;
        byte playerId = player.GetComponent<UserCarController>()!.playerID;
        Assert.True(crossedLast.Count >= 2, $"{crossedLast.Count} AI cars finished before the player");
        foreach (var (id, at) in crossedLast)
            Assert.Equal(at - go, clock.FinishTime(id)!.Value, 3);
        Assert.Equal(clock.RaceTime, clock.FinishTime(playerId)!.Value, 3);

        // Every car that finished is ahead of every car that did not, and the times rise with the places.
        var times = ranked.Select(id => clock.FinishTime(id)).ToList();
        int finished = times.TakeWhile(time => time is not null).Count();
        Assert.All(times.Skip(finished), time => Assert.Null(time));
        var finishedTimes = times.Take(finished).Select(time => time!.Value).ToList();
        Assert.Equal(finishedTimes.Order(), finishedTimes);
        Assert.Equal(crossedLast.Count + 1, finished);
    }
}
