using System.Numerics;
using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

/// <summary>
/// One recorded race: what it takes to play it again (the random seed, track, laps, handling and every human
/// driver's controls per physics step) and what the recording saw (the steps of the start, the checkpoints, the
/// laps and the finish), which playing it again must reproduce.
/// </summary>
public sealed record ReplayFile
{
    public int SimulationVersion { get; init; } = Game.Replays.SimulationVersion.Current;
    public ReplayKind Kind { get; init; } = ReplayKind.TimeTrial;
    public int Seed { get; init; }
    public int Map { get; init; }
    public int Laps { get; init; }
    /// <summary>The shared handling preset, 0 when every car drove with its own handling.</summary>
    public int HandlingPreset { get; init; }
    public string PlayerName { get; init; } = "";
    public IReadOnlyList<ReplayDriver> Drivers { get; init; } = [];
    /// <summary>An offline race's set-up and what its player did beside driving; none for a time trial.</summary>
    public ReplayRaceSetup? Race { get; init; }
}

public enum ReplayKind : byte { TimeTrial = 1, Race = 2 }

/// <summary>
/// What an offline race adds to a time trial: its AI field, whether cars take damage, and the player's presses
/// between steps, as steps of the player's car after which they came (START, the repair button); and the place
/// the player finished in (0 if not).
/// </summary>
public sealed record ReplayRaceSetup
{
    public int Opponents { get; init; }
    public int Difficulty { get; init; }
    public bool Damage { get; init; }
    public int StartPress { get; init; } = -1;
    public IReadOnlyList<int> Repairs { get; init; } = [];
    public int Place { get; init; }
}

/// <summary>
/// One human driver: the car, each physics step's controls from the car's first step, the resets asked for between
/// steps, and the race's marks in steps: control given, every checkpoint, every lap and the finish.
/// </summary>
public sealed record ReplayDriver
{
    public int Car { get; init; }
    public IReadOnlyList<StepControls> Steps { get; init; } = [];
    public IReadOnlyList<ReplayReset> Resets { get; init; } = [];
    /// <summary>The powers fired, each in the step whose controls pressed it.</summary>
    public IReadOnlyList<ReplayPower> Powers { get; init; } = [];
    /// <summary>The first step with control, -1 if the car never had it.</summary>
    public int StartStep { get; init; } = -1;
    /// <summary>The steps after which each checkpoint was passed, in order.</summary>
    public IReadOnlyList<int> Checkpoints { get; init; } = [];
    /// <summary>The steps after which each lap was completed; the last lap's is the finish.</summary>
    public IReadOnlyList<int> LapSteps { get; init; } = [];
    /// <summary>
    /// The car's state at the start step and every <see cref="KeyframeSteps"/> after it, so a ghost, which races in
    /// another car's world, is put back on the recorded line before chaos can take it off.
    /// </summary>
    public IReadOnlyList<VehicleState> Keyframes { get; init; } = [];

    public const int KeyframeSteps = 250;

    public bool Finished(int laps) => LapSteps.Count >= laps && StartStep >= 0;

    /// <summary>Physics steps from the start to the finish.</summary>
    public int RaceSteps => LapSteps.Count == 0 ? 0 : LapSteps[^1] - StartStep;

    /// <summary>The fastest lap in steps, 0 before a lap is done.</summary>
    public int BestLapSteps
    {
        get
        {
            int best = 0, from = StartStep;
            foreach (var lap in LapSteps)
            {
                if (best == 0 || lap - from < best) best = lap - from;
                from = lap;
            }
            return best;
        }
    }
}

/// <summary>
/// The car put back on the road before step <see cref="Step"/> (counted from 0) drove: by the player's reset, or
/// <see cref="ByTrack"/> during the step before, by a teleport zone, which a car racing the replay again meets itself.
/// </summary>
public readonly record struct ReplayReset(int Step, Vector3 Position, Quaternion Rotation, bool ByTrack);

/// <summary>Power <see cref="Slot"/> (its place in the game's list of powers, from 1) pressed in step <see cref="Step"/>.</summary>
public readonly record struct ReplayPower(int Step, int Slot);
