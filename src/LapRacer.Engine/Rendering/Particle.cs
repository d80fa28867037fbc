using System.Numerics;

namespace LapRacer.Engine;

/// <summary>One live particle of a burst; its offset from the burst's position is in world axes.</summary>
public struct Particle
{
    public Vector3 offset, velocity;
    public Color color;
    public float age, lifetime;
}
