using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>
/// Cars driven into the walls of every track, on its tightest bend and its straightest stretch, on both sides, at
/// 30, 100 and 200 km/h and at 10°, 45° and 90°: each one slides along or bounces off, stays on its wheels, close
/// to the road and on the road's side of the wall.
/// </summary>
public class WallHitTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    static readonly float[] Speeds = [30f, 100f, 200f];
    static readonly float[] Angles = [10f, 45f, 90f];

    public static TheoryData<int> Maps() => new(Enumerable.Range(0, TrackCatalog.Count));

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_wall_hit_leaves_the_car_upright_on_the_road_side(int map)
    {
        TrackInstance? track = null;
        t.Host.Scenes.Add("scenes/WallProbe.scene", _ => track = TrackBuilder.Build(map));
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("WallProbe"));
        var spline = track!.Spline;
        var samples = spline.Samples;
        // The tightest bend and the straightest stretch, both well away from the grid.
        var curvature = Enumerable.Range(0, samples.Count).Select(i => (i, k: spline.CurvatureAt(i))).ToList();
        int bend = curvature.MaxBy(c => c.k).i, straight = curvature.MinBy(c => c.k).i;

        var failures = new List<string>();
        var car = CarFactory.Build(0).GetComponent<VehicleController>()!;
        // The test drives it, as an external driver: the live controls stay out.
        car.externalController = true;
        car.canControl = true;
        car.engineRunning = true;
        car.engineAudio = false;
        var body = car.GetComponent<RigidBody>()!;
        foreach (int at in (ReadOnlySpan<int>)[bend, straight])
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
                foreach (float kmh in Speeds)
                    foreach (float angle in Angles)
                    {
                        var fault = Hit(car, body, spline, at, side, kmh, angle);
                        if (fault is not null) failures.Add($"{(at == bend ? "bend" : "straight")} side {side} {kmh} km/h {angle}°: {fault}");
                    }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Runs one collision and returns the first limit broken, or null when the car came through
    /// within them.
    /// </summary>
    string? Hit(VehicleController car, RigidBody body, TrackSpline spline, int at, int side, float kmh, float angle)
    {
        var s = spline.Samples[at];
        // Measured from the centre line. With a face at 11 m the car starts at 8 m, or at 6.5 m
        // for the 90° hit, where its length points straight at the wall.
        float wallFace = TrackInstance.WallFaceOffset(s);
        // Three metres of run-up to the wall's face, aimed at it by the angle.
        float start = wallFace - 3f - (angle > 45 ? 1.5f : 0f);
        var rad = angle * MathF.PI / 180f;
        // Zero degrees would run along the road and 90° straight at the wall; side picks which
        // wall. Height is dropped so that the launch is level, and the next line restores the unit
        // length this takes away.
        var dir = Vector3.Normalize(s.Forward * MathF.Cos(rad) + s.Right * side * MathF.Sin(rad)) with { Y = 0 };
        dir = Vector3.Normalize(dir);
        var pos = s.Across(side * start) + Vector3.UnitY * 0.6f;
        car.Transport(pos, Mathf.LookRotation(dir));
        // Damage from the previous hit must not carry over into this one.
        car.Repair();
        t.Step();
        // From km/h to m/s: 100 km/h becomes about 27.8 m/s.
        body.velocity = dir * kmh / 3.6f;
        car.throttleInput = 1f;
        car.steerInput = 0f;
        // The extremes start where the first measurement replaces them. Furthest starts at 0, so
        // only a car whose position lies beyond the wall's face changes it.
        float lastTilt = 1f, worstTilt = 1f, highest = float.MinValue, lowest = float.MaxValue, furthest = 0f;
        for (int step = 0; step < 150; step++)
        {
            car.throttleInput = 1f;
            t.Step();
            var p = car.transform.position;
            // Looked up anew each step because the car slides on along the road. Lift and tilt are
            // taken against this sample's own up, so a banked road does not count as a tilt.
            var near = spline.Samples[spline.NearestIndex(p)];
            float lift = Vector3.Dot(p - near.Position, near.Up);
            float across = Vector3.Dot(p - near.Position, near.Right);
            lastTilt = Vector3.Dot(car.transform.up, near.Up);
            worstTilt = Math.Min(worstTilt, lastTilt);
            highest = Math.Max(highest, lift);
            lowest = Math.Min(lowest, lift);
            furthest = Math.Max(furthest, Math.Abs(across) - TrackInstance.WallFaceOffset(near));
        }
        // A worst value of 0.6 is a lean of about 53°, and the 0.9 asked for at the end about 26°.
        // The clamp keeps Acos from returning NaN when rounding takes the product past 1.
        if (worstTilt < 0.6f) return $"tilted to {MathF.Acos(Math.Clamp(worstTilt, -1, 1)) * 180 / MathF.PI:F0}°";
        if (lastTilt < 0.9f) return $"not back on its wheels ({MathF.Acos(Math.Clamp(lastTilt, -1, 1)) * 180 / MathF.PI:F0}°)";
        if (highest > 1.6f) return $"thrown {highest:F1} m up";
        if (lowest < -0.5f) return $"sank {-lowest:F1} m into the road";
        if (furthest > 0f) return $"went {furthest:F1} m through the wall";
        return null;
    }

    [Theory]
    [InlineData(-1, 40f)]
    [InlineData(1, 40f)]
    [InlineData(-1, 70f)]
    [InlineData(1, 70f)]
    public void A_car_stopped_nose_on_against_a_wall_steers_off_it_and_drives_away(int side, float angle)
    {
        TrackInstance? track = null;
        t.Host.Scenes.Add("scenes/WallProbe.scene", _ => track = TrackBuilder.Build(0));
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("WallProbe"));
        var spline = track!.Spline;
        int at = Enumerable.Range(0, spline.Samples.Count).MinBy(i => spline.CurvatureAt(i));
        var s = spline.Samples[at];
        var car = CarFactory.Build(0).GetComponent<VehicleController>()!;
        // The test drives it, as an external driver: the live controls stay out.
        car.externalController = true;
        car.canControl = true;
        car.engineAudio = false;
        // Nose into the wall at the angle, touching it, nearly still.
        var rad = angle * MathF.PI / 180f;
        var dir = Vector3.Normalize((s.Forward * MathF.Cos(rad) + s.Right * side * MathF.Sin(rad)) with { Y = 0 });
        car.Transport(s.Across(side * (TrackInstance.WallFaceOffset(s) - 2.6f)) + Vector3.UnitY * 0.5f, Mathf.LookRotation(dir));
        for (int i = 0; i < 60; i++) { car.throttleInput = 0.4f; t.Step(); }
        float Gap() => TrackInstance.WallFaceOffset(s) - side * Vector3.Dot(car.transform.position - s.Position, s.Right);
        Assert.True(Gap() < 2.6f, $"the car is at the wall ({Gap():F1} m)");

        // Full lock away from the wall and part throttle, as a player would: off it within three seconds.
        for (int i = 0; i < 150; i++)
        {
            car.steerInput = -side;
            car.throttleInput = 0.6f;
            t.Step();
        }
        Assert.True(Gap() > 3.5f, $"only {Gap():F1} m from the wall");
        Assert.True(side * Vector3.Dot(car.transform.forward, s.Right) < 0.3f, "turned away from the wall");
    }

    [Fact]
    public void The_drift_preset_on_the_fastest_car_slides_but_does_not_spin_and_straightens_when_let_go()
    {
        VehicleSettings.Instance.overrideHandling = true;
        VehicleSettings.Instance.handlingPresetIndex = 2;
        var ground = new GameObject("Ground") { layer = Layers.Road };
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(4000, 1, 4000);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        int fastest = Enumerable.Range(0, CarCatalog.All.Count).MaxBy(i => CarCatalog.All[i].MaximumSpeed);
        var car = CarFactory.Build(fastest).GetComponent<VehicleController>()!;
        // The test drives it, as an external driver: the live controls stay out.
        car.externalController = true;
        car.canControl = true;
        car.engineAudio = false;
        car.Transport(new Vector3(0, 0.5f, 0), Quaternion.Identity);
        var body = car.GetComponent<RigidBody>()!;
        float worstSlip = 0f;
        float Slip()
        {
            var v = body.velocity with { Y = 0 };
            if (v.Length() < 3f) return 0f;
            return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(car.transform.forward with { Y = 0 })), -1f, 1f)) * 180f / MathF.PI;
        }
        void Drive(float seconds, float throttle, float steer, float handbrake = 0f)
        {
            for (int i = 0; i < seconds * 50; i++)
            {
                car.throttleInput = throttle;
                car.steerInput = steer;
                car.handbrakeInput = handbrake;
                t.Step();
                worstSlip = Math.Max(worstSlip, Slip());
            }
        }
        Drive(4f, 1f, 0f);
        // Flat out on full lock either way, yanking the handbrake every second: the tail slides out...
        foreach (float steer in (ReadOnlySpan<float>)[1f, -1f, 1f])
            for (int second = 0; second < 3; second++)
            {
                Drive(0.3f, 1f, steer, 1f);
                Drive(0.7f, 1f, steer);
            }
        Assert.True(worstSlip > 8f, $"the drift preset slid only {worstSlip:F0}°");
        // ...but never round: a spin is the car going more than sideways.
        Assert.True(worstSlip < 80f, $"the car spun ({worstSlip:F0}°)");
        // Let go of the wheel: straight again within two seconds.
        Drive(2f, 0.5f, 0f);
        Assert.True(Slip() < 10f, $"still {Slip():F0}° sideways");
    }
}
