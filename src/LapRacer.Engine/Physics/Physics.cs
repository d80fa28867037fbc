using System.Numerics;

namespace LapRacer.Engine;

/// <summary>Static view of the current host's physics world.</summary>
public static class Physics
{
    static PhysicsWorld W => GameHost.Current.Physics;

    public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);
}
