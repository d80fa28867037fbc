namespace LapRacer.Vehicles;

/// <summary>
/// What a driver does with the car in one physics step: pedals and handbrake 0..1, steering −1..1, whether they
/// asked to be put back on the road, and the power they fired (its place in the game's list of powers from 1; 0
/// none). A race is these per step plus its seed, so they are what a replay keeps.
/// </summary>
public readonly record struct DriverControls(float Throttle, float Brake, float Steer, float Handbrake, bool Reset = false, int Power = 0);

/// <summary>Gives a car its controls step by step instead of the live input: a replay or a ghost.</summary>
public interface IDriverControlSource
{
    /// <summary>The controls of physics step <paramref name="step"/> (the host clock's <c>fixedStepCount</c>).</summary>
    DriverControls ControlsFor(long step);
}
