using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>
/// What a piece of ground does to the tyres on it, set on its collider's object: grass and gravel grip less and
/// hold the car back. Ground without one is tarmac.
/// </summary>
public sealed class GroundSurface : Component
{
    /// <summary>Multiplies the tyres' grip.</summary>
    public float grip = 1f;
    /// <summary>Slowing per metre per second of speed (1/s), like deep grass dragging at the wheels.</summary>
    public float drag;
}
