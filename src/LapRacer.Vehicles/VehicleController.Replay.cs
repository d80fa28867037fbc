using System.Numerics;

namespace LapRacer.Vehicles;

// The seam replays use: what each physics step drove the car with, and who drives it instead of its inputs.
public sealed partial class VehicleController
{
    /// <summary>When set, asked for each physics step's controls instead of the inputs and the control switch.</summary>
    public IStepDriver? stepDriver;

    /// <summary>Told, at the start of each physics step, the controls the car drives that step with.</summary>
    public event Action<VehicleController, StepControls>? stepControlsUsed;

    /// <summary>
    /// Told of every <see cref="Transport"/> before it moves the car, and whether it came with the controls (the
    /// player's reset, between steps or at the start of one) rather than from the world during a step (a teleport zone).
    /// </summary>
    public event Action<VehicleController, Vector3, Quaternion, bool>? transported;

    bool makingControls;
}
