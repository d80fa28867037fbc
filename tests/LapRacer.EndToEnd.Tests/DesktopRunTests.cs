namespace LapRacer.EndToEnd.Tests;

/// <summary>Runs the real executable in a child process on the X display the test command provides (xvfb-run).</summary>
public class DesktopRunTests : IDisposable
{
    readonly DesktopProcess game = new();
    string dir => game.dir;

    public void Dispose() => game.Dispose();

    (int code, string output) RunDesktop(params string[] args) => game.Run(args);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Demo_scene_draws_a_lit_scene_with_its_ui(int width, int height)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        var shot = Path.Combine(dir, "demo.png");
        var (code, output) = RunDesktop("--scene", "Demo", "--frames", "30", "--screenshot", shot,
            "--width", width.ToString(), "--height", height.ToString());
        Assert.True(code == 0, output);
        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));

        // Sky at the top: blue over red.
        var (r, _, b) = png[width / 2, height / 20];
        Assert.True(b > r + 40, $"sky is ({r}, {b})");
        // The world below the horizon is shaded, fogged and coloured: many distinct colours.
        Assert.True(png.DistinctColours(0, height / 3, width, height) > 30);

        // The demo's UI is laid out on a 1280x720 canvas scaled to the window.
        float s = height / 720f;
        int Px(float canvasUnits) => (int)(canvasUnits * s);
        // The title's letters: white over the sky, centred at the top.
        int white = 0;
        for (int y = Px(25); y < Px(75); y++)
            for (int x = width / 2 - Px(300); x < width / 2 + Px(300); x++)
                if (png[x, y] is var (pr, pg, pb) && pr > 230 && pg > 230 && pb > 230) white++;
        Assert.True(white > Px(300), $"title: {white} white pixels");
        // The control panel in the top-left corner is dark, and the mini-map's light frame is in the bottom-right.
        var (cr, cg, cb) = png[Px(30), Px(250)];
        Assert.True(cr < 60 && cg < 60 && cb < 70, $"panel is ({cr}, {cg}, {cb})");
        var (fr, fg, fb) = png[width - Px(20 + 266), height - Px(20 + 134)];
        Assert.True(fr > 200 && fg > 200 && fb > 200, $"mini-map frame is ({fr}, {fg}, {fb})");
        // Inside the frame the map shows the ring road from above: several colours.
        Assert.True(png.DistinctColours(width - Px(20 + 262), height - Px(20 + 262), width - Px(24), height - Px(24)) > 8);
        Assert.True(File.Exists(Path.Combine(dir, "data", "lapracer.log")));
    }

    [Fact]
    public void Stats_option_prints_the_run_s_frame_figures_at_exit()
    {
        var (code, output) = RunDesktop("--scene", "Demo", "--frames", "40", "--no-vsync", "--stats");
        Assert.True(code == 0, output);
        Assert.Contains("frames 40 ", output);
        int Figure(string pattern)
        {
            var m = System.Text.RegularExpressions.Regex.Match(output, pattern);
            Assert.True(m.Success, $"no '{pattern}' in: {output}");
            return int.Parse(m.Groups[1].Value.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);
        }
        // The demo draws a lit scene and its mini-map: some calls and thousands of triangles.
        Assert.InRange(Figure(@"draw calls (\d+)"), 2, 10_000);
        Assert.True(Figure(@"triangles ([\d,]+)") > 1000);
        Assert.Matches(@"mean fps \d+\.\d", output);
        Assert.Matches(@"physics \d+\.\d\d ms +UI \d+\.\d\d ms", output);
    }

    [Theory]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--frames", "many")]
    [InlineData("--bogus")]
    [InlineData("--server", "host:notaport")]
    [InlineData("--server", "host:70000")]
    public void Bad_command_lines_exit_with_an_error_and_no_window(params string[] args)
    {
        var (code, _) = RunDesktop(args);
        Assert.Equal(2, code);
    }
}
