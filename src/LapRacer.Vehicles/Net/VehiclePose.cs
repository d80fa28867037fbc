using System.Numerics;

namespace LapRacer.Vehicles;

/// <summary>Where a remote car is shown this frame, and how it got there.</summary>
public readonly record struct VehiclePose(Vector3 position, Quaternion rotation, Vector3 velocity, VehiclePoseSource source);
