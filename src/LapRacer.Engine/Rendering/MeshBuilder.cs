using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Generated meshes for cars, tracks and props. Every mesh has counter-clockwise front faces (seen from outside),
/// unit normals, uvs and at most <see cref="Mesh.MaxVertices"/> vertices. Faces are flat shaded (vertices are not
/// shared across a hard edge) except round sides, which are smooth. A <paramref name="color"/> given to a builder
/// becomes the vertex colour, which the material colour multiplies.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of <paramref name="size"/> centred on the origin; each face's uvs span 0..1.</summary>
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new Builder();
        var h = size / 2f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, chosen so (u, v, n) is right-handed and the quad winds CCW towards n.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h; var dv = v * h;
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        return b.ToMesh("Box", color);
    }

    /// <summary>A cylinder along Y centred on the origin, with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float y0 = -height / 2f, y1 = height / 2f;
        int side = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float u = (float)i / segments;
            b.Add(n * radius + new Vector3(0, y0, 0), n, new Vector2(u, 1));
            b.Add(n * radius + new Vector3(0, y1, 0), n, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = side + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            var outward = b.normals[a0] + b.normals[b0];
            b.Triangle(a0, a1, b0, outward);
            b.Triangle(b0, a1, b1, outward);
        }
        Cap(b, radius, y1, Vector3.UnitY, segments);
        Cap(b, radius, y0, -Vector3.UnitY, segments);
        return b.ToMesh("Cylinder", color);
    }

    static void Cap(Builder b, float radius, float y, Vector3 n, int segments)
    {
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            b.Add(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c / 2f, 0.5f + s / 2f));
        }
        for (int i = 0; i < segments; i++) b.Triangle(centre, first + i, first + i + 1, n);
    }

    /// <summary>A flat rectangle on XZ facing +Y, centred on the origin, split into cells; uvs span 0..1.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, Color? color = null)
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        if ((cellsX + 1) * (cellsZ + 1) > Mesh.MaxVertices) throw new ArgumentException("Too many cells for one mesh.");
        var b = new Builder();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int i = z * (cellsX + 1) + x, r = i + cellsX + 1;
                b.Triangle(i, i + 1, r + 1, Vector3.UnitY);
                b.Triangle(i, r + 1, r, Vector3.UnitY);
            }
        return b.ToMesh("Plane", color);
    }

    /// <summary>A ring around Y: <paramref name="radius"/> to the tube's centre, smooth shaded.</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments = 24, int sides = 10, Color? color = null)
    {
        segments = Math.Max(3, segments); sides = Math.Max(3, sides);
        var b = new Builder();
        for (int i = 0; i <= segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float t = j * 2f * MathF.PI / sides;
                var n = dir * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.Add(dir * radius + n * tubeRadius, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * (sides + 1) + j, c = a + sides + 1;
                b.Triangle(a, c, c + 1, b.normals[a] + b.normals[c + 1]);
                b.Triangle(a, c + 1, a + 1, b.normals[a] + b.normals[c + 1]);
            }
        return b.ToMesh("Torus", color);
    }

    /// <summary>A flat strip of <paramref name="width"/> along a polyline, facing up; see <see cref="Extrude"/>.</summary>
    public static List<Mesh> Strip(IReadOnlyList<Vector3> path, float width, bool closed, Color? color = null)
        => Extrude(path, [new Vector2(-width / 2f, 0), new Vector2(width / 2f, 0)], closed, null, color);

    /// <summary>
    /// Sweeps a cross-section along a polyline (roads, kerbs, walls). A profile point (x, y) sits x along the path's
    /// right and y along its up. List the profile clockwise as seen looking along the path, so each edge's outside is
    /// the side turned from its direction towards the left-and-up: a profile from x = -a to x = +a at y = 0 faces up.
    /// <paramref name="ups"/> (one per path point) banks the section; the default is world up. uv: u runs 0..1 over
    /// each profile edge, v is the distance along the path in world units. Long paths come back in several meshes,
    /// each within the vertex limit, sharing their boundary section so there is no gap.
    /// </summary>
    public static List<Mesh> Extrude(IReadOnlyList<Vector3> path, IReadOnlyList<Vector2> profile, bool closed,
        IReadOnlyList<Vector3>? ups = null, Color? color = null)
    {
        if (path.Count < 2 || profile.Count < 2) throw new ArgumentException("A path and a profile need at least two points each.");
        int n = path.Count, rings = closed ? n + 1 : n;
        var right = new Vector3[n]; var up = new Vector3[n]; var dist = new float[rings];
        for (int i = 0; i < n; i++)
        {
            var prev = closed || i > 0 ? path[(i - 1 + n) % n] : path[i];
            var next = closed || i < n - 1 ? path[(i + 1) % n] : path[i];
            var f = Mathf.Normalized(next - prev);
            if (f == Vector3.Zero) f = Vector3.UnitZ;
            var u0 = ups is not null && i < ups.Count ? ups[i] : Vector3.UnitY;
            var r = Mathf.Normalized(Vector3.Cross(f, u0));
            if (r == Vector3.Zero) r = Mathf.Normalized(Vector3.Cross(f, Vector3.UnitX));
            right[i] = r;
            up[i] = Vector3.Cross(r, f);
        }
        for (int i = 1; i < rings; i++) dist[i] = dist[i - 1] + Vector3.Distance(path[(i - 1) % n], path[i % n]);

        int edges = profile.Count - 1;
        int perRing = edges * 2;
        int ringsPerChunk = Math.Max(2, Mesh.MaxVertices / perRing);
        var meshes = new List<Mesh>();
        for (int start = 0; start < rings - 1; start += ringsPerChunk - 1)
        {
            int end = Math.Min(rings, start + ringsPerChunk);
            var b = new Builder();
            for (int e = 0; e < edges; e++)
            {
                var p0 = profile[e]; var p1 = profile[e + 1];
                var d = p1 - p0;
                var n2 = new Vector2(-d.Y, d.X); // outside: the edge direction turned towards up
                int first = b.Count;
                for (int k = start; k < end; k++)
                {
                    int i = k % n;
                    var nrm = Mathf.Normalized(right[i] * n2.X + up[i] * n2.Y);
                    b.Add(path[i] + right[i] * p0.X + up[i] * p0.Y, nrm, new Vector2(0, dist[k]));
                    b.Add(path[i] + right[i] * p1.X + up[i] * p1.Y, nrm, new Vector2(1, dist[k]));
                }
                for (int k = 0; k < end - start - 1; k++)
                {
                    int a = first + k * 2;
                    var want = b.normals[a] + b.normals[a + 2];
                    b.Triangle(a, a + 1, a + 3, want);
                    b.Triangle(a, a + 3, a + 2, want);
                }
            }
            meshes.Add(b.ToMesh("Extrusion", color));
        }
        return meshes;
    }

    /// <summary>
    /// Bakes parts (each with its placement and a colour multiplied into its vertex colours) into as few meshes as
    /// the vertex limit allows, so a car made of many boxes draws in one call.
    /// </summary>
    public static List<Mesh> Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform, Color color)> parts)
    {
        var result = new List<Mesh>();
        var b = new Builder();
        foreach (var (mesh, m, tint) in parts)
        {
            if (mesh.vertices.Length == 0) continue;
            if (b.Count + mesh.vertices.Length > Mesh.MaxVertices)
            {
                result.Add(b.ToMesh("Merged", null));
                b = new Builder();
            }
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            bool mirrored = m.GetDeterminant() < 0;
            int baseIndex = b.Count;
            for (int i = 0; i < mesh.vertices.Length; i++)
            {
                var nrm = i < mesh.normals.Length ? Mathf.Normalized(Vector3.TransformNormal(mesh.normals[i], normalMatrix)) : Vector3.UnitY;
                var uv = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
                var c = i < mesh.colors.Length ? mesh.colors[i] * tint : tint;
                b.Add(Vector3.Transform(mesh.vertices[i], m), nrm, uv, c);
            }
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                // A mirroring placement turns the winding inside out; swap two corners to keep fronts outside.
                if (mirrored) b.AddIndices(baseIndex + t[i], baseIndex + t[i + 2], baseIndex + t[i + 1]);
                else b.AddIndices(baseIndex + t[i], baseIndex + t[i + 1], baseIndex + t[i + 2]);
            }
        }
        if (b.Count > 0 || result.Count == 0) result.Add(b.ToMesh("Merged", null));
        return result;
    }

    /// <summary>
    /// The mesh moved by <paramref name="transform"/> and cut into square regions of the ground plane (x, z) of
    /// side <paramref name="size"/>; each triangle goes whole to the region of its centre, or, when
    /// <paramref name="cutAtBorders"/>, is cut along the borders it crosses, so two meshes covering the same
    /// surface with different triangles cover the same part of it in each region.
    /// </summary>
    public static Dictionary<(int x, int z), Mesh> SplitByRegion(Mesh mesh, Matrix4x4 transform, float size, bool cutAtBorders = false)
    {
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        bool mirrored = transform.GetDeterminant() < 0;
        bool colored = mesh.colors.Length > 0;
        var world = new Corner[mesh.vertices.Length];
        for (int v = 0; v < world.Length; v++)
            world[v] = new Corner(Vector3.Transform(mesh.vertices[v], transform),
                v < mesh.normals.Length ? Mathf.Normalized(Vector3.TransformNormal(mesh.normals[v], normalMatrix)) : Vector3.UnitY,
                v < mesh.uv.Length ? mesh.uv[v] : Vector2.Zero, v < mesh.colors.Length ? mesh.colors[v] : Color.white);
        var regions = new Dictionary<(int, int), (Builder b, Dictionary<int, int> map)>();
        (Builder b, Dictionary<int, int> map) Region((int, int) key)
        {
            if (!regions.TryGetValue(key, out var r)) regions[key] = r = (new Builder(), new Dictionary<int, int>());
            return r;
        }
        void Add(Builder b, int a, int b1, int c1)
        {
            if (mirrored) b.AddIndices(a, c1, b1);
            else b.AddIndices(a, b1, c1);
        }
        var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var (p0, p1, p2) = (world[t[i]].p, world[t[i + 1]].p, world[t[i + 2]].p);
            // A corner just on a border does not make the triangle cross it.
            const float slack = 1e-3f;
            var low = RegionOf(Vector3.Min(p0, Vector3.Min(p1, p2)) + new Vector3(slack), size);
            var high = RegionOf(Vector3.Max(p0, Vector3.Max(p1, p2)) - new Vector3(slack), size);
            if (!cutAtBorders || low == high)
            {
                var r = Region(cutAtBorders ? low : RegionOf((p0 + p1 + p2) / 3f, size));
                int Vertex(int v)
                {
                    if (r.map.TryGetValue(v, out int at)) return at;
                    var w = world[v];
                    at = r.b.Add(w.p, w.n, w.uv, colored ? w.c : null);
                    r.map[v] = at;
                    return at;
                }
                Add(r.b, Vertex(t[i]), Vertex(t[i + 1]), Vertex(t[i + 2]));
                continue;
            }
            for (int x = low.x; x <= high.x; x++)
                for (int z = low.z; z <= high.z; z++)
                {
                    var piece = new List<Corner> { world[t[i]], world[t[i + 1]], world[t[i + 2]] };
                    piece = Clip(piece, 0, x * size, 1); piece = Clip(piece, 0, (x + 1) * size, -1);
                    piece = Clip(piece, 2, z * size, 1); piece = Clip(piece, 2, (z + 1) * size, -1);
                    if (piece.Count < 3) continue;
                    var b = Region((x, z)).b;
                    int first = b.Count;
                    foreach (var k in piece) b.Add(k.p, Mathf.Normalized(k.n), k.uv, colored ? k.c : null);
                    for (int k = 1; k + 1 < piece.Count; k++) Add(b, first, first + k, first + k + 1);
                }
        }
        return regions.ToDictionary(kv => kv.Key, kv => kv.Value.b.ToMesh(mesh.name, null));
    }

    readonly record struct Corner(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        public static Corner Lerp(Corner a, Corner b, float k)
            => new(Vector3.Lerp(a.p, b.p, k), Vector3.Lerp(a.n, b.n, k), Vector2.Lerp(a.uv, b.uv, k), Color.Lerp(a.c, b.c, k));
    }

    /// <summary>The part of a convex polygon on one side of the plane where coordinate <paramref name="axis"/> equals <paramref name="at"/> (kept where sign * (value - at) >= 0).</summary>
    static List<Corner> Clip(List<Corner> polygon, int axis, float at, int sign)
    {
        var kept = new List<Corner>();
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i]; var b = polygon[(i + 1) % polygon.Count];
            float da = sign * ((axis == 0 ? a.p.X : a.p.Z) - at), db = sign * ((axis == 0 ? b.p.X : b.p.Z) - at);
            if (da >= 0) kept.Add(a);
            if (da > 0 && db < 0 || da < 0 && db > 0) kept.Add(Corner.Lerp(a, b, da / (da - db)));
        }
        return kept;
    }

    /// <summary>The square region of side <paramref name="size"/> a point of the ground plane lies in.</summary>
    public static (int x, int z) RegionOf(Vector3 p, float size) => ((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Z / size));

    /// <summary>
    /// A copy without the triangles that face <paramref name="direction"/> (within about 25 degrees): a far
    /// version of props whose undersides only show from close by.
    /// </summary>
    public static Mesh WithoutFacesTowards(Mesh mesh, Vector3 direction)
    {
        var d = Mathf.Normalized(direction);
        var v = mesh.vertices;
        var t = mesh.triangles;
        var b = new Builder();
        var map = new Dictionary<int, int>();
        int Vertex(int i)
        {
            if (map.TryGetValue(i, out int at)) return at;
            Color? c = i < mesh.colors.Length ? mesh.colors[i] : null;
            at = b.Add(v[i], i < mesh.normals.Length ? mesh.normals[i] : Vector3.UnitY, i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero, c);
            map[i] = at;
            return at;
        }
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var n = Mathf.Normalized(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            if (Vector3.Dot(n, d) > 0.9f) continue;
            b.AddIndices(Vertex(t[i]), Vertex(t[i + 1]), Vertex(t[i + 2]));
        }
        return b.ToMesh(mesh.name, null);
    }

    sealed class Builder
    {
        public readonly List<Vector3> positions = new(), normals = new();
        readonly List<Vector2> uvs = new();
        readonly List<Color> colors = new();
        readonly List<ushort> indices = new();
        bool anyColor;

        public int Count => positions.Count;

        public int Add(Vector3 p, Vector3 n, Vector2 uv, Color? c = null)
        {
            if (positions.Count >= Mesh.MaxVertices) throw new InvalidOperationException("A mesh holds at most 65,535 vertices.");
            positions.Add(p); normals.Add(n); uvs.Add(uv);
            colors.Add(c ?? Color.white);
            anyColor |= c is not null;
            return positions.Count - 1;
        }

        public void AddIndices(int a, int b, int c)
        {
            indices.Add((ushort)a); indices.Add((ushort)b); indices.Add((ushort)c);
        }

        /// <summary>Adds a triangle wound so its front faces <paramref name="facing"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 facing)
        {
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(cross, facing) < 0) (b, c) = (c, b);
            AddIndices(a, b, c);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            int i = Add(a, n, new Vector2(0, 1));
            Add(b, n, new Vector2(1, 1));
            Add(c, n, new Vector2(1, 0));
            Add(d, n, new Vector2(0, 0));
            Triangle(i, i + 1, i + 2, n);
            Triangle(i, i + 2, i + 3, n);
        }

        public Mesh ToMesh(string name, Color? color)
        {
            var mesh = new Mesh
            {
                name = name,
                vertices = positions.ToArray(),
                normals = normals.Select(Mathf.Normalized).ToArray(),
                uv = uvs.ToArray(),
                triangles = indices.ToArray(),
            };
            if (color is Color tint) mesh.colors = colors.Select(c => c * tint).ToArray();
            else if (anyColor) mesh.colors = colors.ToArray();
            mesh.MarkChanged();
            return mesh;
        }
    }
}
