using System.Diagnostics;
using LapRacer.Engine;
using LapRacer.Game.Progression;

namespace LapRacer.EndToEnd.Tests;

/// <summary>Leaves the real game the way a player does, with key presses and a click sent to its window (xdotool).</summary>
public class QuitTests : IDisposable
{
    readonly DesktopProcess game = new();
    public void Dispose() => game.Dispose();

    static string XDo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool answered");
        return output.Trim();
    }

    [Fact]
    public async Task Quit_in_the_leave_dialog_ends_the_process_with_code_zero()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        // A returning player: no first-run pop-ups stand between the menu and Escape.
        Directory.CreateDirectory(game.DataDir);
        using (var prefs = PreferenceFile.Open(Path.Combine(game.DataDir, "prefs.db")))
        {
            prefs.SetInt(PPConst.First, 1);
            prefs.SetString(PPConst.UserName, "Tester");
        }
        using var p = game.Start("--scene", "Main Menu", "--width", "1280", "--height", "720", "--ads", "fill=0,consent=never,permissions=granted");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        try
        {
            var window = XDo("search", "--sync", "--onlyvisible", "--name", "^LapRacer$").Split('\n')[0];
            // The menu answers keys once it is drawn; Escape on the main menu opens "Leave LapRacer?".
            XDo("mousemove", "--window", window, "640", "600");
            for (int i = 0; i < 100 && !p.HasExited; i++)
            {
                XDo("key", "Escape");
                // The dialog's Quit button, on the 1280×720 layout.
                XDo("mousemove", "--window", window, "770", "438", "click", "1");
                if (p.WaitForExit(1000)) break;
                // Not there yet: Escape again closes a dialog that opened late, the next round opens it anew.
                XDo("key", "Escape");
            }
            Assert.True(p.WaitForExit(30_000), "the game ended after Quit");
            Assert.True(p.ExitCode == 0, await output + await errors);
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
    }
}
