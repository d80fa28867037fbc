using System.Numerics;
using LapRacer.Game.Replays;

namespace LapRacer.Game.Tests;

/// <summary>Seeking in a replay, forwards and back, puts the car where the replay had it at that step.</summary>
public class ReplayScrubberTests : IDisposable
{
    readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_seek_back_or_forward_lands_on_the_pose_of_that_step()
    {
        var replay = SimulationVersionTests.ReferenceRace();
        var race = ReplayRace.Load(t.Host, replay);
        var played = new List<Vector3>();
        race.Car.stepControlsUsed += (c, _) => played.Add(c.transform.position);
        var scrubber = new ReplayScrubber(race);
        Assert.Equal(replay.Drivers[0].Steps.Count, scrubber.Length);

        foreach (int step in new[] { 1200, 130, 0, 1599, 777, 778, 50 })
        {
            scrubber.Seek(step);
            Assert.Equal(step, scrubber.Step);
            // Put back from a snapshot, the car may sit a rounding off the bits it had.
            Assert.InRange(Vector3.Distance(race.Car.transform.position, played[step]), 0f, 0.01f);
        }
    }
}
