using System.Text.RegularExpressions;
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// An exception nothing catches, in a frame or on another thread, leaves a crash report in the data folder and
/// says where; the next start says so once, in the log and in the main menu, and the start after it not again.
/// </summary>
public sealed partial class CrashReportTests : IDisposable
{
    readonly DesktopProcess game = new();
    readonly ShotFolder shots = new(Path.Combine("lapracer-e2e", "crash-shots"));

    public void Dispose()
    {
        shots.Dispose();
        game.Dispose();
    }

    const string Quiet = "fill=0,consent=never,permissions=granted";

    string Script(string name, params string[] lines)
    {
        Directory.CreateDirectory(game.dir);
        var file = Path.Combine(game.dir, name + ".script");
        File.WriteAllLines(file, lines);
        return file;
    }

    [Theory]
    [InlineData("crash", "main")]
    [InlineData("crash-thread", "scripted crash")]
    public void A_crash_leaves_a_report_that_the_next_start_announces_once(string crash, string thread)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        var (code, output) = game.Run("--scene", "Main Menu", "--ads", Quiet, "--script", Script("crash", $"wait {MainMenuNames.MainPlayButton}", crash, "sleep 60", "quit"));
        Assert.True(code is not (0 or 1 or 2 or 3), $"exit {code}: {output}");
        var said = SavedIn().Match(output);
        Assert.True(said.Success, output);
        var report = said.Groups[1].Value.Trim();
        Assert.Equal(Path.Combine(game.DataDir, "crash-reports"), Path.GetDirectoryName(report));
        var text = File.ReadAllText(report);
        foreach (var part in new[] { $"Version: {AppVersion.Text}", "System: ", "GPU: ", "OpenGL", $"--script", $"Thread: {thread}",
            nameof(Desktop.ScriptedCrashException), "Last log lines:", $"script: wait {MainMenuNames.MainPlayButton}" })
            Assert.Contains(part, text);

        // The next start tells the player, in the log and in a dialog of the main menu.
        var body = Path.Combine(game.dir, "notice.txt");
        var shot = shots.File("crash-notice.png");
        (code, output) = game.Run("--scene", "Main Menu", "--ads", Quiet, "--script", Script("notice",
            $"wait {DialogNames.CrashNotice}", $"save {DialogNames.DialogBody} {body}", $"shot {shot}", $"click {DialogNames.CrashCloseButton}", "quit"));
        Assert.True(code == 0, output);
        Assert.Contains($"LapRacer closed unexpectedly last time. The crash report is {report}", output);
        Assert.Contains($"LapRacer closed unexpectedly last time. The crash report is in {report}", File.ReadAllText(body));
        Assert.True(File.Exists(shot));

        // Once only.
        (code, output) = game.Run("--scene", "Main Menu", "--ads", Quiet, "--frames", "30");
        Assert.True(code == 0, output);
        Assert.DoesNotContain("closed unexpectedly", output);
    }

    [GeneratedRegex(@"LapRacer closed unexpectedly\. A crash report was saved in (.+)")]
    private static partial Regex SavedIn();
}
