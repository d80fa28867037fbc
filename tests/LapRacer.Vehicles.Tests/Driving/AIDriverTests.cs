/*
 * Drives AI cars round a test oval in a real physics host and judges them by distance along the
 * line, speed and reset requests. Race puts a grid of cars on the oval, with one Watch per car
 * gathering laps, standstills and resets, and serves the lap-time and pack tests. The other tests
 * place a single car in trouble, or take its control away, and run the host until it recovers or a
 * time limit passes. Time is simulated, so the limits are in game seconds.
 */
using System.Numerics;
using LapRacer.Engine;
using Xunit.Abstractions;

namespace LapRacer.Vehicles.Tests.Driving;

public class AIDriverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own world and its own data
    /// folder.
    /// </summary>
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    readonly ITestOutputHelper output;
    public AIDriverTests(ITestOutputHelper output) => this.output = output;
    public void Dispose() => host.Dispose();

    /// <summary>Watches one car: laps by passing the line's start going forward, the longest stretch nearly still, resets.</summary>
    sealed class Watch
    {
        public readonly AIDriver ai;
        public readonly List<float> laps = new();
        public float longestStill, still, lastLap;
        public int resets;
        /// <summary>
        /// Starts at 0, so the first tick can't count as a lap; it only records where the car
        /// stands.
        /// </summary>
        float lastAlong;

        public Watch(AIDriver ai)
        {
            this.ai = ai;
            // Answers each request by putting the car back on the line at once, so a race goes on
            // after a reset while the count still gives it away.
            ai.resetRequested += d => { resets++; d.ResetToLine(); };
        }

        public void Tick(float now, float dt)
        {
            float along = ai.distanceAlong, length = ai.waypointsContainer!.Length;
            // A lap is a jump from the last fifth of the line to the first fifth between two
            // ticks. On a line of 400, going from 399 to 1 counts, while rolling back from 1 to
            // 399 does not.
            if (lastAlong > length * 0.8f && along < length * 0.2f) { laps.Add(now - lastLap); lastLap = now; }
            lastAlong = along;
            // A single tick at speed 5 or more starts the count again, so this measures one
            // unbroken standstill, not the sum of them.
            still = ai.vehicle!.speed < 5f ? still + dt : 0f;
            longestStill = MathF.Max(longestStill, still);
        }
    }

    /// <summary>
    /// Runs the presets against each other until each car has five laps, fails on a stuck or reset
    /// car, and returns each car's mean flying lap in the order of the presets.
    /// </summary>
    List<float> Race(GameHost h, params (float torque, float top, float brake)[] presets)
    {
        var oval = new TestOval();
        // Rows of two, 8 apart, behind the start: cars 0 and 1 at -8, cars 2 and 3 at -16, cars 4
        // and 5 at -24, with even cars at +2.5 across the road and odd ones at -2.5.
        var watches = presets.Select((p, i) => new Watch(TestCar.Make($"car{i}", oval.Slot(-8f - 8f * (i / 2), i % 2 == 0 ? 2.5f : -2.5f), oval.line, p.torque, p.top, p.brake))).ToList();
        const float dt = 0.02f;
        h.Step(dt);
        foreach (var w in watches) w.Tick(0f, dt);
        // After 200 simulated seconds the loop gives up, and the lap-count assertion below then
        // names the car that fell short.
        for (float t = dt; t < 200f && watches.Any(w => w.laps.Count < 5); t += dt)
        {
            h.Step(dt);
            foreach (var w in watches) w.Tick(t, dt);
        }
        // Written before the assertions, so a failing race still leaves its figures in the test
        // output.
        foreach (var w in watches)
            output.WriteLine($"{w.ai.name}: laps {string.Join(", ", w.laps.Select(l => l.ToString("F1")))}; longest still {w.longestStill:F1}s; resets {w.resets}");
        foreach (var w in watches)
        {
            Assert.True(w.laps.Count >= 5, $"{w.ai.name} did {w.laps.Count} laps");
            Assert.True(w.longestStill < 3f, $"{w.ai.name} stood still {w.longestStill:F1}s");
            Assert.Equal(0, w.resets);
        }
        // The first entry is the run from the grid to the line and the next starts slow; then come flying laps.
        return watches.Select(w => w.laps.Skip(2).Average()).ToList();
    }

    [Fact]
    public void Lone_car_laps_the_oval_and_stronger_presets_lap_faster()
    {
        var times = new List<float>();
        foreach (var preset in new[] { TestCar.Easy, TestCar.Medium, TestCar.Hard })
        {
            // Each preset races alone in a fresh host, disposed at the end of the pass, so no car
            // meets the one before it.
            using var h = new GameHost(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
            times.Add(Race(h, preset)[0]);
        }
        output.WriteLine($"easy {times[0]:F2}s, medium {times[1]:F2}s, hard {times[2]:F2}s");
        Assert.True(times[1] < times[0], "medium laps faster than easy");
        Assert.True(times[2] < times[1], "hard laps faster than medium");
        // At least 7% quicker: with an easy lap of 20 s, the hard one must stay under 18.6 s.
        Assert.True(times[2] < times[0] * 0.93f, "hard laps clearly faster than easy");
    }

    [Fact]
    public void Pack_of_six_laps_together_without_getting_stuck()
    {
        // The checks that matter are inside Race; the lap times that come back are only printed,
        // since traffic makes them no measure of the presets.
        var laps = Race(host, TestCar.Hard, TestCar.Easy, TestCar.Medium, TestCar.Hard, TestCar.Easy, TestCar.Medium);
        output.WriteLine(string.Join(", ", laps.Select(l => l.ToString("F2"))));
    }

    static void Box(Vector3 at, Vector3 size, Quaternion rotation)
    {
        var go = new GameObject("block") { layer = Layers.Wall };
        go.transform.SetPositionAndRotation(at, rotation);
        go.AddComponent<BoxCollider>().size = size;
    }

    [Fact]
    public void Car_nose_in_a_wall_backs_out_and_drives_on()
    {
        var oval = new TestOval();
        // On the first straight, turned to face the outer wall (to the right of the driving direction).
        var ai = TestCar.Make("car", (new Vector3(30, 0.6f, -3f), Mathf.LookRotation(-Vector3.UnitZ)), oval.line, 390f, 170f, 3500f);
        int resets = 0;
        ai.resetRequested += _ => resets++;
        // The upper bound matters as well: a car that backed over the start would read a distance
        // near the end of the lap, and must not pass for one that drove on.
        Assert.True(host.RunUntil(() => ai.distanceAlong > 90f && ai.distanceAlong < 300f, 20f));
        Assert.Equal(0, resets);
    }

    [Fact]
    public void Boxed_in_car_asks_for_a_reset_after_a_long_while()
    {
        var oval = new TestOval();
        var at = new Vector3(30, 0.6f, 0);
        var ai = TestCar.Make("car", (at, Mathf.LookRotation(Vector3.UnitX)), oval.line, 390f, 170f, 3500f);
        // The four blocks leave a cell 5.9 long and 2.7 wide: the end walls' inner faces are at
        // 3.2 - 0.25 = 2.95 from the car's centre, the side walls' at 1.6 - 0.25 = 1.35.
        Box(at + new Vector3(3.2f, 0.5f, 0), new(0.5f, 2, 6), Quaternion.Identity);
        Box(at + new Vector3(-3.2f, 0.5f, 0), new(0.5f, 2, 6), Quaternion.Identity);
        Box(at + new Vector3(0, 0.5f, 1.6f), new(6, 2, 0.5f), Quaternion.Identity);
        Box(at + new Vector3(0, 0.5f, -1.6f), new(6, 2, 0.5f), Quaternion.Identity);
        float askedAt = -1f;
        // Only notes the time and leaves the car where it is. The car is stuck from the start of
        // the host's clock, so this time can be compared with resetAfter directly.
        ai.resetRequested += _ => askedAt = Time.time;
        Assert.True(host.RunUntil(() => askedAt >= 0, 12f));
        Assert.InRange(askedAt, ai.resetAfter - 0.5f, ai.resetAfter + 1f);

    }

    [Fact]
    public void Car_far_off_the_road_puts_itself_back_on_the_line_when_nobody_answers()
    {
        var oval = new TestOval();
        var lost = TestCar.Make("lost", (new Vector3(30, 0.6f, -25f), Quaternion.Identity), oval.line, 390f, 170f, 3500f);
        // Nobody subscribes to resetRequested here, so the driver has to act by itself. This
        // straight runs along Z = 0, which makes a small Z mean back on the line.
        Assert.True(host.RunUntil(() => MathF.Abs(lost.transform.position.Z) < 1f, lost.offRoadTime + 1f));
        Assert.True(host.RunUntil(() => lost.distanceAlong > 90f && lost.distanceAlong < 300f, 15f));
    }

    [Fact]
    public void Stopped_driver_halts_the_car_for_good()
    {
        var oval = new TestOval();
        var ai = TestCar.Make("car", oval.Slot(0f, 0f), oval.line, 710f, 405f, 5400f);
        int resets = 0;
        ai.resetRequested += _ => resets++;
        host.Run(4f);
        Assert.True(ai.vehicle!.speed > 40f);
        ai.Stop();
        Assert.True(host.RunUntil(() => ai.vehicle.speed < 0.5f, 10f));
        var rest = ai.transform.position;
        // Longer than the 12 s within which the boxed-in car must ask for a reset, so a stopped
        // driver that still took itself for stuck would show up in the count.
        host.Run(15f);
        Assert.True(Vector3.Distance(rest, ai.transform.position) < 0.5f);
        Assert.Equal(0, resets);
        Assert.True(ai.isStopped);
    }

    [Fact]
    public void Driver_waits_without_fuss_while_the_car_has_no_control()
    {
        var oval = new TestOval();
        var ai = TestCar.Make("car", oval.Slot(0f, 0f), oval.line, 390f, 170f, 3500f);
        ai.vehicle!.canControl = false;
        int resets = 0;
        ai.resetRequested += _ => resets++;
        host.Run(20f);
        Assert.Equal(0, resets);
        Assert.True(ai.vehicle.speed < 0.5f);
        // The driver keeps hold of the car while it waits, so giving control back is enough to set
        // it off.
        Assert.True(ai.vehicle.externalController);
        ai.vehicle.canControl = true;
        Assert.True(host.RunUntil(() => ai.vehicle.speed > 30f, 10f));
    }

    [Fact]
    public void Car_carried_far_along_the_track_picks_up_the_line_where_it_lands()
    {
        var oval = new TestOval();
        var ai = TestCar.Make("car", oval.Slot(0f, 0f), oval.line, 390f, 170f, 3500f);
        host.Run(3f);
        var (position, rotation) = oval.Slot(330f, 0f);
        ai.vehicle!.Transport(position, rotation);
        host.Step(0.02f);
        // Compared at zero decimals after a single step: the driver must find its new place at
        // once, not creep along the line towards it.
        Assert.Equal(330f, ai.distanceAlong, 0);
        Assert.True(host.RunUntil(() => ai.vehicle.speed > 30f, 10f));
    }
}
