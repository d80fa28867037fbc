using System.Numerics;

namespace LapRacer.Engine;

/// <summary>The nearest point found on a nav mesh.</summary>
public readonly record struct NavMeshHit(Vector3 position, float distance, bool hit);
