using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace LapRacer.Engine;

/// <summary>A static triangle surface (road, walls, terrain), from a mesh or a plain triangle list.</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh to collide with; when null the object's <see cref="MeshFilter"/> mesh is used.</summary>
    public Mesh? sharedMesh;
    /// <summary>Used instead of a mesh when set: vertices in local space and three indices per triangle.</summary>
    public Vector3[]? vertices;
    public int[]? triangles;

    internal override RigidBodyShape[] CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var (verts, tris) = Source();
        if (verts.Length == 0 || tris.Length < 3) return [];
        var list = new List<JTriangle>(tris.Length / 3);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if ((uint)tris[i] >= verts.Length || (uint)tris[i + 1] >= verts.Length || (uint)tris[i + 2] >= verts.Length) continue;
            JVector a = Place(verts[tris[i]]), b = Place(verts[tris[i + 1]]), c = Place(verts[tris[i + 2]]);
            list.Add(new JTriangle(a, b, c));
        }
        if (list.Count == 0) return [];
        var mesh = new TriangleMesh(list, ignoreDegenerated: true);
        var shapes = new RigidBodyShape[mesh.Indices.Length];
        for (int i = 0; i < shapes.Length; i++) shapes[i] = new MeshTriangle(mesh, i, this);
        return shapes;

        Vector3 Place(Vector3 v) => offset + Vector3.Transform(v * scale, rotation);
    }

    (Vector3[], int[]) Source()
    {
        if (vertices is not null && triangles is not null) return (vertices, triangles);
        var mesh = sharedMesh ?? GetComponent<MeshFilter>()?.mesh;
        if (mesh is null) return ([], []);
        var idx = new int[mesh.triangles.Length];
        for (int i = 0; i < idx.Length; i++) idx[i] = mesh.triangles[i];
        return (mesh.vertices, idx);
    }
}
