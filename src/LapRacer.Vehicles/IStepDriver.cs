namespace LapRacer.Vehicles;

/// <summary>
/// Drives a car step by step from outside its inputs (a replay, a ghost): asked once at the start of each of the
/// car's physics steps. It may move the car first, as a reset between two steps did when the race was recorded.
/// </summary>
public interface IStepDriver
{
    StepControls Next(VehicleController car);
}
