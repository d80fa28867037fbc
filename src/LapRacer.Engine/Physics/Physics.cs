using System.Numerics;

namespace LapRacer.Engine;

/// <summary>Static view of the current host's physics world.</summary>
public static class Physics
{
    static PhysicsWorld W => GameHost.Current.Physics;

    public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }

    /// <summary>The nearest non-trigger collider on a layer of the mask; the colliders of <paramref name="ignore"/> are passed through.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, RigidBody? ignore = null)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, ignore);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);
    public static void IgnoreLayerContacts(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerContacts(layerA, layerB, ignore);
}
