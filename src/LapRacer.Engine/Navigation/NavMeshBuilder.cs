using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Collects walkable polygons (a road strip, extra convex areas) into a <see cref="NavMeshData"/>. Vertices
/// closer than a centimetre are merged, so pieces that share corners become one connected mesh.
/// </summary>
public sealed class NavMeshBuilder
{
    const float WeldCell = 0.01f;
    readonly List<Vector3> vertices = new();
    readonly Dictionary<(long, long, long), int> weld = new();
    readonly List<int> triangles = new();

    public NavMeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        int ia = Vertex(a), ib = Vertex(b), ic = Vertex(c);
        if (ia == ib || ib == ic || ia == ic) return this;
        // A sliver seen from above cannot be walked on and would make a zero-width portal.
        float area = MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z));
        if (area < 1e-6f) return this;
        triangles.Add(ia); triangles.Add(ib); triangles.Add(ic);
        return this;
    }

    /// <summary>A convex polygon, its corners in order (either winding).</summary>
    public NavMeshBuilder AddPolygon(IReadOnlyList<Vector3> corners)
    {
        for (int i = 1; i + 1 < corners.Count; i++) AddTriangle(corners[0], corners[i], corners[i + 1]);
        return this;
    }

    /// <summary>A road given by its left and right edge points along the lap, joined back to the start when closed.</summary>
    public NavMeshBuilder AddStrip(IReadOnlyList<Vector3> left, IReadOnlyList<Vector3> right, bool closed)
    {
        if (left.Count != right.Count) throw new ArgumentException("Both edges need the same number of points.");
        int n = left.Count;
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            AddTriangle(left[i], right[i], right[j]);
            AddTriangle(left[i], right[j], left[j]);
        }
        return this;
    }

    public NavMeshData Build() => new(vertices.ToArray(), triangles.ToArray());

    int Vertex(Vector3 v)
    {
        var key = ((long)MathF.Round(v.X / WeldCell), (long)MathF.Round(v.Y / WeldCell), (long)MathF.Round(v.Z / WeldCell));
        if (weld.TryGetValue(key, out int i)) return i;
        vertices.Add(v);
        weld[key] = vertices.Count - 1;
        return vertices.Count - 1;
    }
}
