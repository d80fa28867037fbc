/*
 * Drives an AI car round a built track for a fixed stretch of simulated time and prints what
 * happens to it. It asserts nothing, so the output is the result and an exception is what makes it
 * fail. Trace sets up the track, car and tuning, then steps the host and compares each step's
 * speed with the last, while Hits prints contacts from the collision callback and a handler prints
 * resets.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Vehicles;
using Xunit.Abstractions;

namespace LapRacer.Game.Tests;

public class ScratchTrack(ITestOutputHelper output)
{
    sealed class Hits : Behaviour
    {
        public ITestOutputHelper? o;
        public override void OnCollisionEnter(Collision c) => o?.WriteLine($"CONTACT t={Time.time:F2} with {c.gameObject.name} (parent {c.gameObject.transform.parent?.gameObject.name}) layer {c.gameObject.layer} at {c.point} n={c.normal} rel={c.relativeVelocity}");
    }

    [Theory]
    [InlineData(0, 390f, 170f, 3500f)]
    public void Trace(int map, float torque, float top, float brake)
    {
        using var t = new TestHost();
        var track = TrackBuilder.Build(map);
        var slot = track.spawnPoints[0];
        var car = CarFactory.Build(0);
            car.transform.SetPositionAndRotation(slot.position, slot.rotation);
        var vehicle = car.GetComponent<VehicleController>()!;
        vehicle.maximumEngineTorque = torque; vehicle.maximumSpeed = top; vehicle.brakeTorque = brake;
        car.AddComponent<Hits>().o = output;
        var ai = car.AddComponent<AIDriver>();
        ai.waypointsContainer = track.racingLine;
        ai.resetRequested += d => { output.WriteLine($"RESET at {Time.time:F1} d={d.distanceAlong:F0}"); d.ResetToLine(); };
        var line = track.racingLine;
        float prev = 0;
        // 50 steps of 0.02 s make one second, so the loop covers 160 simulated seconds.
        for (int i = 0; i < 50 * 160; i++)
        {
            t.Step(0.02f);
            float v = vehicle.forwardSpeed;
            // A fall from 30.0 to 28.5 within one step is printed; 30.0 to 29.0 is not.
            if (v < prev - 1.2f)
            {
                var pos = car.transform.position;
                var on = line.GetPosition(ai.distanceAlong);
                // Up crossed with the line's direction gives the sideways axis (+X for a line
                // running along +Z), so the dot product below is a signed offset from the racing
                // line.
                var left = Vector3.Cross(Vector3.UnitY, line.GetDirection(ai.distanceAlong));
                var at = track.spline.Samples[track.spline.NearestIndex(pos)];
                output.WriteLine($"HIT t={Time.time:F2} d={ai.distanceAlong:F0} v {prev:F1}->{v:F1} lat={Vector3.Dot(pos - on, left):F1} centre={Vector2.Distance(new(at.position.X, at.position.Z), new(pos.X, pos.Z)):F1}/{at.width / 2:F1} pos={pos} up={car.transform.up.Y:F2} st={vehicle.steerInput:F1} mark={line.GetTargetSpeed(ai.distanceAlong):F1}");
            }
            prev = v;
        }
    }
}
