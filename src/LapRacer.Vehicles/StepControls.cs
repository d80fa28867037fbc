namespace LapRacer.Vehicles;

/// <summary>
/// What one physics step drove a car with, after clamping: throttle and brake 0..1, steer -1..1, handbrake 0..1,
/// and whether the car had control (without it the car coasts on a light brake whatever the pedals say).
/// </summary>
public readonly record struct StepControls(float Throttle, float Brake, float Steer, float Handbrake, bool Control)
{
    /// <summary>What a car without control uses.</summary>
    public static readonly StepControls Idle = new(0f, 0.25f, 0f, 0f, false);
}
