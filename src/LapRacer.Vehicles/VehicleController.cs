using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>
/// A raycast-wheel car on one <see cref="RigidBody"/>: suspension, tyre grip, drive and brakes per wheel
/// (<see cref="VehicleWheel"/> components below it), speed-sensitive steering, an engine with automatic gears,
/// and damage that dents the body and costs performance. Inputs are set each frame by the player's
/// <see cref="VehicleInput"/> or by an external driver; without control the car ignores them and brakes gently.
/// </summary>
public sealed class VehicleController : Behaviour
{
    // Tuning.
    /// <summary>Engine torque in N·m at full throttle.</summary>
    public float maximumEngineTorque = 450f;
    /// <summary>Top speed in km/h.</summary>
    public float maximumSpeed = 200f;
    /// <summary>Brake torque in N·m per wheel at full brake.</summary>
    public float brakeTorque = 3500f;
    public float handbrakeTorque = 5000f;
    /// <summary>Top speed in reverse, km/h.</summary>
    public float maximumReverseSpeed = 30f;
    /// <summary>Steering lock in degrees when slow, and at <see cref="highSpeedSteerAngleAtSpeed"/> km/h and above.</summary>
    public float steerAngle = 34f, highSpeedSteerAngle = 9f, highSpeedSteerAngleAtSpeed = 140f;
    /// <summary>How quickly the wheels turn to the asked angle, degrees per second.</summary>
    public float steerSpeed = 220f;
    public float minEngineRPM = 900f, maxEngineRPM = 7000f;
    public int gearCount = 5;
    /// <summary>Drive multiplication in first and in top gear.</summary>
    public float firstGearRatio = 4.2f, topGearRatio = 1.6f;
    /// <summary>Tyre friction coefficient and the sideways slip speed (m/s) at which a tyre gives its full grip.</summary>
    public float tyreFriction = 1.2f, slipSpeed = 1.1f;
    /// <summary>Rolling resistance, and engine braking on the driven wheels off the throttle, as shares of the wheel load.</summary>
    public float rollingResistance = 0.015f, engineBraking = 0.12f;
    /// <summary>Anti-roll bar stiffness per axle, N per metre of difference in compression.</summary>
    public float antiRoll = 18000f;
    /// <summary>Air resistance and downforce, N per (m/s)².</summary>
    public float airDrag = 0.32f, downforce = 1.2f;
    /// <summary>Layers the wheels stand on.</summary>
    public int groundMask = Layers.Mask(Layers.Default, Layers.Road, Layers.Wall, Layers.Car);

    // Switches.
    /// <summary>The control switch: without control the car ignores its inputs and brakes gently.</summary>
    public bool canControl = true;
    public bool engineRunning = true;
    /// <summary>Whether the engine is heard; a car on show in the garage is silent.</summary>
    public bool engineAudio = true;
    /// <summary>The damage switch: impacts dent the body and cost performance.</summary>
    public bool useDamage;
    /// <summary>Set when an AI or other external driver sets the inputs instead of the player.</summary>
    public bool externalController;
    /// <summary>The car went through a portal; cleared whenever a portal is destroyed.</summary>
    public bool hasTeleported;

    // Inputs, -1..1 (throttle below 0 brakes; brake and handbrake use 0..1).
    public float throttleInput, brakeInput, steerInput, handbrakeInput;

    // Engine state.
    /// <summary>1 is first gear; 0 while reversing.</summary>
    public int currentGear = 1;
    /// <summary>Engine speed in revolutions per minute, between <see cref="minEngineRPM"/> and <see cref="maxEngineRPM"/> while running.</summary>
    public float engineRPM;

    // Damage.
    /// <summary>The body model dented by impacts; optional.</summary>
    public MeshFilter? bodyMesh;
    /// <summary>Impacts slower than this (m/s along the contact normal) do no harm.</summary>
    public float minimumImpactSpeed = 3f;
    /// <summary>Damage per m/s of impact above the minimum; damage runs from 0 to 1.</summary>
    public float damagePerImpactSpeed = 0.025f;
    /// <summary>Furthest a body vertex is pushed from its original place, metres.</summary>
    public float maximumDent = 0.3f;
    /// <summary>At full damage: share of torque and of top speed lost.</summary>
    public float damageTorqueLoss = 0.45f, damageSpeedLoss = 0.35f;

    /// <summary>Plays the engine loop (set its clip on the template); pitched by the revs while heard.</summary>
    public AudioSource? engineSound;

    /// <summary>The physics body; found on the same object.</summary>
    public RigidBody? rigid;
    public VehicleWheel[] wheels = [];

    float _damage;
    bool reversing;
    float shiftTimer;
    Mesh? ownMesh, sharedMesh;
    Vector3[]? originalVertices;

    /// <summary>Current speed in km/h.</summary>
    public float speed => rigid is null ? 0f : rigid.velocity.Length() * 3.6f;

    /// <summary>Speed along the car's heading in m/s; negative when going backwards.</summary>
    public float forwardSpeed => rigid is null ? 0f : Vector3.Dot(rigid.velocity, transform.forward);

    public bool isReversing => reversing;

    /// <summary>0 undamaged … 1 wrecked.</summary>
    public float damage => _damage;

    /// <summary>Top speed in km/h with the current damage.</summary>
    public float effectiveMaximumSpeed => maximumSpeed * (1f - damageSpeedLoss * _damage);

    /// <summary>Pitch for the engine sound, 1 at idle.</summary>
    public float enginePitch => 1f + 1.2f * Math.Clamp((engineRPM - minEngineRPM) / Math.Max(1f, maxEngineRPM - minEngineRPM), 0f, 1f);

    /// <summary>Whether an engine sound should play now.</summary>
    public bool engineAudible => engineAudio && engineRunning;

    public override void Awake()
    {
        rigid ??= GetComponent<RigidBody>();
        if (wheels.Length == 0) wheels = GetComponentsInChildren<VehicleWheel>(true);
        foreach (var w in wheels) w.visual ??= w.transform.childCount > 0 ? w.transform.GetChild(0) : null;
        PairAxles();
        if (engineRunning) engineRPM = minEngineRPM;
    }

    public override void OnEnable() => PortalEvents.destroyEvent += OnPortalDestroyed;
    public override void OnDisable() => PortalEvents.destroyEvent -= OnPortalDestroyed;

    public override void Start() => VehicleSceneManager.Instance.Track(this);

    public override void OnDestroy()
    {
        if (GameHost.HasCurrent) VehicleSceneManager.Forget(this);
    }

    /// <summary>Clears <see cref="hasTeleported"/>; called when any portal is destroyed.</summary>
    public void OnPortalDestroyed() => hasTeleported = false;

    /// <summary>Puts the car at a place standing still, as a teleport zone does with a car that left the track.</summary>
    public void Transport(Vector3 position, Quaternion rotation)
    {
        Place(position, rotation);
        if (rigid is null) return;
        rigid.velocity = Vector3.Zero;
        rigid.angularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Moves <paramref name="car"/> through a portal keeping some pace: half its world-z velocity and spin, none of
    /// the rest; engine at its minimum speed, throttle 0, brake 0.2, first gear, half the motor torque on every wheel.
    /// </summary>
    public void TransportInSpeed(VehicleController car, Vector3 position, Quaternion rotation)
    {
        if (car is null) return;
        car.Place(position, rotation);
        if (car.rigid is { } body)
        {
            body.velocity = new Vector3(0f, 0f, body.velocity.Z * 0.5f);
            body.angularVelocity = new Vector3(0f, 0f, body.angularVelocity.Z * 0.5f);
        }
        car.engineRPM = car.minEngineRPM;
        car.throttleInput = 0f;
        car.brakeInput = 0.2f;
        car.currentGear = 1;
        foreach (var w in car.wheels) w.motorTorque *= 0.5f;
    }

    /// <summary>
    /// Slows <paramref name="car"/> hard, as spikes do: a third of its velocity, no spin, throttle 0, brake 0.3,
    /// engine at its minimum speed, gear 1 if it was higher, motor torque 10 on every wheel.
    /// </summary>
    public void SlowDownCar(VehicleController car)
    {
        if (car?.rigid is not { } body) return;
        body.velocity /= 3f;
        body.angularVelocity = Vector3.Zero;
        car.throttleInput = 0f;
        car.brakeInput = 0.3f;
        car.engineRPM = car.minEngineRPM;
        if (car.currentGear >= 2) car.currentGear = 1;
        foreach (var w in car.wheels) w.motorTorque = 10f;
    }

    /// <summary>Takes the damage of an impact at a world point; <paramref name="normal"/> points into the car.</summary>
    public void ApplyImpact(Vector3 point, Vector3 normal, float impactSpeed)
    {
        if (!useDamage || impactSpeed <= minimumImpactSpeed) return;
        float excess = impactSpeed - minimumImpactSpeed;
        _damage = Math.Min(1f, _damage + excess * damagePerImpactSpeed);
        Dent(point, normal, excess);
    }

    /// <summary>Removes all damage and restores the body's shape.</summary>
    public void Repair()
    {
        _damage = 0f;
        if (bodyMesh is not null && sharedMesh is not null && bodyMesh.mesh == ownMesh) bodyMesh.mesh = sharedMesh;
        ownMesh = sharedMesh = null;
        originalVertices = null;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!useDamage) return;
        float along = Math.Abs(Vector3.Dot(collision.relativeVelocity, collision.normal));
        ApplyImpact(collision.point, collision.normal, along);
    }

    public override void Update()
    {
        if (engineSound is null) return;
        if (!engineAudible)
        {
            if (engineSound.isPlaying) engineSound.Stop();
            return;
        }
        engineSound.loop = true;
        engineSound.pitch = enginePitch;
        engineSound.volume = 0.45f + 0.55f * (canControl ? Math.Clamp(throttleInput, 0f, 1f) : 0f);
        if (!engineSound.isPlaying) engineSound.Play();
    }

    public override void FixedUpdate()
    {
        if (rigid is null || rigid.isKinematic) return;
        float dt = Time.fixedDeltaTime;
        var preset = VehicleSettings.Instance.activePreset;

        ReadInputs(out float throttle, out float brake, out float steer, out float handbrake);
        float fwd = forwardSpeed;
        UpdateDirection(throttle, brake, fwd);
        UpdateGears(fwd, dt);
        Steer(steer * (preset?.steerMultiplier ?? 1f), dt);
        SetWheelTorques(throttle, brake, handbrake, fwd);
        ApplyWheelForces(preset, handbrake, dt);
        ApplyBodyForces(preset);
    }

    void ReadInputs(out float throttle, out float brake, out float steer, out float handbrake)
    {
        if (!canControl)
        {
            throttle = 0f; brake = 0.25f; steer = 0f; handbrake = 0f;
            return;
        }
        float t = Math.Clamp(throttleInput, -1f, 1f);
        throttle = Math.Max(0f, t);
        brake = Math.Max(Math.Clamp(brakeInput, 0f, 1f), -t);
        steer = Math.Clamp(steerInput, -1f, 1f);
        handbrake = Math.Clamp(handbrakeInput, 0f, 1f);
    }

    // Brake held at a standstill engages reverse; throttle takes it out again.
    void UpdateDirection(float throttle, float brake, float fwd)
    {
        if (!reversing && brake > 0.1f && throttle < 0.05f && fwd < 0.5f && canControl) reversing = true;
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

    void SetWheelTorques(float throttle, float brake, float handbrake, float fwd)
    {
        int powered = 0;
        foreach (var w in wheels) if (w.powered) powered++;
        float drive = 0f, braking = brake;
        if (engineRunning && canControl)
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
            if (Engine.Physics.Raycast(mount, -up, out var hit, reach, groundMask, body) is var grounded && grounded)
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
                float mu = tyreFriction * w.grip * axleGrip * (w.handbraked && handbrake > 0.1f ? 0.55f : 1f);
                float maxForce = mu * load;

                float lateral = -Math.Clamp(vLat / slipSpeed, -1f, 1f) * maxForce;
                if (preset is not null) lateral -= vLat * preset.stability * massShare * 0.5f;
                float longitudinal = w.motorTorque / w.radius;
                // Brakes, rolling resistance and, off the throttle, the engine hold the wheel back; together they
                // never push more than it takes to stop it this step, so a held car neither creeps nor rocks.
                float resist = w.brakeTorque / w.radius + rollingResistance * load;
                if (w.powered && w.motorTorque == 0f) resist += engineBraking * load;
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
    }

    void Place(Vector3 position, Quaternion rotation)
    {
        transform.SetPositionAndRotation(position, rotation);
        if (rigid is not null)
        {
            rigid.MovePosition(position);
            rigid.MoveRotation(rotation);
        }
        foreach (var w in wheels) w.length = -1f;
    }

    void Dent(Vector3 point, Vector3 normal, float excess)
    {
        if (bodyMesh?.mesh is not { } mesh || mesh.vertices.Length == 0) return;
        if (ownMesh is null || bodyMesh.mesh != ownMesh)
        {
            // Cars from one template share a mesh until the first dent; each car dents its own copy.
            sharedMesh = mesh;
            ownMesh = new Mesh
            {
                name = mesh.name + " (dented)",
                vertices = (Vector3[])mesh.vertices.Clone(),
                normals = (Vector3[])mesh.normals.Clone(),
                uv = (Vector2[])mesh.uv.Clone(),
                colors = (Engine.Color[])mesh.colors.Clone(),
                triangles = mesh.triangles,
            };
            originalVertices = (Vector3[])mesh.vertices.Clone();
            bodyMesh.mesh = ownMesh;
        }
        var mt = bodyMesh.transform;
        var local = mt.InverseTransformPoint(point);
        var push = Vector3.Normalize(mt.InverseTransformDirection(normal));
        if (!float.IsFinite(push.X)) return;
        float radius = 0.5f + excess * 0.03f;
        float depth = Math.Min(maximumDent, excess * 0.012f);
        var verts = ownMesh.vertices;
        bool changed = false;
        for (int i = 0; i < verts.Length; i++)
        {
            float d = Vector3.Distance(verts[i], local);
            if (d >= radius) continue;
            var moved = verts[i] + push * (depth * (1f - d / radius));
            var offset = moved - originalVertices![i];
            if (offset.Length() > maximumDent) moved = originalVertices[i] + Vector3.Normalize(offset) * maximumDent;
            verts[i] = moved;
            changed = true;
        }
        if (changed) ownMesh.RecalculateNormals();
    }

    static float MoveTowards(float current, float target, float maxDelta)
        => Math.Abs(target - current) <= maxDelta ? target : current + Math.Sign(target - current) * maxDelta;

    protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        ownMesh = sharedMesh = null;
        originalVertices = null;
        _damage = 0f;
        reversing = false;
    }
}
