using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Kit;

/// <summary>
/// Collects flat-shaded, vertex-coloured quads and triangles into meshes, starting a new mesh before one would
/// pass the vertex limit. Road bands, kerbs and terrain are made this way because their width changes along the lap.
/// </summary>
sealed class MeshSink
{
    readonly List<Mesh> done = new();
    readonly List<Vector3> positions = new(), normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<ushort> indices = new();
    readonly string name;

    public MeshSink(string name) => this.name = name;

    public int VertexCount => positions.Count;

    /// <summary>A quad a-b-c-d with its front towards <paramref name="facing"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color color)
    {
        Room(4);
        var n = Mathf.Normalized(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(n, facing) < 0) { (b, d) = (d, b); n = -n; }
        int i = positions.Count;
        Add(a, n, new Vector2(0, 0), color); Add(b, n, new Vector2(1, 0), color);
        Add(c, n, new Vector2(1, 1), color); Add(d, n, new Vector2(0, 1), color);
        Index(i, i + 1, i + 2); Index(i, i + 2, i + 3);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color color)
    {
        Room(3);
        var n = Mathf.Normalized(Vector3.Cross(b - a, c - a));
        if (Vector3.Dot(n, facing) < 0) { (b, c) = (c, b); n = -n; }
        int i = positions.Count;
        Add(a, n, Vector2.Zero, color); Add(b, n, Vector2.UnitX, color); Add(c, n, Vector2.UnitY, color);
        Index(i, i + 1, i + 2);
    }

    /// <summary>A smooth patch of shared vertices and their triangles (indices into them), for terrain; it must fit one mesh.</summary>
    public void Patch(Vector3[] points, Vector3[] pointNormals, Color[] pointColors, int[] triangles)
    {
        Room(points.Length);
        int first = positions.Count;
        for (int i = 0; i < points.Length; i++) Add(points[i], pointNormals[i], new Vector2(points[i].X, points[i].Z) / 8f, pointColors[i]);
        for (int t = 0; t + 2 < triangles.Length; t += 3) Index(first + triangles[t], first + triangles[t + 1], first + triangles[t + 2]);
    }

    public List<Mesh> Finish()
    {
        Flush();
        return done;
    }

    void Room(int count)
    {
        if (positions.Count + count > Mesh.MaxVertices) Flush();
    }

    void Add(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        positions.Add(p); normals.Add(n); uvs.Add(uv); colors.Add(c);
    }

    void Index(int a, int b, int c)
    {
        indices.Add((ushort)a); indices.Add((ushort)b); indices.Add((ushort)c);
    }

    void Flush()
    {
        if (positions.Count == 0) return;
        var mesh = new Mesh
        {
            name = name + done.Count,
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            colors = colors.ToArray(),
            triangles = indices.ToArray(),
        };
        mesh.MarkChanged();
        done.Add(mesh);
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
    }
}
