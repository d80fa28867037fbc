namespace LapRacer.Game.Race;

/// <summary>The names of the on-screen driving controls, shared by their builder and the tests.</summary>
public static class RaceControlNames
{
    public const string MobileControls = "MobileControls";
    public const string Accelerate = "Accelerate";
    public const string SteerLeft = "SteerLeft";
    public const string JoystickBase = "JoystickBase";
    public const string LookBackButton = "LookBackButton";
}
