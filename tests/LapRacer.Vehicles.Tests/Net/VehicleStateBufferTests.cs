using System.Numerics;

namespace LapRacer.Vehicles.Tests;

public class VehicleStateBufferTests
{
    // The owner laps a circle of 60 m radius, its speed swinging between 20 and 40 m/s.
    const float Radius = 60f;
    static float Distance(double t) => (float)(30 * t + 10 * Math.Sin(t));
    static float Speed(double t) => (float)(30 + 10 * Math.Cos(t));
    static Vector3 OwnerPosition(double t)
    {
        float a = Distance(t) / Radius;
        return new Vector3(Radius * MathF.Cos(a), 0, Radius * MathF.Sin(a));
    }

    static VehicleNetState OwnerState(double t)
    {
        float a = Distance(t) / Radius;
        var tangent = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
        return new VehicleNetState
        {
            time = t,
            position = OwnerPosition(t),
            rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a),
            velocity = tangent * Speed(t),
            angularVelocity = new Vector3(0, -Speed(t) / Radius, 0),
            throttle = 1f,
        };
    }

    sealed record Run(float MaxPathError, float MaxLag, float MinLag, float MaxStepRatio, int ExtrapolatedFrames);

    // 20 Hz states through a link with loss and uniform latency, shown at an irregular frame rate for 20 s.
    static Run Play(double loss, double minLatency, double maxLatency, int seed)
    {
        var random = new Random(seed);
        var buffer = new VehicleStateBuffer();
        var inFlight = new List<(double arrival, VehicleNetState state)>();
        double sendClock = 0, now = 0;
        Vector3? previous = null;
        float maxError = 0, maxLag = 0, minLag = float.MaxValue, maxStepRatio = 0;
        int extrapolated = 0;
        while (now < 20)
        {
            double dt = 1 / 90.0 + random.NextDouble() * (1 / 40.0 - 1 / 90.0);
            now += dt;
            for (; sendClock <= now; sendClock += 0.05)
                if (random.NextDouble() >= loss)
                    inFlight.Add((sendClock + minLatency + random.NextDouble() * (maxLatency - minLatency), OwnerState(sendClock)));
            // A sequenced channel drops what arrives after a newer state; the buffer must cope either way.
            foreach (var p in inFlight.Where(p => p.arrival <= now).OrderBy(p => p.arrival).ToList())
            {
                buffer.Add(p.state, p.arrival);
                inFlight.Remove(p);
            }
            if (!buffer.TrySample(now, out var pose)) continue;
            if (pose.source == VehiclePoseSource.Extrapolated) extrapolated++;
            if (now < 1) { previous = pose.position; continue; } // settling

            // Nearest point of the owner's path in the last second, and how far behind the owner that point is.
            double best = 0;
            float nearest = float.MaxValue;
            for (double t = now - 1; t <= now; t += 0.0005)
            {
                float d = Vector3.Distance(OwnerPosition(t), pose.position);
                if (d < nearest) { nearest = d; best = t; }
            }
            maxError = Math.Max(maxError, nearest);
            maxLag = Math.Max(maxLag, (float)(now - best));
            minLag = Math.Min(minLag, (float)(now - best));
            if (previous is { } last)
            {
                float step = Vector3.Distance(last, pose.position);
                maxStepRatio = Math.Max(maxStepRatio, step / (Speed(now) * (float)dt));
            }
            previous = pose.position;
        }
        return new Run(maxError, maxLag, minLag, maxStepRatio, extrapolated);
    }

    [Theory]
    [InlineData(0.0, 0.05, 0.05, 1)]
    [InlineData(0.05, 0.07, 0.13, 2)]
    [InlineData(0.05, 0.07, 0.13, 3)]
    [InlineData(0.20, 0.07, 0.13, 4)]
    public void Remote_car_follows_the_owners_path_closely_and_without_jumps(double loss, double minLatency, double maxLatency, int seed)
    {
        var run = Play(loss, minLatency, maxLatency, seed);

        // Never more than 30 cm off the road the owner drove.
        Assert.True(run.MaxPathError < 0.3f, $"path error {run.MaxPathError:F3} m");
        // Each frame moves the car at most 25% further than the owner's own speed would.
        Assert.True(run.MaxStepRatio < 1.25f, $"largest frame step {run.MaxStepRatio:F2} x the owner's speed");
        // Shown about 100 ms behind the fastest packet, never ahead of the owner, never far behind.
        Assert.True(run.MinLag > 0.1f + minLatency - 0.01f, $"lag {run.MinLag:F3} s");
        Assert.True(run.MaxLag < 0.1f + maxLatency + 0.1f, $"lag {run.MaxLag:F3} s");
    }

    [Fact]
    public void Missing_packets_are_bridged_along_the_velocity_then_the_car_waits()
    {
        var buffer = new VehicleStateBuffer();
        var state = new VehicleNetState { rotation = Quaternion.Identity, velocity = new Vector3(0, 0, 20) };
        for (int i = 0; i <= 10; i++)
        {
            state.time = i * 0.05;
            state.position = new Vector3(0, 0, i);
            buffer.Add(state, state.time + 0.08);
        }
        Assert.True(buffer.TrySample(0.58, out var onTime));
        Assert.Equal(VehiclePoseSource.Interpolated, onTime.source);

        // Nothing after 0.5 s on the owner's clock: the car carries on at 20 m/s for at most 0.3 s.
        Assert.True(buffer.TrySample(0.58 + 0.2, out var bridged));
        Assert.Equal(VehiclePoseSource.Extrapolated, bridged.source);
        Assert.Equal(10f + 20f * (float)(buffer.playbackTime - 0.5), bridged.position.Z, 2);
        Assert.True(buffer.TrySample(0.58 + 0.6, out var held));
        Assert.Equal(VehiclePoseSource.Held, held.source);
        Assert.Equal(10f + 20f * buffer.maxExtrapolation, held.position.Z, 3);
    }

    [Theory]
    [InlineData(2.0, 5f)]    // long silence, small move: taken as it is
    [InlineData(0.15, 40f)]  // quick but far (the owner was put back on the track): no slide across the field
    public void The_car_jumps_only_after_a_long_gap_or_a_large_correction(double gap, float jump)
    {
        var buffer = new VehicleStateBuffer();
        var state = new VehicleNetState { rotation = Quaternion.Identity };
        double t = 0;
        for (; t <= 1; t += 0.05)
        {
            state.time = t;
            buffer.Add(state, t + 0.1);
            buffer.TrySample(t + 0.1, out _);
        }
        t += gap;
        state.time = t;
        state.position = new Vector3(jump, 0, 0);
        buffer.Add(state, t + 0.1);
        buffer.TrySample(t + 0.1 + 0.2, out var pose);
        Assert.Equal(jump, pose.position.X, 3);
    }

    [Fact]
    public void A_late_state_changes_the_shown_position_gradually()
    {
        var buffer = new VehicleStateBuffer();
        var state = new VehicleNetState { rotation = Quaternion.Identity, velocity = new Vector3(10, 0, 0) };
        for (int i = 0; i <= 20; i++)
        {
            state.time = i * 0.05;
            state.position = new Vector3(i * 0.5f, 0, 0);
            buffer.Add(state, state.time + 0.1);
            buffer.TrySample(state.time + 0.1, out _);
        }
        // The guess ran on at 10 m/s, but the car actually stopped dead at 1.1 s.
        buffer.TrySample(1.35, out var guessed);
        state.time = 1.1;
        state.position = new Vector3(10.5f, 0, 0);
        state.velocity = Vector3.Zero;
        buffer.Add(state, 1.35);
        buffer.TrySample(1.36, out var next);
        Assert.True(Vector3.Distance(guessed.position, next.position) < 0.2f, "no jump on arrival");
        buffer.TrySample(2.5, out var settled);
        Assert.Equal(10.5f, settled.position.X, 2);
    }

    [Fact]
    public void A_car_put_elsewhere_between_two_states_jumps_there_instead_of_flying_across()
    {
        var buffer = new VehicleStateBuffer();
        var state = new VehicleNetState { rotation = Quaternion.Identity, velocity = new Vector3(20, 0, 0) };
        var shown = new List<Vector3>();
        for (int i = 0; i <= 40; i++)
        {
            state.time = i * 0.05;
            // At 1 s the owner's car is put back 120 m away, on the road, driving on as before.
            state.position = new Vector3(i * 1f + (i >= 20 ? -120 : 0), 0, i >= 20 ? 40 : 0);
            buffer.Add(state, state.time + 0.1);
            for (int f = 0; f < 3; f++)
                if (buffer.TrySample(state.time + 0.1 + f / 60.0, out var pose)) shown.Add(pose.position);
        }
        // Every frame is on one of the two stretches, none in the air between them.
        Assert.All(shown, p => Assert.True(MathF.Abs(p.Z) < 0.5f || MathF.Abs(p.Z - 40) < 0.5f, $"shown at {p}"));
        Assert.Contains(shown, p => p.Z > 39.5f);
    }

    [Fact]
    public void Older_and_repeated_states_are_dropped()
    {
        var buffer = new VehicleStateBuffer();
        var newer = new VehicleNetState { time = 2, position = new Vector3(5, 0, 0), rotation = Quaternion.Identity };
        buffer.Add(newer, 2.1);
        buffer.Add(newer with { time = 1, position = new Vector3(-5, 0, 0) }, 2.2);
        buffer.Add(newer with { position = new Vector3(9, 0, 0) }, 2.2);
        Assert.Equal(new Vector3(5, 0, 0), buffer.newest!.Value.position);
    }

    // A player who rejoins after restarting its game sends on a clock that started again.
    [Fact]
    public void After_a_long_silence_an_owner_whose_clock_started_again_is_followed()
    {
        var buffer = new VehicleStateBuffer();
        var before = new VehicleNetState { time = 500, position = new Vector3(5, 0, 0), rotation = Quaternion.Identity };
        buffer.Add(before, 600);
        buffer.Add(before with { time = 3, position = new Vector3(7, 0, 0) }, 600 + buffer.snapGap);
        Assert.Equal(new Vector3(7, 0, 0), buffer.newest!.Value.position);
        Assert.True(buffer.TrySample(601 + buffer.snapGap, out var pose));
        Assert.Equal(new Vector3(7, 0, 0), pose.position);
    }

    // The owner's frame stalls for 0.4 s and its clock, held to a tenth of a second per frame, falls 0.3 s behind:
    // its states then come 0.3 s later than the clock offset of the last seconds says.
    [Fact]
    public void After_the_owners_clock_falls_behind_the_car_is_shown_where_the_owner_was_not_past_it()
    {
        var buffer = new VehicleStateBuffer();
        double worst = 0;
        for (double now = 0, sent = 0; now < 8; now += 1.0 / 60)
        {
            double lag = now < 3 ? 0 : 0.3;
            while (sent + lag + 0.04 <= now)
            {
                buffer.Add(OwnerState(sent), sent + lag + 0.04);
                sent += 0.05;
            }
            if (!buffer.TrySample(now, out var pose)) continue;
            // While nothing comes it is bridged like any loss; once the late states come, they are followed.
            if (now is > 1 and < 3 or > 3.5) worst = Math.Max(worst, Vector3.Distance(pose.position, OwnerPosition(buffer.playbackTime)));
        }
        Assert.True(worst < 0.1, $"shown {worst:F2} m from where the owner was at the moment shown");
    }
}
