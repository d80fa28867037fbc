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

    /// <summary>Drives the whole replay at once, headless.</summary>
    public ReplayScrubber(ReplayRace race) : this(race, drive: true) { }

    ReplayScrubber(ReplayRace race, bool drive)
    {
        this.race = race;
        if (!drive) return;
        while (!Prepared)
        {
            Keep();
            race.StepOnce();
        }
    }

    /// <summary>
    /// A scrubber for a race that the caller drives through its first pass itself, calling <see cref="Keep"/>
    /// before each step (a window, whose frames run the steps); it seeks once <see cref="Prepared"/>.
    /// </summary>
    public static ReplayScrubber Unprepared(ReplayRace race) => new(race, drive: false);

    /// <summary>The recorded step the car is about to drive.</summary>
    public int Step => race.Playback.Step;
    public int Length => race.Replay.Drivers[0].Steps.Count;
    /// <summary>The first pass is over: every snapshot is kept.</summary>
    public bool Prepared => Step >= Length && snapshots.Count * SnapshotSteps >= Length;

    /// <summary>Keeps the car's state if the next step is one a snapshot is kept before and it is not kept yet.</summary>
    public void Keep()
    {
        if (Step % SnapshotSteps == 0 && Step / SnapshotSteps == snapshots.Count && Step < Length) snapshots.Add(race.Car.Capture());
    }

    public void Seek(int step)
    {
        for (int n = Jump(step); n > 0; n--) race.StepOnce();
    }

    /// <summary>
    /// Puts back the snapshot nearest before <paramref name="step"/> when driving on from where the car is would
    /// be longer or is impossible (backwards); returns the steps still to drive to reach it.
    /// </summary>
    public int Jump(int step)
    {
        step = Math.Clamp(step, 0, Length);
        int from = Math.Min(step / SnapshotSteps, snapshots.Count - 1);
        if (from >= 0 && (step < Step || step - Step > step - from * SnapshotSteps))
            race.Jump(from * SnapshotSteps, snapshots[from]);
        return step - Step;
    }
}
