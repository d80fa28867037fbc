/*
 * Plays through pauses and ad requests on simulated time to pin down when an interstitial may
 * appear. The constructor sets the ad options, starts the ads, loads the race scene and waits
 * until ads can be shown; that order matters. PauseAndResume is the step the race tests repeat,
 * and its result tells whether that pause brought an ad. Two rules act together: pauses with an ad
 * are not followed directly by another, and the cap counts play time.
 */
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Services;

namespace LapRacer.Game.Tests;

/// <summary>The house-ad networks' frequency cap: pausing a race does not mean an ad every time.</summary>
public class HouseAdPacingTests : RaceSceneFixture
{
    /// <summary>
    /// In seconds. It is both written into the ad options and used for the waits, so the two stay
    /// in step.
    /// </summary>
    const float Cap = 5f;

    public HouseAdPacingTests()
    {
        t.UsePlatform($"fill=1,latency=0,close-after=0,cap={Cap},consent=never,permissions=granted");
        // The ads start in the menu, before the race scene is there, as in the game.
        AdsManager.Instance.InitializeAds();
        Load();
        Assert.True(t.Host.RunUntil(() => AdsManager.Instance.CanShowAds, 3f));
        t.Run(0.5f);
    }

    bool AdShown => t.Host.Ui.IsVisible(HouseAdNames.AdCard);

    /// <summary>Pauses, says whether an ad came with the pause, closes it and resumes.</summary>
    bool PauseAndResume(float pausedFor = 0.2f)
    {
        menu.PauseGame();
        // The ad does not have to be there in the same frame as the pause, so it gets a moment to
        // appear.
        t.Run(0.2f);
        bool shown = AdShown;
        if (shown)
        {
            // The ad is closed before the race resumes, so that it cannot carry over into the next
            // pause's check.
            Click(HouseAdNames.AdCloseButton);
            Assert.False(AdShown);
        }
        t.Run(pausedFor);
        menu.ResumeGame();
        t.Step();
        return shown;
    }

    [Fact]
    public void No_ad_on_the_first_pause_of_a_session_nor_on_two_pauses_in_a_row()
    {
        StartRace();
        Assert.False(PauseAndResume(), "the first pause of a session shows no ad");
        // Six seconds of play put the cap out of the way, so the pause rules alone decide each
        // result here.
        t.Run(Cap + 1);
        Assert.True(PauseAndResume(), "a later pause, past the cap, shows one");
        t.Run(Cap + 1);
        Assert.False(PauseAndResume(), "the pause right after one with an ad shows none");
        t.Run(Cap + 1);
        Assert.True(PauseAndResume(), "the pause after one without an ad, past the cap, shows one");
    }

    [Fact]
    public void Time_in_a_paused_race_is_not_play_time()
    {
        StartRace();
        // Uses up the session's first pause, which never shows an ad.
        PauseAndResume();
        t.Run(Cap + 1);
        // Stays paused for 15 seconds after the ad, three times the cap.
        Assert.True(PauseAndResume(pausedFor: Cap * 3));
        // This pause has no ad because it directly follows one that had; it clears that rule for
        // the next.
        Assert.False(PauseAndResume());
        t.Run(1);
        // Only the cap can hold this ad back: little more than a second was played since the last
        // one, but with the 15 paused seconds counted it would be shown.
        Assert.False(PauseAndResume(), "the paused seconds after the last ad did not count toward the cap");
    }

    [Fact]
    public void Out_of_a_race_one_interstitial_per_cap_but_rewarded_ads_whenever_the_player_asks()
    {
        AdsManager.Instance.ShowInterstitialAds();
        t.Step();
        Assert.True(AdShown, "the session's first interstitial outside a race is shown");
        Click(HouseAdNames.AdCloseButton);
        t.Run(0.5f);

        AdsManager.Instance.ShowInterstitialAds();
        t.Run(0.5f);
        Assert.False(AdShown, "a second one within the cap is held back");

        bool rewarded = false;
        AdsManager.Instance.ShowRewardedAds(() => rewarded = true);
        t.Step();
        Assert.True(AdShown, "a rewarded ad is not capped");
        // The close button may not be clickable at once on a rewarded ad, and the reward is
        // awaited separately after closing.
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.CanClick(HouseAdNames.AdCloseButton), 10f));
        Click(HouseAdNames.AdCloseButton);
        Assert.True(t.Host.RunUntil(() => rewarded, 3f));

        // Together with the seconds already run, this passes the cap counted from the first
        // interstitial.
        t.Run(Cap);
        AdsManager.Instance.ShowInterstitialAds();
        t.Step();
        Assert.True(AdShown, "past the cap the next interstitial is shown");
    }
}
