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
/// The house ads and the service dialogs in a real window, saved as screenshots to look at (in $LAPRACER_SHOTS
/// or the temp folder): the consent form and the microphone prompt at the menu's first start, the banner in
/// the menu, an interstitial, a rewarded ad counting down, and the rating dialog.
/// </summary>
public class AdScreenshotTests
{
    [Fact]
    public void Ads_and_service_dialogs_in_the_menu()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        var data = Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N"));
        using var shots = new ShotFolder("lapracer-ad-shots");
        using var host = new GameHost(data);
        // Spelled out: the form and the prompt must show.
        GameSetup.Register(host, DesktopPlatform.Create("latency=0,consent=remembered,permissions=ask"));
        // A returning player who has not yet answered the consent form.
        PreferenceStore.SetInt(PPConst.First, 1);
        PreferenceStore.SetInt(PPConst.Privacy, 1);
        PreferenceStore.SetString(PPConst.UserName, "Speedy");
        using var window = new GameWindow(host, new WindowOptions { Width = 1280, Height = 720, Vsync = false });
        host.Scenes.LoadNow(host.Scenes.IndexOf(MainMenuScene.Name));
        var ui = host.Ui;

        void Shot(string name)
        {
            for (int i = 0; i < 10; i++) window.Frame();
            var file = shots.File("ads-" + name + ".png");
            window.Frame(file);
            var png = PngImage.Load(file);
            Assert.True(png.DistinctColours(0, 0, png.Width, png.Height) > 20, name + " looks blank");
            AssertTextFits(host, name);
        }

        Shot("consent-form");
        Assert.True(ui.IsVisible(DialogNames.ConsentForm));
        ui.Click(DialogNames.ConsentAcceptButton);
        Shot("permission-prompt");
        Assert.True(ui.IsVisible(DialogNames.PermissionPrompt));
        ui.Click(DialogNames.PermissionAllowButton);

        Shot("menu-banner");
        Assert.True(ui.IsVisible(HouseAdNames.BannerAd));

        AdsManager.Instance.ShowInterstitialAds();
        Shot("interstitial");
        Assert.True(ui.IsVisible(HouseAdNames.AdCountdown));
        Assert.False(ui.CanClick(HouseAdNames.AdCloseButton));
        Assert.True(host.RunUntil(() => ui.CanClick(HouseAdNames.AdCloseButton), 5f));
        ui.Click(HouseAdNames.AdCloseButton);

        Assert.True(host.RunUntil(() => AdsManager.Instance.CanShowAds, 2f));
        int paid = 0;
        AdsManager.Instance.ShowRewardedAds(() => paid++);
        host.Run(2.2f);
        Shot("rewarded-countdown");
        Assert.StartsWith("Reward in", ui.TextOf(HouseAdNames.AdCountdown));
        ui.Click(HouseAdNames.AdSkipButton);
        host.Run(2);
        Assert.Equal(0, paid);

        ui.Click(MainMenuNames.RateUsButton);
        Shot("rating-dialog");
        Assert.True(ui.IsVisible(DialogNames.ReviewDialog));
    }

    /// <summary>Every label of the ads and dialogs on screen lies in the window and its text in its box.</summary>
    static void AssertTextFits(GameHost host, string step)
    {
        var screen = new Rect(0, 0, host.Screen.width, host.Screen.height);
        foreach (var canvas in host.Ui.Canvases())
        {
            if (canvas.name is not (HouseAdNames.HouseAd or HouseAdNames.HouseBanner or DialogNames.PlatformDialogs) || !canvas.gameObject.activeInHierarchy) continue;
            foreach (var text in canvas.GetComponentsInChildren<Text>())
            {
                if (text.text.Length == 0) continue;
                var r = text.rectTransform.screenRect;
                Assert.True(r.x >= -1 && r.y >= -1 && r.x + r.width <= screen.width + 1 && r.y + r.height <= screen.height + 1,
                    $"{step}: '{text.name}' ({text.text}) at {r} leaves the window");
                if (text.resizeTextForBestFit) continue;
                var box = text.rectTransform.rectSize;
                Assert.True(text.preferredHeight <= box.Y + 1, $"{step}: '{text.name}' ({text.text}) needs {text.preferredHeight} of {box.Y} in height");
            }
        }
    }
}
