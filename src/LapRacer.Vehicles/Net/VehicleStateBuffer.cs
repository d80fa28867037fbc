using System.Numerics;

namespace LapRacer.Vehicles;

/// <summary>
/// Turns the states a remote car's owner sends into smooth motion. Shows the car <see cref="delay"/> behind the
/// owner's clock, as the fastest packet of the last seconds places it, so that jittered packets are in hand
/// before they are needed; between two states the path follows both positions and velocities, past the newest it
/// carries on along the velocity for at most <see cref="maxExtrapolation"/>; a car put somewhere else between two
/// states jumps there rather than flying across. The playback clock speeds up or slows
/// down by a few percent instead of jumping, and a correction when a late state arrives fades out over
/// <see cref="correctionTime"/>. Only after <see cref="snapGap"/> without any state, or for a correction further
/// than <see cref="snapDistance"/>, does the car jump. Times are the caller's seconds; nothing here reads a clock.
/// </summary>
public sealed class VehicleStateBuffer
{
    public float delay = 0.1f;
    public float maxExtrapolation = 0.3f;
    public float snapGap = 1f;
    public float snapDistance = 5f;
    public float correctionTime = 0.12f;

    const int Capacity = 32;
    const int OffsetWindow = 40; // two seconds of states at 20 Hz
    const double MaxClockSlew = 0.1, ClockCatchUp = 2.0, ClockReset = 0.5;

    readonly VehicleNetState[] states = new VehicleNetState[Capacity];
    int first, count;
    readonly double[] offsets = new double[OffsetWindow];
    int offsetCount, offsetNext;
    double offset, renderTime, lastNow, lastArrival;
    bool clockRunning;
    Vector3 positionError;
    Quaternion rotationError = Quaternion.Identity;

    /// <summary>The newest state received, if any.</summary>
    public VehicleNetState? newest => count == 0 ? null : At(count - 1);

    /// <summary>The playback clock, on the owner's time line.</summary>
    public double playbackTime => renderTime;

    /// <summary>Takes a state that arrived at <paramref name="now"/>; older or repeated states are dropped.</summary>
    public void Add(in VehicleNetState state, double now)
    {
        // After a long silence the owner may be a new game whose clock started again (a rejoin): its states are taken as they come.
        if (count > 0 && now - lastArrival >= snapGap) Clear();
        if (count > 0 && state.time <= At(count - 1).time) return;
        lastArrival = now;

        bool shown = clockRunning && count > 0;
        var before = shown ? Evaluate(renderTime) : default;
        if (count == Capacity) { first = (first + 1) % Capacity; count--; }
        states[(first + count) % Capacity] = state;
        count++;
        AddOffset(now - state.time);
        if (!shown) return;

        // Keep what is on screen where it is and let the difference fade out.
        var after = Evaluate(renderTime);
        positionError += before.position - after.position;
        rotationError = Quaternion.Normalize(rotationError * before.rotation * Quaternion.Inverse(after.rotation));
        if (positionError.Length() > snapDistance) ClearCorrection();
    }

    /// <summary>The pose to show at <paramref name="now"/>; false until a state has arrived.</summary>
    public bool TrySample(double now, out VehiclePose pose)
    {
        pose = default;
        if (count == 0) return false;
        double target = now - offset - delay;
        if (!clockRunning)
        {
            renderTime = target;
            clockRunning = true;
        }
        else
        {
            double dt = Math.Max(0.0, now - lastNow);
            // An owner whose frame stalled sends on a clock that fell behind: its states come later than the clock
            // offset of the last seconds says, and the playback would run past them on a guess. Further past the
            // newest state than the time since it came explains, the offset starts again from the newest state and
            // the playback waits for the states.
            bool aheadOfStates = renderTime + dt - At(count - 1).time > now - lastArrival + delay / 2;
            if (aheadOfStates)
            {
                offsetCount = offsetNext = 0;
                AddOffset(lastArrival - At(count - 1).time);
                target = now - offset - delay;
            }
            double behind = target - (renderTime + dt);
            if (Math.Abs(behind) > ClockReset) renderTime = target;
            else if (!aheadOfStates) renderTime += dt + dt * Math.Clamp(behind * ClockCatchUp, -MaxClockSlew, MaxClockSlew);
            float fade = correctionTime > 0f ? MathF.Exp(-(float)dt / correctionTime) : 0f;
            positionError *= fade;
            rotationError = Quaternion.Slerp(Quaternion.Identity, rotationError, fade);
        }
        lastNow = now;
        Forget(renderTime - 1.0);

        var p = Evaluate(renderTime);
        pose = p with { position = p.position + positionError, rotation = Quaternion.Normalize(rotationError * p.rotation) };
        return true;
    }

    /// <summary>Forgets everything: the next state is shown as it is.</summary>
    public void Clear()
    {
        count = first = 0;
        offsetCount = offsetNext = 0;
        clockRunning = false;
        ClearCorrection();
    }

    void ClearCorrection()
    {
        positionError = Vector3.Zero;
        rotationError = Quaternion.Identity;
    }

    VehicleNetState At(int i) => states[(first + i) % Capacity];

    // The smallest arrival-minus-send of the window is the least delayed packet: the best guess of the clock offset.
    void AddOffset(double sample)
    {
        offsets[offsetNext] = sample;
        offsetNext = (offsetNext + 1) % OffsetWindow;
        offsetCount = Math.Min(offsetCount + 1, OffsetWindow);
        offset = double.MaxValue;
        for (int i = 0; i < offsetCount; i++) offset = Math.Min(offset, offsets[i]);
    }

    // Drops states no longer needed, keeping the one before the playback time.
    void Forget(double before)
    {
        while (count > 2 && At(1).time <= before) { first = (first + 1) % Capacity; count--; }
    }

    VehiclePose Evaluate(double t)
    {
        var oldest = At(0);
        if (t <= oldest.time) return new VehiclePose(oldest.position, oldest.rotation, oldest.velocity, VehiclePoseSource.Held);
        for (int i = 0; i + 1 < count; i++)
        {
            var a = At(i);
            var b = At(i + 1);
            if (t <= b.time) return Moved(a, b) ? new VehiclePose(a.position, a.rotation, a.velocity, VehiclePoseSource.Held) : Between(a, b, t);
        }
        var last = At(count - 1);
        double ahead = t - last.time;
        float dt = (float)Math.Min(ahead, maxExtrapolation);
        var spin = last.angularVelocity * dt;
        float angle = spin.Length();
        var rotation = angle > 1e-6f ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / angle, angle) * last.rotation) : last.rotation;
        var source = ahead > maxExtrapolation ? VehiclePoseSource.Held : VehiclePoseSource.Extrapolated;
        return new VehiclePose(last.position + last.velocity * dt, rotation, source == VehiclePoseSource.Held ? Vector3.Zero : last.velocity, source);
    }

    // Further apart than the car could drive: it was put somewhere (back on the road, a portal), and a curve
    // between the two would fly it across the map. It stays where it was until the new place is due.
    bool Moved(in VehicleNetState a, in VehicleNetState b) =>
        Vector3.Distance(a.position, b.position) > snapDistance + (a.velocity.Length() + b.velocity.Length()) * (float)(b.time - a.time);

    // Cubic Hermite through both ends with their velocities: the path bends as the car did, not in straight chords.
    static VehiclePose Between(in VehicleNetState a, in VehicleNetState b, double t)
    {
        float h = (float)(b.time - a.time);
        float u = (float)((t - a.time) / (b.time - a.time));
        float u2 = u * u, u3 = u2 * u;
        var position = (2 * u3 - 3 * u2 + 1) * a.position + (u3 - 2 * u2 + u) * h * a.velocity
            + (-2 * u3 + 3 * u2) * b.position + (u3 - u2) * h * b.velocity;
        var velocity = ((6 * u2 - 6 * u) * a.position + (3 * u2 - 4 * u + 1) * h * a.velocity
            + (-6 * u2 + 6 * u) * b.position + (3 * u2 - 2 * u) * h * b.velocity) / h;
        var rotation = Quaternion.Slerp(a.rotation, b.rotation, u);
        return new VehiclePose(position, rotation, velocity, VehiclePoseSource.Interpolated);
    }
}
