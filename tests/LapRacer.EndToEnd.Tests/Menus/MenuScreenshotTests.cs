/*
 * Drives the menus inside the test process: a GameHost runs the game, a GameWindow draws it, and
 * clicks go to the host's UI by name. The panel and pop-up tests share Shoot, which registers the
 * game, seeds the preferences, loads the main menu and then hands the test a callback that
 * settles, saves and checks one frame. The splash test sets up its own host, because it has to
 * start at scene 0 and catch passing moments, so it waits on conditions instead of a fixed number
 * of frames. The window size is part of each file name, which keeps the pictures of the two sizes
 * apart.
 */
using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Services;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// Opens each menu panel in a real window and saves a screenshot to look at (menu-*.png in $LAPRACER_SHOTS or the
/// temp folder). The checks are light: the right size, something drawn, and every panel's text inside the screen.
/// </summary>
public class MenuScreenshotTests
{
    /// <summary>Runs the menu in a window, lets <paramref name="act"/> click through it, and saves a frame per named step.</summary>
    static void Shoot(int width, int height, bool newcomer, Action<GameHost, Action<string>> act)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        // A new GUID folder for each call, so no run meets preferences that another one saved.
        var data = Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N"));
        using var shots = new ShotFolder("lapracer-menu-shots");
        using var host = new GameHost(data);
        GameSetup.Register(host, DesktopPlatform.Create(new AdSettings()));
        // Seeding comes after Register and before the main menu is loaded, so the menu opens on
        // these values. A newcomer gets none of them, which is what brings up the first-run
        // pop-ups.
        if (!newcomer)
        {
            PreferenceStore.SetInt(PPConst.First, 1);
            PreferenceStore.SetInt(PPConst.Privacy, 1);
            PreferenceStore.SetString(PPConst.UserName, "Speedy");
            PreferenceStore.SetInt(PPConst.Coins, 2450);
            UserData.UnlockCar(0);
            UserData.UnlockLevel(0);
            PreferenceStore.SetInt(PPConst.QualityLevel, 2);
            PreferenceStore.SetFloat(PPConst.Volume, 0.8f);
            PreferenceStore.SetFloat(PPConst.Music, 0.5f);
            PreferenceStore.SetFloat(PPConst.SensitivityVal, 2.75f);
            PreferenceStore.SetInt(PPConst.VehicleBehavior, 3);
            PreferenceStore.SetInt(PPConst.ReverseCamera, 1);
            // One race towards the second map.
            PreferenceStore.SetInt(PPConst.Level, 1);
            // The consent form and the microphone prompt were answered on an earlier run.
            PreferenceStore.SetInt(DesktopConsentService.PreferenceKey, 1);
            PreferenceStore.SetInt("Permission." + AndroidPermissions.Microphone, 1);
        }
        // Without vsync the frames are not held to the display's refresh. That matters for the
        // length of a run: ten shots of 21 frames each are already 210 frames. Declared last, the
        // window is disposed before the host it draws.
        using var window = new GameWindow(host, new WindowOptions { Width = width, Height = height, Vsync = false });
        host.Scenes.LoadNow(host.Scenes.IndexOf(MainMenuScene.Name));
        for (int i = 0; i < 5; i++) window.Frame();
        // A newcomer meets the platform's consent form and microphone prompt first; they are shot elsewhere.
        foreach (var answer in new[] { DialogNames.ConsentAcceptButton, DialogNames.PermissionAllowButton })
        {
            // Each answer gets up to five frames to become clickable. One that never does is
            // passed over without failing, so the same loop serves a returning player, whose
            // answers are seeded above.
            for (int i = 0; i < 5 && !host.Ui.CanClick(answer); i++) window.Frame();
            if (host.Ui.CanClick(answer)) host.Ui.Click(answer);
        }
        // The callback uses the window and the shot folder, which are disposed when Shoot returns,
        // so it may only be called from inside act.
        act(host, name =>
        {
            // Twenty frames let the last click's panel settle; the twenty-first is the one written
            // to the file.
            for (int i = 0; i < 20; i++) window.Frame();
            var file = shots.File($"menu-{name}-{width}x{height}.png");
            window.Frame(file);
            var png = PngImage.Load(file);
            Assert.Equal((width, height), (png.Width, png.Height));
            // A frame that was only cleared has a single colour, so more than 20 means that
            // something was drawn over it.
            Assert.True(png.DistinctColours(0, 0, width, height) > 20, name + " looks blank");
            AssertTextFits(host, name);
        });
    }

    /// <summary>Every visible label lies inside the window; in a scrolling list, the list itself does.</summary>
    static void AssertTextFits(GameHost host, string step)
    {
        var screen = new Rect(0, 0, host.Screen.width, host.Screen.height);
        foreach (var canvas in host.Ui.Canvases())
            foreach (var text in canvas.GetComponentsInChildren<Text>())
            {
                // An empty label draws nothing, so its place does not matter.
                if (text.text.Length == 0) continue;
                var mask = text.GetComponentInParent<RectMask2D>();
                // Rows of a scrolling list may rightly lie outside the window, so a label under a
                // mask is measured by the mask's rectangle and any other by its own.
                var r = (mask?.GetComponent<RectTransform>() ?? text.rectTransform).screenRect;
                // One pixel of slack on each side absorbs rounding: in a 1280 wide window a right
                // edge at 1281 passes and one at 1282 fails.
                Assert.True(r.x >= -1 && r.y >= -1 && r.x + r.width <= screen.width + 1 && r.y + r.height <= screen.height + 1,
                    $"{step}: '{text.name}' ({text.text}) at {r} leaves the window");
            }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_menu_panel(int width, int height)
    {
        // One continuous walk: each click needs the panel that the step before left open, so a
        // step added or removed must still lead to the next one's button.
        Shoot(width, height, newcomer: false, (host, shot) =>
        {
            var ui = host.Ui;
            shot("main-menu");
            ui.Click(MainMenuNames.GarageButton);
            shot("garage-car1");
            // Two steps on from the first car lead to the third. Only car 0 was unlocked by the
            // seeding, so this one can still be bought.
            ui.Click(GarageNames.NextCarButton);
            ui.Click(GarageNames.NextCarButton);
            ui.Click(GarageNames.ColorButton + 3);
            shot("garage-car3-colour3");
            ui.Click(GarageNames.BuyCarButton);
            shot("garage-buy-popup");
            // Cancelled, so the purchase is not made and the garage's Back button can be used
            // again.
            ui.Click(MenuPopUpNames.CancelBuyButton);
            ui.Click(GarageNames.GarageBackButton);
            ui.Click(MainMenuNames.SettingsButton);
            shot("settings");
            ui.Click(SettingsNames.SettingsCloseButton);
            ui.Click(MainMenuNames.DailyRewardButton);
            shot("daily-rewards");
            ui.Click(DailyRewardNames.DailyCloseButton);
            ui.Click(MainMenuNames.MainPlayButton);
            shot("mode-selection");
            ui.Click(MapMenuNames.OfflineButton);
            shot("map-selection");
            // Index 1 is the second map, still locked because only level 0 was unlocked. Map 0 is
            // picked again afterwards so that Next can lead on to the race setup.
            ui.Click(MapMenuNames.MapButton + 1);
            shot("map-selection-locked");
            ui.Click(MapMenuNames.MapButton + 0);
            ui.Click(MapMenuNames.MapNextButton);
            shot("race-setup");
        });
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void First_run_pop_ups(int width, int height)
    {
        Shoot(width, height, newcomer: true, (host, shot) =>
        {
            shot("privacy-popup");
            host.Ui.Click(MenuPopUpNames.PrivacyAcceptButton);
            shot("name-popup");
            // Emptied first, so that the field holds just the typed name whatever it was filled
            // with before.
            host.Ui.Find<InputField>(MenuPopUpNames.UserNameInput)!.text = "";
            host.Ui.TypeInto(MenuPopUpNames.UserNameInput, "Abcd");
            host.Ui.Click(MenuPopUpNames.SaveNameButton);
            shot("name-error-popup");
        });
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Splash_logo_then_loading_panel(int width, int height)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        using var shots = new ShotFolder("lapracer-menu-shots");
        using var host = new GameHost(Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N")));
        GameSetup.Register(host, DesktopPlatform.Create(new AdSettings()));
        using var window = new GameWindow(host, new WindowOptions { Width = width, Height = height, Vsync = false });
        host.Scenes.LoadNow(0);
        // Looked up once, right after the load. The last wait below asks for the active scene's
        // name instead, as it is about having left the splash.
        var splash = EngineObject.FindObjectOfType<SplashScreen>()!;
        void Until(Func<bool> condition)
        {
            // The loop draws the frames itself, since nothing else advances the game here. The
            // condition is tested before each frame, so the loop stops at the first one that meets
            // it; after 20 seconds of real time it gives up.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!condition() && clock.Elapsed.TotalSeconds < 20) window.Frame();
            // Tested once more, so that a timeout fails the test here.
            Assert.True(condition());
        }
        Until(() => splash.logoAnimator!.IsInState(SplashScene.LogoShown));
        window.Frame(shots.File($"menu-splash-logo-{width}x{height}.png"));
        // An active panel is not enough: the animator must also be past 0.8 in its state, or the
        // picture would catch the start of the animation.
        Until(() => splash.loadingCarPanel!.activeSelf && splash.loadingScreenAnimator!.stateTime > 0.8f);
        window.Frame(shots.File($"menu-splash-loading-{width}x{height}.png"));
        Until(() => SceneManager.GetActiveScene().name == MainMenuScene.Name);
    }
}
