using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>
/// The player's controls of the car, made once per physics step when the car asks for them: the driving actions
/// of the table of controls (keys, mouse and pad as bound), the on-screen controls through the screen fields, and
/// tilt steering when that scheme is on screen; or, with a <see cref="source"/>, recorded ones. Each step's
/// controls are reported through <see cref="Sampled"/>. Without a source it does nothing while an external driver (the AI)
/// controls the car; a source drives any car (a ghost is nobody's to steer).
/// </summary>
public sealed class VehicleInput : Behaviour
{
    public VehicleController? vehicle;
    /// <summary>Written by the on-screen controls; added to keyboard and gamepad.</summary>
    public float screenThrottle, screenBrake, screenSteer, screenHandbrake;
    /// <summary>How quickly keyboard steering swings from centre to full lock, per second.</summary>
    public float keySteerSpeed = 4f;
    /// <summary>Recorded controls to drive with instead of the live input; null drives live.</summary>
    public IDriverControlSource? source;

    /// <summary>Each physics step's controls as the car got them, with the step's number: what a recording keeps.</summary>
    public event Action<long, DriverControls>? Sampled;

    /// <summary>The controls of the last step.</summary>
    public DriverControls Last { get; private set; }

    float keySteer;
    bool resetPending;
    int powerPending;
    int edgesTakenInFrame = -1;

    public override void Awake() => vehicle ??= GetComponent<VehicleController>();

    // A reset pressed in a frame that ran no physics step goes to the next step rather than being lost.
    public override void Update()
    {
        if (source is null && edgesTakenInFrame != Time.frameCount && host.Input.Actions.Pressed(InputActions.ResetCar)) resetPending = true;
    }

    /// <summary>
    /// Fires power <paramref name="power"/> (from 1) in the next physics step, as part of that step's controls: a
    /// power button's click or key lands on a step like the pedals do.
    /// </summary>
    public void PressPower(int power)
    {
        // A replay presses its own.
        if (source is null) powerPending = power;
    }

    /// <summary>Whether this makes the car's controls: not while an external driver (the AI) has the car.</summary>
    public bool Drives => vehicle is { externalController: false };

    /// <summary>Makes this step's controls and puts them on the car; called by the car at the start of its physics step.</summary>
    public void Sample()
    {
        if (vehicle is not { } car || (car.externalController && source is null)) return;
        long step = host.Clock.fixedStepCount;
        // Switched off (the chat holds the keys), the player's hands are off the controls.
        var controls = source?.ControlsFor(step) ?? (isActiveAndEnabled ? Live() : default);
        car.throttleInput = controls.Throttle;
        car.brakeInput = controls.Brake;
        car.steerInput = controls.Steer;
        car.handbrakeInput = controls.Handbrake;
        Last = controls;
        Sampled?.Invoke(step, controls);
    }

    DriverControls Live()
    {
        var input = host.Input;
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

        // A press is an edge of the frame: the frame's first step takes it, later steps of that frame do not.
        bool reset = resetPending;
        if (edgesTakenInFrame != Time.frameCount)
        {
            edgesTakenInFrame = Time.frameCount;
            reset |= actions.Pressed(InputActions.ResetCar);
        }
        resetPending = false;
        int power = powerPending;
        powerPending = 0;

        return new DriverControls(
            Math.Clamp(throttle + screenThrottle, 0f, 1f),
            Math.Clamp(brake + screenBrake, 0f, 1f),
            Math.Clamp(steer + screenSteer, -1f, 1f),
            Math.Clamp((handbrake ? 1f : 0f) + screenHandbrake, 0f, 1f),
            reset, power);
    }
}
