using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LapRacer.Engine;

/// <summary>
/// A simulated body. Colliders on its object and on its children make up its shape. The body and the Transform are
/// kept in step both ways: the physics step writes the Transform, and moving the Transform from code moves the body.
/// </summary>
public sealed class RigidBody : Behaviour
{
    float _mass = 1f;
    bool _isKinematic, _useGravity = true;
    Vector3 _centerOfMass;
    internal Vector3 velocityBeforeBody, angularVelocityBeforeBody;

    internal JBody? body;
    internal Vector3 force, torque;
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation;
    internal bool massDirty;
    internal List<Collider> parts = new();

    /// <summary>Linear drag per second: velocity shrinks by drag × dt each step.</summary>
    public float drag;
    /// <summary>Angular drag per second.</summary>
    public float angularDrag = 0.05f;

    public float mass
    {
        get => _mass;
        set { _mass = Math.Max(1e-4f, value); massDirty = true; }
    }

    /// <summary>A kinematic body follows its Transform and pushes others without being pushed.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (body is null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            massDirty = true;
        }
    }

    /// <summary>Continuous collision: a fast body cannot pass through thin static shapes between two steps.</summary>
    public bool continuousCollision
    {
        get => _continuousCollision;
        set { _continuousCollision = value; if (body is not null) body.EnableCcd = value; }
    }
    bool _continuousCollision;

    /// <summary>Friction of the body's own contacts, 0..1 (wheels on rays have their own grip).</summary>
    public float friction
    {
        get => _friction;
        set { _friction = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); if (body is not null) body.Friction = _friction; }
    }
    float _friction = 0.2f;

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    /// <summary>Centre of mass in the object's local space; lower it to make a car harder to tip.</summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            if (body is not null) host.Physics.Rebuild(this);
        }
    }

    public Vector3 worldCenterOfMass => body is null ? transform.TransformPoint(_centerOfMass) : (Vector3)body.Position;

    public Vector3 velocity
    {
        get => body is null ? velocityBeforeBody : body.Velocity;
        set { if (!Finite(value)) return; velocityBeforeBody = value; if (body is not null && !_isKinematic) body.Velocity = value; }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body is null ? angularVelocityBeforeBody : body.AngularVelocity;
        set { if (!Finite(value)) return; angularVelocityBeforeBody = value; if (body is not null && !_isKinematic) body.AngularVelocity = value; }
    }

    /// <summary>The object's position as the body sees it.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => MovePosition(value);
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => MoveRotation(value);
    }

    /// <summary>Places the body at once (a kinematic body travels there during the next step).</summary>
    public void MovePosition(Vector3 p)
    {
        transform.position = p;
        if (!_isKinematic) host.Physics.Teleport(this);
    }

    public void MoveRotation(Quaternion r)
    {
        transform.rotation = r;
        if (!_isKinematic) host.Physics.Teleport(this);
    }

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (body is null || _isKinematic || !Finite(f)) return;
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            case ForceMode.Acceleration: force += f * _mass; break;
            case ForceMode.Impulse: body.Velocity += (JVector)(f / _mass); break;
            case ForceMode.VelocityChange: body.Velocity += (JVector)f; break;
        }
    }

    public void AddRelativeForce(Vector3 f, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(f), mode);

    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (body is null || _isKinematic || !Finite(t)) return;
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            case ForceMode.Acceleration: body.AngularVelocity += (JVector)(t * Time.fixedDeltaTime); break;
            case ForceMode.Impulse: body.AngularVelocity += JVector.Transform((JVector)t, body.Data.InverseInertiaWorld); break;
            case ForceMode.VelocityChange: body.AngularVelocity += (JVector)t; break;
        }
    }

    public void AddForceAtPosition(Vector3 f, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (body is null || _isKinematic || !Finite(f) || !Finite(worldPoint)) return;
        var arm = worldPoint - worldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force:
                force += f;
                torque += Vector3.Cross(arm, f);
                break;
            case ForceMode.Impulse:
                AddForce(f, ForceMode.Impulse);
                AddTorque(Vector3.Cross(arm, f), ForceMode.Impulse);
                break;
            default:
                AddForceAtPosition(f * _mass, worldPoint, mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
                break;
        }
    }

    // A non-finite value would poison the whole Jitter world, so it is refused at the door.
    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public override void OnEnable() => host.Physics.Add(this);
    public override void OnDisable() => host.Physics.Remove(this);

    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        body = null; // a copy gets its own body when it wakes
        parts = new List<Collider>();
        force = torque = Vector3.Zero;
    }
}
