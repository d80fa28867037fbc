/*
 * Runs the same seeded race twice in one process and looks for the first frame in which the two
 * differ. Trace starts a new host, loads the map, starts the race and drives by Autopilot with
 * detours to pick-ups, writing one line of world state per frame. Probe disturbs the process's
 * memory between the two traces, so that results which depend on addresses or hash codes have a
 * chance to show.
 */
using System.Numerics;
using System.Text;
using LapRacer.Engine;
using LapRacer.Vehicles;
using Xunit.Abstractions;

namespace LapRacer.Game.Tests;

public class RaceDeterminismTests(ITestOutputHelper output)
{
    static readonly (string button, Key key)[] Powers =
        [(PowerHud.PortalButtonName, Key.D1), (PowerHud.RampButtonName, Key.D2), (PowerHud.SpikeButtonName, Key.D3)];

    /// <summary>
    /// Steps of 0.02 s make 150 s about 7500 lines. The frame count depends on the seconds alone,
    /// so two traces of equal length can be compared index by index.
    /// </summary>
    static List<string> Trace(int seed, float seconds)
    {
        using var t = new TestHost(seed);
        PreferenceStore.SetString(PPConst.UserName, "Tester");
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));
        var manager = GameManager._Instance!;
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.IsVisible("StartRaceButton"), 10f));
        t.Host.Ui.Click("StartRaceButton");
        var cars = EngineObject.FindObjectsOfType<VehicleController>();
        var car = manager.playerVehicle!;
        var pilot = new Autopilot(t.Host, manager.waypointsContainer!);
        var lines = new List<string>();
        int frames = (int)(seconds / 0.02f);
        var input = t.Host.Input;
        for (int i = 0; i < frames; i++)
        {
            pilot.Drive(car);
            // Runs after Drive, so the arrow keys set here are the last before the step. With no
            // target, the keys are left as they are.
            SteerToPickupAhead(t, car);
            var sb = new StringBuilder();
            sb.Append(i).Append(' ');
            foreach (var (button, key) in Powers)
            {
                // Released first, so a key does not stay down from the frame before once its
                // button has gone.
                input.Release(key);
                if (!t.Host.Ui.IsVisible(button)) continue;
                input.Press(key);
                sb.Append("fire ").Append(button).Append(' ');
            }
            t.Step();
            // The object count shows a spawn or removal that differs even where no position does.
            sb.Append(t.Host.World.AllObjects.Count).Append(' ');
            // Bodies are searched for anew each frame, as loose ones may come and go. The "R"
            // format keeps full float precision, so the smallest difference in position changes
            // the line.
            foreach (var rb in EngineObject.FindObjectsOfType<RigidBody>()) if (rb.GetComponent<VehicleController>() is null) sb.Append(rb.name).Append(rb.transform.position.ToString("R")).Append(rb.isKinematic).Append(' ');
            foreach (var c in cars) sb.Append(c.name).Append(' ').Append(c.transform.position.ToString("R")).Append(' ').Append(c.GetComponent<RigidBody>()!.velocity.ToString("R")).Append(' ');
            lines.Add(sb.ToString());
        }
        return lines;
    }

    static void SteerToPickupAhead(TestHost t, VehicleController car)
    {
        var position = car.transform.position;
        var forward = Mathf.Normalized(car.transform.forward with { Y = 0 });
        Vector3? best = null;
        foreach (var go in t.Host.World.AllObjects)
        {
            if (!go.activeInHierarchy) continue;
            // Coins are wanted at any time, a power pick-up only while the button of that power is
            // not visible.
            bool wanted = go.GetComponent<CoinsUpdater>() is not null
                || go.GetComponent<Collectable>() is { } pickup && !t.Host.Ui.IsVisible(ButtonOf(pickup.PowerName));
            if (!wanted) continue;
            var to = (go.transform.position - position) with { Y = 0 };
            float ahead = Vector3.Dot(to, forward);
            // With forward at unit length, the Y of the cross product is the sideways distance. At
            // 20 units ahead, a target may lie up to 12 to either side.
            if (ahead < 3f || ahead > 35f || MathF.Abs(Vector3.Cross(forward, to).Y) > ahead * 0.6f) continue;
            if (best is null || to.Length() < best.Value.Length()) best = to;
        }
        if (best is not { } target) return;
        // The sine of the angle to the target, negative to the right. Within 0.03, about 1.7
        // degrees, neither key is held, which avoids constant swerving.
        float side = Vector3.Cross(forward, Mathf.Normalized(target)).Y;
        var input = t.Host.Input;
        if (side < -0.03f) { input.Press(Key.Right); input.Release(Key.Left); }
        else if (side > 0.03f) { input.Press(Key.Left); input.Release(Key.Right); }
        else { input.Release(Key.Left); input.Release(Key.Right); }
    }

    static string ButtonOf(PowerName power) => power switch
    {
        PowerName.Portal => PowerHud.PortalButtonName,
        PowerName.Ramp => PowerHud.RampButtonName,
        _ => PowerHud.SpikeButtonName,
    };

    [Fact]
    public void Probe()
    {
        var a = Trace(7, 150f);
        // The process ID in the name lets traces from separate runs be compared. WriteAllLines
        // does not create the folder, so it must exist.
        File.WriteAllLines($"/tmp/stab/trace-{Environment.ProcessId}.txt", a);
        // Block sizes vary with the process ID, and the blocks stay allocated during the second
        // trace, which changes the memory layout it meets.
        unsafe { for (int k = 0; k < 50; k++) System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(Environment.ProcessId % 97 * 4096 + k * 1000 + 8)); }
        // Drawing up to 999 default hash codes means objects in the second trace get other ones.
        var junk = new List<object>(); for (int k = 0; k < Environment.ProcessId % 1000; k++) junk.Add(new object().GetHashCode());
        var b = Trace(7, 150f);
        // Gives -1 when all lines match, which is what the assertion expects.
        int first = Enumerable.Range(0, a.Count).FirstOrDefault(i => a[i] != b[i], -1);
        output.WriteLine($"first divergence {first}");
        if (first >= 0) { output.WriteLine(a[first]); output.WriteLine(b[first]); }
        Assert.Equal(-1, first);
    }
}
