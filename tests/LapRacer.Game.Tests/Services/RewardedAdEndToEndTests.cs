/*
 * Follows an ad from a button in the game through AdsManager to the card on screen and back to the
 * player's coins. The constructor sets short timings, and a test that needs other conditions calls
 * UsePlatform again before the ads start. A reward test loads its scene, calls AdsReady, clicks
 * the reward button and then watches or skips the ad. The reward arrives about a second after the
 * ad is closed, so the coins are read only after running more frames.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Services;

namespace LapRacer.Game.Tests.Services;

/// <summary>The real desktop networks and their on-screen house ads, driven through the game's own buttons.</summary>
public class RewardedAdEndToEndTests : IDisposable
{
    readonly TestHost t = new();

    public RewardedAdEndToEndTests()
    {
        // The waits in the tests follow these values: WatchToTheEnd runs 2.05 s for watch=2, and
        // the interstitial test runs 1.05 s for close-after=1. Change them together.
        t.UsePlatform("latency=0.2,watch=2,close-after=1,cap=0,consent=never,permissions=granted");
        // The same name stands first in FinishRace's ranking, which makes this player the winner.
        PreferenceStore.SetString(PPConst.UserName, "Tester");
    }

    public void Dispose() => t.Dispose();

    void Click(string name)
    {
        // The step lets the click take effect before the next check or click.
        t.Host.Ui.Click(name);
        t.Step();
    }

    /// <summary>Consent given: the first network has its ads ready.</summary>
    void AdsReady()
    {
        AdsManager.Instance.InitializeAds();
        // With a latency of 0.2 s the answers come some frames later. After the wait, another 0.5
        // s leaves room for loads still under way.
        Assert.True(t.Host.RunUntil(() => AdsManager.Instance.CanShowAds, 3f));
        t.Run(0.5f);
    }

    /// <summary>Plays the rewarded ad on screen to its end and closes it.</summary>
    void WatchToTheEnd()
    {
        Assert.True(t.Host.Ui.IsVisible(HouseAdNames.AdSkipButton));
        // Before the watch time is over the ad can only be skipped, which pays nothing.
        Assert.False(t.Host.Ui.CanClick(HouseAdNames.AdCloseButton));
        t.Run(2.05f);
        Click(HouseAdNames.AdCloseButton);
    }

    void FinishRace()
    {
        // The map comes first because the ranking below takes its transform from the GameManager
        // instance.
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));
        AdsReady();
        // Positions count from 1 while i counts from 0: Tester gets 1 and Noor gets 4.
        var ranked = new[] { "Tester", "Zara", "Liam", "Noor" }
            .Select((n, i) => new PlayerDataForPositionSystem((byte)i, GameManager._Instance!.transform, n) { playerPosition = (byte)(i + 1) }).ToList();
        // The ranking must be handed over first, since OnShowResult carries no data of its own.
        EventManager.PrepareResults?.Invoke(ref ranked);
        EventManager.OnShowResult?.Invoke();
        t.Step();
    }

    [Fact]
    public void The_results_double_reward_pays_the_race_reward_once_more_after_a_watched_ad()
    {
        PreferenceStore.SetInt(PPConst.Coins, 1000);
        FinishRace();
        // The race pays 600 at once, from 1000 to 1600. The double reward adds the same 600 again
        // and ends at 2200.
        Assert.Equal(1000 + 4 * 150, PreferenceStore.GetInt(PPConst.Coins));

        Click(RaceHudNames.DoubleRewardButton);
        WatchToTheEnd();
        t.Run(0.9f);
        Assert.Equal(1600, PreferenceStore.GetInt(PPConst.Coins)); // paid a second after the reward, not before
        // Together with the 0.9 s above this makes 1.1 s, so the two checks lie on either side of
        // the payment.
        t.Run(0.2f);
        Assert.Equal(1000 + 2 * 600, PreferenceStore.GetInt(PPConst.Coins));
        Assert.False(t.Host.Ui.CanClick(RaceHudNames.DoubleRewardButton));
        // Five more seconds would bring out a second payment.
        t.Run(5);
        Assert.Equal(2200, PreferenceStore.GetInt(PPConst.Coins));
    }

    [Fact]
    public void A_skipped_ad_pays_nothing_and_the_next_ad_is_loaded()
    {
        PreferenceStore.SetInt(PPConst.Coins, 1000);
        FinishRace();
        Click(RaceHudNames.DoubleRewardButton);
        Click(HouseAdNames.AdSkipButton);
        // Longer than the one-second payment delay, so a reward paid by mistake would show in the
        // coins. It also gives the next ad time to load.
        t.Run(3);
        Assert.Equal(1600, PreferenceStore.GetInt(PPConst.Coins));
        Assert.False(t.Host.Ui.IsVisible(HouseAdNames.AdCard));

        Click(RaceHudNames.DoubleRewardButton); // a fresh ad was loaded after the skip
        WatchToTheEnd();
        t.Run(1.1f);
        Assert.Equal(2200, PreferenceStore.GetInt(PPConst.Coins));
    }

    [Fact]
    public void The_garage_coin_bonus_pays_100_coins_once_after_a_watched_ad()
    {
        PreferenceStore.SetInt(PPConst.First, 1);
        UserData.PrivacyAccepted();
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf(MainMenuScene.Name));
        t.Step();
        AdsReady();
        // Read after the menu has started and the ads are ready, so that the difference is what
        // the ad alone adds.
        int before = PreferenceStore.GetInt(PPConst.Coins);

        Click(MainMenuNames.GarageButton);
        Click(GarageNames.FreeCoinsButton);
        WatchToTheEnd();
        t.Run(1.1f);
        Assert.Equal(before + PlayerSelections.RewardCoins, PreferenceStore.GetInt(PPConst.Coins));
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.RewardPopUp));
        t.Run(5);
        Assert.Equal(before + PlayerSelections.RewardCoins, PreferenceStore.GetInt(PPConst.Coins));
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_wait_and_another_is_loaded()
    {
        AdsReady();
        AdsManager.Instance.ShowInterstitialAds();
        t.Step();
        Assert.True(t.Host.Ui.IsVisible(HouseAdNames.AdCard));
        Assert.False(t.Host.Ui.CanClick(HouseAdNames.AdCloseButton));
        // Just past close-after=1; the check above shows that the button refuses clicks before
        // that.
        t.Run(1.05f);
        Click(HouseAdNames.AdCloseButton);
        Assert.False(t.Host.Ui.IsVisible(HouseAdNames.AdCard));

        // Covers the 0.2 s latency of the load that follows the closed ad.
        t.Run(0.5f);
        AdsManager.Instance.ShowInterstitialAds();
        t.Step();
        Assert.True(t.Host.Ui.IsVisible(HouseAdNames.AdCard));
    }

    [Fact]
    public void With_every_network_failing_nothing_is_shown_and_nothing_is_paid()
    {
        // Must come before InitializeAds, so that the ads start on the failing networks.
        t.UsePlatform("all-fail,latency=0");
        int paid = 0;
        AdsManager.Instance.InitializeAds();
        t.Run(25);
        Assert.False(AdsManager.Instance.CanShowAds);
        AdsManager.Instance.ShowRewardedAds(() => paid++);
        AdsManager.Instance.ShowInterstitialAds();
        AdsManager.Instance.ShowBannerAds();
        // Runs past the one-second payment delay before the counter is checked.
        t.Run(3);
        Assert.Equal(0, paid);
        Assert.False(t.Host.Ui.IsVisible(HouseAdNames.AdCard));
        Assert.False(t.Host.Ui.IsVisible(HouseAdNames.BannerAd));
    }

    [Fact]
    public void A_player_who_consented_on_an_earlier_run_gets_the_banner_as_the_menu_starts()
    {
        t.UsePlatform("latency=0.2,consent=remembered,permissions=granted");
        // The stored consent has to be there before the menu loads. The test never calls
        // InitializeAds itself: starting the menu must be enough to bring the banner.
        PreferenceStore.SetInt(DesktopConsentService.PreferenceKey, 1);
        PreferenceStore.SetInt(PPConst.First, 1);
        UserData.PrivacyAccepted();
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf(MainMenuScene.Name));

        Assert.True(t.Host.RunUntil(() => t.Host.Ui.IsVisible(HouseAdNames.BannerAd), 2f));
        Assert.False(t.Host.Ui.IsVisible(DialogNames.ConsentForm));
        Assert.True(t.Host.RunUntil(() => AdsManager.Instance.CanShowAds, 2f));
    }

    [Fact]
    public void A_failed_first_network_start_serves_nothing_until_the_consent_step_starts_it_again()
    {
        // The first network fails one start only, so the second InitializeAds below can succeed.
        // The second network fails throughout and cannot serve ads in its place.
        t.UsePlatform("latency=0,first.fail-init=1,second.all-fail");
        AdsManager.Instance.InitializeAds();
        t.Run(25); // the rewarded reloads keep failing
        Assert.False(AdsManager.Instance.CanShowAds);
        Assert.False(t.Host.Ui.IsVisible(HouseAdNames.BannerAd));

        AdsManager.Instance.InitializeAds();
        Assert.True(t.Host.RunUntil(() => AdsManager.Instance.CanShowAds, 1f));
        Assert.True(t.Host.Ui.IsVisible(HouseAdNames.BannerAd));
    }

    [Fact]
    public void The_banner_shows_at_the_top_once_the_first_network_has_started()
    {
        // Asked for before any network has started. The request is remembered, so the banner
        // appears after AdsReady without a second call.
        AdsManager.Instance.ShowBannerAds();
        t.Run(1);
        Assert.False(t.Host.Ui.IsVisible(HouseAdNames.BannerAd));
        AdsReady();
        Assert.True(t.Host.Ui.IsVisible(HouseAdNames.BannerAd));
        Assert.Equal(0, t.Host.Ui.Find<RectTransform>(HouseAdNames.BannerAd)!.screenRect.y, 1);
    }
}
