using LapRacer.Engine;
using LapRacer.Vehicles;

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

        var pilot = new Autopilot(t.Host, manager.waypointsContainer!);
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
}
