using System.Numerics;
using LapRacer.Game.Cars;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;
using Xunit.Abstractions;

namespace LapRacer.Game.Tests;

/// <summary>An AI car alone on each real track: three laps with no help, on the road, Hard clearly faster than Easy.</summary>
public class TrackLapTests(ITestOutputHelper output)
{
    public static TheoryData<int> Maps() => new(Enumerable.Range(0, TrackCatalog.Count));

    // Engine torque N·m, top speed km/h, brake torque N·m: the strongest Easy car the presets can draw, the middle
    // of Medium and the weakest Hard car, so Hard beating Easy here holds for every draw.
    static readonly (string name, float torque, float top, float brake)[] Presets =
        [("Easy", 399f, 179f, 3699f), ("Medium", 475f, 210f, 4150f), ("Hard", 670f, 390f, 5300f)];

    [Theory, MemberData(nameof(Maps))]
    public void AI_car_does_three_laps_on_the_road_and_Hard_laps_faster_than_Easy(int map)
    {
        var best = new Dictionary<string, float>();
        var results = new List<(string name, int laps, float off, float still, int resets)>();
        foreach (var p in Presets)
        {
            using var t = new TestHost();
            var track = TrackBuilder.Build(map);
            var slot = track.SpawnPoints[0];
            var car = CarFactory.Build(0);
            car.transform.SetPositionAndRotation(slot.position, slot.rotation);
            var vehicle = car.GetComponent<VehicleController>()!;
            vehicle.maximumEngineTorque = p.torque;
            vehicle.maximumSpeed = p.top;
            vehicle.brakeTorque = p.brake;
            var ai = car.AddComponent<AIDriver>();
            ai.waypointsContainer = track.RacingLine;
            int resets = 0;
            ai.resetRequested += d => { resets++; d.ResetToLine(); };

            var laps = new List<float>();
            float last = 0f, lastAlong = 0f, off = 0f, longestOff = 0f, still = 0f, longestStill = 0f;
            float length = track.RacingLine.Length;
            const float dt = 0.02f;
            for (int i = 0; laps.Count < 4 && i < 50 * 600; i++)
            {
                t.Step(dt);
                float now = i * dt;
                if (lastAlong > length * 0.8f && ai.distanceAlong < length * 0.2f) { laps.Add(now - last); last = now; }
                lastAlong = ai.distanceAlong;
                still = vehicle.speed < 5f ? still + dt : 0f;
                longestStill = MathF.Max(longestStill, still);
                if (i % 10 == 0)
                {
                    var at = track.Spline.Samples[track.Spline.NearestIndex(car.transform.position)];
                    float across = Vector2.Distance(new(at.Position.X, at.Position.Z), new(car.transform.position.X, car.transform.position.Z));
                    off = across > at.Width / 2f + 1.5f ? off + 10 * dt : 0f;
                    longestOff = MathF.Max(longestOff, off);
                }
            }
            // The first entry runs from the grid to the line; the three after it are the laps.
            output.WriteLine($"map {map} {TrackCatalog.Get(map).Name}, {p.name}: laps {string.Join(", ", laps.Skip(1).Select(l => l.ToString("F1")))} s; off the road at most {longestOff:F1} s; still at most {longestStill:F1} s; resets {resets}");
            results.Add((p.name, laps.Count - 1, longestOff, longestStill, resets));
            best[p.name] = laps.Count > 1 ? laps.Skip(1).Min() : float.MaxValue;
        }
        foreach (var r in results)
        {
            Assert.True(r.laps >= 3, $"{r.name} did {Math.Max(0, r.laps)} laps");
            Assert.True(r.off < 3f, $"{r.name} was off the road {r.off:F1} s");
            Assert.True(r.still < 3f, $"{r.name} stood still {r.still:F1} s");
            Assert.True(r.resets == 0, $"{r.name} had to be put back on the line {r.resets} times");
        }
        // The tracks are mostly corners, where grip and not the presets sets the pace; the gap comes from the straights.
        Assert.True(best["Hard"] < best["Easy"] * 0.96f, $"Hard {best["Hard"]:F1} s vs Easy {best["Easy"]:F1} s");
        Assert.True(best["Hard"] < best["Medium"] && best["Medium"] < best["Easy"], $"Easy {best["Easy"]:F1} s, Medium {best["Medium"]:F1} s, Hard {best["Hard"]:F1} s");
    }
}
