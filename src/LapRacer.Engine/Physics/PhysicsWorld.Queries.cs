using System.Numerics;
using System.Reflection;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LapRacer.Engine;

// Ray queries against the live colliders.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> along the ray; triggers and the colliders of
    /// <paramref name="ignore"/> are passed through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, RigidBody? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return false;
        Sync();
        var dir = direction / len;
        rayMask = layerMask;
        rayIgnore = ignore?.body;
        bool found = world.DynamicTree.RayCast(origin, dir, float.IsFinite(maxDistance) ? maxDistance : float.MaxValue,
            rayFilter, null, out var proxy, out var normal, out var lambda);
        rayIgnore = null;
        if (!found || proxy is not IColliderShape shape) return false;
        // A ray that starts inside a shape hits at once with no normal; face it back along the ray.
        Vector3 n = normal;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        hit = new RaycastHit { point = origin + dir * lambda, normal = n, distance = lambda, collider = shape.Collider };
        return true;
    }

    bool RayAccepts(IDynamicTreeProxy proxy)
        => proxy is IColliderShape s && !s.Collider.isTrigger && (rayMask & 1 << s.Collider.gameObject.layer) != 0
           && (rayIgnore is null || ((RigidBodyShape)proxy).RigidBody != rayIgnore);
}
