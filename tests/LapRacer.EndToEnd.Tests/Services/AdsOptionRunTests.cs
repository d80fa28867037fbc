namespace LapRacer.EndToEnd.Tests;

/// <summary>The executable's --ads option reaches the house ads and the consent form of the menu.</summary>
public class AdsOptionRunTests : IDisposable
{
    readonly DesktopProcess game = new();
    string dir => game.dir;

    public void Dispose() => game.Dispose();

    (int code, string output) RunDesktop(params string[] args) => game.Run(args);

    /// <summary>Share of light pixels in a box of the picture, 0 to 1.</summary>
    static double Light(PngImage png, int x0, int y0, int x1, int y1)
    {
        int light = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (png[x, y] is var (r, g, b) && r > 200 && g > 200 && b > 200) light++;
        return light / (double)((x1 - x0) * (y1 - y0));
    }

    [Theory]
    // the option, then whether the banner strip and the consent card are on screen
    [InlineData("latency=0,consent=never,permissions=granted", true, false)]
    [InlineData("all-fail,latency=0,consent=never,permissions=granted", false, false)]
    [InlineData("latency=0,consent=always,permissions=granted", false, true)]
    public void The_menu_shows_what_the_ads_option_asks_for(string ads, bool banner, bool consentForm)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        var shot = Path.Combine(dir, "menu.png");
        var (code, output) = RunDesktop("--scene", "Main Menu", "--frames", "60", "--no-vsync", "--screenshot", shot, "--ads", ads);
        Assert.True(code == 0, output);
        var png = PngImage.Load(shot);

        // The strip's pale lower edge in the middle of the header, and the middle of the dialog card below the text.
        Assert.Equal(banner, Light(png, 600, 63, 850, 68) > 0.8);
        Assert.Equal(consentForm, Light(png, 320, 380, 960, 420) > 0.8);
    }

    [Theory]
    [InlineData("fill=2")]
    [InlineData("sometimes")]
    public void A_malformed_ads_option_exits_with_the_reason(string ads)
    {
        var (code, output) = RunDesktop("--ads", ads);
        Assert.Equal(2, code);
        Assert.Contains("Option --ads:", output);
    }
}
