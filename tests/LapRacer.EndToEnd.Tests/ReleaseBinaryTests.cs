using System.Diagnostics;
using System.Text.RegularExpressions;
using LapRacer.Game.Menus;
using LapRacer.Game.Race;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// The players' build: release/build.sh makes the linux-x64 archive, which is unpacked outside the checkout; the
/// single-file game from it shows its version, opens its main menu and races, with sharp text and the track in view.
/// </summary>
public sealed class ReleaseBinaryTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-release", Guid.NewGuid().ToString("N"));
    readonly ShotFolder shots = new(Path.Combine("lapracer-e2e", "release-shots"));

    public ReleaseBinaryTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        shots.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    const string Quiet = "fill=0,consent=never,permissions=granted";

    [Fact]
    public void The_published_game_runs_from_its_unpacked_archive_and_races()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        var (code, output) = Run("bash", [Path.Combine(Repository.Root, "release", "build.sh"), "linux-x64", Path.Combine(dir, "out", "LapRacer-linux-x64")], timeoutSeconds: 900);
        Assert.True(code == 0, output);
        var unpacked = Path.Combine(dir, "unpacked");
        Directory.CreateDirectory(unpacked);
        (code, output) = Run("tar", ["-xzf", Path.Combine(dir, "out", "LapRacer-linux-x64.tar.gz"), "-C", unpacked]);
        Assert.True(code == 0, output);
        var folder = Path.Combine(unpacked, "LapRacer-linux-x64");
        foreach (var file in new[] { "LapRacer", "LapRacer.Server", "README.txt", "licenses/dotnet-runtime.txt", "licenses/Raylib-cs.txt", "licenses/DejaVu-fonts.txt" })
            Assert.True(File.Exists(Path.Combine(folder, file)), $"the archive has no {file}");
        var game = Path.Combine(folder, "LapRacer");

        // The repository's number and the commit the archive was built from (which may be newer than these tests).
        (code, output) = Run(game, ["--version"]);
        Assert.True(code == 0, output);
        var number = File.ReadAllText(Path.Combine(Repository.Root, "version.txt")).Trim();
        Assert.Matches($@"^LapRacer {Regex.Escape(number)} \([0-9a-f]{{7}}\)$", output.Trim());
        var version = output.Trim()["LapRacer ".Length..];

        // The main menu, with the version in its corner.
        var versionFile = Path.Combine(dir, "version.txt");
        var menuScript = Script("menu", $"wait {MainMenuNames.VersionText}", $"save {MainMenuNames.VersionText} {versionFile}", "sleep 0.5", $"shot {shots.File("release-menu.png")}", "sleep 0.1", "quit");
        (code, output) = Run(game, ["--data-dir", Path.Combine(dir, "data"), "--scene", "Main Menu", "--ads", Quiet, "--frames", "20000", "--script", menuScript]);
        Assert.True(code == 0, output);
        Assert.Equal("v" + version, File.ReadAllText(versionFile).Trim());

        // A few seconds of a race, the player's car on the racing line.
        var raceShot = shots.File("release-race.png");
        var raceScript = Script("race", $"wait {RaceHudNames.StartRaceButton}", $"click {RaceHudNames.StartRaceButton}", "autopilot",
            $"wait {RaceHudNames.LapText}", "sleep 5", $"shot {raceShot}", "sleep 0.1", "quit");
        (code, output) = Run(game, ["--data-dir", Path.Combine(dir, "data"), "--scene", "Map1", "--ads", Quiet, "--frames", "20000", "--script", raceScript]);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("shipped with the game cannot be read", output);

        var png = PngImage.Load(raceShot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // Text: the HUD's white lettering along the top, with hard edges against its dark panels (blurred or
        // missing text has none).
        int bright = 0, edges = 0;
        for (int y = 0; y < 100; y++)
            for (int x = 0; x + 1 < png.Width; x++)
            {
                bool a = White(png[x, y]), b = White(png[x + 1, y]);
                if (a) bright++;
                if ((a && Dark(png[x + 1, y])) || (b && Dark(png[x, y]))) edges++;
            }
        Assert.True(bright >= 200 && edges >= 40, $"HUD text: {bright} white pixels, {edges} hard edges");
        // The track: grey road fills much of the lower middle of the picture.
        int road = 0, all = 0;
        for (int y = png.Height / 2; y < png.Height; y++)
            for (int x = png.Width / 4; x < png.Width * 3 / 4; x++, all++)
                if (png[x, y] is var (r, g, b) && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 14 && r is > 70 and < 150) road++;
        Assert.True(road > all / 3, $"{road} of {all} pixels below the horizon are road");
    }

    static bool White((byte r, byte g, byte b) c) => Math.Min(c.r, Math.Min(c.g, c.b)) > 215;
    static bool Dark((byte r, byte g, byte b) c) => Math.Max(c.r, Math.Max(c.g, c.b)) < 130;

    string Script(string name, params string[] lines)
    {
        var file = Path.Combine(dir, name + ".script");
        File.WriteAllLines(file, lines);
        return file;
    }

    static (int code, string output) Run(string program, string[] args, int timeoutSeconds = 180)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        return DesktopProcess.Finish(p, timeoutSeconds);
    }
}
