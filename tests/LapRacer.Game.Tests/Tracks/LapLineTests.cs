using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>A real car lapping each track reports its passages of the lap lines exactly once per crossing.</summary>
public class LapLineTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    public static TheoryData<int> Maps() => new(Enumerable.Range(0, TrackCatalog.Count));

    sealed class LineCounter : Behaviour
    {
        public readonly Dictionary<string, (int enters, int exits)> seen = new();
        public override void OnTriggerEnter(Collider other) => Add(other.gameObject.tag, 1, 0);
        public override void OnTriggerExit(Collider other) => Add(other.gameObject.tag, 0, 1);
        void Add(string tag, int enters, int exits)
        {
            seen.TryGetValue(tag, out var s);
            seen[tag] = (s.enters + enters, s.exits + exits);
        }
        public (int, int) Of(string tag) => seen.GetValueOrDefault(tag);
    }

    [Theory, MemberData(nameof(Maps))]
    public void Each_crossing_of_a_lap_line_is_one_enter_and_one_exit_and_none_while_the_lines_are_off(int map)
    {
        var track = TrackBuilder.Build(map);
        var slot = track.SpawnPoints[0];
        var car = CarFactory.Build(0);
        car.transform.SetPositionAndRotation(slot.position, slot.rotation);
        car.AddComponent<AIDriver>().waypointsContainer = track.RacingLine;
        var counter = car.AddComponent<LineCounter>();
        var finish = track.FinishLapTrigger.transform;
        var lines = new[] { track.FinishLapTrigger, track.HalfLapTrigger }.Select(l => l.GetComponent<BoxCollider>()!).ToArray();

        // Drives on until the car's centre has crossed the finish line once more, and a second beyond, clear of it.
        float side = Vector3.Dot(car.transform.position - finish.position, finish.forward);
        void NextFinishCrossing()
        {
            Assert.True(t.Host.RunUntil(() =>
            {
                float now = Vector3.Dot(car.transform.position - finish.position, finish.forward);
                bool crossed = side < 0f && now >= 0f && Vector3.Distance(car.transform.position, finish.position) < 20f;
                side = now;
                return crossed;
            }, 120f), "the car did not come round to the finish line");
            t.Run(1f);
        }

        NextFinishCrossing(); // off the grid
        NextFinishCrossing(); // one lap
        Assert.Equal((2, 2), counter.Of(TrackTags.Finish));
        Assert.Equal((1, 1), counter.Of(TrackTags.Middle));

        // Out of trigger mode the way the race keeps a line that does not count: no passages, and no wall either.
        foreach (var line in lines) (line.isTrigger, line.enabled) = (false, false);
        NextFinishCrossing();
        Assert.Equal((2, 2), counter.Of(TrackTags.Finish));
        Assert.Equal((1, 1), counter.Of(TrackTags.Middle));

        foreach (var line in lines) (line.isTrigger, line.enabled) = (true, true);
        NextFinishCrossing();
        Assert.Equal((3, 3), counter.Of(TrackTags.Finish));
        Assert.Equal((2, 2), counter.Of(TrackTags.Middle));
    }
}
