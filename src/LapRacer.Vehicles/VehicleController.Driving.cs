using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles;

// Inputs, direction, gears, steering and the forces of the wheels and the body, each fixed step.
public sealed partial class VehicleController
{
    StepControls ReadInputs()
    {
        if (!canControl) return StepControls.Idle;
        float t = Math.Clamp(throttleInput, -1f, 1f);
        return new StepControls(Math.Max(0f, t), Math.Max(Math.Clamp(brakeInput, 0f, 1f), -t), steerInput, handbrakeInput, true);
    }

    // Brake held at a standstill engages reverse; throttle takes it out again.
    void UpdateDirection(float throttle, float brake, float fwd, bool control)
    {
        if (!reversing && brake > 0.1f && throttle < 0.05f && fwd < 0.5f && control) reversing = true;
        else if (reversing && throttle > 0.05f && fwd > -0.5f) reversing = false;
        else if (reversing && brake < 0.05f && fwd > -0.2f) reversing = false;
    }

    void UpdateGears(float fwd, float dt)
    {
        if (!engineRunning)
        {
            engineRPM = 0f;
            return;
        }
        float top = effectiveMaximumSpeed / 3.6f;
        if (reversing)
        {
            currentGear = 0;
            engineRPM = Rpm(-fwd, maximumReverseSpeed / 3.6f);
            return;
        }
        if (currentGear < 1) currentGear = 1;
        shiftTimer -= dt;
        float v = Math.Max(0f, fwd);
        if (shiftTimer <= 0f)
        {
            if (currentGear < gearCount && v > GearTop(currentGear, top) * 0.92f) { currentGear++; shiftTimer = 0.35f; }
            else if (currentGear > 1 && v < GearTop(currentGear - 1, top) * 0.7f) { currentGear--; shiftTimer = 0.35f; }
        }
        engineRPM = Rpm(v, GearTop(currentGear, top));
    }

    float GearTop(int gear, float top) => top * gear / Math.Max(1, gearCount);

    float Rpm(float v, float gearTop) => minEngineRPM + (maxEngineRPM - minEngineRPM) * Math.Clamp(v / Math.Max(0.1f, gearTop), 0f, 1f);

    float GearRatio()
    {
        if (reversing || gearCount <= 1) return firstGearRatio;
        float k = (currentGear - 1) / (float)(gearCount - 1);
        return firstGearRatio + (topGearRatio - firstGearRatio) * Math.Clamp(k, 0f, 1f);
    }

    void Steer(float steer, float dt)
    {
        float k = Math.Clamp(speed / Math.Max(1f, highSpeedSteerAngleAtSpeed), 0f, 1f);
        float target = steer * (steerAngle + (highSpeedSteerAngle - steerAngle) * k);
        foreach (var w in wheels)
            if (w.steered) w.steerAngle = MoveTowards(w.steerAngle, target, steerSpeed * dt);
    }

    void SetWheelTorques(float throttle, float brake, float handbrake, float fwd, bool control)
    {
        int powered = 0;
        foreach (var w in wheels) if (w.powered) powered++;
        float drive = 0f, braking = brake;
        if (engineRunning && control)
        {
            float top = (reversing ? maximumReverseSpeed : effectiveMaximumSpeed) / 3.6f;
            float pace = reversing ? -fwd : fwd;
            // Torque fades out over the last few km/h so the car settles at its top speed instead of passing it.
            float limit = Math.Clamp((top - pace) / (0.04f * top + 0.5f), 0f, 1f);
            float torque = maximumEngineTorque * (1f - damageTorqueLoss * _damage) * GearRatio() * limit;
            if (reversing) { drive = -brake * torque; braking = throttle; }
            else drive = throttle * torque;
        }
        foreach (var w in wheels)
        {
            w.motorTorque = w.powered && powered > 0 ? drive / powered : 0f;
            w.brakeTorque = braking * brakeTorque + (w.handbraked ? handbrake * handbrakeTorque : 0f);
        }
    }

    const float MinGroundFacing = 0.5f;

    void ApplyWheelForces(HandlingPreset? preset, float handbrake, float dt)
    {
        var body = rigid!;
        var t = transform;
        var up = t.up;
        var forward = t.forward;
        var com = body.worldCenterOfMass;
        float massShare = body.mass / Math.Max(1, wheels.Length);

        foreach (var w in wheels)
        {
            var mount = w.transform.position;
            float reach = w.suspensionDistance + w.radius;
            float length;
            // Only ground that faces the car's underside carries it; a steep face (a ramp's side, the car on its
            // side on a slope) is no tyre contact.
            if (Engine.Physics.Raycast(mount, -up, out var hit, reach, groundMask, body) is var grounded && grounded && Vector3.Dot(hit.normal, up) > MinGroundFacing)
            {
                length = Math.Max(0f, hit.distance - w.radius);
                float previous = w.length < 0 ? length : w.length;
                float compressionM = w.suspensionDistance - length;
                float load = Math.Max(0f, w.spring * compressionM + w.damper * (previous - length) / dt);
                body.AddForceAtPosition(up * load, mount);

                var n = hit.normal;
                var heading = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -w.steerAngle * MathF.PI / 180f));
                heading -= n * Vector3.Dot(heading, n);
                if (heading.LengthSquared() < 1e-4f)
                {
                    // Standing on a surface the wheel faces head-on (a wall, the car on its side): no tyre frame.
                    w.isGrounded = false;
                    w.length = length;
                    continue;
                }
                heading = Vector3.Normalize(heading);
                var side = Vector3.Normalize(Vector3.Cross(n, heading));
                var pointVelocity = body.GetPointVelocity(hit.point);
                float vLong = Vector3.Dot(pointVelocity, heading);
                float vLat = Vector3.Dot(pointVelocity, side);

                float axleGrip = preset is null ? 1f : w.front ? preset.frontGrip : preset.rearGrip;
                var ground = SurfaceOf(hit.collider);
                float mu = tyreFriction * w.grip * axleGrip * (ground?.grip ?? 1f) * (w.handbraked && handbrake > 0.1f ? 0.55f : 1f);
                float maxForce = mu * load;

                float lateral = -Math.Clamp(vLat / slipSpeed, -1f, 1f) * maxForce;
                if (preset is not null) lateral -= vLat * preset.stability * massShare * 0.5f;
                float longitudinal = w.motorTorque / w.radius;
                // Brakes, rolling resistance and, off the throttle, the engine hold the wheel back; together they
                // never push more than it takes to stop it this step, so a held car neither creeps nor rocks.
                float resist = w.brakeTorque / w.radius + rollingResistance * load;
                if (w.powered && w.motorTorque == 0f) resist += engineBraking * load;
                if (ground is not null) resist += ground.drag * Math.Abs(vLong) * massShare;
                longitudinal -= Math.Sign(vLong) * Math.Min(resist, Math.Abs(vLong) * massShare / dt);
                // Cornering grip comes first and drive or braking get what is left, so the rear wheels never spin the car out under power.
                lateral = Math.Clamp(lateral, -maxForce, maxForce);
                float spare = MathF.Sqrt(Math.Max(0f, maxForce * maxForce - lateral * lateral));
                longitudinal = Math.Clamp(longitudinal, -Math.Max(spare, 0.3f * maxForce), Math.Max(spare, 0.3f * maxForce));
                // Tyre forces act at the height of the centre of mass, so cornering and braking cannot roll the car over.
                var at = hit.point + up * Vector3.Dot(com - hit.point, up);
                body.AddForceAtPosition(heading * longitudinal + side * lateral, at);

                w.isGrounded = true;
                w.compression = Math.Clamp(compressionM / Math.Max(1e-3f, w.suspensionDistance), 0f, 1f);
                w.groundHit = hit;
                w.rpm = vLong / (2f * MathF.PI * w.radius) * 60f;
            }
            else
            {
                length = w.suspensionDistance;
                w.isGrounded = false;
                w.compression = 0f;
                w.rpm += (w.motorTorque * 0.05f - w.rpm * 0.02f);
            }
            w.length = length;
            w.spin = (w.spin + w.rpm * 6f * dt) % 360f;
            if (w.visual is not null)
            {
                w.visual.localPosition = new Vector3(0f, -length, 0f);
                w.visual.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -w.steerAngle * MathF.PI / 180f)
                    * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.spin * MathF.PI / 180f);
            }
        }
        ApplyAntiRoll(up);
    }

    // Wheels of one axle: the same side of the centre lengthwise, opposite sides across.
    void PairAxles()
    {
        foreach (var w in wheels) w.partner = null;
        for (int i = 0; i < wheels.Length; i++)
        {
            var la = transform.InverseTransformPoint(wheels[i].transform.position);
            wheels[i].front = la.Z > 0f;
            for (int j = i + 1; j < wheels.Length; j++)
            {
                var lb = transform.InverseTransformPoint(wheels[j].transform.position);
                if (wheels[j].partner is null && wheels[i].partner is null && Math.Sign(la.Z) == Math.Sign(lb.Z) && Math.Sign(la.X) != Math.Sign(lb.X))
                {
                    wheels[i].partner = wheels[j];
                    wheels[j].partner = wheels[i];
                }
            }
        }
    }

    void ApplyAntiRoll(Vector3 up)
    {
        if (antiRoll <= 0f) return;
        foreach (var a in wheels)
        {
            // Each pair once, from the wheel listed first.
            if (a.partner is not { } b || Array.IndexOf(wheels, b) < Array.IndexOf(wheels, a)) continue;
            float travel = (a.compression * a.suspensionDistance - b.compression * b.suspensionDistance) * antiRoll;
            if (a.isGrounded) rigid!.AddForceAtPosition(up * travel, a.transform.position);
            if (b.isGrounded) rigid!.AddForceAtPosition(-up * travel, b.transform.position);
        }
    }

    void ApplyBodyForces(HandlingPreset? preset)
    {
        var body = rigid!;
        var v = body.velocity;
        float s = v.Length();
        var up = transform.up;
        body.AddForce(-v * s * airDrag);
        bool anyGrounded = false;
        foreach (var w in wheels) anyGrounded |= w.isGrounded;
        if (anyGrounded) body.AddForce(-up * downforce * s * s * (1f + (preset?.stability ?? 0f)));
        // Off the ground or tipped far over, turn the car back upright so it lands on its wheels.
        float tilt = Vector3.Dot(up, Vector3.UnitY);
        if (!anyGrounded || tilt < 0.6f)
        {
            var axis = Vector3.Cross(up, Vector3.UnitY);
            body.AddTorque(axis * body.mass * 6f - body.angularVelocity * body.mass * 0.8f);
        }
        else if (tilt < LeanLimit)
        {
            // Leaning hard on a wall or another car, still on some wheels: ease it back down before it can tip,
            // damping the roll and pitch but not the steering's yaw.
            var axis = Vector3.Cross(up, Vector3.UnitY);
            var w = body.angularVelocity;
            var tip = w - up * Vector3.Dot(w, up);
            body.AddTorque(axis * body.mass * 10f - tip * body.mass * 1.2f);
        }
    }

    /// <summary>Cosine of the lean (about 20°) past which a car on its wheels is pushed back upright; banking stays below it.</summary>
    const float LeanLimit = 0.94f;

    /// <summary>Below this speed (km/h) the car can turn nearly on the spot, so it can always be steered off a wall.</summary>
    const float PivotSpeed = 14f;
    /// <summary>Yaw rate (radians per second) a full lock gives at a standstill with the pedal down.</summary>
    const float PivotRate = 1.1f;

    // Nose against a wall or another car, the wheels alone cannot swing the car round: at walking pace, with a pedal
    // down, the car turns towards the asked yaw rate (the other way round while reversing).
    void PivotAssist(float throttle, float brake, float steer, bool control)
    {
        if (!control || Math.Abs(steer) < 0.05f || Math.Max(throttle, brake) < 0.1f) return;
        float kmh = speed;
        if (kmh >= PivotSpeed) return;
        bool grounded = false;
        foreach (var w in wheels) grounded |= w.isGrounded;
        if (!grounded) return;
        var body = rigid!;
        var up = transform.up;
        // A right turn (steer > 0) is a negative turn about the car's up axis.
        float wanted = -steer * PivotRate * (1f - kmh / PivotSpeed) * (reversing ? -1f : 1f);
        float now = Vector3.Dot(body.angularVelocity, up);
        // Only ever adds turn in the asked direction; the tyres do the rest.
        if (wanted > 0 ? now >= wanted : now <= wanted) return;
        body.AddTorque(up * ((wanted - now) * 0.15f), ForceMode.VelocityChange);
    }

    static float MoveTowards(float current, float target, float maxDelta)
        => Math.Abs(target - current) <= maxDelta ? target : current + Math.Sign(target - current) * maxDelta;

    // The ground under a wheel rarely changes from one step to the next: its surface is looked up once per collider.
    Collider? lastGround;
    GroundSurface? lastSurface;

    GroundSurface? SurfaceOf(Collider collider)
    {
        if (!ReferenceEquals(collider, lastGround))
        {
            lastGround = collider;
            lastSurface = collider.GetComponent<GroundSurface>();
        }
        return lastSurface;
    }
}
