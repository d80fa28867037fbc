using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace LapRacer.Engine;

/// <summary>Shapes that know the collider they were made for, so contacts and rays find it without a lookup.</summary>
interface IColliderShape
{
    Collider Collider { get; }
}

sealed class PlacedShape(RigidBodyShape shape, JVector translation, JMatrix orientation, Collider collider)
    : TransformedShape(shape, translation, orientation), IColliderShape
{
    public Collider Collider { get; } = collider;
}

sealed class MeshTriangle(TriangleMesh mesh, int index, Collider collider) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;

    /// <summary>
    /// True when a convex shape lies wholly on one side of this triangle's plane, with a millimetre to spare, so the
    /// two cannot touch. The road and walls are a few large triangles whose bounding boxes a car overlaps far more
    /// often than the triangles themselves; this test costs a fraction of Jitter's general collision test.
    /// </summary>
    public bool Clears(RigidBodyShape other)
    {
        const float Slack = 1e-3f;
        GetWorldVertices(out var a, out var b, out var c);
        var n = JVector.Cross(b - a, c - a);
        float area = n.Length();
        if (area < 1e-9f) return false;
        n *= 1f / area;
        var body = other.RigidBody;
        return n * (Extreme(-n) - a) > Slack || n * (Extreme(n) - a) < -Slack;

        JVector Extreme(JVector dir)
        {
            other.SupportMap(JVector.ConjugatedTransform(dir, body.Orientation), out var local);
            return JVector.Transform(local, body.Orientation) + body.Position;
        }
    }
}
