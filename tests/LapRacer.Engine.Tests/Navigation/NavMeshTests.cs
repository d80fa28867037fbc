/*
 * Checks the building of navigation meshes and the searches on them: paths, nearest points and
 * connections between areas. NavMeshBuilder makes the data from strips or polygons, and a
 * NavMeshSurface component puts it into the scene, where the static NavMesh calls find it. SBend
 * supplies the curved road, which the agent tests use as well.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests.Navigation;

public class NavMeshTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    /// <summary>An S-bend road 8 wide: a left half-circle of radius 30 then a right one, climbing gently.</summary>
    internal static (List<Vector3> left, List<Vector3> right, List<Vector3> centre) SBend()
    {
        const float radius = 30f, half = 4f;
        var centre = new List<Vector3>();
        // The first half-circle gives 41 points from (0, 0, 0) to (60, 4, 0), bulging towards +Z.
        for (int i = 0; i <= 40; i++)
        {
            float a = MathF.PI * i / 40f;
            centre.Add(new Vector3(radius - radius * MathF.Cos(a), i * 0.1f, radius * MathF.Sin(a)));
        }
        // Starts at 1 because index 0 would repeat the point (60, 4, 0) and leave a piece of road
        // with no length. The second half ends at (120, 8, 0).
        for (int i = 1; i <= 40; i++)
        {
            float a = MathF.PI * i / 40f;
            centre.Add(new Vector3(3 * radius - radius * MathF.Cos(a), 4f + i * 0.1f, -radius * MathF.Sin(a)));
        }
        var left = new List<Vector3>(); var right = new List<Vector3>();
        for (int i = 0; i < centre.Count; i++)
        {
            // Uses the neighbours on both sides; at the two ends the index is clamped, so the
            // point itself stands in for the missing one.
            var tangent = centre[Math.Min(i + 1, centre.Count - 1)] - centre[Math.Max(i - 1, 0)];
            // Dropping the climb keeps the side vector level, so both edges have the height of the
            // centre line. Four units to each side give the width of 8.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent with { Y = 0 }));
            left.Add(centre[i] + side * half);
            right.Add(centre[i] - side * half);
        }
        return (left, right, centre);
    }

    /// <summary>
    /// The searches take no mesh argument, so the data must sit on a surface in the scene before
    /// NavMesh can use it.
    /// </summary>
    static NavMeshData Register(NavMeshData data)
    {
        new GameObject("nav").AddComponent<NavMeshSurface>().navMeshData = data;
        return data;
    }

    [Fact]
    public void Path_along_a_curved_road_stays_on_the_road_and_hugs_the_inside()
    {
        var (left, right, centre) = SBend();
        var mesh = Register(new NavMeshBuilder().AddStrip(left, right, closed: false).Build());
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(centre[0], centre[^1], NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(path.corners.Length > 3, "a bend needs corners");
        Assert.Equal(centre[0], path.corners[0]);
        Assert.Equal(centre[^1].X, path.corners[^1].X, 3);
        // Following the inner edges, with radius 26, would take 2·π·26 ≈ 163 units, which lies
        // inside the accepted range.
        float length = 0;
        for (int i = 0; i + 1 < path.corners.Length; i++)
        {
            var a = path.corners[i]; var b = path.corners[i + 1];
            length += Vector3.Distance(a, b);
            // Samples each segment at about 20 places, since two corners on the road do not prove
            // that the line between them stays on it.
            for (float t = 0; t <= 1f; t += 0.05f)
                Assert.True(mesh.Contains(Vector3.Lerp(a, b, t)), $"segment {i} leaves the road at t={t}");
        }
        // The centre line of both half-circles is 2·π·30 ≈ 188; a pulled-tight path cuts the insides.
        Assert.InRange(length, 150f, 185f);
    }

    [Fact]
    public void Path_is_a_straight_line_within_one_open_area()
    {
        Register(new NavMeshBuilder().AddPolygon([new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)]).Build());
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new(1, 0, 1), new(9, 0.5f, 9), NavMesh.AllAreas, path));
        // Only start and end remain: the edges between the mesh's own pieces must not add corners.
        Assert.Equal(2, path.corners.Length);
        // The target was given 0.5 above the square, and the path ends on the surface itself.
        Assert.Equal(0f, path.corners[1].Y, 4);
    }

    [Theory]
    [InlineData(5f, 0f, 40f)]    // beside the square, on no mesh
    [InlineData(5f, 10f, 5f)]    // high above the square
    [InlineData(105f, 0f, 5f)]   // on an island of its own
    public void No_path_off_the_mesh_or_to_an_island(float x, float y, float z)
    {
        Register(new NavMeshBuilder()
            .AddPolygon([new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)])
            .AddPolygon([new(100, 0, 0), new(110, 0, 0), new(110, 0, 10), new(100, 0, 10)])
            .Build());
        var path = new NavMeshPath();
        // The start is always good, so the target alone causes the failure. In the island case it
        // does lie on the mesh, but no edge links the two squares.
        Assert.False(NavMesh.CalculatePath(new(5, 0, 5), new(x, y, z), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
    }

    [Fact]
    public void Side_area_touching_the_road_between_its_vertices_is_connected()
    {
        // The square's edge x=10 runs from z=2 to z=8 along the road edge x=10 (vertices at z=0 and z=10 only).
        Register(new NavMeshBuilder()
            .AddPolygon([new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)])
            .AddPolygon([new(10, 0, 2), new(20, 0, 2), new(20, 0, 8), new(10, 0, 8)])
            .Build());
        var path = new NavMeshPath();
        // The straight line would cross x = 10 at z ≈ 9.5, outside the shared stretch from 2 to 8,
        // so the path has to bend.
        Assert.True(NavMesh.CalculatePath(new(9, 0, 9.8f), new(19, 0, 7), NavMesh.AllAreas, path));
        Assert.Equal(3, path.corners.Length);
        // The bend sits exactly at the end of the shared stretch, the nearest way through.
        Assert.Equal(new Vector3(10, 0, 8), path.corners[1]);
    }

    [Fact]
    public void SamplePosition_finds_the_nearest_point_within_reach()
    {
        var (left, right, _) = SBend();
        Register(new NavMeshBuilder().AddStrip(left, right, closed: false).Build());
        // The road's edge is at x = -4, so the point lies 6 away: within a reach of 20, but beyond
        // the 5 tried last.
        Assert.True(NavMesh.SamplePosition(new(-10, 0, 0), out var hit, 20f, NavMesh.AllAreas));
        Assert.Equal(-4f, hit.position.X, 1);
        Assert.Equal(6f, hit.distance, 1);
        Assert.False(NavMesh.SamplePosition(new(-10, 0, 0), out _, 5f, NavMesh.AllAreas));
    }

    [Fact]
    public void Disabled_surface_takes_its_mesh_out_of_the_scene()
    {
        var surface = new GameObject("nav").AddComponent<NavMeshSurface>();
        // The data arrives when the component is already enabled, so assigning it must register
        // the mesh too.
        surface.navMeshData = new NavMeshBuilder().AddPolygon([new(0, 0, 0), new(10, 0, 0), new(10, 0, 10)]).Build();
        var path = new NavMeshPath();
        // Both points lie inside the triangle, where z is at most x, so only disabling the surface
        // can make the second search fail.
        Assert.True(NavMesh.CalculatePath(new(8, 0, 1), new(9, 0, 2), NavMesh.AllAreas, path));
        surface.enabled = false;
        Assert.False(NavMesh.CalculatePath(new(8, 0, 1), new(9, 0, 2), NavMesh.AllAreas, path));
    }
}
