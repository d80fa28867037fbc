namespace LapRacer.Vehicles;

/// <summary>The on-screen driving controls; keyboard and gamepad work with every one of them.</summary>
public enum ControlScheme
{
    TouchButtons = 0,
    Joystick = 1,
    SteeringWheel = 2,
    /// <summary>Steering follows the mouse's horizontal offset from the screen centre times the tilt sensitivity.</summary>
    Tilt = 3,
}
