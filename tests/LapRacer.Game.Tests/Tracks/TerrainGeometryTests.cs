/*
 * Compares the full ground mesh of each track with its coarser far version, region by region.
 * TerrainFixture builds both once, and xUnit hands that one instance to all the tests here, so
 * they must only read it. OpenEdges finds the edges that a single triangle uses, which shows
 * borders, holes and T-junctions. Probe finds the ground height under a point, so the two versions
 * can be compared where their triangles differ. On tracks with a sea, ground below its level is
 * exempt from the border and point checks.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests;

/// <summary>The ground of every shipped track, in both versions, cut into the regions the batches are made of.</summary>
public sealed class TerrainFixture
{
    public readonly Dictionary<int, (Dictionary<(int, int), Mesh> near, Dictionary<(int, int), Mesh> far, TrackSpline spline, float? sea)> Maps = new();

    public TerrainFixture()
    {
        for (int map = 0; map < TrackCatalog.Count; map++)
        {
            var data = TrackCatalog.Get(map);
            var spline = new TrackSpline(data.Points);
            // The build and the split below use the same region size, so the borders that the far
            // ground keeps are the ones it is cut along.
            var (near, far) = TerrainGeometry.Build(spline, data, data.Hills, TrackBuilder.BatchRegionSize);
            Maps[map] = (Regions(near), Regions(far), spline, data.SeaLevel);
        }
    }

    static Dictionary<(int, int), Mesh> Regions(List<Mesh> meshes)
    {
        var regions = new Dictionary<(int, int), Mesh>();
        foreach (var mesh in meshes)
            foreach (var (key, part) in MeshBuilder.SplitByRegion(mesh, Matrix4x4.Identity, TrackBuilder.BatchRegionSize, cutAtBorders: true))
                regions.Add(key, part);
        // Add throws on a repeated key, so a region must come out of one mesh only; two meshes
        // reaching into the same region stop the fixture.
        return regions;
    }
}

public class TerrainGeometryTests(TerrainFixture fixture) : IClassFixture<TerrainFixture>
{
    public static TheoryData<int> Maps() => new(Enumerable.Range(0, TrackCatalog.Count));

    [Theory, MemberData(nameof(Maps))]
    public void Every_region_of_the_far_ground_has_the_full_grounds_border_and_no_gap_inside(int map)
    {
        var (near, far, _, sea) = fixture.Maps[map];
        // Dictionaries promise no order, so both key sets are sorted before they are compared.
        Assert.Equal(near.Keys.Order(), far.Keys.Order());
        // Under the sea, which is drawn over it, the ground may have holes.
        bool Dry((Vector3 a, Vector3 b) e) => !(e.a.Y < sea && e.b.Y < sea);
        foreach (var (key, fine) in near)
        {
            var coarse = far[key];
            // Without a sea the comparisons with null are false and Dry keeps every edge. An edge
            // with just one end below the sea is kept too.
            var border = OpenEdges(fine).Where(Dry).ToHashSet();
            // The full grid's open edges run round the region's part of the ground at the full spacing.
            var (min, max) = fine.bounds;
            float size = TrackBuilder.BatchRegionSize;
            // Region (-1, 0) runs from -size to 0 in X and from 0 to size in Z, both ends
            // included.
            Assert.True(min.X >= key.Item1 * size && max.X <= (key.Item1 + 1) * size && min.Z >= key.Item2 * size && max.Z <= (key.Item2 + 1) * size);
            Assert.All(border, e => Assert.True(OnEdge(e.a, min, max) && OnEdge(e.b, min, max), $"region {key}: {e} is inside it"));
            // The perimeter counted in cells: bounds of 10 by 6 cells need 2 * 16 = 32 open edges.
            // A sea leaves holes and a ragged border, so the count holds only without one.
            if (sea is null) Assert.Equal(2 * (int)((max.X - min.X + max.Z - min.Z) / TerrainGeometry.Cell), border.Count);
            // The same edges, vertex for vertex, close the far version: whichever version a neighbour draws, they
            // meet along the same segments, and the far version has no hole or T-junction of its own.
            Assert.True(border.SetEquals(OpenEdges(coarse).Where(Dry)), $"region {key}: the far ground's border differs");
            for (int t = 0; t < coarse.triangles.Length; t += 3)
            {
                var v = coarse.vertices;
                // The Y part of this cross product is twice the triangle's area seen from above,
                // positive only when its winding faces up. Above 1 therefore means more than 0.5
                // square metres: legs of 2 and 3 give 6.
                var n = Vector3.Cross(v[coarse.triangles[t + 1]] - v[coarse.triangles[t]], v[coarse.triangles[t + 2]] - v[coarse.triangles[t]]);
                Assert.True(n.Y > 1f, $"region {key}: triangle {t / 3} is flat or faces down");
            }
        }
    }

    [Theory, MemberData(nameof(Maps))]
    public void The_far_ground_is_made_of_the_full_grids_points_with_their_colours_and_normals(int map)
    {
        var (near, far, _, sea) = fixture.Maps[map];
        var points = new Dictionary<Vector3, (Color, Vector3)>();
        // Points on a region border occur in several regions and the last one read wins, so the
        // check below also relies on neighbours agreeing on colour and normal. Lookups need
        // exactly equal coordinates.
        foreach (var m in near.Values)
            for (int i = 0; i < m.vertices.Length; i++) points[m.vertices[i]] = (m.colors[i], m.normals[i]);
        foreach (var m in far.Values)
            for (int i = 0; i < m.vertices.Length; i++)
            {
                // A point under the sea may belong only to far cells that reach out of it.
                if (m.vertices[i].Y < sea) continue;
                Assert.True(points.TryGetValue(m.vertices[i], out var full), $"{m.vertices[i]} is not a point of the full grid");
                Assert.Equal(full, (m.colors[i], m.normals[i]));
            }
    }

    [Theory]
    [InlineData(0, 0.45f)]
    [InlineData(1, 0.45f)]
    [InlineData(2, 0.45f)]
    // Most of the harbour's ground is under the sea and left out of both; the rest lies along the road and the
    // shore, where the far version keeps the full grid.
    [InlineData(3, 0.65f)]
    public void The_far_ground_has_far_fewer_triangles(int map, float most)
    {
        var (near, far, _, _) = fixture.Maps[map];
        int fine = near.Values.Sum(m => m.triangleCount), coarse = far.Values.Sum(m => m.triangleCount);
        Assert.True(coarse < fine * most, $"{coarse} far triangles against {fine}");
    }

    [Theory, MemberData(nameof(Maps))]
    public void Beside_the_road_the_far_ground_lies_exactly_where_the_full_ground_does(int map)
    {
        var (near, far, spline, _) = fixture.Maps[map];
        var fine = new Probe(near.Values);
        var coarse = new Probe(far.Values);
        for (float along = 0; along < spline.Length; along += 3.7f)
        {
            var at = spline.At(along);
            // The cross product with the up axis is level even where the road climbs, but then
            // shorter than 1, so it is normalised to keep across in metres.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, at.Forward));
            float strip = at.Width / 2f + RoadGeometry.RunoffWidth + 4f;
            for (float across = -strip; across <= strip; across += 1.3f)
            {
                var p = at.Position + side * across;
                float full = fine.HeightAt(p.X, p.Z), coarser = coarse.HeightAt(p.X, p.Z);
                Assert.True(MathF.Abs(coarser - full) < 1e-3f, $"at {along:F0} m along, {across:F1} m across: far {coarser:F3}, full {full:F3}");
                Assert.True(full < at.Position.Y - 0.5f, $"the ground rises to the road at {along:F0} m along, {across:F1} m across");
            }
        }
    }

    /// <summary>
    /// An edge inside the surface belongs to two triangles, one on the border to a single one: a
    /// square of two triangles has five edges, four of them open. Edges are matched by position, so
    /// duplicated vertices do not open a seam.
    /// </summary>
    static HashSet<(Vector3 a, Vector3 b)> OpenEdges(Mesh mesh)
    {
        var uses = new Dictionary<(Vector3, Vector3), int>();
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
            for (int j = 0; j < 3; j++)
            {
                var a = mesh.vertices[t[i + j]]; var b = mesh.vertices[t[i + (j + 1) % 3]];
                var key = Less(a, b) ? (a, b) : (b, a);
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        // Three or more triangles on one edge would mean doubled or folded ground, which counting
        // single uses alone would miss.
        Assert.All(uses, u => Assert.InRange(u.Value, 1, 2));
        return uses.Where(u => u.Value == 1).Select(u => u.Key).ToHashSet();
    }

    /// <summary>
    /// Gives both directions of an edge the same key. Height is not compared, so this relies on no
    /// edge being vertical.
    /// </summary>
    static bool Less(Vector3 a, Vector3 b) => a.X < b.X || a.X == b.X && a.Z < b.Z;

    static bool OnEdge(Vector3 p, Vector3 min, Vector3 max) => p.X == min.X || p.X == max.X || p.Z == min.Z || p.Z == max.Z;

    /// <summary>The height of a ground mesh under a point, from the triangle that covers it.</summary>
    sealed class Probe
    {
        readonly Dictionary<(int, int), List<(Vector3 a, Vector3 b, Vector3 c)>> cells = new();

        public Probe(IEnumerable<Mesh> meshes)
        {
            foreach (var m in meshes)
                for (int i = 0; i < m.triangles.Length; i += 3)
                {
                    var tri = (m.vertices[m.triangles[i]], m.vertices[m.triangles[i + 1]], m.vertices[m.triangles[i + 2]]);
                    var min = Vector3.Min(tri.Item1, Vector3.Min(tri.Item2, tri.Item3));
                    var max = Vector3.Max(tri.Item1, Vector3.Max(tri.Item2, tri.Item3));
                    // A triangle is listed in each cell that its bounding box touches, so HeightAt
                    // needs to search only the cell of its point.
                    for (int x = Cell(min.X); x <= Cell(max.X); x++)
                        for (int z = Cell(min.Z); z <= Cell(max.Z); z++)
                        {
                            if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new();
                            list.Add(tri);
                        }
                }
        }

        /// <summary>
        /// Floor, as a plain cast would round -0.5 to 0 and merge the cells on either side of zero.
        /// </summary>
        static int Cell(float v) => (int)MathF.Floor(v / TerrainGeometry.Cell);

        public float HeightAt(float x, float z)
        {
            foreach (var (a, b, c) in cells[(Cell(x), Cell(z))])
            {
                // Here d is twice the signed area seen from above, and u and v are the weights of
                // a and b. With a (0, 0), b (4, 0) and c (0, 4) in X and Z, d is 16, and the point
                // (1, 1) gets u 0.5 and v 0.25, leaving 0.25 for c.
                float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
                float u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
                float v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
                // The small slack keeps a point on a shared edge from being missed by both
                // triangles through rounding; the first match wins.
                if (u >= -1e-4f && v >= -1e-4f && u + v <= 1 + 1e-4f) return u * a.Y + v * b.Y + (1 - u - v) * c.Y;
            }
            throw new InvalidOperationException($"no ground under {x}, {z}");
        }
    }
}
