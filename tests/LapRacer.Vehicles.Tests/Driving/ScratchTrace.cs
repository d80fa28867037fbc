/*
 * Drives one AI car round the test oval for 120 simulated seconds, as 6000 steps of 0.02 s, and
 * writes a trace line whenever something notable happens. It asserts nothing, so only an exception
 * can fail it.
 */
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
        var line = new GameObject("FinishLine") { tag = "Finish", layer = Layers.Trigger };
        line.transform.position = new Vector3(50, 0, 0);
        var box = line.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 2, 0); box.size = new Vector3(1.5f, 5, 20); box.isTrigger = true;
        var ai = TestCar.Make("car", oval.Slot(0, 0), oval.line, 710f, 405f, 5400f);
        float prev = 0;
        for (int i = 0; i < 50 * 120; i++)
        {
            host.Step(0.02f);
            var v = ai.vehicle!.forwardSpeed;
            // && binds tighter than ||: a line is written within 6 m in X and 10 m in Z of the
            // finish box, or anywhere when speed falls by over 1.5 in one step.
            if (MathF.Abs(ai.transform.position.X - 50) < 6 && MathF.Abs(ai.transform.position.Z) < 10 || v < prev - 1.5f)
                output.WriteLine($"t={Time.time:F2} p={ai.transform.position} v={v:F1}");
            prev = v;
        }
    }
}
