using System.Diagnostics;

namespace LapRacer.EndToEnd.Tests;

/// <summary>Runs the real executable in a child process with a data folder of its own, removed on dispose.</summary>
public sealed class DesktopProcess : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public string DataDir => Path.Combine(dir, "data");

    /// <summary>Starts the game; the caller waits for it.</summary>
    public Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LapRacer.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        // No test asks the real LAN: discovery goes to loopback unless a test aims it itself.
        if (!args.Contains("--lan-discovery"))
        {
            psi.ArgumentList.Add("--lan-discovery");
            psi.ArgumentList.Add("127.0.0.1");
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Plays a <c>--script</c> of <paramref name="lines"/> in a 1280×720 window from the main menu, ads off, and
    /// returns what the game printed; it must run to its end within <paramref name="patience"/>.
    /// </summary>
    public string PlayScript(string name, TimeSpan patience, params string[] lines)
    {
        var file = Path.Combine(dir, name + ".txt");
        File.WriteAllLines(file, lines);
        using var p = Start("--width", "1280", "--height", "720", "--scene", "Main Menu", "--ads", "fill=0,consent=never,permissions=granted", "--script", file);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)patience.TotalMilliseconds)) p.Kill(true);
        Assert.True(p.HasExited && p.ExitCode == 0, $"the {name} script ran to its end: {stdout.Result}{stderr.Result}");
        return stdout.Result;
    }

    /// <summary>The exit code and everything the game printed.</summary>
    public (int code, string output) Run(params string[] args)
    {
        using var p = Start(args);
        return Finish(p);
    }

    /// <summary>Waits for a started child with redirected output: its exit code and everything it printed.</summary>
    public static (int code, string output) Finish(Process p, int timeoutSeconds = 120)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            Assert.Fail("The program did not quit by itself.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
