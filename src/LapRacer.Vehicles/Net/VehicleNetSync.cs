using System.Numerics;
using LapRacer.Engine;
using LapRacer.Net;

namespace LapRacer.Vehicles;

/// <summary>
/// Keeps the copies of a networked car in step with its owner. The owner's copy sends its pose, velocities and
/// driver inputs <see cref="sendRate"/> times a second through the car's <see cref="NetView"/>; every other copy is
/// kinematic and is played back by a <see cref="VehicleStateBuffer"/>, so it glides rather than stutters when
/// packets come late or not at all, and pushes the local car without being pushed.
/// </summary>
public sealed class VehicleNetSync : Behaviour
{
    public float sendRate = 20f;
    public VehicleController? vehicle;
    public NetView? view;

    /// <summary>Plays back the owner's states on a remote copy.</summary>
    public VehicleStateBuffer interpolation { get; } = new();

    /// <summary>Set by <see cref="Stop"/> on the owner, and on remote copies once the owner's stop arrives.</summary>
    public bool isStopped { get; private set; }

    readonly byte[] packet = new byte[VehicleNetState.Size];
    double nextSend;
    bool remoteSetUp;
    /// <summary>A car taken back after a lost connection says nothing until it is where the others last saw it.</summary>
    double placedBy = double.NaN;

    /// <summary>How long a car taken back waits for its last state from the room before it drives on from where it is.</summary>
    public const double TakeBackWait = 1.0;

    public override void Awake()
    {
        vehicle ??= GetComponent<VehicleController>();
        view ??= GetComponent<NetView>();
    }

    public override void OnEnable()
    {
        if (view is not null) view.StateReceived += OnStateReceived;
    }

    public override void OnDisable()
    {
        if (view is not null) view.StateReceived -= OnStateReceived;
    }

    /// <summary>Takes the control away from the driver: the car stops taking input and rolls to a halt.</summary>
    public void Stop()
    {
        isStopped = true;
        if (vehicle is not null) vehicle.canControl = false;
    }

    // Before the first physics step, so a remote copy never drives itself, not even for a step.
    public override void Start()
    {
        if (view is { IsTakenBack: true } && double.IsNaN(placedBy)) placedBy = host.Clock.unscaledTime + TakeBackWait;
        FollowIfRemote();
    }

    public override void Update()
    {
        if (view is null || vehicle is null) return;
        double now = host.Clock.unscaledTime;
        if (view.IsMine) Send(now);
        else if (FollowIfRemote()) Follow(now);
    }

    bool FollowIfRemote()
    {
        if (view is null || vehicle is null || view.IsMine || view.ViewID == 0) return false;
        if (!remoteSetUp)
        {
            remoteSetUp = true;
            vehicle.externalController = true;
            if (vehicle.rigid is not null) vehicle.rigid.isKinematic = true;
        }
        return true;
    }

    void Send(double now)
    {
        if (now < nextSend || now < placedBy) return;
        // Keeps the rate even when frames are uneven, without a burst after a stall.
        nextSend = Math.Max(nextSend + 1.0 / sendRate, now);
        var body = vehicle!.rigid;
        // The pose is the one of the last physics step, which may be most of a step older than this frame.
        var clock = host.Clock;
        double age = clock.timeScale > 0f ? Math.Max(0.0, clock.time - clock.fixedTime) / clock.timeScale : 0.0;
        var state = new VehicleNetState
        {
            time = now - age,
            position = transform.position,
            rotation = transform.rotation,
            velocity = body?.velocity ?? Vector3.Zero,
            angularVelocity = body?.angularVelocity ?? Vector3.Zero,
            throttle = vehicle.throttleInput,
            brake = vehicle.brakeInput,
            steer = vehicle.steerInput,
            handbrake = vehicle.handbrakeInput,
            engineRPM = vehicle.engineRPM,
            gear = vehicle.currentGear,
            stopped = isStopped,
        };
        state.Write(packet);
        view!.SendState(packet);
    }

    void Follow(double now)
    {
        if (!interpolation.TrySample(now, out var pose)) return;
        transform.SetPositionAndRotation(pose.position, pose.rotation);
        if (interpolation.newest is not { } latest) return;

        var car = vehicle!;
        car.throttleInput = latest.throttle;
        car.brakeInput = latest.brake;
        car.steerInput = latest.steer;
        car.handbrakeInput = latest.handbrake;
        car.engineRPM = latest.engineRPM;
        car.currentGear = latest.gear;
        if (latest.stopped && !isStopped) Stop();
        TurnWheels(car, pose.velocity, Vector3.Dot(pose.velocity, transform.forward), latest.steer);
    }

    // A kinematic car runs no wheel physics, so its wheel models are steered and spun here from what the owner did.
    static void TurnWheels(VehicleController car, Vector3 velocity, float forwardSpeed, float steer)
    {
        float dt = Time.unscaledDeltaTime;
        float k = Math.Clamp(velocity.Length() * 3.6f / Math.Max(1f, car.highSpeedSteerAngleAtSpeed), 0f, 1f);
        float angle = steer * (car.steerAngle + (car.highSpeedSteerAngle - car.steerAngle) * k);
        foreach (var w in car.wheels)
        {
            if (w.steered) w.steerAngle = angle;
            w.spin = (w.spin + forwardSpeed / (2f * MathF.PI * w.radius) * 360f * dt) % 360f;
            if (w.visual is null) continue;
            w.visual.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -w.steerAngle * MathF.PI / 180f)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.spin * MathF.PI / 180f);
        }
    }

    void OnStateReceived(NetView sender, ReadOnlySpan<byte> bytes)
    {
        if (!VehicleNetState.TryRead(bytes, out var state)) return;
        // The owner hears its own car's state only when it takes the car back into a race: it goes on from where the others last saw it.
        if (view is { IsMine: true })
        {
            vehicle?.Transport(state.position, state.rotation);
            placedBy = 0;
            return;
        }
        interpolation.Add(state, host.Clock.unscaledTime);
    }
}
