using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Indexed triangle mesh, counter-clockwise front faces. At most 65,535 vertices: a backend draws it with 16-bit
/// indices, so larger geometry is split into several meshes.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public string name = "";
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Vector2[] uv = [];
    /// <summary>Optional per-vertex colours multiplied with the material colour; empty for none.</summary>
    public Color[] colors = [];
    public ushort[] triangles = [];

    /// <summary>Bumped on every change so a backend knows to upload again.</summary>
    public int version { get; private set; }
    public void MarkChanged() => version++;

    public int triangleCount => triangles.Length / 3;

    (Vector3 min, Vector3 max)? givenBounds;

    /// <summary>
    /// The box round the vertices, unless one was given: the levels of detail of one batched region are given
    /// the region's box, so they all switch at the same distance from the camera.
    /// </summary>
    public (Vector3 min, Vector3 max) bounds
    {
        set => givenBounds = value;
        get
        {
            if (givenBounds is { } given) return given;
            if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = vertices[0]; var max = vertices[0];
            foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }

    /// <summary>Flat or smooth normals from the triangles, area weighted.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathf.Normalized(n[i]) is var v && v != Vector3.Zero ? v : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }
}
