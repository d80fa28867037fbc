/*
 * Builds one Jitter box in the frame the caller passes in, tagged with this collider.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace LapRacer.Engine;

public sealed class BoxCollider : Collider
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;
    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 size = Vector3.One;

    internal override RigidBodyShape[] CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // Mirrored scales lose their sign and flat boxes keep a thickness: size (2, 0, 1) at scale
        // (-1, 1, 1) gives (2, 0.001, 1).
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-3f));
        var box = new BoxShape(s.X, s.Y, s.Z);
        JVector t = offset + Vector3.Transform(center * scale, rotation);
        return [new PlacedShape(box, t, JMatrix.CreateFromQuaternion(rotation), this)];
    }
}
