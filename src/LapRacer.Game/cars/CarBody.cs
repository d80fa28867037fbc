using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Cars;

/// <summary>
/// A generated car shape in the car's own space (+Z forward, y = 0 on the ground): the painted shell, the
/// unpainted trim (glass, lights, bumpers, wings), the wheel placements and where the number plate goes.
/// </summary>
public sealed class CarBody
{
    public required Mesh Paint;
    public required Mesh Trim;
    /// <summary>Wheel centres: front left, front right, rear left, rear right.</summary>
    public required Vector3[] Wheels;
    public required float WheelRadius, WheelWidth;
    /// <summary>Centre and size of the body's collision box.</summary>
    public required Vector3 BoxCenter, BoxSize;
    public required Vector3 PlatePosition;
    public float PlateSize = 0.16f;
}
