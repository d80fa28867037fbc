namespace LapRacer.Vehicles;

/// <summary>
/// What one physics step drove a car with: throttle, brake and handbrake 0..1 in steps of 1/255, steering -1..1 in
/// steps of 1/127 (finer than any pad or key ramp can be told apart at the wheel), and whether the car had control
/// (without it the car coasts on a light brake whatever the pedals say). Held to those steps, each value is one
/// byte in a replay and plays back to the very same float.
/// </summary>
public readonly record struct StepControls
{
    public float Throttle { get; }
    public float Brake { get; }
    public float Steer { get; }
    public float Handbrake { get; }
    public bool Control { get; }

    StepControls(int throttle, int brake, int steer, int handbrake, bool control)
    {
        Throttle = throttle / 255f;
        Brake = brake / 255f;
        Steer = steer / 127f;
        Handbrake = handbrake / 255f;
        Control = control;
    }

    /// <summary>The controls nearest to the values given, clamped to their ranges.</summary>
    public StepControls(float throttle, float brake, float steer, float handbrake, bool control)
        : this(Pedal(throttle), Pedal(brake), SteerStep(steer), Pedal(handbrake), control) { }

    /// <summary>What a car without control uses.</summary>
    public static readonly StepControls Idle = new(0f, 0.25f, 0f, 0f, false);

    public static int Pedal(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    public static int SteerStep(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, -1f, 1f) * 127f);

    /// <summary>From the steps: pedals 0..255, steering -127..127.</summary>
    public static StepControls FromSteps(int throttle, int brake, int steer, int handbrake, bool control)
        => new(Math.Clamp(throttle, 0, 255), Math.Clamp(brake, 0, 255), Math.Clamp(steer, -127, 127), Math.Clamp(handbrake, 0, 255), control);
}
