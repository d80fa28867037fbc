using System.Numerics;
using Jitter2.Collision.Shapes;

namespace LapRacer.Engine;

/// <summary>
/// A collision volume. On an object (or below one) with a <see cref="RigidBody"/> it joins that body; otherwise it
/// is static and follows its Transform. In trigger mode it reports passages and has no contact response.
/// </summary>
public abstract class Collider : Behaviour
{
    bool _isTrigger;

    // Placement in the Jitter world, owned by PhysicsWorld.
    internal RigidBodyShape[] shapes = [];
    internal Jitter2.Dynamics.RigidBody? jitterBody;
    internal RigidBody? attached;
    internal bool ownsBody;
    internal int serial;
    /// <summary>A static collider's own and its ancestors' local poses when last placed, nearest first.</summary>
    internal PhysicsWorld.LocalPose[] syncedPose = [];

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (GameHost.HasCurrent) GameHost.Current.Physics.TriggerModeChanged(this);
        }
    }

    /// <summary>The body this collider is part of, or null when it is static.</summary>
    public RigidBody? attachedRigidbody => attached;

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool isRegistered => jitterBody is not null;

    public override void OnEnable() => host.Physics.MarkDirty(this);
    public override void OnDisable() => host.Physics.MarkDirty(this);

    /// <summary>Rebuilds the shapes after a change of size, centre or mesh.</summary>
    public void Refresh() { if (GameHost.HasCurrent) GameHost.Current.Physics.MarkDirty(this); }

    /// <summary>Shapes in the body's frame: <paramref name="scale"/> is the collider's world scale, the pose maps collider space to body space.</summary>
    internal abstract RigidBodyShape[] CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation);

    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        shapes = [];
        jitterBody = null;
        attached = null;
        ownsBody = false;
        syncedPose = [];
    }
}
