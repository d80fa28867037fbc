using System.Numerics;

namespace LapRacer.Engine;

/// <summary>A contact that began between two colliders, seen from one of them.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public required Collider collider { get; init; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public RigidBody? rigidbody => collider.attachedRigidbody;
    /// <summary>Velocity of this side relative to the other, just before the contact.</summary>
    public Vector3 relativeVelocity { get; init; }
    /// <summary>World point of the first contact.</summary>
    public Vector3 point { get; init; }
    /// <summary>Contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; init; }
}
