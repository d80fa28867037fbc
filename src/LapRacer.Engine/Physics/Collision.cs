namespace LapRacer.Engine;

/// <summary>A contact that began between two colliders.</summary>
public sealed class Collision
{
    public required Collider collider { get; init; }
    public GameObject gameObject => collider.gameObject;
    public System.Numerics.Vector3 relativeVelocity { get; init; }
}
