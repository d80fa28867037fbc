using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Race;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

/// <summary>
/// Records one car for its replay, on the car's object: the controls of each of its physics steps as the car used
/// them, the resets, the power presses, the steps after which it passed each checkpoint and completed each lap, and
/// the car's state every few seconds. It stops at the last lap. The same recorder measures a replay played back, so the two can be
/// compared mark for mark.
/// </summary>
public sealed class ReplayRecorder : Behaviour
{
    public int totalLaps = 3;

    VehicleController? car;
    VehicleInput? input;
    readonly List<StepControls> steps = new();
    readonly List<ReplayPower> powers = new();
    readonly List<ReplayReset> resets = new();
    readonly List<VehicleState> keyframes = new();
    readonly List<int> checkpoints = new(), laps = new();
    readonly HashSet<Collider> passedThisLap = new();
    int startStep = -1;

    /// <summary>Told the checkpoint's number in the race (from 0) and the step it was passed after.</summary>
    public event Action<int, int>? checkpointPassed;
    /// <summary>Told the lap's number (from 1) and the step it was completed after.</summary>
    public event Action<int, int>? lapCompleted;

    public int StepCount => steps.Count;
    public int StartStep => startStep;
    public bool Finished => laps.Count >= totalLaps;

    public override void Awake()
    {
        car = GetComponent<VehicleController>();
        if (car is null) return;
        car.stepControlsUsed += OnStep;
        car.transported += OnTransported;
        input = GetComponent<VehicleInput>();
        if (input is not null) input.Sampled += OnSampled;
    }

    public override void OnDestroy()
    {
        if (car is null) return;
        car.stepControlsUsed -= OnStep;
        car.transported -= OnTransported;
        if (input is not null) input.Sampled -= OnSampled;
    }

    public override void OnEnable() => EventManager.OnLapFinishEvent += OnLap;
    public override void OnDisable() => EventManager.OnLapFinishEvent -= OnLap;

    void OnStep(VehicleController _, StepControls c)
    {
        if (Finished) return;
        if (startStep < 0 && c.Control) startStep = steps.Count;
        if (startStep >= 0 && (steps.Count - startStep) % ReplayDriver.KeyframeSteps == 0) keyframes.Add(car!.Capture());
        steps.Add(c);
    }

    // Sampled at the start of the step the car is about to record.
    void OnSampled(long _, DriverControls c)
    {
        if (!Finished && c.Power != 0) powers.Add(new ReplayPower(steps.Count, c.Power));
    }

    // A reset with the controls is the player's (the reset key); one from the world during a step is the track's.
    void OnTransported(VehicleController _, Vector3 position, Quaternion rotation, bool withControls)
    {
        if (!Finished) resets.Add(new ReplayReset(steps.Count, position, rotation, !withControls));
    }

    public override void OnTriggerExit(Collider other)
    {
        if (Finished || startStep < 0 || other.tag != TrackTags.DirectionPoints || !passedThisLap.Add(other)) return;
        checkpoints.Add(steps.Count);
        checkpointPassed?.Invoke(checkpoints.Count - 1, steps.Count);
    }

    void OnLap()
    {
        if (Finished || startStep < 0) return;
        laps.Add(steps.Count);
        passedThisLap.Clear();
        lapCompleted?.Invoke(laps.Count, steps.Count);
    }

    /// <summary>What has been recorded so far, for the car <paramref name="carIndex"/>.</summary>
    public ReplayDriver Driver(int carIndex) => new()
    {
        Car = carIndex,
        Steps = steps.ToArray(),
        Resets = resets.ToArray(),
        StartStep = startStep,
        Checkpoints = checkpoints.ToArray(),
        LapSteps = laps.ToArray(),
        Keyframes = keyframes.ToArray(),
        Powers = powers.ToArray(),
    };
}
