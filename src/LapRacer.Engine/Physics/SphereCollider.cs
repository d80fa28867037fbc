/*
 * Builds one Jitter sphere, placed by the caller's offset and rotation.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace LapRacer.Engine;

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override RigidBodyShape[] CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var a = Vector3.Abs(scale);
        // The largest absolute axis scale wins: radius 0.5 at scale (1, -3, 2) gives 1.5.
        var sphere = new SphereShape(Math.Max(1e-3f, radius * Math.Max(a.X, Math.Max(a.Y, a.Z))));
        JVector t = offset + Vector3.Transform(center * scale, rotation);
        return [new PlacedShape(sphere, t, JMatrix.Identity, this)];
    }
}
