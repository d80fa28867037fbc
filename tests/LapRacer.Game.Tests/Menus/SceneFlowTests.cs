/*
 * Tests how one scene leads to the next: the splash screen's timed stages up to the main menu, and
 * the objects a race scene keeps for its mode. The splash test waits for each stage and compares
 * the host's clock with the splash constants, allowing about a tenth of a second. The mode test
 * adds a small scene of its own to the end of the scene list and loads that.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests.Menus;

public class SceneFlowTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    [Fact]
    public void The_splash_plays_the_logo_then_the_loading_panel_and_loads_the_menu()
    {
        // The splash must be scene 0 and the menu scene 1, and the load below relies on that
        // order.
        Assert.Equal(SplashScene.Name, Scene.SceneNameOf(t.Host.Scenes.PathOf(0)));
        Assert.Equal(MainMenuScene.Name, Scene.SceneNameOf(t.Host.Scenes.PathOf(1)));
        t.Host.Scenes.LoadNow(0);
        var splash = EngineObject.FindObjectOfType<SplashScreen>()!;
        double start = t.Host.Clock.time;

        // Halfway through the three seconds of logo, so the logo is fully shown and the loading
        // panel has not begun.
        t.Host.Run(1.5f);
        Assert.True(splash.logoAnimator!.IsInState(SplashScene.LogoShown));
        Assert.True(splash.companyLogo!.activeSelf);
        Assert.False(splash.loadingCarPanel!.activeSelf);
        Assert.False(splash.loadingScreenAnimator!.enabled);

        // "DisableLogo" at 3 s; the logo's exit takes its fade; then 3.3 s of loading panel.
        Assert.True(t.Host.RunUntil(() => splash.logoAnimator.IsInState(SplashScene.LogoOut), 2f));
        // Within a few frames: a trigger is taken and a state left on the frame after they are due. Game time is
        // counted in physics steps, whose float length sums a hair short of whole seconds.
        Assert.InRange(t.Host.Clock.time - start, SplashScreen.LogoSeconds - Clock.Tolerance, SplashScreen.LogoSeconds + 0.1);
        Assert.True(t.Host.RunUntil(() => splash.loadingCarPanel.activeSelf, 2f));
        double logoDone = t.Host.Clock.time - start;
        Assert.InRange(logoDone, SplashScreen.LogoSeconds + SplashScene.LogoOutSeconds, SplashScreen.LogoSeconds + SplashScene.LogoOutSeconds + 0.1);
        Assert.False(splash.companyLogo.activeSelf);
        Assert.True(splash.loadingScreenAnimator.enabled);

        Assert.True(t.Host.RunUntil(() => EngineObject.FindObjectOfType<LoadingScreen>() is not null, 5f));
        // Measured from the moment the logo was done, so the frames lost in earlier stages do not
        // count against this one.
        Assert.InRange(t.Host.Clock.time - start, logoDone + SplashScreen.LoadingSeconds - 1e-3, logoDone + SplashScreen.LoadingSeconds + 0.1);
        Assert.True(t.Host.RunUntil(() => SceneManager.GetActiveScene().name == MainMenuScene.Name, 3f));
        // This player has no stored data, so the privacy pop-up of a first run must appear and
        // accept clicks.
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.CanClick(MenuPopUpNames.PrivacyAcceptButton), 3f));
    }

    /// <summary>
    /// With null there is no PlayerSelections at all, and the selector must then treat the race as
    /// offline, just as it does for 0.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_mode_selector_keeps_only_the_objects_of_the_current_mode(int? gameMode, bool online)
    {
        if (gameMode is int mode) new GameObject("Menu").AddComponent<PlayerSelections>().GameMode = mode;
        t.Host.Scenes.Add("scenes/ModeTest.scene", _ =>
        {
            var offline = new GameObject("OfflineRace");
            // The offline object starts switched off and the online one on, so the offline rows
            // cannot pass unless the selector acts.
            offline.SetActive(false);
            var onlineObject = new GameObject("OnlineRace");
            var selector = new GameObject("ModeSelector").AddComponent<ModeSelector>();
            selector.vehicleSceneManager = new GameObject("Vehicles").AddComponent<VehicleSceneManager>();
            selector.offlineObjects.Add(offline);
            selector.onlineObjects.Add(onlineObject);
        });
        t.Host.Scenes.LoadNow(t.Host.Scenes.Count - 1);
        t.Step();
        Assert.Equal(!online, GameObject.Find("OfflineRace") is { activeSelf: true });
        Assert.Equal(online, GameObject.Find("OnlineRace") is not null);
        var manager = EngineObject.FindObjectOfType<VehicleSceneManager>()!;
        // The two flags are opposites: offline registers the first vehicle as the player's, while
        // online loads the customization at first.
        Assert.Equal((!online, online), (manager.registerFirstVehicleAsPlayer, manager.loadCustomizationAtFirst));
    }
}
