using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

/// <summary>
/// Plays a recorded driver to a car through its <see cref="VehicleInput.source"/>, step by step from <c>from</c>: the
/// pedals and steering, the resets and the power presses where they were, so the race's own rules act on them as
/// they did live. A ghost, which has no race rules and passes through the teleport zones, is instead put where every
/// reset put the recorded car (<c>placesResets</c>).
/// </summary>
public sealed class ReplayPlayback(ReplayDriver driver, VehicleController car, bool placesResets = false, int from = 0) : IDriverControlSource
{
    int step = from, nextReset, nextPower;

    /// <summary>The recorded step that comes next.</summary>
    public int Step => step;
    public bool Done => step >= driver.Steps.Count;
    /// <summary>Whether the recorded car had control in the step that comes next.</summary>
    public bool NextHasControl => !Done && driver.Steps[step].Control;

    public DriverControls ControlsFor(long _)
    {
        bool reset = false;
        for (; nextReset < driver.Resets.Count && driver.Resets[nextReset].Step <= step; nextReset++)
        {
            var r = driver.Resets[nextReset];
            if (r.Step != step) continue;
            if (placesResets) car.Transport(r.Position, r.Rotation);
            else reset |= !r.ByTrack;
        }
        int power = 0;
        for (; nextPower < driver.Powers.Count && driver.Powers[nextPower].Step <= step; nextPower++)
            if (driver.Powers[nextPower].Step == step) power = driver.Powers[nextPower].Slot;
        // Past the recording the hands are off the controls.
        if (Done) return default;
        var s = driver.Steps[step++];
        return new DriverControls(s.Throttle, s.Brake, s.Steer, s.Handbrake, reset, power);
    }
}
