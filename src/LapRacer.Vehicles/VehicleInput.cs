using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>
/// Feeds the player's controls into the car: the driving actions of the table of controls (keys, mouse and pad
/// as bound), the on-screen controls through the screen fields, and tilt steering when that scheme is on
/// screen. Does nothing while an external driver controls the car.
/// </summary>
public sealed class VehicleInput : Behaviour
{
    public VehicleController? vehicle;
    /// <summary>Written by the on-screen controls; added to keyboard and gamepad.</summary>
    public float screenThrottle, screenBrake, screenSteer, screenHandbrake;
    /// <summary>How quickly keyboard steering swings from centre to full lock, per second.</summary>
    public float keySteerSpeed = 4f;

    float keySteer;

    public override void Awake() => vehicle ??= GetComponent<VehicleController>();

    public override void Update()
    {
        if (vehicle is null || vehicle.externalController) return;
        var input = GameHost.Current.Input;
        var actions = input.Actions;

        // Keys steer gradually; a stick steers as far as it is pushed.
        float keyTarget = (actions.ButtonHeld(InputActions.SteerRight) ? 1f : 0f) - (actions.ButtonHeld(InputActions.SteerLeft) ? 1f : 0f);
        float step = keySteerSpeed * Time.deltaTime;
        keySteer = keyTarget == 0f ? 0f : Math.Clamp(keySteer + Math.Sign(keyTarget - keySteer) * Math.Min(step, Math.Abs(keyTarget - keySteer)), -1f, 1f);

        float throttle = actions.Value(InputActions.Throttle);
        float brake = actions.Value(InputActions.Brake);
        float steer = keySteer + actions.AxisValue(InputActions.SteerRight) - actions.AxisValue(InputActions.SteerLeft);
        bool handbrake = actions.Held(InputActions.Handbrake);

        var settings = VehicleSettings.Instance;
        if (settings.controlScheme == ControlScheme.Tilt && settings.onScreenControlsActive && Screen.width > 0)
        {
            float offset = (input.mousePosition.X - Screen.width * 0.5f) / (Screen.width * 0.5f);
            steer += offset * settings.tiltSensitivity;
        }

        vehicle.throttleInput = Math.Clamp(throttle + screenThrottle, 0f, 1f);
        vehicle.brakeInput = Math.Clamp(brake + screenBrake, 0f, 1f);
        vehicle.steerInput = Math.Clamp(steer + screenSteer, -1f, 1f);
        vehicle.handbrakeInput = Math.Clamp((handbrake ? 1f : 0f) + screenHandbrake, 0f, 1f);
    }
}
