using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles;

// What the track's powers do to a car: a portal's transport and the spikes' slowdown.
public sealed partial class VehicleController
{
    /// <summary>Clears <see cref="hasTeleported"/>; called when any portal is destroyed.</summary>
    public void OnPortalDestroyed() => hasTeleported = false;

    /// <summary>
    /// Moves <paramref name="car"/> through a portal keeping some pace: half its world-z velocity and spin, none of
    /// the rest; engine at its minimum speed, throttle 0, brake 0.2, first gear, half the motor torque on every wheel.
    /// </summary>
    public void TransportInSpeed(VehicleController car, Vector3 position, Quaternion rotation)
    {
        if (car is null) return;
        car.Place(position, rotation);
        if (car.rigid is { } body)
        {
            body.velocity = new Vector3(0f, 0f, body.velocity.Z * 0.5f);
            body.angularVelocity = new Vector3(0f, 0f, body.angularVelocity.Z * 0.5f);
        }
        car.engineRPM = car.minEngineRPM;
        car.throttleInput = 0f;
        car.brakeInput = 0.2f;
        car.currentGear = 1;
        foreach (var w in car.wheels) w.motorTorque *= 0.5f;
    }

    /// <summary>
    /// Slows <paramref name="car"/> hard, as spikes do: a third of its velocity, no spin, throttle 0, brake 0.3,
    /// engine at its minimum speed, gear 1 if it was higher, motor torque 10 on every wheel.
    /// </summary>
    public void SlowDownCar(VehicleController car)
    {
        if (car?.rigid is not { } body) return;
        body.velocity /= 3f;
        body.angularVelocity = Vector3.Zero;
        car.throttleInput = 0f;
        car.brakeInput = 0.3f;
        car.engineRPM = car.minEngineRPM;
        if (car.currentGear >= 2) car.currentGear = 1;
        foreach (var w in car.wheels) w.motorTorque = 10f;
    }
}
