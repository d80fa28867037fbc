using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>
/// A raycast-wheel car on one <see cref="RigidBody"/>: suspension, tyre grip, drive and brakes per wheel
/// (<see cref="VehicleWheel"/> components below it), speed-sensitive steering, an engine with automatic gears,
/// and damage that dents the body and costs performance. Inputs are set each frame by the player's
/// <see cref="VehicleInput"/> or by an external driver; without control the car ignores them and brakes gently.
/// </summary>
public sealed partial class VehicleController : Behaviour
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
    /// <summary>
    /// Layers the wheels stand on. Not walls nor other cars: a wheel that finds one of those under it (the car leaning
    /// on a barrier, nosing into another car) would climb it and throw the car.
    /// </summary>
    public int groundMask = Layers.Mask(Layers.Default, Layers.Road);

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

    /// <summary>Puts the car at a place standing still, as a teleport zone does with a car that left the track.</summary>
    public void Transport(Vector3 position, Quaternion rotation)
    {
        transported?.Invoke(this, position, rotation, makingControls || !host.Clock.inFixedStep);
        Place(position, rotation);
        if (rigid is null) return;
        rigid.velocity = Vector3.Zero;
        rigid.angularVelocity = Vector3.Zero;
    }

    VehicleInput? driverInput;

    public override void FixedUpdate()
    {
        if (rigid is null || rigid.isKinematic) return;
        float dt = Time.fixedDeltaTime;
        var preset = VehicleSettings.Instance.activePreset;

        // The player's controls are made here, at the start of the step they act in; a reset among them is the
        // player's, like one between steps.
        makingControls = true;
        (driverInput ??= GetComponent<VehicleInput>())?.Sample();
        var c = ReadInputs();
        makingControls = false;
        stepControlsUsed?.Invoke(this, c);
        float fwd = forwardSpeed;
        UpdateDirection(c.Throttle, c.Brake, fwd, c.Control);
        UpdateGears(fwd, dt);
        Steer(c.Steer * (preset?.steerMultiplier ?? 1f), dt);
        PivotAssist(c.Throttle, c.Brake, c.Steer, c.Control);
        SetWheelTorques(c.Throttle, c.Brake, c.Handbrake, fwd, c.Control);
        ApplyWheelForces(preset, c.Handbrake, dt);
        ApplyBodyForces(preset);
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

    protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        driverInput = null;
        ownMesh = sharedMesh = null;
        originalVertices = null;
        _damage = 0f;
        reversing = false;
        // A copy is watched by whoever made it.
        stepControlsUsed = null;
        transported = null;
    }
}
