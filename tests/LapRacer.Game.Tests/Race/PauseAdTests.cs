using LapRacer.Engine;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Race;
using LapRacer.Game.Services;

namespace LapRacer.Game.Tests;

/// <summary>The interstitial that pausing shows lies over the pause menu: the pause keys must not reach the race through it.</summary>
public class PauseAdTests : RaceSceneFixture
{
    public PauseAdTests()
    {
        t.UsePlatform("fill=1,latency=0,close-after=2,cap=0,consent=never,permissions=granted");
        Load();
        // Consent was given in the menu: the interstitial is loaded by the time the race runs.
        AdsManager.Instance.InitializeAds();
        Assert.True(t.Host.RunUntil(() => AdsManager.Instance.CanShowAds, 3f));
        t.Run(0.5f);
    }

    void Tap(Key key)
    {
        t.Host.Input.Press(key);
        t.Step();
        t.Host.Input.Release(key);
        t.Step();
    }

    [Fact]
    public void Escape_under_the_pause_ad_keeps_the_race_paused_until_the_ad_is_closed()
    {
        StartRace();
        Tap(Key.Escape);
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.IsVisible(HouseAdNames.AdCard), 5f), "pausing shows the interstitial");
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.PauseMenu));
        double frozen = menu.raceClock!.RaceTime;

        Tap(Key.Escape);
        t.Run(0.5f);
        Assert.Equal(0, Time.timeScale);
        Assert.Equal(frozen, menu.raceClock.RaceTime);
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.PauseMenu));

        Assert.True(t.Host.RunUntil(() => t.Host.Ui.CanClick(HouseAdNames.AdCloseButton), 10f), "the ad can be closed");
        Click(HouseAdNames.AdCloseButton);
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.PauseMenu));
        Tap(Key.Escape);
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.PauseMenu));
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void Leaving_the_window_pauses_the_race_and_its_clock_without_an_ad()
    {
        StartRace();
        t.Run(1f);
        t.Host.Input.SetFocus(false);
        t.Step();
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.PauseMenu));
        Assert.Equal(0, Time.timeScale);
        double frozen = menu.raceClock!.RaceTime;
        t.Run(2f);
        Assert.Equal(frozen, menu.raceClock.RaceTime);
        Assert.False(t.Host.Ui.IsVisible(HouseAdNames.AdCard), "nobody is there to see an ad");

        // Back in the window, the race waits for the player to resume it.
        t.Host.Input.SetFocus(true);
        t.Run(0.5f);
        Assert.Equal(0, Time.timeScale);
        Tap(Key.Escape);
        Assert.Equal(1, Time.timeScale);
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.PauseMenu));
    }
}
