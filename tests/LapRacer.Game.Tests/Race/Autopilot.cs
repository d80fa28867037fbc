using System.Numerics;
using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>
/// Drives the player's car the way a person at the keyboard would: it looks ahead on the racing line and holds
/// the arrow keys. Nothing but keys reaches the car.
/// </summary>
public sealed class Autopilot(GameHost host, WaypointContainer line)
{
    public float lookAhead = 14f;
    float along = float.NaN;

    public void Drive(VehicleController car)
    {
        var input = host.Input;
        var position = car.transform.position;
        along = float.IsNaN(along) ? line.GetDistance(position) : line.GetDistance(position, along, 40f);
        float speed = car.speed / 3.6f;
        var target = line.GetPosition(along + lookAhead + speed * 0.6f);
        var toTarget = (target - position) with { Y = 0 };
        var forward = car.transform.forward with { Y = 0 };
        float side = Vector3.Cross(Mathf.Normalized(forward), Mathf.Normalized(toTarget)).Y;

        Hold(Key.Right, side < -0.04f);
        Hold(Key.Left, side > 0.04f);

        float curve = line.GetCurvature(along + 10f + speed, 30f);
        float safe = MathF.Sqrt(9f / MathF.Max(curve, 0.002f));
        Hold(Key.Up, speed < safe);
        Hold(Key.Down, speed > safe + 4f);
    }

    public void Release()
    {
        foreach (var k in new[] { Key.Up, Key.Down, Key.Left, Key.Right }) host.Input.Release(k);
    }

    void Hold(Key key, bool on)
    {
        if (on) host.Input.Press(key); else host.Input.Release(key);
    }
}
