/*
 * Runs the game twice over one data folder and checks that a fullscreen choice made in the first
 * run carries into the second. The first run toggles a window to fullscreen, notes the size the
 * screen then reports and saves a picture of the race. That size is what the picture and the
 * second run's screen are both compared with. Each run has its own host, and the first is disposed
 * before the second opens the same folder.
 */
using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;

namespace LapRacer.EndToEnd.Tests;

/// <summary>Fullscreen in a real window on the 1920×1080 display of the test command (xvfb-run).</summary>
public class FullscreenTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N"));
    readonly ShotFolder shots = new(Path.Combine("lapracer-e2e", "race-shots"));

    public void Dispose()
    {
        shots.Dispose();
        // An IOException while deleting is swallowed, so a file still held open leaves a stray
        // folder behind rather than failing the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    const string Quiet = "fill=0,consent=never,permissions=granted";

    [Fact]
    public void Fullscreen_fills_the_display_draws_the_race_at_that_size_and_is_remembered_for_the_next_run()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        (int w, int h) monitor;
        using (var host = new GameHost(dir))
        {
            GameSetup.Register(host, DesktopPlatform.Create(Quiet));
            PreferenceStore.SetString(PPConst.UserName, "Tester");
            using var window = new GameWindow(host, new WindowOptions { Width = 1280, Height = 720, Vsync = false });
            host.Scenes.LoadNow(host.Scenes.IndexOf("Map1"));
            for (int i = 0; i < 5; i++) window.Frame();
            Assert.False(window.IsFullscreen);
            window.ToggleFullscreen();
            for (int i = 0; i < 5; i++) window.Frame();
            Assert.True(window.IsFullscreen);
            monitor = (host.Screen.width, host.Screen.height);
            // On a display of 1280×720 or less this fails, since fullscreen could not be told from
            // the window that was asked for.
            Assert.True(monitor.w > 1280 && monitor.h > 720, $"fullscreen is {monitor}");
            // The wait ends after ten seconds on the host's clock even if the button never shows,
            // and the picture is then taken anyway.
            double end = host.Clock.unscaledTime + 10;
            while (!host.Ui.IsVisible(RaceHudNames.StartRaceButton) && host.Clock.unscaledTime < end) window.Frame();
            window.Frame(shots.File("race-fullscreen.png"));
            // The roots are copied to an array first, because destroying objects while enumerating
            // the world could disturb the walk.
            foreach (var go in host.World.AllObjects.Where(o => o.transform.parent is null).ToArray()) EngineObject.Destroy(go);
            window.Frame();
        }
        var png = PngImage.Load(shots.File("race-fullscreen.png"));
        Assert.Equal(monitor, (png.Width, png.Height));
        Assert.True(png.DistinctColours(0, 0, png.Width, png.Height) > 30);

        // The next run opens fullscreen; toggled back, it is a window again and stays one.
        using (var host = new GameHost(dir))
        {
            GameSetup.Register(host, DesktopPlatform.Create(Quiet));
            // The options still ask for 1280×720, so a screen of the monitor's size has to come
            // from the remembered choice.
            using var window = new GameWindow(host, new WindowOptions { Width = 1280, Height = 720, Vsync = false });
            // The window system takes a few frames to answer a resize.
            for (int i = 0; i < 200 && host.Screen.width != monitor.w; i++) window.Frame();
            Assert.True(window.IsFullscreen);
            Assert.Equal(monitor, (host.Screen.width, host.Screen.height));
            window.ToggleFullscreen();
            window.Frame();
            Assert.False(window.IsFullscreen);
            Assert.Equal(0, host.Prefs.GetInt(GameWindow.FullscreenKey));
        }
    }
}
