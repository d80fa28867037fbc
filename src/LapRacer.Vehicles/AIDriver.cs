using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>
/// Drives its car's <see cref="VehicleController"/> round a <see cref="WaypointContainer"/>: steers for a point
/// ahead on the line (further ahead the faster it goes), brakes in time for the corners it sees coming, eases
/// round other cars instead of ramming them, and gets itself out of trouble: backs out when stuck for a while,
/// and asks to be put back on the line (<see cref="resetRequested"/>, or does it itself when nobody listens)
/// when stuck for long or far off the road. How fast it goes is the car's own affair: torque, top speed, brakes.
/// </summary>
public sealed class AIDriver : Behaviour
{
    public WaypointContainer? waypointsContainer;
    public VehicleController? vehicle;

    /// <summary>Look-ahead in metres when slow, and the metres added per m/s of speed.</summary>
    public float lookAhead = 6f, lookAheadPerSpeed = 0.4f;
    /// <summary>Share of the tyres' grip the driver dares use in corners and under braking.</summary>
    public float gripUse = 0.8f;
    /// <summary>Other cars closer than this are looked at.</summary>
    public float avoidRange = 20f;
    public float carWidth = 2f;
    /// <summary>Below this speed (m/s) for <see cref="stuckTime"/> seconds the car backs out for <see cref="reverseTime"/>.</summary>
    public float stuckSpeed = 1.5f, stuckTime = 2f, reverseTime = 1.5f;
    /// <summary>Stuck this long, or off the road (beyond its edge by <see cref="offRoadSlack"/>) this long, it asks for a reset.</summary>
    public float resetAfter = 8f, offRoadSlack = 5f, offRoadTime = 3f;

    /// <summary>Raised when the car should be put back on the line; with no handler the driver does it itself.</summary>
    public event Action<AIDriver>? resetRequested;

    bool stopped;
    float along = float.NaN;
    float avoidOffset, stuckFor, slowFor, nextReverseAt, reversingFor, offRoadFor, lastSteer;
    float reverseSteer;
    VehicleController[] others = [];
    float othersRefresh;

    public bool isStopped => stopped;
    /// <summary>Where the car is along the line, metres from its start.</summary>
    public float distanceAlong => float.IsNaN(along) ? 0f : along;

    public override void Awake()
    {
        vehicle ??= GetComponent<VehicleController>();
        // Set before the car starts, so the scene never takes it for the player's.
        if (vehicle is not null) vehicle.externalController = true;
        nextReverseAt = stuckTime;
    }

    /// <summary>Stops driving: the car rolls to a halt on its handbrake and stays there.</summary>
    public void Stop()
    {
        stopped = true;
        if (vehicle is null) return;
        vehicle.throttleInput = 0f;
        vehicle.brakeInput = 0f;
        vehicle.steerInput = 0f;
        vehicle.handbrakeInput = 1f;
    }

    /// <summary>Puts the car back on the line at the nearest free spot, standing still.</summary>
    public void ResetToLine()
    {
        var line = waypointsContainer;
        if (line is null || line.Count < 2 || vehicle is null) return;
        float d = line.GetDistance(transform.position);
        for (int tries = 0; tries < 6 && Crowded(line.GetPosition(d)); tries++) d += 8f;
        var dir = line.GetDirection(d);
        vehicle.Transport(line.GetPosition(d) + new Vector3(0, 0.6f, 0), Mathf.LookRotation(dir with { Y = 0 }));
        along = line.Wrap(d);
        avoidOffset = 0;
        ClearTroubles();
    }

    public override void FixedUpdate()
    {
        var car = vehicle;
        var line = waypointsContainer;
        if (stopped || car is null || line is null || line.Count < 2) return;
        if (!car.canControl)
        {
            ClearTroubles();
            return;
        }
        float dt = Time.deltaTime;
        var pos = transform.position;
        along = float.IsNaN(along) ? line.GetDistance(pos) : line.GetDistance(pos, along, 40f);
        // Far from where the search looked: the car was carried off (a portal, a teleport zone); look everywhere.
        if (Vector3.Distance(line.GetPosition(along), pos) > line.GetWidth(along) + 15f) along = line.GetDistance(pos);
        float speed = car.forwardSpeed;

        var onLine = line.GetPosition(along);
        var lineDir = line.GetDirection(along);
        var lineLeft = Vector3.Cross(Vector3.UnitY, lineDir);
        float lateral = Vector3.Dot(pos - onLine, lineLeft);
        float halfWidth = line.GetWidth(along) * 0.5f;

        float limit = CornerSpeed(line, car, MathF.Max(speed, 0f));
        float follow = Avoid(car, onLine, lineDir, lineLeft, lateral, halfWidth, dt);
        limit = MathF.Min(limit, follow);

        if (Troubled(car, speed, lateral, halfWidth, dt)) return;

        float ahead = lookAhead + lookAheadPerSpeed * MathF.Max(speed, 0f);
        float at = along + ahead;
        var aim = line.GetPosition(at) + Vector3.Cross(Vector3.UnitY, line.GetDirection(at)) * avoidOffset;
        float steer = SteerTowards(car, aim);
        lastSteer = steer;

        float error = limit - speed;
        car.handbrakeInput = 0f;
        car.steerInput = steer;
        if (error >= 0f)
        {
            car.throttleInput = Math.Clamp(0.4f + error / 3f, 0f, 1f) * Traction(car, steer);
            car.brakeInput = 0f;
        }
        else
        {
            car.throttleInput = 0f;
            // Never hold the brake near a standstill: that would put the car in reverse.
            car.brakeInput = speed > 2f ? Math.Clamp(-error / 4f, 0f, 1f) : 0f;
        }
    }

    /// <summary>The fastest speed now from which every corner in braking reach can still be taken.</summary>
    float CornerSpeed(WaypointContainer line, VehicleController car, float speed)
    {
        float grip = car.tyreFriction * 9.81f * gripUse * AxleGrip();
        float brake = MathF.Min(grip, BrakeDeceleration(car) * gripUse);
        float top = car.effectiveMaximumSpeed / 3.6f;
        float reach = speed * speed / (2f * brake) + speed * 0.5f + 15f;
        float best = top;
        for (float s = 0f; s <= reach; s += 4f)
        {
            float d = along + s;
            float k = line.GetCornerCurvature(d);
            float corner = k > 1e-4f ? MathF.Sqrt(grip / k) : top;
            float marked = line.GetTargetSpeed(d);
            if (marked > 0f) corner = MathF.Min(corner, marked);
            // Braking starts a little before the corner, so it is reached at its speed.
            float allowed = MathF.Sqrt(corner * corner + 2f * brake * MathF.Max(0f, s - 3f));
            best = MathF.Min(best, allowed);
        }
        return best;
    }

    /// <summary>
    /// Share of throttle the tyres can take: less with the wheels turned, none once the car slides sideways,
    /// so a strong engine does not spin it round out of a corner.
    /// </summary>
    float Traction(VehicleController car, float steer)
    {
        var v = transform.InverseTransformDirection(car.rigid?.velocity ?? Vector3.Zero);
        // At crawling pace a sideways shuffle is no slide.
        float slip = MathF.Atan2(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Z), 5f));
        return Math.Clamp(1f - (slip - 0.05f) / 0.08f, 0f, 1f) * (1f - 0.5f * MathF.Abs(steer));
    }

    static float AxleGrip()
    {
        var p = VehicleSettings.Instance.activePreset;
        return p is null ? 1f : MathF.Min(p.frontGrip, p.rearGrip);
    }

    static float BrakeDeceleration(VehicleController car)
    {
        float force = 0f;
        foreach (var w in car.wheels) force += car.brakeTorque / MathF.Max(0.05f, w.radius);
        float mass = car.rigid?.mass ?? 1000f;
        return MathF.Max(1f, force / mass);
    }

    /// <summary>
    /// Picks a sideways offset from the line that keeps clear of nearby cars: beside one, it holds its own side
    /// with a car's width between them; closing on one ahead, it moves out to pass on the side it is already on,
    /// or the other when the road ends there. Returns the speed that keeps off a car ahead that cannot be passed.
    /// </summary>
    float Avoid(VehicleController car, Vector3 onLine, Vector3 lineDir, Vector3 lineLeft, float lateral, float halfWidth, float dt)
    {
        if ((othersRefresh -= dt) <= 0f)
        {
            others = VehicleSceneManager.Instance.allVehicles.Where(v => v != car && Alive(v)).ToArray();
            othersRefresh = 1f;
        }
        float room = MathF.Max(0f, halfWidth - carWidth * 0.75f);
        float gap = carWidth * 1.7f;
        float mySpeed = Vector3.Dot(car.rigid?.velocity ?? Vector3.Zero, lineDir);
        float follow = float.MaxValue, wanted = 0f, nearest = float.MaxValue;
        bool avoiding = false;
        foreach (var other in others)
        {
            if (!Alive(other)) continue;
            var rel = other.transform.position - transform.position;
            float front = Vector3.Dot(rel, lineDir); // along the line, not the car's nose: a spun car still knows what is ahead
            if (front < -5f || front > avoidRange) continue;
            float theirLateral = Vector3.Dot(other.transform.position - onLine, lineLeft);
            if (MathF.Abs(theirLateral - lateral) > gap * 1.5f) continue;
            float theirs = Vector3.Dot(other.rigid?.velocity ?? Vector3.Zero, lineDir);
            bool beside = front < 5f;
            if (!beside && theirs > mySpeed + 0.5f) continue; // pulling away
            if (MathF.Abs(front) >= nearest) continue;

            float side = lateral >= theirLateral ? 1f : -1f;
            float target = theirLateral + side * gap;
            if (MathF.Abs(target) > room && !beside)
            {
                // No room on this side; pass on the other, or sit behind it.
                float other2 = theirLateral - side * gap;
                if (MathF.Abs(other2) <= room) target = other2;
                else if (front > 0f && mySpeed > 5f) follow = MathF.Min(follow, theirs + (front - (5f + 0.3f * mySpeed)) * 0.8f);
            }
            nearest = MathF.Abs(front);
            wanted = Math.Clamp(target, -room, room);
            avoiding = true;
        }
        avoidOffset = Mathf.MoveTowards(avoidOffset, wanted, (avoiding ? 4f : 1.5f) * dt);
        return follow;
    }

    float SteerTowards(VehicleController car, Vector3 aim)
    {
        var local = transform.InverseTransformPoint(aim);
        // Pure pursuit: the wheel angle whose arc passes through the aim point.
        float alpha = MathF.Atan2(-local.X, MathF.Max(local.Z, 0.5f)); // positive to the right
        float distance = MathF.Max(1f, new Vector2(local.X, local.Z).Length());
        float wheelAngle = MathF.Atan(2f * WheelBase(car) * MathF.Sin(alpha) / distance) * Mathf.Rad2Deg;
        float k = Math.Clamp(car.speed / MathF.Max(1f, car.highSpeedSteerAngleAtSpeed), 0f, 1f);
        float lockAngle = car.steerAngle + (car.highSpeedSteerAngle - car.steerAngle) * k;
        if (local.Z < 0f) wheelAngle = MathF.Sign(alpha) * lockAngle; // aim behind: full lock round
        return Math.Clamp(wheelAngle / MathF.Max(1f, lockAngle), -1f, 1f);
    }

    float WheelBase(VehicleController car)
    {
        float front = float.MinValue, back = float.MaxValue;
        foreach (var w in car.wheels)
        {
            float z = transform.InverseTransformPoint(w.transform.position).Z;
            front = MathF.Max(front, z);
            back = MathF.Min(back, z);
        }
        return front > back ? front - back : 2.6f;
    }

    /// <summary>Handles being stuck or off the road; true while it has taken over the inputs.</summary>
    bool Troubled(VehicleController car, float speed, float lateral, float halfWidth, float dt)
    {
        // Hardly moving counts toward backing out; going nowhere fast counts toward a reset.
        if (speed < stuckSpeed) stuckFor += dt;
        else if (speed > stuckSpeed * 3f) { stuckFor = 0f; nextReverseAt = stuckTime; }
        slowFor = speed < stuckSpeed * 3f ? slowFor + dt : 0f;

        if (reversingFor > 0f)
        {
            reversingFor -= dt;
            car.throttleInput = 0f;
            car.brakeInput = 1f; // held at a standstill this is reverse
            car.handbrakeInput = 0f;
            car.steerInput = reverseSteer;
            return true;
        }


        if (MathF.Abs(lateral) > halfWidth + offRoadSlack) offRoadFor += dt;
        else offRoadFor = 0f;

        if (slowFor >= resetAfter || offRoadFor >= offRoadTime)
        {
            RequestReset();
            return true;
        }
        if (stuckFor >= nextReverseAt)
        {
            nextReverseAt = stuckFor + reverseTime + stuckTime;
            reversingFor = reverseTime;
            // Backing out with the wheels the other way swings the nose back toward where it wanted to go.
            reverseSteer = lastSteer >= 0f ? -1f : 1f;
            return true;
        }
        return false;
    }

    void RequestReset()
    {
        ClearTroubles();
        if (resetRequested is null) ResetToLine();
        else resetRequested(this);
    }

    void ClearTroubles()
    {
        stuckFor = 0f;
        slowFor = 0f;
        reversingFor = 0f;
        offRoadFor = 0f;
        nextReverseAt = stuckTime;
    }

    bool Crowded(Vector3 p)
    {
        foreach (var other in VehicleSceneManager.Instance.allVehicles)
            if (other != vehicle && Alive(other) && Vector3.Distance(other.transform.position, p) < 5f) return true;
        return false;
    }

    protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        resetRequested = null;
        stopped = false;
        along = float.NaN;
        others = [];
        othersRefresh = 0f;
        ClearTroubles();
    }
}
