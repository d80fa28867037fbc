using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>
/// The HUD's driving controls for the chosen scheme, worked with the mouse: pedals and arrows, a joystick, or a
/// steering wheel; tilt steers from the mouse's place and keeps only the pedals. Writes the player car's
/// on-screen inputs, which add to the keyboard and the gamepad. A desktop player sees none of it: the controls
/// show only when the player chose them (in the settings or with the change-controls button; a click in the race
/// is not a choice), and go again as soon as the keyboard or a gamepad drives.
/// </summary>
public class OnScreenControls : Behaviour
{
    /// <summary>Everything drawn; hidden while the keyboard or gamepad drives.</summary>
    public GameObject? controlsRoot;
    /// <summary>The change-controls button's caption: the scheme that drives now.</summary>
    public Text? schemeText;
    public GameObject? touchButtons;
    public GameObject? joystick;
    public GameObject? steeringWheel;
    public GameObject? pedals;
    public RectTransform? steerLeft, steerRight, accelerate, brake;
    public RectTransform? joystickBase, joystickKnob;
    public RectTransform? wheel, wheelKnob;

    RectTransform? dragging;

    // As the HUD shows: chosen controls are there from its first frame.
    public override void OnEnable() => SetActive(PreferenceStore.GetInt(PPConst.OnScreenControls) != 0);

    /// <summary>Shows or hides the controls, and with them their say in the driving.</summary>
    public void SetActive(bool on)
    {
        VehicleSettings.Instance.onScreenControlsActive = on;
        controlsRoot?.SetActive(on);
        if (!on) dragging = null;
    }

    static bool KeysOrPadDrive()
    {
        var actions = GameHost.Current.Input.Actions;
        foreach (var a in DrivingActions)
            if (actions.Pressed(a) || actions.AxisValue(a) > 0.3f) return true;
        return false;
    }

    static readonly InputAction[] DrivingActions =
        [InputActions.Throttle, InputActions.Brake, InputActions.SteerLeft, InputActions.SteerRight, InputActions.Handbrake];

    public override void Update()
    {
        Drive();
        var settings = VehicleSettings.Instance;
        if (schemeText is not null) schemeText.text = "Controls: " + (settings.onScreenControlsActive ? SchemeName(settings.controlScheme) : "Keys");
    }

    public static string SchemeName(ControlScheme scheme) => scheme switch
    {
        ControlScheme.Joystick => "Stick",
        ControlScheme.SteeringWheel => "Wheel",
        ControlScheme.Tilt => "Tilt",
        _ => "Buttons",
    };

    void Drive()
    {
        bool active = VehicleSettings.Instance.onScreenControlsActive;
        if (active && KeysOrPadDrive()) SetActive(active = false);
        if (!active)
        {
            ClearInputs();
            return;
        }

        var scheme = VehicleSettings.Instance.controlScheme;
        touchButtons?.SetActive(scheme == ControlScheme.TouchButtons);
        joystick?.SetActive(scheme == ControlScheme.Joystick);
        steeringWheel?.SetActive(scheme == ControlScheme.SteeringWheel);
        pedals?.SetActive(scheme != ControlScheme.Joystick);

        var input = VehicleSceneManager.Instance.activePlayerVehicle?.GetComponent<VehicleInput>();
        if (input is null) return;
        float throttle = 0, brakeValue = 0, steer = 0;
        bool held = Input.GetMouseButton(MouseButton.Left) && Time.timeScale > 0;
        var pointer = Input.mousePosition;
        if (!held) dragging = null;
        else if (Input.GetMouseButtonDown(MouseButton.Left)) dragging = new[] { joystickBase, wheel }.FirstOrDefault(r => Hit(r, pointer));

        if (held)
        {
            if (Hit(accelerate, pointer)) throttle = 1;
            if (Hit(brake, pointer)) brakeValue = 1;
            if (Hit(steerLeft, pointer)) steer = -1;
            if (Hit(steerRight, pointer)) steer = 1;
        }
        var stick = dragging is not null ? Offset(dragging, pointer) : Vector2.Zero;
        if (dragging == joystickBase)
        {
            steer = stick.X;
            throttle = Math.Max(0, -stick.Y);
            brakeValue = Math.Max(0, stick.Y);
        }
        else if (dragging == wheel) steer = stick.X;
        Show(joystickKnob, dragging == joystickBase ? stick : Vector2.Zero, joystickBase);
        Show(wheelKnob, new Vector2(dragging == wheel ? stick.X : 0, -0.8f), wheel);

        input.screenThrottle = throttle;
        input.screenBrake = brakeValue;
        input.screenSteer = steer;
    }

    public override void OnDisable() => ClearInputs();

    static void ClearInputs()
    {
        if (VehicleSceneManager.Instance.activePlayerVehicle?.GetComponent<VehicleInput>() is { } input)
            input.screenThrottle = input.screenBrake = input.screenSteer = 0;
    }

    static bool Hit(RectTransform? r, Vector2 pointer) => r is not null && r.gameObject.activeInHierarchy && r.screenRect.Contains(pointer);

    /// <summary>Pointer offset from the control's centre in its half-size, each axis −1..1 (y down).</summary>
    static Vector2 Offset(RectTransform r, Vector2 pointer)
    {
        var rect = r.screenRect;
        var d = (pointer - rect.center) / new Vector2(Math.Max(1, rect.width / 2), Math.Max(1, rect.height / 2));
        return new Vector2(Math.Clamp(d.X, -1, 1), Math.Clamp(d.Y, -1, 1));
    }

    static void Show(RectTransform? knob, Vector2 offset, RectTransform? area)
    {
        if (knob is null || area is null) return;
        knob.anchoredPosition = offset * area.rectSize / 2 * 0.8f;
    }
}
