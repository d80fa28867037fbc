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
}
