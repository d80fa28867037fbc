using System.Diagnostics;

namespace LapRacer.Game.Tests;

/// <summary>
/// A headless race is repeatable: the same seed and the same inputs give the same race, in another process too,
/// where hash seeds, memory addresses and thread timing all differ.
/// </summary>
public class RaceReplayTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Processes_given_the_same_seed_play_the_same_race()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "LapRacer.RaceReplay.dll");
        Assert.True(File.Exists(child), child);
        // Side by side, each in its own data folder. A fault of this kind can still give two equal races by
        // chance, so three are played.
        var runs = Enumerable.Range(0, 3).Select(i => Start(child, Path.Combine(dir, i.ToString()), seed: 7)).ToArray();
        var prints = runs.Select(Finish).ToArray();

        Assert.Contains(prints[0].Split('\n'), line => line.StartsWith("Ramp"));
        Assert.All(prints, print => Assert.Equal(prints[0], print));
    }

    static Process Start(string child, string data, int seed)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { child, data, seed.ToString(System.Globalization.CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    static string Finish(Process p)
    {
        using (p)
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"the replay exited with {p.ExitCode}: {stderr}");
            return stdout.Result;
        }
    }
}
