using System.Numerics;
using LapRacer.Engine;
using Xunit.Abstractions;

namespace LapRacer.Vehicles.Tests.Driving;

public class ScratchTrace(ITestOutputHelper output) : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    [Fact]
    public void Trace()
    {
        var oval = new TestOval();
        var ai = TestCar.Make("car", (new Vector3(30, 0.6f, -3f), Mathf.LookRotation(-Vector3.UnitZ)), oval.line, 390f, 170f, 3500f);
        ai.resetRequested += d => { output.WriteLine($"RESET {d.name} at {Time.time:F1}"); d.ResetToLine(); };
        for (int i = 0; i < 50 * 20; i++)
        {
            host.Step(0.02f);
            if (i % 10 == 0)
            {
                var c = ai.vehicle!;
                output.WriteLine($"t={Time.time:F1} d={ai.distanceAlong:F0} p={ai.transform.position} fwd={ai.transform.forward} v={c.forwardSpeed:F1} t{c.throttleInput:F1} b{c.brakeInput:F1} s{c.steerInput:F1} g{c.currentGear} rev={c.isReversing}");
            }
        }
    }
}
