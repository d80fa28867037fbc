using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>
/// The race's actions beyond driving: look back while held, reset the car onto the road at its last checkpoint
/// (as the teleport zones do), and ask to restart. Only while the race runs: not paused, not before GO or after
/// the finish.
/// </summary>
public class RaceShortcuts : Behaviour
{
    public InGameMenuController? menu;
    public IRespawnPointSource? respawnPoints;
    /// <summary>Where a car that has passed no checkpoint yet goes back to.</summary>
    public Transform? startSlot;

    bool lookingBack;
    VehicleInput? watched;

    public override void Update()
    {
        var car = menu?.playerVehicle;
        Watch(car?.GetComponent<VehicleInput>());
        // A replay on show: the resets come from the recording, the keys are the viewer's.
        if (menu is { watched: true }) return;
        bool racing = Racing;
        var actions = host.Input.Actions;
        bool back = racing && actions.Held(InputActions.LookBack);
        if (back != lookingBack && menu?.chaseCamera is { } camera) camera.lookBack = back;
        lookingBack = back;
        if (racing && actions.Pressed(InputActions.Restart)) menu!.AskToRestart();
    }

    bool Racing => menu?.playerVehicle is { canControl: true } && Time.timeScale > 0;

    public override void OnDisable() => Watch(null);

    // The reset is one of the car's per-step controls, so it lands on the same physics step in a replay.
    void Watch(VehicleInput? input)
    {
        if (input == watched) return;
        if (watched is not null) watched.Sampled -= OnStep;
        watched = input;
        if (input is not null) input.Sampled += OnStep;
    }

    void OnStep(long step, DriverControls controls)
    {
        if (controls.Reset && Racing) ResetCar();
    }

    /// <summary>Puts the player's car back on the road at its last checkpoint, facing the way of the race.</summary>
    public void ResetCar()
    {
        if (menu?.playerVehicle is not { } car) return;
        var target = respawnPoints?.GetRespawnPoint(car) ?? startSlot;
        if (target is null || target.IsDestroyed) return;
        car.Transport(target.position, target.rotation);
    }
}
