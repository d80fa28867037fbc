using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

/// <summary>
/// Moves a loaded replay to any physics step, backwards too: it drives the whole replay once, keeping the car's state
/// every <see cref="SnapshotSteps"/>, and reaches a step by putting back the snapshot before it and driving the
/// steps in between.
/// </summary>
public sealed class ReplayScrubber
{
    public const int SnapshotSteps = 50;

    readonly ReplayRace race;
    readonly List<VehicleState> snapshots = new();

    public ReplayScrubber(ReplayRace race)
    {
        this.race = race;
        int length = race.Replay.Drivers[0].Steps.Count;
        for (int step = 0; step < length; step++)
        {
            if (step % SnapshotSteps == 0) snapshots.Add(race.Car.Capture());
            race.StepOnce();
        }
        Step = length;
    }

    /// <summary>The recorded step the car is about to drive.</summary>
    public int Step { get; private set; }
    public int Length => race.Replay.Drivers[0].Steps.Count;

    public void Seek(int step)
    {
        step = Math.Clamp(step, 0, Length);
        int from = Math.Min(step / SnapshotSteps, snapshots.Count - 1);
        if (step < Step || step - Step > step - from * SnapshotSteps)
        {
            race.Jump(from * SnapshotSteps, snapshots[from]);
            Step = from * SnapshotSteps;
        }
        for (; Step < step; Step++) race.StepOnce();
    }
}
