/*
 * Drives AdsManager against two fake ad networks, with the tests deciding when a load fills or
 * fails and when an ad is earned, closed or broken. The first network reports through callbacks
 * kept by its fake, while for the second the tests call the manager's own On... methods, as that
 * network would. Results are read from the load and show counts on the fakes, from the log and
 * from a counter raised by the reward action. Delays are passed with t.Run, usually stopping just
 * before and just after the moment something is due. The first network does nothing until
 * StartFirstNetwork is called; the second offers ads only once IsInitialized is set.
 */
using LapRacer.Engine;
using LapRacer.Game.Platform;
using LapRacer.Game.Race;
using LapRacer.Game.Services;

namespace LapRacer.Game.Tests.Services;

public class AdsManagerTests : IDisposable
{
    readonly TestHost t = new();
    readonly FakePrimaryNetwork first = new();
    readonly FakeSecondaryNetwork second = new();
    readonly AdsManager ads;
    /// <summary>
    /// Holds messages of every level from construction on, so a test that compares the whole list
    /// also proves that start-up logged nothing.
    /// </summary>
    readonly List<(LogLevel level, string text)> log = new();

    public AdsManagerTests()
    {
        Log.MessageLogged += OnLog;
        ads = AdsManager.Instance;
        // Both fakes must be in place before the step below, because start-up runs there and
        // already initializes the second network.
        ads.primaryNetwork = first;
        ads.secondaryNetwork = second;
        t.Step(); // start-up
    }

    void OnLog(LogLevel level, string text) => log.Add((level, text));

    public void Dispose()
    {
        // The event is static, so without this the handler would go on collecting messages from
        // later tests.
        Log.MessageLogged -= OnLog;
        t.Dispose();
    }

    /// <summary>Consent given: the first network starts and its three loads go out.</summary>
    void StartFirstNetwork()
    {
        ads.InitializeAds();
        // InitializeAds only hands over a callback; calling it here plays the network's report
        // that it is ready, and the loads go out from inside it.
        first.pendingInit!();
    }

    [Fact]
    public void Start_up_initializes_the_second_network_and_InitializeAds_loads_the_three_kinds_in_order()
    {
        Assert.Equal([(ads.gameId, false)], second.inits);
        // Already set by start-up, before InitializeAds is called; PauseAppOnBackground is checked
        // only after that call.
        Assert.True(first.RaiseAdEventsOnMainThread);
        Assert.Empty(first.requests);

        ads.InitializeAds();
        Assert.True(first.PauseAppOnBackground);
        Assert.Empty(first.requests); // nothing before the network says it is ready
        first.pendingInit!();

        Assert.Single(first.interstitialLoads);
        Assert.Single(first.rewardedLoads);
        Assert.All(first.requests, r => Assert.Equal(AdsManager.RequestKeyword, r.Keyword));
        var banner = Assert.Single(first.banners);
        Assert.Equal(AdPosition.Top, banner.position);
        Assert.Equal((1, 1), (banner.loads, banner.shows));
        // The full log is compared, so the interstitial load comes before the banner is created
        // and the banner is created before it loads. The rewarded load writes no line of its own.
        Assert.Equal(["Loading the interstitial ad.", "Creating banner view", "Loading banner ad."], log.Select(l => l.text));
    }

    [Fact]
    public void ShowBannerAds_before_the_first_network_starts_does_nothing()
    {
        ads.ShowBannerAds();
        Assert.Empty(first.banners);
        StartFirstNetwork();
        ads.ShowBannerAds();
        // One show came with the load at the network's start, the second from this call. The call
        // made before the start was not saved up for later.
        Assert.Equal(2, first.banners[0].shows);
    }

    [Fact]
    public void A_banner_that_fails_or_whose_page_closes_is_loaded_again_at_once()
    {
        StartFirstNetwork();
        var banner = first.banners[0];
        banner.FailLoad();
        banner.FailLoad();
        banner.ClosePage();
        // The first load, two after failures and one after the page closed make 4. No time is run
        // in between, so no delay is involved, and the same banner is reused.
        Assert.Equal(4, banner.loads);
        Assert.Single(first.banners);

        // Creating a view while one exists destroys the old one first, so two banners do not stay
        // on screen together.
        ads.CreateBannerView();
        Assert.True(banner.destroyed);
        Assert.Equal(2, first.banners.Count);
        Assert.Contains((LogLevel.Info, "Destroying banner ad."), log);
    }

    [Fact]
    public void The_banner_is_hidden_when_a_race_starts_stays_hidden_through_reloads_and_returns_in_the_menu()
    {
        StartFirstNetwork();
        var banner = first.banners[0];
        Assert.True(banner.visible);

        EventManager.OnHideBanner?.Invoke();
        Assert.False(banner.visible);
        banner.FailLoad(); // reloaded during the race
        // The reload still goes out while the banner is hidden; the manager has to hide it again
        // or keep it hidden, since a load otherwise shows it.
        Assert.Equal(2, banner.loads);
        Assert.False(banner.visible);

        ads.ShowBannerAds(); // back in the garage
        Assert.True(banner.visible);
    }

    [Fact]
    public void A_failed_rewarded_load_is_retried_every_10_seconds_until_one_fills()
    {
        StartFirstNetwork();
        // Each failure starts a new wait of 10 seconds. In the first round the count is still 1
        // after 9.9 s and is 2 after 10.1 s; three rounds give 4 loads.
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            first.FailRewarded();
            t.Run(9.9f);
            Assert.Equal(attempt, first.rewardedLoads.Count);
            t.Run(0.2f);
            Assert.Equal(attempt + 1, first.rewardedLoads.Count);
        }
        Assert.False(ads.CanShowAds);
        first.FillRewarded();
        Assert.True(ads.CanShowAds);
        // Three times the retry delay passes without a load, so a filled ad ends the retries.
        t.Run(30);
        Assert.Equal(4, first.rewardedLoads.Count);
    }

    [Fact]
    public void The_reload_timer_runs_in_real_time_so_a_paused_race_still_reloads()
    {
        StartFirstNetwork();
        first.FailRewarded();
        // With time stopped, a timer in game time would not move; the second load at 10.1 s shows
        // that this one follows real time. The delay before a reward is paid does the opposite, as
        // a test below shows.
        Time.timeScale = 0;
        t.Run(10.1f);
        Assert.Equal(2, first.rewardedLoads.Count);
    }

    [Theory]
    [InlineData("first")]
    [InlineData("second")]
    public void CanShowAds_turns_true_on_the_first_rewarded_load_and_never_back(string network)
    {
        StartFirstNetwork();
        Assert.False(ads.CanShowAds);
        ads.OnAdLoaded(ads.interstitial_Ads); // an interstitial does not count
        Assert.False(ads.CanShowAds);

        // Closing the filled ad sends out a reload, which is the load that fails below. The flag
        // therefore stays true even when no ad is held any more.
        if (network == "first") first.FillRewarded().Close();
        else ads.OnAdLoaded(ads.rewarded_Ads);
        Assert.True(ads.CanShowAds);

        // Watched, then every reload fails.
        if (network == "first") first.FailRewarded();
        ads.OnAdFailedToLoad(ads.rewarded_Ads, SecondaryAdError.NoFill, "No fill.");
        t.Run(25);
        Assert.True(ads.CanShowAds);
    }

    /// <summary>
    /// The order of choice is a held first-network ad that can show, then the second network if it
    /// is initialized, then nothing. The last two rows end without a show and without an exception.
    /// </summary>
    [Theory]
    // first interstitial held, it can show, second initialized -> first shows, second shows
    [InlineData(true, true, true, 1, 0)]
    [InlineData(true, false, true, 0, 1)]   // a held ad that cannot show is passed over
    [InlineData(false, false, true, 0, 1)]
    [InlineData(true, false, false, 0, 0)]
    [InlineData(false, false, false, 0, 0)]
    public void An_interstitial_comes_from_the_first_network_when_it_can_else_from_the_second(bool held, bool canShow, bool secondReady, int firstShows, int secondShows)
    {
        StartFirstNetwork();
        var ad = held ? first.FillInterstitial() : null;
        if (ad is not null) ad.canShow = canShow;
        second.IsInitialized = secondReady;

        ads.ShowInterstitialAds();

        Assert.Equal(firstShows, ad?.shows ?? 0);
        Assert.Equal(secondShows, second.shows.Count(p => p == ads.interstitial_Ads));
    }

    [Fact]
    public void A_first_network_reward_is_paid_one_second_after_it_is_earned_once()
    {
        StartFirstNetwork();
        var ad = first.FillRewarded();
        int paid = 0;
        ads.ShowRewardedAds(() => paid++);
        Assert.Equal(1, ad.shows);

        ad.Earn();
        // Payment is due one second after Earn, so 0.9 s gives nothing and 1.1 s pays once.
        t.Run(0.9f);
        Assert.Equal(0, paid);
        t.Run(0.2f);
        Assert.Equal(1, paid);
        // Closing after the payment must not pay again; it destroys the ad and sends the second
        // rewarded load, the first having gone out at the network's start.
        ad.Close();
        t.Run(3);
        Assert.Equal(1, paid);
        Assert.True(ad.destroyed); // closed: a fresh one is loaded
        Assert.Equal(2, first.rewardedLoads.Count);
        Assert.Contains((LogLevel.Info, "Rewarded Ad full screen content closed."), log);
    }

    [Theory]
    [InlineData("first closed before the end")]
    [InlineData("second skipped")]
    [InlineData("no ad anywhere")]
    public void A_rewarded_ad_that_is_not_watched_to_the_end_pays_nothing(string how)
    {
        StartFirstNetwork();
        int paid = 0;
        switch (how)
        {
            case "first closed before the end":
                var ad = first.FillRewarded();
                ads.ShowRewardedAds(() => paid++);
                // Closed without Earn: closing alone does not count as having watched the ad.
                ad.Close();
                break;
            case "second skipped":
                // The first network is started but holds no filled ad, so the request goes to the
                // second.
                second.IsInitialized = true;
                ads.ShowRewardedAds(() => paid++);
                Assert.Equal([ads.rewarded_Ads], second.shows);
                ads.OnShowStart(ads.rewarded_Ads);
                ads.OnShowComplete(ads.rewarded_Ads, ShowCompletionState.Skipped);
                break;
            default:
                ads.ShowRewardedAds(() => paid++);
                Assert.Empty(second.shows);
                break;
        }
        // Longer than the one-second payment delay, so a reward wrongly set going would have been
        // counted by now.
        t.Run(3);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void A_completed_second_network_rewarded_ad_pays_the_remembered_action_and_reloads_on_start()
    {
        second.IsInitialized = true;
        int paid = 0;
        ads.ShowRewardedAds(() => paid++);
        ads.OnShowStart(ads.rewarded_Ads);
        // The next ad is requested when the show starts, not when it ends.
        Assert.Equal([ads.rewarded_Ads], second.loads);

        ads.OnShowComplete(ads.interstitial_Ads, ShowCompletionState.Completed); // not the rewarded placement
        // The completion carries only a placement and a state, so the manager has to keep the
        // action given to ShowRewardedAds until this call.
        ads.OnShowComplete(ads.rewarded_Ads, ShowCompletionState.Completed);
        t.Run(1.1f);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_reward_earned_in_a_paused_race_is_paid_a_second_after_time_runs_again()
    {
        StartFirstNetwork();
        var ad = first.FillRewarded();
        int paid = 0;
        Time.timeScale = 0;
        ads.ShowRewardedAds(() => paid++);
        ad.Earn();
        // Closing the ad during the wait does not cancel the payment.
        ad.Close();
        // Five seconds pass with time stopped and the one-second wait has not begun to run down;
        // it needs its full second after time runs again.
        t.Run(5);
        Assert.Equal(0, paid);

        Time.timeScale = 1;
        t.Run(0.9f);
        Assert.Equal(0, paid);
        t.Run(0.2f);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_failed_second_network_interstitial_falls_back_to_a_first_network_ad_ready_by_then()
    {
        StartFirstNetwork();
        second.IsInitialized = true;
        ads.ShowInterstitialAds();
        Assert.Equal([ads.interstitial_Ads], second.shows);

        var ad = first.FillInterstitial(); // loaded while the second network was trying
        // By now the first network holds an ad, which it did not when the show was asked for. The
        // failure both shows that ad and reloads the failed placement.
        ads.OnShowFailure(ads.interstitial_Ads, SecondaryAdError.ShowFailed, "broken");

        Assert.Equal(1, ad.shows);
        Assert.Equal([ads.interstitial_Ads], second.loads);
    }

    [Fact]
    public void A_failed_second_network_rewarded_ad_falls_back_to_the_first_and_pays_the_remembered_action()
    {
        StartFirstNetwork();
        second.IsInitialized = true;
        int paid = 0;
        ads.ShowRewardedAds(() => paid++);
        var ad = first.FillRewarded();
        ads.OnShowFailure(ads.rewarded_Ads, SecondaryAdError.NotReady, "not ready");

        Assert.Equal(1, ad.shows);
        Assert.Equal([ads.rewarded_Ads], second.loads);
        // The action was given before the second network was tried, and the fallback ad pays that
        // same action after the usual second.
        ad.Earn();
        t.Run(1.1f);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_failed_second_network_show_without_a_first_network_ad_only_reloads_the_placement()
    {
        second.IsInitialized = true;
        int paid = 0;
        ads.ShowRewardedAds(() => paid++);
        ads.OnShowFailure(ads.rewarded_Ads, SecondaryAdError.NotReady, "not ready");
        ads.OnShowFailure(ads.interstitial_Ads, SecondaryAdError.NotReady, "not ready");
        t.Run(2);
        // The first network was never started here, so there is nothing to fall back to. Each
        // failure reloads its own placement, in the order the failures came.
        Assert.Equal([ads.rewarded_Ads, ads.interstitial_Ads], second.loads);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void Second_network_failures_are_retried_at_once()
    {
        ads.OnInitializationFailed(SecondaryAdError.InternalError, "down");
        // Start-up made the first attempt and the failure made the second, with the same arguments
        // and no time in between.
        Assert.Equal(2, second.inits.Count);
        Assert.All(second.inits, i => Assert.Equal((ads.gameId, false), i));

        ads.OnInitializationComplete();
        Assert.Equal([ads.interstitial_Ads, ads.rewarded_Ads], second.loads);
        ads.OnAdFailedToLoad(ads.rewarded_Ads, SecondaryAdError.NoFill, "No fill.");
        // A failed load on this network is repeated at once, unlike a rewarded load on the first
        // network, which waits 10 seconds.
        Assert.Equal(ads.rewarded_Ads, second.loads[^1]);
        ads.OnShowClick(ads.rewarded_Ads);
        // Two loads on completion and one retry make 3; a click adds none.
        Assert.Equal(3, second.loads.Count);
    }

    [Theory]
    [InlineData(false, "Interstitial ad failed to open full screen content with error : broken")]
    [InlineData(true, "Rewarded ad failed to open full screen content with error : broken")]
    public void A_full_screen_ad_that_fails_to_open_is_logged_and_its_kind_reloaded(bool rewarded, string message)
    {
        StartFirstNetwork();
        var ad = rewarded ? first.FillRewarded() : first.FillInterstitial();
        if (rewarded) ads.ShowRewardedAds(() => { }); else ads.ShowInterstitialAds();
        ad.FailToOpen("broken");

        Assert.Contains((LogLevel.Error, message), log);
        Assert.True(ad.destroyed);
        // The load at the network's start and one reload make 2. Only the kind that failed is
        // counted.
        Assert.Equal(2, rewarded ? first.rewardedLoads.Count : first.interstitialLoads.Count);
    }

    [Fact]
    public void A_failed_first_network_interstitial_is_not_loaded_again()
    {
        StartFirstNetwork();
        // A failed load is reported to the kept callback as no ad plus an error. Unlike an
        // interstitial that fails to open, it brings no new load, not even after 30 seconds, where
        // a rewarded ad would have been retried.
        first.interstitialLoads[0](null, new AdError("No fill."));
        t.Run(30);
        Assert.Single(first.interstitialLoads);
    }

    [Fact]
    public void Menu_visits_while_ads_never_fill_keep_one_retry_chain_on_the_banner()
    {
        StartFirstNetwork();
        var banner = first.banners[0];
        for (int visit = 0; visit < 20; visit++)
        {
            ads.InitializeAds();
            first.pendingInit!();
            ads.ShowBannerAds();
        }
        // Twenty more visits while the first load is unanswered send no further load. Otherwise
        // each visit would add a load, and each failure would then repeat all of them.
        Assert.Equal(1, banner.loads);
        banner.FailLoad();
        Assert.Equal(2, banner.loads);
        banner.Load();
        ads.InitializeAds();
        first.pendingInit!();
        // The count goes from 2 to 3 over the direct Load call and one more visit together, and
        // the visits still share the first banner.
        Assert.Equal(3, banner.loads);
        Assert.Single(first.banners);
    }
}
