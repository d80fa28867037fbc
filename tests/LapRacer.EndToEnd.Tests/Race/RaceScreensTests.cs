using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Services;
using LapRacer.Vehicles;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// Plays a race in a real window on the X display (xvfb-run) and saves each screen of it: start menu, racing
/// HUD, wrong way, pause menu, results and the double-reward pop-up. The pictures go to $LAPRACER_SHOTS (or a
/// temporary folder) for a person to look at; the test checks that each screen shows what it should.
/// </summary>
public class RaceScreensTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N"));
    readonly ShotFolder shots = new(Path.Combine("lapracer-e2e", "race-shots"));

    public void Dispose()
    {
        shots.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, true)]
    public void Every_race_screen_draws(int width, int height, bool hostileName)
    {
        // A stored name a player could type or a broken store could hold: markup, control characters, no end.
        var userName = hostileName ? "<color=red><b>Boss\u0007\n\t" + new string('W', 10_000) + "</b>" : "Tester";
        var suffix = hostileName ? "-hostile-name" : "";
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        using var host = new GameHost(dir);
        // Ads fill at once and can be closed at once, so every screen is seen as a player sees it after closing one.
        GameSetup.Register(host, DesktopPlatform.Create("latency=0,close-after=0,watch=0.5,cap=0,consent=never,permissions=granted"));
        PreferenceStore.SetString(PPConst.UserName, userName);
        PreferenceStore.SetInt(PPConst.First, 1);
        PreferenceStore.SetFloat(PPConst.Volume, 0.75f);
        using var window = new GameWindow(host, new WindowOptions { Width = width, Height = height, Vsync = false });
        host.Scenes.LoadNow(host.Scenes.IndexOf("Map1"));
        // The menu would have started the ad service long before the race; here the race is the first scene.
        _ = AdsManager.Instance;
        var ui = host.Ui;
        string Shot(string name) => shots.File($"{name}-{width}x{height}{suffix}.png");
        void FramesUntil(Func<bool> done, float maxSeconds)
        {
            double end = host.Clock.unscaledTime + maxSeconds;
            while (!done() && host.Clock.unscaledTime < end) window.Frame();
        }
        void Frames(float seconds) { double end = host.Clock.unscaledTime + seconds; FramesUntil(() => host.Clock.unscaledTime >= end, seconds + 1); }
        // An interstitial comes with the pause and with the results; the player closes it to see the screen under it.
        void CloseAd()
        {
            window.Frame();
            if (ui.CanClick(HouseAdNames.AdCloseButton)) ui.Click(HouseAdNames.AdCloseButton);
            window.Frame();
        }

        FramesUntil(() => ui.IsVisible(RaceHudNames.StartRaceButton), 20f);
        Assert.True(ui.IsVisible(RaceHudNames.StartRaceButton));
        Assert.False(ui.IsVisible(RaceHudNames.PauseButton));
        window.Frame(Shot("race-start-menu"));

        // The player's car drives itself along the racing line, so the pictures show a race under way.
        var manager = GameManager._Instance!;
        var car = manager.playerVehicle!;
        ui.Click(RaceHudNames.StartRaceButton);
        FramesUntil(() => ui.TextOf(RaceHudNames.CountdownText) == "2", 10f);
        Assert.False(car.canControl);
        window.Frame(Shot("race-countdown"));
        FramesUntil(() => car.canControl, 10f);
        // A late start lets the AI cars get ahead, so their floating labels are in view.
        Frames(3f);
        car.externalController = true;
        var pilot = car.gameObject.AddComponent<AIDriver>();
        pilot.waypointsContainer = manager.offline.waypointsContainer;
        Frames(9f);
        Assert.True(ui.IsVisible(RaceHudNames.MiniMapImage));
        Assert.StartsWith("Pos", ui.TextOf(RaceHudNames.PosText));
        Assert.EndsWith(" km/h", ui.TextOf(RaceHudNames.SpeedText));
        // Driven from the keyboard (the pilot here), the race shows no on-screen pedals or arrows.
        Assert.False(ui.IsVisible(RaceControlNames.Accelerate));
        Assert.False(ui.IsVisible(RaceControlNames.SteerLeft));
        Assert.StartsWith("Total  0:", ui.TextOf(RaceHudNames.RaceTimeText));
        window.Frame(Shot("race-hud"));
        // The mini-map shows the track's picture under the markers, not its empty background.
        var map = ui.Find<RectTransform>(RaceHudNames.MiniMapImage)!.screenRect;
        var hud = PngImage.Load(Shot("race-hud"));
        var empty = RaceSceneTemplates.MiniMapBackground;
        int blank = 0, all = 0;
        for (int y = (int)map.y + 4; y < (int)(map.y + map.height) - 4; y++)
            for (int x = (int)map.x + 4; x < (int)(map.x + map.width) - 4; x++, all++)
                if (hud[x, y] is var (mr, mg, mb) && Math.Abs(mr - empty.r * 255) < 12 && Math.Abs(mg - empty.g * 255) < 12 && Math.Abs(mb - empty.b * 255) < 12) blank++;
        Assert.True(blank < all / 4, $"{blank} of the mini-map's {all} pixels show its empty background");

        pilot.Stop();
        // Turned against the track, and once the chase camera has swung behind it, the car shows the warning. A
        // car of the pack can knock it askew meanwhile; then it is turned again.
        var wrongWay = car.GetComponent<CheckWrongDirection>()!;
        for (int attempt = 0; attempt < 3 && !ui.IsVisible(RaceHudNames.WrongWayPopUp); attempt++)
        {
            var next = wrongWay.wrongDirectionCheckpoints;
            int i = Math.Min(wrongWay.currentCheckpointIndex, next.Count - 2);
            var against = (next[i].position - next[i + 1].position) with { Y = 0 };
            car.Transport(car.transform.position, Mathf.LookRotation(against));
            FramesUntil(() => ui.IsVisible(RaceHudNames.WrongWayPopUp), 3f);
            Frames(1f);
        }
        Assert.True(ui.IsVisible(RaceHudNames.WrongWayPopUp));
        window.Frame(Shot("race-wrong-way"));

        ui.Click(RaceHudNames.PauseButton);
        CloseAd();
        Assert.True(ui.IsVisible(RaceHudNames.PauseMenu));
        window.Frame(Shot("race-pause"));
        ui.Click(RaceHudNames.PauseControlsButton);
        window.Frame();
        Assert.True(ui.IsVisible(RaceHudNames.ControlsOverlay));
        window.Frame(Shot("race-controls"));
        ui.Click(RaceHudNames.ControlsCloseButton);
        window.Frame();
        ui.Click(RaceHudNames.ResumeButton);

        var player = car.GetComponent<UserCarController>()!;
        while (player.lapCount < player.totalLaps) player.LapFinished();
        FramesUntil(() => ui.IsVisible(RaceHudNames.FinishPanel), 12f);
        Assert.True(ui.IsVisible(RaceHudNames.FinishPanel));
        CloseAd();
        Frames(0.3f);
        Assert.False(ui.IsVisible(HouseAdNames.AdCard));
        Assert.Matches(@"^\d+:\d\d\.\d{3}$|^Lap \d/\d$", ui.TextOf(RaceHudNames.RowTime + 0));
        window.Frame(Shot("race-finish"));

        int paid = PreferenceStore.GetInt(PPConst.Coins);
        Assert.True(paid > 0, "the player was paid");
        Assert.True(ui.CanClick(RaceHudNames.DoubleRewardButton), "a rewarded ad was ready at the finish");
        ui.Click(RaceHudNames.DoubleRewardButton);
        FramesUntil(() => ui.CanClick(HouseAdNames.AdCloseButton), 5f);
        ui.Click(HouseAdNames.AdCloseButton);
        FramesUntil(() => ui.IsVisible(RaceHudNames.RewardPopUp), 3f);
        Assert.True(ui.IsVisible(RaceHudNames.RewardPopUp));
        Assert.Equal(2 * paid, PreferenceStore.GetInt(PPConst.Coins));
        window.Frame(Shot("race-reward"));

        // The game's event slots and service instances are process-wide: destroy everything, those that outlive
        // scenes too, so the next run starts with empty slots and services of its own.
        foreach (var go in host.World.AllObjects.Where(o => o.transform.parent is null).ToArray()) EngineObject.Destroy(go);
        window.Frame();

        foreach (var name in new[] { "race-start-menu", "race-countdown", "race-hud", "race-wrong-way", "race-pause", "race-controls", "race-finish", "race-reward" })
        {
            var png = PngImage.Load(Shot(name));
            Assert.Equal((width, height), (png.Width, png.Height));
            Assert.True(png.DistinctColours(0, 0, width, height) > 50, name);
        }
    }
}
