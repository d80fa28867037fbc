/*
 * Checks how StaticBatching.Combine merges the still meshes below a root into batches, split by
 * material, layer, square region and draw distance band, and how QualitySettings picks a level
 * from measured frame times. Drawn places a mesh under the root; after Combine the tests read the
 * results from host.Rendering.Renderers, where the switched-off source renderers no longer appear.
 * Draw distances must be set before Combine, since they decide the bands. Batch names carry the
 * region's X and Z index, which several tests use to tell where a mesh went.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests;

public class StaticBatchingTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    static GameObject Drawn(GameObject parent, Mesh mesh, Material material, Vector3 at, int layer = 0)
    {
        var go = new GameObject(mesh.name) { layer = layer };
        // The parent is set without keeping the world pose, and the position given is then local,
        // so the places in the tests are relative to the root.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Transforms just the two extreme corners. That gives true bounds only while the object is
    /// neither rotated nor mirrored, which holds for the batches here.
    /// </summary>
    static (Vector3 min, Vector3 max) WorldBounds(MeshRenderer r)
    {
        var (min, max) = r.GetComponent<MeshFilter>()!.mesh!.bounds;
        var m = r.transform.localToWorldMatrix;
        return (Vector3.Transform(min, m), Vector3.Transform(max, m));
    }

    [Fact]
    public void Still_meshes_become_one_batch_per_material_layer_and_region_with_every_triangle_kept()
    {
        var root = new GameObject("Still");
        root.transform.position = new Vector3(5, 0, 5);
        var grass = new Material("Grass", Color.green);
        var rock = new Material("Rock", Color.gray);
        // A 200 m ground of 20 x 20 cells, two boxes on it, and a box on another layer.
        var ground = Drawn(root, MeshBuilder.Plane(200, 200, 20, 20), grass, Vector3.Zero);
        Drawn(root, MeshBuilder.Box(Vector3.One), rock, new Vector3(-70, 0, -70));
        Drawn(root, MeshBuilder.Box(Vector3.One), rock, new Vector3(-60, 0, -75));
        Drawn(root, MeshBuilder.Box(Vector3.One), rock, new Vector3(-60, 0, -75), layer: 3);
        // Taken before combining, while the sources are still listed: 800 triangles of ground and
        // 12 for each of three boxes.
        int before = host.Rendering.Renderers.Sum(r => r.GetComponent<MeshFilter>()!.mesh!.triangleCount);

        StaticBatching.Combine(root, 50f);

        var batches = host.Rendering.Renderers.ToList();
        // The source object stays but must stop drawing, or the ground would be drawn twice.
        Assert.False(ground.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(before, batches.Sum(r => r.GetComponent<MeshFilter>()!.mesh!.triangleCount));
        // Regions are squares of the root's own ground plane: 4 x 4 of ground, one for both rocks, one for the other layer.
        Assert.Equal((16, 1, 1), (batches.Count(b => b.sharedMaterial == grass), batches.Count(b => b.sharedMaterial == rock && b.gameObject.layer == 0),
            batches.Count(b => b.gameObject.layer == 3)));
        foreach (var b in batches.Where(b => b.sharedMaterial == grass))
        {
            var (min, max) = WorldBounds(b);
            Assert.True(max.X - min.X <= 50.01f && max.Z - min.Z <= 50.01f, $"{b.name} spans {min}..{max}");
        }
        // The rocks kept their places in the world.
        var rocks = WorldBounds(batches.Single(b => b.sharedMaterial == rock && b.gameObject.layer == 0));
        // The smallest X comes from the rock at -70 and the smallest Z from the one at -75; the
        // root's own 5 m is added to both.
        Assert.Equal(new Vector3(-70.5f + 5, -0.5f, -75.5f + 5), rocks.min, new Vector3EqualityTolerance(1e-3f));
    }

    [Fact]
    public void Levels_of_detail_stay_apart_and_keep_their_distances()
    {
        var root = new GameObject("Props");
        var wood = new Material("Wood", Color.white);
        // Both boxes share material, layer and region, so only their draw distances can keep them
        // apart.
        var near = Drawn(root, MeshBuilder.Box(Vector3.One), wood, new Vector3(20, 0, 20)).GetComponent<MeshRenderer>()!;
        near.maxDrawDistance = 40f;
        var far = Drawn(root, MeshBuilder.WithoutFacesTowards(MeshBuilder.Box(Vector3.One), -Vector3.UnitY), wood, new Vector3(20, 0, 20)).GetComponent<MeshRenderer>()!;
        far.minDrawDistance = 40f;

        StaticBatching.Combine(root, 80f);

        // Limits that were not set show up as 0 and infinity, so the two bands meet at 40 without
        // a gap.
        var bands = host.Rendering.Renderers.Select(r => (r.minDrawDistance, r.maxDrawDistance, r.GetComponent<MeshFilter>()!.mesh!.triangleCount)).OrderBy(b => b.minDrawDistance).ToList();
        // The far box has lost its two downward triangles, and nothing else.
        Assert.Equal([(0f, 40f, 12), (40f, float.PositiveInfinity, 10)], bands);
        var floorless = host.Rendering.Renderers.Single(r => r.minDrawDistance > 0).GetComponent<MeshFilter>()!.mesh!;
        // Five faces of four vertices remain: the bottom face's own vertices must go along with
        // its triangles.
        Assert.Equal(4 * 5, floorless.vertices.Length);
    }

    [Fact]
    public void A_mesh_drawn_at_every_distance_joins_each_band_of_its_region()
    {
        var root = new GameObject("Region");
        var stone = new Material("Stone", Color.white);
        // No limits are set on the ground, 8 triangles, so it has to be copied into each band that
        // the boxes create.
        Drawn(root, MeshBuilder.Plane(20, 20, 2, 2), stone, new Vector3(10, 0, 10));
        var near = Drawn(root, MeshBuilder.Box(Vector3.One), stone, new Vector3(5, 0, 5)).GetComponent<MeshRenderer>()!;
        near.maxDrawDistance = 40f;
        var far = Drawn(root, MeshBuilder.WithoutFacesTowards(MeshBuilder.Box(Vector3.One), -Vector3.UnitY), stone, new Vector3(5, 0, 5)).GetComponent<MeshRenderer>()!;
        far.minDrawDistance = 40f;
        // This range lies inside that of the far box, so 100 becomes a further border and splits
        // the far band in two.
        var distant = Drawn(root, MeshBuilder.Box(Vector3.One), stone, new Vector3(15, 0, 15)).GetComponent<MeshRenderer>()!;
        distant.minDrawDistance = 100f;

        StaticBatching.Combine(root, 80f);

        // One call at any distance: the ground and the box of each band, the last box only from 100 m.
        var bands = host.Rendering.Renderers.Select(r => (r.minDrawDistance, r.maxDrawDistance, r.GetComponent<MeshFilter>()!.mesh!.triangleCount)).OrderBy(b => b.minDrawDistance).ToList();
        // The bands must not overlap, so that one batch covers any distance. Beyond 100 m it holds
        // the ground, the 10-triangle box and the distant box.
        Assert.Equal([(0f, 40f, 8 + 12), (40f, 100f, 8 + 10), (100f, float.PositiveInfinity, 8 + 10 + 12)], bands);
    }

    [Fact]
    public void Versions_for_some_distances_are_cut_at_region_borders_and_every_band_of_a_region_is_measured_alike()
    {
        var root = new GameObject("Strip");
        var paint = new Material("Paint", Color.white);
        // One 100 m square and the same square in 10 x 10 cells, both across the border at x = 80 and z = 80.
        var coarse = Drawn(root, MeshBuilder.Plane(100, 100, 1, 1, Color.red), paint, new Vector3(70, 0, 90)).GetComponent<MeshRenderer>()!;
        coarse.minDrawDistance = 120f;
        var fine = Drawn(root, MeshBuilder.Plane(100, 100, 10, 10, Color.red), paint, new Vector3(70, 0, 90)).GetComponent<MeshRenderer>()!;
        fine.maxDrawDistance = 120f;
        // A pole only the near band has makes that band's own box taller than the far one's.
        Drawn(root, MeshBuilder.Box(new Vector3(1, 10, 1)), paint, new Vector3(90, 5, 110)).GetComponent<MeshRenderer>()!.maxDrawDistance = 120f;

        StaticBatching.Combine(root, 80f);

        // Cutting changes the number of triangles but not the surface they cover, so area is what
        // can be compared. Half the length of the cross product is the area of one triangle.
        static float Area(Mesh m) => Enumerable.Range(0, m.triangleCount).Sum(i =>
            Vector3.Cross(m.vertices[m.triangles[3 * i + 1]] - m.vertices[m.triangles[3 * i]], m.vertices[m.triangles[3 * i + 2]] - m.vertices[m.triangles[3 * i]]).Length() / 2f);
        var batches = host.Rendering.Renderers.ToList();
        // Near and far batches of one region have the same name, so each group must hold exactly
        // one of either.
        foreach (var region in batches.GroupBy(b => b.name))
        {
            var near = region.Single(b => b.maxDrawDistance == 120f).GetComponent<MeshFilter>()!.mesh!;
            var far = region.Single(b => b.minDrawDistance == 120f).GetComponent<MeshFilter>()!.mesh!;
            // Either version covers the region's own part of the square (x 20..120, z 40..140), and the pole its 42 m².
            float expected = region.Key switch { "Batch 0,0" => 60 * 40, "Batch 1,0" => 40 * 40, "Batch 0,1" => 60 * 60, _ => 40 * 60 };
            // The pole at (90, 110) lies in region 1,1 alone. Its surface is four sides of 10 m²
            // and two ends of 1 m².
            Assert.Equal(expected + (region.Key == "Batch 1,1" ? 42 : 0), Area(near), 0.01f);
            Assert.Equal(expected, Area(far), 0.01f);
            // Vertices made by a cut must take over the colour of the triangle they came from.
            Assert.All(far.colors, c => Assert.Equal(Color.red, c));
            // The far mesh has no pole but must still have the taller bounds. If distance were
            // measured to different boxes, both versions or neither could show near the 120 m
            // change.
            Assert.Equal(near.bounds, far.bounds);
        }
        Assert.Equal(4, batches.Select(b => b.name).Distinct().Count());
    }

    [Fact]
    public void A_mesh_that_fits_in_a_region_goes_whole_to_the_region_of_its_origin()
    {
        var root = new GameObject("Props");
        var wood = new Material("Wood", Color.white);
        // A 6 m prop in two versions across the border at x = 80, its origin just beyond it.
        var near = Drawn(root, MeshBuilder.Box(new Vector3(6, 3, 6)), wood, new Vector3(80.5f, 0, 20)).GetComponent<MeshRenderer>()!;
        near.maxDrawDistance = 120f;
        var far = Drawn(root, MeshBuilder.WithoutFacesTowards(MeshBuilder.Box(new Vector3(6, 3, 6)), -Vector3.UnitY), wood, new Vector3(80.5f, 0, 20)).GetComponent<MeshRenderer>()!;
        far.minDrawDistance = 120f;

        StaticBatching.Combine(root, 80f);

        Assert.All(host.Rendering.Renderers, b => Assert.Equal("Batch 1,0", b.name));
        // The full 12 and 10 triangles show that neither version was cut at the border it crosses.
        Assert.Equal([12, 10], host.Rendering.Renderers.OrderBy(b => b.minDrawDistance).Select(b => b.GetComponent<MeshFilter>()!.mesh!.triangleCount));
    }

    [Fact]
    public void A_small_mesh_built_in_place_goes_to_the_region_it_lies_in()
    {
        var root = new GameObject("Line");
        // A 4 m square modelled at (250, 0, 170) around an origin left at the world's centre, as a track's start line is.
        var mesh = MeshBuilder.Plane(4, 4);
        // Moves the vertices and not the object, so the origin stays at 0, far outside the mesh.
        mesh.vertices = mesh.vertices.Select(v => v + new Vector3(250, 0, 170)).ToArray();
        mesh.MarkChanged();
        Drawn(root, mesh, new Material("Paint", Color.white), Vector3.Zero).GetComponent<MeshRenderer>()!.maxDrawDistance = 120f;

        StaticBatching.Combine(root, 80f);

        // 250 / 80 is 3.1 and 170 / 80 is 2.1, hence region 3,2. Going by the origin would give
        // 0,0, so that rule cannot hold for a mesh that lies away from its origin.
        Assert.Equal("Batch 3,2", host.Rendering.Renderers.Single().name);
    }

    [Theory]
    [InlineData(new[] { 4.0, 7.0, 8.0 }, 3)]
    [InlineData(new[] { 4.0, 9.0, 8.0 }, 1)] // a level that misses stops the climb
    [InlineData(new[] { 20.0, 30.0, 40.0 }, 1)]
    public void The_measured_level_is_the_highest_that_fits_the_budget(double[] frameMs, int expected)
    {
        int calls = 0;
        // Stands in for real measuring. The candidates start at level 1, so level n takes its time
        // from entry n - 1.
        host.Rendering.MeasureFrameMs = level => { calls++; return frameMs[Array.IndexOf(QualitySettings.levels, level) - 1]; };
        // With 4, 9, 8 the climb ends at the 9, although the 8 after it would fit the 8.3 budget.
        // With 20, 30, 40 nothing fits, and the answer is the lowest candidate, 1, not the
        // fallback 0.
        Assert.Equal(expected, QualitySettings.MeasuredLevel([1, 2, 3], 8.3, fallback: 0));
        int measured = calls;
        Assert.Equal(expected, QualitySettings.MeasuredLevel([1, 2, 3], 8.3, fallback: 0));
        // The second request must give the same level without measuring again, so the first result
        // has to be remembered.
        Assert.Equal(measured, calls);
    }

    /// <summary>
    /// No MeasureFrameMs is assigned here, so there is nothing to climb with.
    /// </summary>
    [Fact]
    public void Without_a_window_to_measure_on_the_fallback_level_is_used()
        => Assert.Equal(1, QualitySettings.MeasuredLevel([1, 2, 3], 8.3, fallback: 1));

    sealed class Vector3EqualityTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal and must then have the same hash, which
        /// a hash of their coordinates could not promise.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
