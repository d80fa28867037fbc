using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Replays;
using LapRacer.Vehicles;

namespace LapRacer.Game.TimeTrial;

/// <summary>
/// The ghost: a see-through copy of the best race's car, simulated again beside the player from the recorded
/// controls. It lives on <see cref="TimeTrialRace.GhostLayer"/>, so it stands on the road and follows the walls as the
/// recorded car did but never touches the player, a checkpoint or a teleport zone (where the zone put the recorded
/// car, the recording puts the ghost). It waits on the grid until the start, then drives from the recorded start.
/// </summary>
public sealed class GhostDriver : IDriverControlSource
{
    const float Opacity = 0.38f;

    readonly ReplayDriver recorded;
    readonly ReplayPlayback playback;
    bool going;

    GhostDriver(ReplayDriver recorded, VehicleController car)
    {
        this.recorded = recorded;
        Car = car;
        playback = new ReplayPlayback(recorded, car, placesResets: true, from: Math.Max(0, recorded.StartStep));
    }

    public VehicleController Car { get; }

    public static GhostDriver Spawn(ReplayDriver recorded, Transform slot)
    {
        var root = CarFactory.Build(recorded.Car);
        root.name = TimeTrialNames.GhostCar;
        var car = root.GetComponent<VehicleController>()!;
        var driver = new GhostDriver(recorded, car);
        car.externalController = true;
        car.engineAudio = false;
        car.canControl = false;
        root.GetComponent<VehicleInput>()!.source = driver;
        car.Transport(slot.position, slot.rotation);
        foreach (var t in root.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = TimeTrialRace.GhostLayer;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
            if (r.sharedMaterial is { } m) r.sharedMaterial = new Material(m) { color = new Color(m.color.r, m.color.g, m.color.b, Opacity) };
        foreach (var text in root.GetComponentsInChildren<TextMesh>(true)) text.gameObject.SetActive(false);
        return driver;
    }

    /// <summary>The race has started: the ghost drives from the next step.</summary>
    public void Go() => going = true;

    // Nobody's race gives the ghost control: it has it where the recorded car had.
    public DriverControls ControlsFor(long step)
    {
        Car.canControl = going && playback.NextHasControl;
        if (!going) return default;
        int since = playback.Step - recorded.StartStep;
        if (since % ReplayDriver.KeyframeSteps == 0 && since / ReplayDriver.KeyframeSteps < recorded.Keyframes.Count)
            Car.Restore(recorded.Keyframes[since / ReplayDriver.KeyframeSteps]);
        return playback.ControlsFor(step);
    }
}
