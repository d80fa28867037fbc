using System.Globalization;
using System.Text;
using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

/// <summary>
/// Where every car is, once a second of the player's car's steps, as a line of the log: set on a host's services
/// (a test's script line does), a live race writes it, and a replay of that race driven again can be held against it.
/// </summary>
public sealed class PositionTrace
{
    public const int Steps = 50;
    public const string Prefix = "positions at step ";

    /// <summary>"positions at step N: name x y z; ..." for every car, in the order the race made them.</summary>
    public static string Line(int step)
    {
        var b = new StringBuilder(Prefix).Append(step.ToString(CultureInfo.InvariantCulture)).Append(':');
        foreach (var car in EngineObject.FindObjectsOfType<VehicleController>())
        {
            var p = car.transform.position;
            b.Append(' ').Append(car.name.Replace(' ', '_')).Append(' ')
                .Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                .Append(p.Y.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                .Append(p.Z.ToString("R", CultureInfo.InvariantCulture)).Append(';');
        }
        return b.ToString();
    }
}
