/*
 * Maps each engine mesh, by object identity, to its GPU copy and a bounding sphere for culling.
 * Get uploads when the version differs and stamps the entry with the caller's frame number; Sweep
 * compares those stamps with the current frame, so both must be given the same counter. Uploading
 * and freeing need the GL context, so disposal comes before the window closes.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>GPU copies of engine meshes, uploaded on first draw and again when <see cref="Mesh.version"/> changes.</summary>
internal sealed class MeshCache : IDisposable
{
    internal sealed class Entry
    {
        public RL.Mesh gpu;
        public int version, lastUsed;
        public Vector3 centre;
        public float radius;
    }

    readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    const int KeepUnusedFrames = 600;

    /// <summary>The uploaded mesh, or null for an empty one.</summary>
    public Entry? Get(Mesh mesh, int frame)
    {
        if (mesh.vertices.Length == 0 || mesh.triangles.Length < 3) return null;
        if (!entries.TryGetValue(mesh, out var e))
        {
            // The sentinel version forces the first upload and tells the code below that there is
            // no GPU mesh to free yet.
            e = new Entry { version = int.MinValue };
            entries[mesh] = e;
        }
        if (e.version != mesh.version)
        {
            if (e.version != int.MinValue) RL.Raylib.UnloadMesh(e.gpu);
            e.gpu = Upload(mesh);
            e.version = mesh.version;
            // Bounds are read only here, so an edit that leaves the version alone changes neither
            // the picture nor the culling.
            var (min, max) = mesh.bounds;
            e.centre = (min + max) / 2f;
            // Half the box's diagonal, so the sphere holds every corner: a flat 40 by 40 box gets
            // a radius of about 28.3.
            e.radius = (max - min).Length() / 2f;
        }
        e.lastUsed = frame;
        return e;
    }

    static unsafe RL.Mesh Upload(Mesh src)
    {
        int vc = src.vertices.Length;
        var m = new RL.Mesh(vc, src.triangles.Length / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        src.vertices.AsSpan().CopyTo(pos);
        for (int i = 0; i < vc; i++)
        {
            // Missing normals point up and missing texture coordinates are zero, so short arrays
            // still fill every vertex.
            nrm[i] = i < src.normals.Length ? src.normals[i] : Vector3.UnitY;
            uv[i] = i < src.uv.Length ? src.uv[i] : Vector2.Zero;
        }
        if (src.colors.Length > 0)
        {
            m.AllocColors();
            var col = m.ColorsAs<RL.Color>();
            for (int i = 0; i < vc; i++) col[i] = RaylibConvert.ToRaylib(i < src.colors.Length ? src.colors[i] : Color.white);
        }
        var idx = m.IndicesAs<ushort>();
        // Copies whole triangles only: 7 indices make 2 triangles, and the seventh is dropped.
        src.triangles.AsSpan(0, m.TriangleCount * 3).CopyTo(idx);
        RL.Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Frees meshes not drawn for a while (their objects are most likely gone).</summary>
    public void Sweep(int frame)
    {
        // Created only once something is stale, so a sweep that finds nothing allocates nothing.
        // An entry last used at frame 100 goes at frame 701.
        List<Mesh>? stale = null;
        foreach (var (mesh, e) in entries)
            if (frame - e.lastUsed > KeepUnusedFrames) (stale ??= new()).Add(mesh);
        if (stale is null) return;
        foreach (var mesh in stale)
        {
            RL.Raylib.UnloadMesh(entries[mesh].gpu);
            entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) RL.Raylib.UnloadMesh(e.gpu);
        entries.Clear();
    }
}
