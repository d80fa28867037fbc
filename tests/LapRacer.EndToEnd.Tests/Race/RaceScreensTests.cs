using System.Numerics;
using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using LapRacer.Game;
using LapRacer.Vehicles;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// Plays a race in a real window on the X display (xvfb-run) and saves each screen of it: start menu, racing
/// HUD, wrong way, pause menu and results. The pictures go to $LAPRACER_SHOTS (or a temporary folder) for a
/// person to look at; the test checks that each screen shows what it should.
/// </summary>
public class RaceScreensTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N"));
    readonly string shots = Environment.GetEnvironmentVariable("LAPRACER_SHOTS") is { Length: > 0 } s ? s : Path.Combine(Path.GetTempPath(), "lapracer-e2e", "race-shots");

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_race_screen_draws(int width, int height)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        using var host = new GameHost(dir);
        GameSetup.Register(host);
        PreferenceStore.SetString("UserName", "Tester");
        PreferenceStore.SetFloat("Volume", 0.75f);
        using var window = new GameWindow(host, new WindowOptions { width = width, height = height, vsync = false });
        host.Scenes.LoadNow(host.Scenes.IndexOf("Map1"));
        string Shot(string name) => Path.Combine(shots, $"{name}-{width}x{height}.png");
        void FramesUntil(Func<bool> done, float maxGameSeconds)
        {
            double end = host.Clock.unscaledTime + maxGameSeconds;
            while (!done() && host.Clock.unscaledTime < end) window.Frame();
        }
        void Frames(float seconds) { double end = host.Clock.unscaledTime + seconds; FramesUntil(() => host.Clock.unscaledTime >= end, seconds + 1); }

        FramesUntil(() => host.Ui.IsVisible("StartRaceButton"), 20f);
        Assert.True(host.Ui.IsVisible("StartRaceButton"));
        window.Frame(Shot("race-start-menu"));

        // The player's car drives itself along the racing line, so the pictures show a race under way.
        var manager = GameManager._Instance!;
        var car = manager.playerVehicle!;
        host.Ui.Click("StartRaceButton");
        // A late start lets the AI cars get ahead, so their floating labels are in view.
        Frames(3f);
        car.externalController = true;
        var pilot = car.gameObject.AddComponent<AIDriver>();
        pilot.waypointsContainer = manager.waypointsContainer;
        Frames(9f);
        Assert.True(host.Ui.IsVisible("MiniMapImage"));
        window.Frame(Shot("race-hud"));

        pilot.Stop();
        car.Transport(car.transform.position, car.transform.rotation * Mathf.Yaw(180));
        FramesUntil(() => host.Ui.IsVisible("WrongWayPopUp"), 3f);
        Assert.True(host.Ui.IsVisible("WrongWayPopUp"));
        window.Frame(Shot("race-wrong-way"));

        host.Ui.Click("PauseButton");
        window.Frame();
        Assert.True(host.Ui.IsVisible("PauseMenu"));
        window.Frame(Shot("race-pause"));
        host.Ui.Click("ResumeButton");

        var player = car.GetComponent<UserCarController>()!;
        while (player.lapCount < player.totalLaps) player.LapFinished();
        FramesUntil(() => host.Ui.IsVisible("FinishPanel"), 12f);
        Assert.True(host.Ui.IsVisible("FinishPanel"));
        Frames(0.3f);
        window.Frame(Shot("race-finish"));

        // The game's event slots are process-wide: switch the scene off so the next run starts with them empty.
        foreach (var go in host.World.AllObjects.Where(o => o.transform.parent is null).ToArray()) go.SetActive(false);

        foreach (var name in new[] { "race-start-menu", "race-hud", "race-wrong-way", "race-pause", "race-finish" })
        {
            var png = PngImage.Load(Shot(name));
            Assert.Equal((width, height), (png.Width, png.Height));
            Assert.True(png.DistinctColours(0, 0, width, height) > 50, name);
        }
    }
}
