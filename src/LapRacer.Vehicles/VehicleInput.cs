using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>
/// Feeds the player's controls into the car: keyboard (arrows or WASD, space for the handbrake), gamepad
/// (right trigger throttle, left trigger brake, left stick steering, south or west button handbrake), the
/// on-screen controls through the screen fields, and tilt steering when that scheme is on screen. Does nothing
/// while an external driver controls the car.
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
        bool Key(Key a, Key b) => input.GetKey(a) || input.GetKey(b);

        float keyTarget = (Key(Engine.Key.Right, Engine.Key.D) ? 1f : 0f) - (Key(Engine.Key.Left, Engine.Key.A) ? 1f : 0f);
        float step = keySteerSpeed * Time.deltaTime;
        keySteer = keyTarget == 0f ? 0f : Math.Clamp(keySteer + Math.Sign(keyTarget - keySteer) * Math.Min(step, Math.Abs(keyTarget - keySteer)), -1f, 1f);

        float throttle = Math.Max(Key(Engine.Key.Up, Engine.Key.W) ? 1f : 0f, Math.Max(0f, input.GetAxis(GamepadAxis.RightTrigger)));
        float brake = Math.Max(Key(Engine.Key.Down, Engine.Key.S) ? 1f : 0f, Math.Max(0f, input.GetAxis(GamepadAxis.LeftTrigger)));
        float steer = keySteer + input.GetAxis(GamepadAxis.LeftX);
        bool handbrake = input.GetKey(Engine.Key.Space) || input.GetButton(GamepadButton.South) || input.GetButton(GamepadButton.West);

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
