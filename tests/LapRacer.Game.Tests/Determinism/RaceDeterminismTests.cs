using System.Text;
using LapRacer.Engine;
using LapRacer.Vehicles;
using Xunit.Abstractions;

namespace LapRacer.Game.Tests;

public class RaceDeterminismTests(ITestOutputHelper output)
{
    static List<string> Trace(int seed, float seconds)
    {
        using var t = new TestHost(seed);
        PreferenceStore.SetString(PPConst.UserName, "Tester");
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));
        var manager = GameManager._Instance!;
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.IsVisible("StartRaceButton"), 10f));
        t.Host.Ui.Click("StartRaceButton");
        var cars = EngineObject.FindObjectsOfType<VehicleController>();
        var pilot = new Autopilot(t.Host, manager.waypointsContainer!);
        var lines = new List<string>();
        int frames = (int)(seconds / 0.02f);
        for (int i = 0; i < frames; i++)
        {
            pilot.Drive(manager.playerVehicle!);
            t.Step();
            var sb = new StringBuilder();
            sb.Append(i).Append(' ').Append(GameRandom.value.GetHashCode()).Append(' ');
            foreach (var c in cars) sb.Append(c.name).Append(' ').Append(c.transform.position.ToString("R")).Append(' ');
            lines.Add(sb.ToString());
        }
        return lines;
    }

    [Fact]
    public void Probe()
    {
        var a = Trace(7, 200f);
        File.WriteAllLines($"/tmp/stab/trace-{Environment.ProcessId}.txt", a);
        var b = Trace(7, 200f);
        int first = Enumerable.Range(0, a.Count).FirstOrDefault(i => a[i] != b[i], -1);
        output.WriteLine($"first divergence {first}");
        if (first >= 0) { output.WriteLine(a[first]); output.WriteLine(b[first]); }
        Assert.Equal(-1, first);
    }
}
