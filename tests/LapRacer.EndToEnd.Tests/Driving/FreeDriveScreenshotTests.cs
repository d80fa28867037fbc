using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Race;
using LapRacer.Game.Tracks;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// Free drive on every map in a real window (xvfb-run): three seconds after the start, when the AI cars
/// have pulled ahead, the picture goes to $LAPRACER_SHOTS (or the temp folder) as freedrive-N.png for a person
/// to look at. The checks catch a blank or broken view: the player's red car in the middle, road under it,
/// a busy world above the horizon.
/// </summary>
public class FreeDriveScreenshotTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N"));
    readonly ShotFolder shots = new(Path.Combine("lapracer-e2e", "freedrive-shots"));

    public void Dispose()
    {
        shots.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static TheoryData<int> Maps() => new(Enumerable.Range(0, TrackCatalog.Count));

    [Theory, MemberData(nameof(Maps))]
    public void Chase_camera_shows_the_car_on_the_road_with_the_track_around_it(int map)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        const int width = 1280, height = 720;
        using var host = new GameHost(dir);
        GameSetup.Register(host, DesktopPlatform.Create(new AdSettings(), new GameOptions { Map = map }));
        using var window = new GameWindow(host, new WindowOptions { Width = width, Height = height, Vsync = false });
        host.Scenes.LoadNow(host.Scenes.IndexOf(FreeDriveScene.Name));
        window.Frame();
        double end = host.Clock.unscaledTime + 3;
        while (host.Clock.unscaledTime < end) window.Frame();
        var file = shots.File($"freedrive-{map}.png");
        window.Frame(file);

        var png = PngImage.Load(file);
        Assert.Equal((width, height), (png.Width, png.Height));
        // The first car's first paint is red; the chase camera keeps it in the middle of the lower half.
        int red = Count(png, 0.4f, 0.42f, 0.6f, 0.72f, (r, g, b) => r > 60 && r > 2 * g && r > 2 * b);
        Assert.True(red > 10000, $"only {red} red pixels where the player's car should be");
        // Below the car: road, dull asphalt with white markings, whatever the map's colours.
        int road = Count(png, 0.35f, 0.8f, 0.65f, 0.98f, (r, g, b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 60);
        int area = (int)(0.3f * width) * (int)(0.18f * height);
        Assert.True(road > area * 0.8f, $"only {road} of {area} pixels under the car look like road");
        // Above the horizon: sky, hills, trees or buildings, lit and fogged.
        Assert.True(png.DistinctColours(0, height / 8, width, height * 4 / 10) > 60, "the world around the road looks empty");
    }

    static int Count(PngImage png, float x0, float y0, float x1, float y1, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = (int)(y0 * png.Height); y < (int)(y1 * png.Height); y++)
            for (int x = (int)(x0 * png.Width); x < (int)(x1 * png.Width); x++)
                if (png[x, y] is var (r, g, b) && match(r, g, b)) n++;
        return n;
    }
}
