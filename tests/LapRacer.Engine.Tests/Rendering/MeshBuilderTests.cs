/*
 * Checks the geometry that MeshBuilder generates: winding, normals, size, texture coordinates, and
 * how long or merged meshes are split. The tests build a mesh and pass it to
 * AssertFrontFacesOutward, which compares winding with the stored normals, or count its triangles
 * and vertices. Solids names the shapes and Make turns a name into a mesh for the shared winding
 * test. Nothing here needs a running host, so the class holds no state.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests;

public class MeshBuilderTests
{
    /// <summary>Every triangle winds counter-clockwise towards its vertices' normals, and the normals are unit length.</summary>
    static void AssertFrontFacesOutward(Mesh m)
    {
        // The arrays run in parallel and the loop below indexes normals by vertex number, so the
        // lengths are checked first.
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        Assert.True(m.vertices.Length <= Mesh.MaxVertices);
        Assert.Equal(0, m.triangles.Length % 3);
        foreach (var n in m.normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // Adding the three normals gives a direction that also suits smooth shapes, where the
            // corners differ. The strict comparison rejects triangles without area too, since
            // their cross product is zero.
            Assert.True(Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) > 0, $"{m.name} triangle {i / 3} faces inward");
        }
    }

    /// <summary>For a closed convex solid around the origin, every face also points away from the centre.</summary>
    static void AssertClosedConvexAroundOrigin(Mesh m)
    {
        // Normals are left out on purpose of this check: a mesh with both its winding and its
        // normals turned inward would pass the other one, but not this.
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) > 0);
        }
    }

    public static TheoryData<string> Solids => new() { "box", "cylinder", "torus", "plane" };

    /// <summary>
    /// A name without a case of its own gives the plane, so a new entry in Solids needs its own arm
    /// here or it only tests the plane again.
    /// </summary>
    static Mesh Make(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 4)),
        "cylinder" => MeshBuilder.Cylinder(1, 3, 7),
        "torus" => MeshBuilder.Torus(3, 1, 10, 6),
        _ => MeshBuilder.Plane(10, 4, 3, 2),
    };

    [Theory, MemberData(nameof(Solids))]
    public void Builders_make_outward_counter_clockwise_faces(string kind)
    {
        var m = Make(kind);
        AssertFrontFacesOutward(m);
        // The torus has faces that look towards its centre, and the plane is not closed, so the
        // check from the origin fits only these two.
        if (kind is "box" or "cylinder") AssertClosedConvexAroundOrigin(m);
    }

    [Fact]
    public void Box_has_the_asked_size_and_colour()
    {
        var m = MeshBuilder.Box(new Vector3(2, 1, 4), Color.red);
        // The box is centred on the origin, so its bounds are half the size either way: 2, 1, 4
        // gives ±1, ±0.5, ±2.
        Assert.Equal((new Vector3(-1, -0.5f, -2), new Vector3(1, 0.5f, 2)), m.bounds);
        Assert.Equal(12, m.triangleCount);
        Assert.All(m.colors, c => Assert.Equal(Color.red, c));
        // Without a colour the array stays empty instead of being filled with white.
        Assert.Empty(MeshBuilder.Box(Vector3.One).colors);
    }

    [Fact]
    public void Strip_faces_up_and_a_wall_profile_faces_out()
    {
        var path = new List<Vector3> { new(0, 0, 0), new(0, 0, 10), new(5, 0, 15), new(10, 0, 15) };
        var strip = MeshBuilder.Strip(path, 4, false).Single();
        AssertFrontFacesOutward(strip);
        // The path is level, so even at its bends the normals must point straight up.
        Assert.All(strip.normals, n => Assert.True(n.Y > 0.99f));
        // Clockwise as seen looking along the path: left side, top, right side.
        var wall = MeshBuilder.Extrude(path, [new(-1, 0), new(-1, 2), new(1, 2), new(1, 0)], false).Single();
        AssertFrontFacesOutward(wall);
        // Along +Z the path's right is -X, so the first edge (the left side) faces +X.
        Assert.True(wall.normals[0].X > 0.99f);
        // v counts distance along the path.
        Assert.Equal(10f, strip.uv[2].Y, 3);
    }

    [Fact]
    public void Long_extrusions_split_into_meshes_that_share_their_seams()
    {
        var path = Enumerable.Range(0, 40000).Select(i => new Vector3(i * 0.5f, 0, MathF.Sin(i * 0.01f))).ToList();
        // Two vertices for each of the 40,000 points make 80,000, more than one mesh may hold.
        var parts = MeshBuilder.Strip(path, 6, false);
        Assert.True(parts.Count >= 2);
        Assert.All(parts, AssertFrontFacesOutward);
        // Each chunk starts where the previous ended: no gap in the road.
        for (int i = 1; i < parts.Count; i++)
            Assert.Contains(parts[i].vertices[0], parts[i - 1].vertices);
        int segments = parts.Sum(p => p.triangleCount) / 2;
        // Two triangles per segment must add up to 39,999 segments. A segment lost at a seam gives
        // fewer, one drawn twice gives more.
        Assert.Equal(path.Count - 1, segments);
    }

    [Fact]
    public void Closed_strip_joins_its_last_point_to_its_first()
    {
        var square = new List<Vector3> { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };
        // Four points make four segments when closed and three when open, at two triangles each.
        Assert.Equal(8, MeshBuilder.Strip(square, 2, true).Single().triangleCount);
        Assert.Equal(6, MeshBuilder.Strip(square, 2, false).Single().triangleCount);
    }

    [Fact]
    public void Merge_bakes_placement_and_tint_and_keeps_mirrored_parts_outward()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var merged = MeshBuilder.Merge([
            (box, Matrix4x4.CreateTranslation(10, 0, 0), Color.red),
            (box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0), Color.blue),
        ]).Single();
        // Each box has 24 vertices, four for each of six faces, and parts do not share any. The
        // second box is mirrored in X, which reverses its winding, so Merge has to turn its
        // triangles round to pass the next check.
        Assert.Equal(48, merged.vertices.Length);
        AssertFrontFacesOutward(merged);
        // System.Numerics applies the left matrix first: the box is mirrored about its own centre
        // and then moved to x = -10. The other order would put it at +10.
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), merged.bounds.min);
        Assert.Equal(Color.red, merged.colors[0]);
        Assert.Equal(Color.blue, merged.colors[^1]);
    }

    [Fact]
    public void Merge_splits_at_the_vertex_limit()
    {
        var plane = MeshBuilder.Plane(1, 1, 99, 99); // 10,000 vertices
        // Eight planes of 10,000 vertices exceed the limit of one mesh but fit in two.
        var parts = MeshBuilder.Merge(Enumerable.Range(0, 8).Select(i => (plane, Matrix4x4.CreateTranslation(i, 0, 0), Color.white)));
        Assert.Equal(2, parts.Count);
        Assert.All(parts, p => Assert.True(p.vertices.Length <= Mesh.MaxVertices));
        Assert.Equal(8 * plane.triangleCount, parts.Sum(p => p.triangleCount));
        // Indices count from the start of the part they are in, so they must be rebased whenever a
        // new part begins.
        Assert.All(parts, p => Assert.True(p.triangles.All(t => t < p.vertices.Length)));
    }
}
