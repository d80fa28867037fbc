/*
 * Runs the built game as a child process with bad or restricted inputs and checks its exit code
 * and combined output. Each test prepares files under a temporary folder of its own, calls Run,
 * and mostly hands the output to AssertOneClearLine. Cases that depend on file permissions ask Run
 * for another user, because root is not held back by file modes. Dispose gives the folders their
 * owner rights back before deleting them.
 */
using System.Diagnostics;
using LapRacer.Engine;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// Starts the executable with data folders, screenshots and options a player or a script can get wrong: each
/// ends with one line saying what is wrong and a non-zero exit, never a crash; a folder that can only be read
/// still runs the game on the stored profile.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BadStartTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N"));
    static bool IsRoot => Environment.UserName == "root";

    public BadStartTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Deleting entries needs write and execute rights on their folder, which the read-only
        // test takes away, so these are restored first, the root folder included.
        foreach (var d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories).Prepend(dir))
            try { File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); } catch (IOException) { }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Runs the game; <paramref name="asOtherUser"/> drops root to "nobody", so that file modes bind it.</summary>
    (int code, string output) Run(bool asOtherUser, params string[] args)
    {
        // Only root can and needs to switch user; any other account runs the game as itself,
        // already bound by file modes.
        bool drop = asOtherUser && IsRoot;
        var psi = new ProcessStartInfo(drop ? "setpriv" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (drop)
        {
            // setpriv changes the ids, drops the extra groups and then executes the rest of its
            // arguments, so "dotnet" must come last here, directly before the game's own path and
            // options.
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
            // The X server's cookie, readable by the other user.
            if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } cookie)
            {
                // An X cookie file is normally readable by its owner alone, so the switched user
                // gets a readable copy. With XAUTHORITY unset or empty there is nothing to copy.
                var copy = Path.Combine(dir, "xauth");
                File.Copy(cookie, copy, true);
                File.SetUnixFileMode(copy, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                psi.Environment["XAUTHORITY"] = copy;
            }
            // setpriv keeps the environment, so HOME would otherwise still name root's home.
            psi.Environment["HOME"] = dir;
        }
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LapRacer.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so a long output cannot fill a pipe and stall the game
        // until the two-minute limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            Assert.Fail("The game did not quit.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    static void AssertOneClearLine(string output, string says)
    {
        Assert.Contains(says, output);
        // .NET stack trace lines begin with this indented "at", so finding it means an exception
        // was printed in place of a plain message.
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Theory]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("inside a file", "is a file, not a folder")]
    [InlineData("a 256-character name", "too long")]
    [InlineData("a log that is a folder", "is a folder, so the log cannot be written")]
    [InlineData("not open to the player", "permission denied")]
    public void A_data_folder_that_cannot_be_used_stops_with_one_line_and_exit_2(string kind, string says)
    {
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        var closed = Path.Combine(dir, "closed");
        // Each kind breaks the path differently: the path is itself a file, its parent is a file,
        // its last name is 256 characters where common Linux file systems allow 255 bytes, or its
        // log name is taken by a folder. The last kind lies under a folder closed to others.
        string data = kind switch
        {
            "a file" => blocker,
            "inside a file" => Path.Combine(blocker, "data"),
            "a 256-character name" => Path.Combine(dir, new string('n', 256)),
            "a log that is a folder" => Path.Combine(dir, "data"),
            _ => Path.Combine(closed, "data"),
        };
        if (kind == "a log that is a folder") Directory.CreateDirectory(Path.Combine(data, "lapracer.log"));
        Directory.CreateDirectory(closed);
        // Only the owner may enter, so a game switched to another user cannot reach the data
        // folder inside.
        File.SetUnixFileMode(closed, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // Only the permission case switches user; the other four fail whoever runs them.
        var (code, output) = Run(kind == "not open to the player", "--data-dir", data, "--frames", "1");
        Assert.True(code == 2, output);
        AssertOneClearLine(output, says);
    }

    [Fact]
    public void A_read_only_data_folder_runs_the_game_on_the_stored_profile_without_saving()
    {
        var data = Path.Combine(dir, "data");
        // The block closes the store before the modes change and before the game opens the same
        // file.
        using (var prefs = PreferenceFile.Open(Path.Combine(data, "prefs.db")))
        {
            prefs.SetString("UserName", "Stored Racer");
            prefs.SetInt("FirstTime", 1);
            prefs.SetInt("Privacy", 1);
            prefs.SetInt("Coins", 4321);
        }
        File.SetUnixFileMode(Path.Combine(data, "prefs.db"), UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Without write permission on the folder itself, no new file can be created beside the
        // store either; read and execute still let the game list and enter it.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(shots);
        // These nine bits are octal 777: the screenshot folder must accept a file from the
        // switched user, unlike the data folder.
        File.SetUnixFileMode(shots, (UnixFileMode)0b111_111_111);
        var shot = Path.Combine(shots, "read-only-menu.png");

        var (code, output) = Run(true, "--data-dir", data, "--scene", "Main Menu", "--frames", "20", "--screenshot", shot);
        Assert.True(code == 0, output);
        Assert.Contains("cannot be written", output);
        Assert.Contains("the stored profile is shown", output);
        Assert.True(File.Exists(shot));
        // Reopens the store after the run to show that the name and the 4321 coins are as they
        // were written.
        using var again = PreferenceFile.Open(Path.Combine(data, "prefs.db"));
        Assert.Equal(("Stored Racer", 4321), (again.GetString("UserName"), again.GetInt("Coins")));
    }

    [Theory]
    [InlineData("folder", 2, "Cannot make the folder for the screenshot")]
    [InlineData("kind", 1, "Could not save the screenshot")]
    public void A_screenshot_that_cannot_be_saved_fails_the_run(string problem, int exit, string says)
    {
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        // The "folder" case puts the shot below a regular file, so its folder cannot be made and
        // exit 2 is expected. The "kind" case has a usable folder but an unknown extension, so
        // saving fails with exit 1.
        var shot = problem == "folder" ? Path.Combine(blocker, "shot.png") : Path.Combine(dir, "shot.unknown-kind");
        var (code, output) = Run(false, "--data-dir", Path.Combine(dir, "data"), "--scene", "Demo", "--frames", "2", "--screenshot", shot);
        Assert.True(code == exit, output);
        AssertOneClearLine(output, says);
    }

    /// <summary>
    /// Each row gives the expected message first and then the options. 2147483647 is the largest
    /// int, so it still parses as a number and has to be refused by the range check, not as bad
    /// text.
    /// </summary>
    [Theory]
    [InlineData("Option --frames: 'abc' is not a whole number", "--frames", "abc")]
    [InlineData("Option --frames needs a value", "--frames")]
    [InlineData("a width must be from 1 to 8192, not 2147483647", "--width", "2147483647")]
    [InlineData("a height must be from 1 to 8192, not 100000", "--height", "100000")]
    [InlineData("a map must be from 0 to 3, not 99", "--scene", "FreeDrive", "--map", "99")]
    [InlineData("fill must be a chance from 0 to 1, not '2'", "--ads", "fill=2")]
    [InlineData("consent must be remembered, always or never, not '0'", "--ads", "consent=0")]
    [InlineData("'speed=3' is not a known ads setting", "--ads", "speed=3")]
    public void Option_mistakes_say_the_real_reason(string says, params string[] args)
    {
        // The row's options go after the data folder, so a lone "--frames" ends the command line
        // and really has no value.
        var (code, output) = Run(false, ["--data-dir", Path.Combine(dir, "data"), .. args]);
        Assert.True(code == 2, output);
        AssertOneClearLine(output, says);
    }
}
