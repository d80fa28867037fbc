using System.Numerics;

namespace LapRacer.Vehicles;

/// <summary>
/// Everything that carries a car from one physics step to the next: the body's pose and motion, the gearbox, the
/// damage and each wheel's spring length and steering angle. Put back with <see cref="VehicleController.Restore"/>.
/// </summary>
public sealed record VehicleState(
    Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity,
    int Gear, float ShiftTimer, bool Reversing, float Damage, float[] WheelLengths, float[] WheelSteer);
