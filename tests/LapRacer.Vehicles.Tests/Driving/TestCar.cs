/*
 * Builds the AI-driven car that the driving tests put on a track, and holds the figures for three
 * strengths of car. Make assembles body, collision box, wheels, controller and driver on one
 * object in the Car layer, then hands back the driver, through which a test reaches the rest.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles.Tests.Driving;

/// <summary>A plain four-wheeled, rear-driven test car with an AI driver.</summary>
static class TestCar
{
    public static AIDriver Make(string name, (Vector3 position, Quaternion rotation) at, WaypointContainer line,
        float torque, float topSpeed, float brakeTorque)
    {
        var go = new GameObject(name) { layer = Layers.Car };
        go.transform.SetPositionAndRotation(at.position, at.rotation);
        var body = go.AddComponent<RigidBody>();
        body.mass = 1200f;
        body.centerOfMass = new Vector3(0, 0.3f, 0);
        var box = go.AddComponent<BoxCollider>();
        // The box spans heights 0.3 to 0.9 m, so the centre of mass set above lies level with its
        // underside.
        box.center = new Vector3(0, 0.6f, 0);
        box.size = new Vector3(1.8f, 0.6f, 4.2f);
        foreach (var (x, z) in new[] { (0.8f, 1.3f), (-0.8f, 1.3f), (0.8f, -1.3f), (-0.8f, -1.3f) })
        {
            var w = new GameObject("wheel");
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = new Vector3(x, 0.5f, z);
            var wheel = w.AddComponent<VehicleWheel>();
            // Positive z is the front: the pair at 1.3 steers, while the pair at -1.3 takes both
            // engine power and handbrake.
            wheel.steered = z > 0;
            wheel.powered = wheel.handbraked = z < 0;
        }
        var car = go.AddComponent<VehicleController>();
        car.maximumEngineTorque = torque;
        car.maximumSpeed = topSpeed;
        car.brakeTorque = brakeTorque;
        var ai = go.AddComponent<AIDriver>();
        ai.waypointsContainer = line;
        return ai;
    }

    /// <summary>The middle of a difficulty preset's ranges: torque N·m, top speed km/h, brake torque N·m.</summary>
    public static readonly (float torque, float top, float brake) Easy = (390f, 170f, 3500f), Medium = (475f, 210f, 4150f), Hard = (710f, 405f, 5400f);
}
