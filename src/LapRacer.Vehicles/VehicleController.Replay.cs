using System.Numerics;

namespace LapRacer.Vehicles;

// What replays watch: what each physics step drove the car with (a replay drives it through VehicleInput.source).
public sealed partial class VehicleController
{
    /// <summary>Told, at the start of each physics step, the controls the car drives that step with.</summary>
    public event Action<VehicleController, StepControls>? stepControlsUsed;

    /// <summary>
    /// Told of every <see cref="Transport"/> before it moves the car, and whether it came with the controls (the
    /// player's reset, between steps or at the start of one) rather than from the world during a step (a teleport zone).
    /// </summary>
    public event Action<VehicleController, Vector3, Quaternion, bool>? transported;

    bool makingControls;
}

// Capturing and putting back the car's state, for replays that jump or keep a copy in step.
public sealed partial class VehicleController
{
    public VehicleState Capture() => new(
        transform.position, transform.rotation, rigid?.velocity ?? Vector3.Zero, rigid?.angularVelocity ?? Vector3.Zero,
        currentGear, shiftTimer, reversing, _damage, wheels.Select(w => w.length).ToArray(), wheels.Select(w => w.steerAngle).ToArray());

    /// <summary>Puts the car in <paramref name="state"/>; wheels beyond the state's keep theirs.</summary>
    public void Restore(VehicleState state)
    {
        transform.SetPositionAndRotation(state.Position, state.Rotation);
        if (rigid is not null)
        {
            rigid.MovePosition(state.Position);
            rigid.MoveRotation(state.Rotation);
            rigid.velocity = state.Velocity;
            rigid.angularVelocity = state.AngularVelocity;
        }
        currentGear = state.Gear;
        shiftTimer = state.ShiftTimer;
        reversing = state.Reversing;
        _damage = state.Damage;
        for (int i = 0; i < wheels.Length && i < state.WheelLengths.Length && i < state.WheelSteer.Length; i++)
        {
            wheels[i].length = state.WheelLengths[i];
            wheels[i].steerAngle = state.WheelSteer[i];
        }
    }
}
