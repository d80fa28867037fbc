using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles.Tests.Driving;

public class WaypointContainerTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    /// <summary>A 100 × 50 rectangle driven anticlockwise seen from above, a point every 5 m.</summary>
    static WaypointContainer Rectangle()
    {
        var pts = new List<Vector3>();
        for (int x = 0; x < 100; x += 5) pts.Add(new(x, 0, 0));
        for (int z = 0; z < 50; z += 5) pts.Add(new(100, 0, z));
        for (int x = 100; x > 0; x -= 5) pts.Add(new(x, 0, 50));
        for (int z = 50; z > 0; z -= 5) pts.Add(new(0, 0, z));
        var line = new GameObject("line").AddComponent<WaypointContainer>();
        line.SetPoints(pts, pts.Select(p => p.Z == 50 ? 20f : 10f).ToList(), pts.Select(p => p.X == 100 ? 15f : 0f).ToList());
        return line;
    }

    [Theory]
    [InlineData(30f, 2f, 0f, 30f)]     // beside the first straight
    [InlineData(103f, 0f, 20f, 120f)]  // beside the second
    [InlineData(-1f, 0f, 1f, 299f)]    // just before the line closes
    [InlineData(0f, 0f, 0f, 0f)]
    public void Nearest_distance_along_the_loop(float x, float y, float z, float expected)
    {
        var line = Rectangle();
        Assert.Equal(300f, line.Length, 3);
        Assert.Equal(expected, line.GetDistance(new(x, y, z)), 2);
        Assert.Equal(expected / 300f, line.GetProgress(new(x, y, z)), 3);
    }

    [Fact]
    public void Positions_and_directions_wrap_around_the_lap()
    {
        var line = Rectangle();
        Assert.Equal(new Vector3(42, 0, 0), line.GetPosition(42f));
        Assert.Equal(new Vector3(42, 0, 0), line.GetPosition(342f));
        Assert.Equal(new Vector3(0, 0, 10), line.GetPosition(-10f));
        Assert.Equal(Vector3.UnitZ, line.GetDirection(110f));
        Assert.Equal(-Vector3.UnitZ, line.GetDirection(-1f));
        Assert.Equal(15f, line.GetTargetSpeed(120f));
        Assert.Equal(0f, line.GetTargetSpeed(50f));
        Assert.Equal(20f, line.GetWidth(200f));
        Assert.Equal(15f, line.GetWidth(147.5f), 3);
    }

    [Fact]
    public void Curvature_is_zero_on_straights_and_grows_in_corners()
    {
        var line = Rectangle();
        Assert.Equal(0f, line.GetCurvature(50f, 10f), 4);
        // A right angle spread over 10 m.
        Assert.Equal(MathF.PI / 2 / 10f, line.GetCurvature(100f, 10f), 3);
        // The drivers' profile is the measurement taken every 2 m, and between two of its steps it lies between
        // them, all round the lap and across its end.
        for (float d = -6f; d < 306f; d += 1f)
        {
            float step = MathF.Floor(d / 2f) * 2f;
            float a = line.GetCurvature(step, WaypointContainer.CornerSpan), b = line.GetCurvature(step + 2f, WaypointContainer.CornerSpan);
            Assert.InRange(line.GetCornerCurvature(d), MathF.Min(a, b) - 1e-4f, MathF.Max(a, b) + 1e-4f);
        }
    }

    [Fact]
    public void Windowed_search_stays_on_its_own_part_of_a_hairpin()
    {
        // Out along z = 0 and back along z = 4: the two legs pass 4 m apart.
        var pts = new List<Vector3>();
        for (int x = 0; x <= 100; x += 5) pts.Add(new(x, 0, 0));
        for (int x = 100; x >= 0; x -= 5) pts.Add(new(x, 0, 4));
        var line = new GameObject("hairpin").AddComponent<WaypointContainer>();
        line.SetPoints(pts);
        var car = new Vector3(50, 0, 2.5f); // slightly nearer the way back
        Assert.True(line.GetDistance(car) > 100f);
        Assert.Equal(50f, line.GetDistance(car, near: 48f, window: 20f), 2);
    }
}
