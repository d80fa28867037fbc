using System.Collections;
using LapRacer.Engine;

namespace LapRacer.Game.Race;

/// <summary>
/// The half-lap and finish lines. Only an armed line counts a lap, and it is armed a moment after the other
/// line was crossed, so a car that has just crossed a line cannot be counted on it again.
/// </summary>
public static class LapLines
{
    public const float ArmDelay = 2f;

    public static IEnumerator Arm(Collider? halfLap, bool halfLapOn, Collider? finish, bool finishOn)
    {
        yield return Wait.Seconds(ArmDelay);
        Set(halfLap, halfLapOn);
        Set(finish, finishOn);
    }

    // Out of trigger mode a line would be a solid wall across the road; it is switched off instead, so cars
    // drive through a line that does not count.
    static void Set(Collider? line, bool on)
    {
        if (line is null) return;
        line.isTrigger = on;
        line.enabled = on;
    }
}
