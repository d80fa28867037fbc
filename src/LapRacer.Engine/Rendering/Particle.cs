using System.Numerics;

namespace LapRacer.Engine;

/// <summary>One live particle of a burst, in world space.</summary>
public struct Particle
{
    public Vector3 position, velocity;
    public Color color;
    public float age, lifetime;
}
