/*
 * Carries a ray's result, looking up body and transform through the collider.
 */
using System.Numerics;

namespace LapRacer.Engine;

/// <summary>Where a ray hit a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly RigidBody? rigidbody => collider?.attachedRigidbody;
    /// <summary>
    /// Needs a collider; rigidbody gives null without one.
    /// </summary>
    public readonly Transform transform => collider.transform;
}
