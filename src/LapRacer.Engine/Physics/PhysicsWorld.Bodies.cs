/*
 * Settles Jitter bodies and shapes against the current state of the engine's bodies and colliders.
 * Add and Remove act on a Jitter body at once but only queue its colliders through MarkDirty.
 * Sync, which Step and Raycast run first, empties that queue: Forget takes a collider out, and
 * Place puts it back if it is still enabled. A collider joins the nearest body at or above it, or
 * gets a static body of its own. Mass comes last, once the shapes are settled.
 */
using System.Numerics;
using System.Reflection;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LapRacer.Engine;

// Bodies and colliders joining and leaving the Jitter world, and their placement kept in step with the transforms.
public sealed partial class PhysicsWorld
{
    internal void MarkDirty(Collider c)
    {
        // The set turns away a collider that is already queued, so it keeps the place of its first
        // mark.
        if (dirty.Add(c)) dirtyOrder.Add(c);
    }

    internal void Add(RigidBody rb)
    {
        if (rb.body is not null) return;
        var b = world.CreateRigidBody();
        b.Damping = (0f, 0f); // drag is ours, per second rather than per step
        b.DeactivationTime = TimeSpan.MaxValue;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.useGravity;
        b.EnableCcd = rb.continuousCollision;
        b.Friction = rb.friction;
        // A Jitter body's position is its centre of mass, not the transform's origin.
        b.Position = rb.transform.TransformPoint(rb.centerOfMass);
        b.Orientation = rb.transform.rotation;
        if (!rb.isKinematic)
        {
            // Velocity set before the body existed, or saved by Remove, carries over when the body
            // is enabled again.
            b.Velocity = rb.velocityBeforeBody;
            b.AngularVelocity = rb.angularVelocityBeforeBody;
        }
        b.BeginCollide += onBeginCollide;
        rb.body = b;
        rb.massDirty = true;
        rb.syncedPosition = rb.transform.position;
        rb.syncedRotation = rb.transform.rotation;
        bodies.Add(rb);
        // Colliders placed earlier, as statics or on a body higher up, are queued to move to this
        // one.
        foreach (var c in rb.GetComponentsInChildren<Collider>(true)) MarkDirty(c);
    }

    internal void Remove(RigidBody rb)
    {
        if (rb.body is null) return;
        // Iterates a copy because Forget edits parts, and runs while rb.body is still set because
        // Forget needs it to detach the shapes.
        foreach (var c in rb.parts.ToArray()) { Forget(c); MarkDirty(c); }
        rb.parts.Clear();
        rb.velocityBeforeBody = rb.body.Velocity;
        rb.angularVelocityBeforeBody = rb.body.AngularVelocity;
        rb.body.BeginCollide -= onBeginCollide;
        world.Remove(rb.body);
        rb.body = null;
        bodies.Remove(rb);
    }

    /// <summary>Re-places the body's colliders, after its centre of mass moved.</summary>
    internal void Rebuild(RigidBody rb)
    {
        if (rb.body is null) return;
        Teleport(rb);
        foreach (var c in rb.parts) MarkDirty(c);
    }

    internal void Teleport(RigidBody rb)
    {
        if (rb.body is null) return;
        rb.body.Position = rb.transform.TransformPoint(rb.centerOfMass);
        rb.body.Orientation = rb.transform.rotation;
        // Recording the pose here keeps BeforeStep from taking this move for a new one.
        rb.syncedPosition = rb.transform.position;
        rb.syncedRotation = rb.transform.rotation;
    }

    internal void TriggerModeChanged(Collider c)
    {
        // Leaving or entering trigger mode ends the collider's passages without an exit report.
        DropOverlaps(c);
        c.jitterBody?.ClearContactCache();
    }

    /// <summary>Settles every collider whose state changed since the last step.</summary>
    void Sync()
    {
        if (dirtyOrder.Count > 0)
        {
            // The queue is emptied before the work starts, so a mark made while settling waits for
            // the next Sync instead of being lost.
            var list = dirtyOrder.ToArray();
            dirty.Clear();
            dirtyOrder.Clear();
            foreach (var c in list)
            {
                Forget(c);
                if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
                try { Place(c); }
                catch (Exception e) { Log.Error($"Collider on '{c.name}' left out of the physics: {e.Message}"); }
            }
        }
        foreach (var rb in bodies)
        {
            if (!rb.massDirty) continue;
            rb.massDirty = false;
            // Inertia is derived from the shapes; if that throws, the body keeps its mass with an
            // inertia of 1 about each axis.
            try { rb.body!.SetMassInertia(rb.mass); }
            catch (Exception) { rb.body!.SetMassInertia(JSymmetricMatrix.CreateScale(JVector.One), rb.mass, false); }
        }
    }

    void Place(Collider c)
    {
        var rb = BodyFor(c);
        var ct = c.transform;
        if (rb is not null)
        {
            var inv = Quaternion.Inverse(rb.transform.rotation);
            var origin = rb.transform.TransformPoint(rb.centerOfMass);
            // Shapes sit relative to the centre of mass: with centerOfMass (0, -0.5, 0), no
            // rotation and unit scale, a collider at the object's origin gets offset (0, 0.5, 0).
            var shapes = c.CreateShapes(ct.lossyScale, Vector3.Transform(ct.position - origin, inv), Quaternion.Normalize(inv * ct.rotation));
            if (shapes.Length == 0) return;
            // Preserve skips the mass update per collider; massDirty leaves one for the end of
            // Sync.
            rb.body!.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            c.shapes = shapes;
            c.jitterBody = rb.body;
            c.attached = rb;
            rb.parts.Add(c);
            rb.massDirty = true;
        }
        else
        {
            var shapes = c.CreateShapes(ct.lossyScale, Vector3.Zero, Quaternion.Identity);
            if (shapes.Length == 0) return;
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            b.Position = ct.position;
            b.Orientation = ct.rotation;
            c.shapes = shapes;
            c.jitterBody = b;
            c.ownsBody = true;
            c.syncedPose = LocalPoses(ct);
            statics.Add(c);
        }
        // Each placing takes a higher serial, so a re-placed collider moves to the back of the
        // event order.
        c.serial = ++nextSerial;
    }

    static RigidBody? BodyFor(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<RigidBody>();
            // A RigidBody without a Jitter body is passed over and the search goes on upwards.
            if (rb is not null && rb.body is not null) return rb;
        }
        return null;
    }

    void Forget(Collider c)
    {
        if (c.jitterBody is null) return;
        if (c.ownsBody)
        {
            world.Remove(c.jitterBody);
            statics.Remove(c);
        }
        else if (c.attached is { body: not null } rb && rb.body == c.jitterBody)
        {
            rb.body.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            rb.parts.Remove(c);
            rb.massDirty = true;
        }
        c.shapes = [];
        c.jitterBody = null;
        c.attached = null;
        c.ownsBody = false;
        DropOverlaps(c);
    }

    /// <summary>
    /// Clearing overlapsBefore too means a pair still overlapping at the next step reports a fresh
    /// enter.
    /// </summary>
    void DropOverlaps(Collider c)
    {
        overlaps.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
        overlapsBefore.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
    }
}
