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

    // A fault of this kind can still give equal races by chance: one that splits 3 processes in 16 shows in a
    // row of 16 with a chance of 97 in 100. Seeds 1 and 2 once split, seed 7 never did.
    const int ProcessesPerSeed = 16;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Processes_given_the_same_seed_play_the_same_race(int seed)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "LapRacer.RaceReplay.dll");
        Assert.True(File.Exists(child), child);
        // Side by side, each in its own data folder, a few at a time so a loaded machine is not swamped.
        var prints = new string[ProcessesPerSeed];
        int batch = Math.Clamp(Environment.ProcessorCount / 2, 2, ProcessesPerSeed);
        for (int from = 0; from < ProcessesPerSeed; from += batch)
        {
            var runs = Enumerable.Range(from, Math.Min(batch, ProcessesPerSeed - from))
                .Select(i => (i, p: Start(child, Path.Combine(dir, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), seed))).ToArray();
            foreach (var (i, p) in runs) prints[i] = Finish(p);
        }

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
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the replay did not finish in 5 minutes");
            }
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"the replay exited with {p.ExitCode}: {stderr.Result}");
            return stdout.Result;
        }
    }
}
