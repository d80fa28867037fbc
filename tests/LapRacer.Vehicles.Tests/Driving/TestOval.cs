using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles.Tests.Driving;

/// <summary>
/// A flat stadium-shaped circuit: two 200 m straights joined by half-circles of 40 m radius, 12 m wide, walled on
/// both sides, driven turning right at both ends, with its centre line as the racing line.
/// </summary>
sealed class TestOval
{
    public const float Straight = 200f, Radius = 40f, Width = 12f;
    public readonly List<Vector3> centre = new();
    public readonly WaypointContainer line;

    public TestOval()
    {
        // Start in the middle of the bottom straight heading +X.
        for (float x = 0; x < Straight / 2; x += 4) centre.Add(new(x, 0, 0));
        Arc(new(Straight / 2, 0, Radius), -90f);
        for (float x = Straight / 2; x > -Straight / 2; x -= 4) centre.Add(new(x, 0, 2 * Radius));
        Arc(new(-Straight / 2, 0, Radius), 90f);
        for (float x = -Straight / 2; x < 0; x += 4) centre.Add(new(x, 0, 0));

        var ground = new GameObject("ground") { layer = Layers.Road };
        ground.transform.position = new Vector3(0, -0.5f, Radius);
        ground.AddComponent<BoxCollider>().size = new Vector3(Straight + 4 * Radius, 1f, 4 * Radius);

        for (int side = -1; side <= 1; side += 2)
        {
            var edge = new List<Vector3>();
            for (int i = 0; i < centre.Count; i++) edge.Add(centre[i] + Left(i) * side * (Width / 2 + 0.5f));
            for (int i = 0; i < edge.Count; i++) Wall(edge[i], edge[(i + 1) % edge.Count]);
        }

        line = new GameObject("line").AddComponent<WaypointContainer>();
        line.SetPoints(centre, centre.Select(_ => Width).ToList());
    }

    /// <summary>A grid slot: along the line from the start, beside the centre by <paramref name="offset"/> (left positive).</summary>
    public (Vector3 position, Quaternion rotation) Slot(float along, float offset)
    {
        var p = line.GetPosition(along);
        var dir = line.GetDirection(along);
        var left = Vector3.Cross(Vector3.UnitY, dir);
        return (p + left * offset + new Vector3(0, 0.6f, 0), Mathf.LookRotation(dir));
    }

    void Arc(Vector3 middle, float startDegrees)
    {
        // Half a circle, about 4 m per point.
        int steps = (int)(MathF.PI * Radius / 4f);
        for (int k = 0; k < steps; k++)
        {
            float a = (startDegrees + 180f * k / steps) * Mathf.Deg2Rad;
            centre.Add(middle + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Radius);
        }
    }

    Vector3 Left(int i)
    {
        var d = centre[(i + 1) % centre.Count] - centre[(i - 1 + centre.Count) % centre.Count];
        return Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
    }

    static void Wall(Vector3 a, Vector3 b)
    {
        var go = new GameObject("wall") { layer = Layers.Wall };
        var d = b - a;
        go.transform.position = (a + b) / 2 + new Vector3(0, 0.75f, 0);
        go.transform.rotation = Mathf.LookRotation(d);
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1.5f, d.Length() + 0.6f);
    }
}
