/*
 * Turns collisions into a damage total and a dented body mesh, and undoes both on repair.
 * OnCollisionEnter reduces a contact to one speed for ApplyImpact, which adds damage and has Dent
 * push nearby vertices along the normal. The two meshes and the original vertices are set together
 * at a first dent and cleared together by Repair.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles;

// Impacts: damage, the dented body and its repair.
public sealed partial class VehicleController
{
    /// <summary>Takes the damage of an impact at a world point; <paramref name="normal"/> points into the car.</summary>
    public void ApplyImpact(Vector3 point, Vector3 normal, float impactSpeed)
    {
        if (!useDamage || impactSpeed <= minimumImpactSpeed) return;
        float excess = impactSpeed - minimumImpactSpeed;
        // Adds up over impacts to at most 1; SetWheelTorques weakens the engine by it.
        _damage = Math.Min(1f, _damage + excess * damagePerImpactSpeed);
        Dent(point, normal, excess);
    }

    /// <summary>Removes all damage and restores the body's shape.</summary>
    public void Repair()
    {
        _damage = 0f;
        // A mesh that other code has since put on the body stays.
        if (bodyMesh is not null && sharedMesh is not null && bodyMesh.mesh == ownMesh) bodyMesh.mesh = sharedMesh;
        ownMesh = sharedMesh = null;
        originalVertices = null;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!useDamage) return;
        // Only speed along the contact normal counts, so a fast scrape along a wall does little.
        float along = Math.Abs(Vector3.Dot(collision.relativeVelocity, collision.normal));
        ApplyImpact(collision.point, collision.normal, along);
    }

    void Dent(Vector3 point, Vector3 normal, float excess)
    {
        if (bodyMesh?.mesh is not { } mesh || mesh.vertices.Length == 0) return;
        // A body mesh swapped since the last dent gets its own copy and baseline too.
        if (ownMesh is null || bodyMesh.mesh != ownMesh)
        {
            // Cars from one template share a mesh until the first dent; each car dents its own copy.
            sharedMesh = mesh;
            ownMesh = new Mesh
            {
                name = mesh.name + " (dented)",
                vertices = (Vector3[])mesh.vertices.Clone(),
                normals = (Vector3[])mesh.normals.Clone(),
                uv = (Vector2[])mesh.uv.Clone(),
                colors = (Engine.Color[])mesh.colors.Clone(),
                triangles = mesh.triangles,
            };
            originalVertices = (Vector3[])mesh.vertices.Clone();
            bodyMesh.mesh = ownMesh;
        }
        var mt = bodyMesh.transform;
        var local = mt.InverseTransformPoint(point);
        var push = Vector3.Normalize(mt.InverseTransformDirection(normal));
        // A zero normal normalises to NaN, which would spread into the vertices.
        if (!float.IsFinite(push.X)) return;
        // An excess of 10 gives radius 0.8 and depth 0.12, if maximumDent allows.
        float radius = 0.5f + excess * 0.03f;
        float depth = Math.Min(maximumDent, excess * 0.012f);
        var verts = ownMesh.vertices;
        bool changed = false;
        for (int i = 0; i < verts.Length; i++)
        {
            float d = Vector3.Distance(verts[i], local);
            if (d >= radius) continue;
            var moved = verts[i] + push * (depth * (1f - d / radius));
            var offset = moved - originalVertices![i];
            // Measured from the undented shape, so repeated hits cannot add up past maximumDent.
            if (offset.Length() > maximumDent) moved = originalVertices[i] + Vector3.Normalize(offset) * maximumDent;
            verts[i] = moved;
            changed = true;
        }
        if (changed) ownMesh.RecalculateNormals();
    }
}
