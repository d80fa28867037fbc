using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

/// <summary>
/// Drives a car with a recorded driver's controls, step by step from <c>from</c>, with the player's resets where they
/// were. A car racing the real track meets its teleport zones itself; a ghost, which passes through them, is also
/// put where the track put the recorded car (<c>trackResets</c>).
/// </summary>
public sealed class ReplayPlayback(ReplayDriver driver, bool trackResets = false, int from = 0) : IStepDriver
{
    int step = from, nextReset;

    /// <summary>The recorded step that comes next.</summary>
    public int Step => step;
    public bool Done => step >= driver.Steps.Count;

    public StepControls Next(VehicleController car)
    {
        while (nextReset < driver.Resets.Count && driver.Resets[nextReset].Step <= step)
        {
            var r = driver.Resets[nextReset++];
            if (r.Step == step && (trackResets || !r.ByTrack)) car.Transport(r.Position, r.Rotation);
        }
        // Past the recording the car rolls to a stop, as after a finish.
        return step < driver.Steps.Count ? driver.Steps[step++] : StepControls.Idle;
    }
}
