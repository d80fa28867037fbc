using System.Numerics;
using System.Reflection;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LapRacer.Engine;

// One fixed step: transforms into Jitter, the step, poses back out.
public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        Sync();
        foreach (var rb in bodies) BeforeStep(rb, dt);
        foreach (var c in statics)
        {
            var t = c.transform;
            if (Unmoved(t, c.syncedPose)) continue;
            c.jitterBody!.Position = t.position;
            c.jitterBody.Orientation = t.rotation;
            c.syncedPose = LocalPoses(t);
        }

        touches.Clear();
        world.Step(dt, false);

        foreach (var rb in bodies) AfterStep(rb);
        begun.Clear();
        RaiseTriggers();
        RaiseContacts();
    }

    /// <summary>One transform's local position and rotation, and the parent they were relative to.</summary>
    internal readonly record struct LocalPose(Transform? parent, Vector3 position, Quaternion rotation);

    // A track has hundreds of static colliders that never move. Comparing the local poses up the hierarchy is
    // far cheaper than deriving every world pose each step.
    static LocalPose[] LocalPoses(Transform t)
    {
        int depth = 0;
        for (var a = t; a is not null; a = a._parent) depth++;
        var poses = new LocalPose[depth];
        int i = 0;
        for (var a = t; a is not null; a = a._parent) poses[i++] = new LocalPose(a._parent, a.localPosition, a.localRotation);
        return poses;
    }

    static bool Unmoved(Transform t, LocalPose[] poses)
    {
        Transform? a = t;
        foreach (var pose in poses)
        {
            if (a is null || a._parent != pose.parent || a.localPosition != pose.position || a.localRotation != pose.rotation) return false;
            a = a._parent;
        }
        return a is null;
    }

    static void BeforeStep(RigidBody rb, float dt)
    {
        var b = rb.body!;
        var t = rb.transform;
        if (rb.isKinematic)
        {
            // A kinematic body travels to where its Transform was put, so it pushes what it meets on the way.
            b.Velocity = ((JVector)t.TransformPoint(rb.centerOfMass) - b.Position) * (1f / dt);
            b.Orientation = t.rotation;
            return;
        }
        if (t.position != rb.syncedPosition || t.rotation != rb.syncedRotation)
        {
            b.Position = t.TransformPoint(rb.centerOfMass);
            b.Orientation = t.rotation;
        }
        var v = b.Velocity;
        var w = b.AngularVelocity;
        if (rb.force != Vector3.Zero) v += (JVector)(rb.force * (dt / rb.mass));
        if (rb.torque != Vector3.Zero) w += JVector.Transform((JVector)(rb.torque * dt), b.Data.InverseInertiaWorld);
        rb.force = rb.torque = Vector3.Zero;
        if (rb.drag > 0) v *= Math.Max(0f, 1f - rb.drag * dt);
        if (rb.angularDrag > 0) w *= Math.Max(0f, 1f - rb.angularDrag * dt);
        b.Velocity = v;
        b.AngularVelocity = w;
    }

    static void AfterStep(RigidBody rb)
    {
        var b = rb.body!;
        var t = rb.transform;
        Quaternion rot = b.Orientation;
        var comOffset = Vector3.Transform(rb.centerOfMass * t.lossyScale, rot);
        t.rotation = rot;
        t.position = (Vector3)b.Position - comOffset;
        rb.syncedPosition = t.position;
        rb.syncedRotation = t.rotation;
    }
}
