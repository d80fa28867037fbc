using System.Numerics;
using LapRacer.Engine;
using LapRacer.Vehicles;
using Xunit.Abstractions;

namespace LapRacer.Game.Tests;

public class ScratchTrack(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, 390f, 170f, 3500f)]
    public void Trace(int map, float torque, float top, float brake)
    {
        using var t = new TestHost();
        var track = TrackBuilder.Build(map);
        var slot = track.spawnPoints[0];
        var car = EngineObject.Instantiate(CarFactory.Build(0), slot.position, slot.rotation);
        var vehicle = car.GetComponent<VehicleController>()!;
        vehicle.maximumEngineTorque = torque; vehicle.maximumSpeed = top; vehicle.brakeTorque = brake;
        var ai = car.AddComponent<AIDriver>();
        ai.waypointsContainer = track.racingLine;
        ai.resetRequested += d => { output.WriteLine($"RESET at {Time.time:F1}"); d.ResetToLine(); };
        var line = track.racingLine;
        for (int i = 0; i < 50 * 160; i++)
        {
            t.Step(0.02f);
            if (i % 25 == 0)
            {
                var pos = car.transform.position;
                var on = line.GetPosition(ai.distanceAlong);
                var left = Vector3.Cross(Vector3.UnitY, line.GetDirection(ai.distanceAlong));
                output.WriteLine($"t={Time.time:F1} d={ai.distanceAlong:F0} v={vehicle.forwardSpeed:F1} mark={line.GetTargetSpeed(ai.distanceAlong):F1} lat={Vector3.Dot(pos - on, left):F1} w={line.GetWidth(ai.distanceAlong):F0} up={car.transform.up.Y:F2} t{vehicle.throttleInput:F1} b{vehicle.brakeInput:F1} s{vehicle.steerInput:F1} g{vehicle.currentGear} dmg={vehicle.damage:F2}");
            }
        }
    }
}
