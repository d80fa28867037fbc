using System.Numerics;
using System.Reflection;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LapRacer.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Layer matrix and the triangle plane test (<see cref="MeshTriangle.Clears"/>) in the broad phase; triggers
    /// recorded and turned away in the narrow phase. Real contacts still go through Jitter's own filter (it smooths
    /// bumps on the inner edges of triangle meshes).
    /// </summary>
    sealed class ContactFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter, IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            if (!owner.LayersCollide(a.Collider, b.Collider)) return false;
            if (proxyA is MeshTriangle ta && proxyB is RigidBodyShape sb) return !ta.Clears(sb);
            if (proxyB is MeshTriangle tb && proxyA is RigidBodyShape sa) return !tb.Clears(sa);
            return true;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b) return true;
            if (a.Collider.isTrigger || b.Collider.isTrigger)
            {
                if (penetration >= 0) owner.RecordOverlap(a.Collider, b.Collider);
                return false;
            }
            if (!owner.LayersTouch(a.Collider, b.Collider)) return false;
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            owner.touches[(shapeA.ShapeId, shapeB.ShapeId)] = new Touch(shapeA, shapeB, (pointA + pointB) * 0.5f, normal);
            return true;
        }
    }
}
