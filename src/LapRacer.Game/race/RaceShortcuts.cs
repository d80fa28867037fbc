using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game;

/// <summary>
/// The race's keys beyond driving: look back while C or the left shoulder is held, reset the car onto the road at
/// its last checkpoint with R or the pad's select button (as the teleport zones do), and ask to restart with
/// Backspace. Only while the race runs: not paused, not before GO or after the finish.
/// </summary>
public class RaceShortcuts : Behaviour
{
    public InGameMenuController? menu;
    public IRespawnPointSource? respawnPoints;
    /// <summary>Where a car that has passed no checkpoint yet goes back to.</summary>
    public Transform? startSlot;

    bool lookingBack;

    public override void Update()
    {
        var car = menu?.playerVehicle;
        bool racing = car is not null && car.canControl && Time.timeScale > 0;
        bool back = racing && (Input.GetKey(Key.C) || Input.GetButton(GamepadButton.LeftShoulder));
        if (back != lookingBack && menu?.chaseCamera is { } camera) camera.lookBack = back;
        lookingBack = back;
        if (!racing) return;
        if (Input.GetKeyDown(Key.R) || Input.GetButtonDown(GamepadButton.Select)) ResetCar();
        if (Input.GetKeyDown(Key.Backspace)) menu!.AskToRestart();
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
