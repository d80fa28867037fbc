using System.Collections;
using LapRacer.Engine;
using LapRacer.Game.Platform;
using LapRacer.Game.Race;
using Timer = LapRacer.Game.Powers.Timer;

namespace LapRacer.Game.Services;

/// <summary>
/// Serves the game's ad requests from two networks: the first one serves the banner, an interstitial and a
/// rewarded ad; the second one is the fallback for full-screen ads when the first has none ready. Ads are loaded
/// ahead of need and again after each use or failure; a reward is delivered one second of game time after the
/// network reports it, so a reward earned in a paused race waits for the race to run again.
/// </summary>
public class AdsManager : MySingleton<AdsManager>, ISecondaryAdListener
{
    /// <summary>Every first-network request carries it.</summary>
    public const string RequestKeyword = "racing game";
    public const float RewardedReloadDelay = 10f;
    public const float RewardDelay = 1f;

    // The networks; left unset they are the desktop house-ad networks, set up from the launch options.
    public IPrimaryAdNetwork? primaryNetwork;
    public ISecondaryAdNetwork? secondaryNetwork;

    Timer? primaryReloadAdTimer;
    Action? userRewardEvent;
    IFullScreenAd? interstitialAd;
    IFullScreenAd? rewardedAd;
    IBannerView? _bannerView;
    // A banner load is out and has not answered yet: starting another would start a second retry chain.
    bool bannerLoading;
    // Set while a race runs: the strip would cover the race's pause button, and a reload must not bring it back.
    bool bannerHiddenForRace;

    public bool CanShowAds { get; private set; }

    // Identifiers of our own house-ad units; not secrets, but build configuration kept in one place.
    public string gameId = "lapracer-house";
    public string interstitial_Ads = "Interstitial_Desktop";
    public string rewarded_Ads = "Rewarded_Desktop";
    public string primary_Banner_Ads = "house-banner-1";
    public string primary_Interstitial_Ads = "house-interstitial-1";
    public string primary_Rewarded_Ads = "house-rewarded-1";

    public override void Start()
    {
        SetUp();
        secondaryNetwork!.Initialize(gameId, false, this);
    }

    // Also run by an InitializeAds that comes before Start: the consent step of a scene may start first.
    void SetUp()
    {
        if (primaryReloadAdTimer is not null) return;
        if (primaryNetwork is null || secondaryNetwork is null)
        {
            var platform = PlatformServices.Current;
            primaryNetwork ??= platform.PrimaryAdNetwork(gameObject);
            secondaryNetwork ??= platform.SecondaryAdNetwork(gameObject, rewarded_Ads);
        }
        primaryNetwork.RaiseAdEventsOnMainThread = true;
        primaryReloadAdTimer = new Timer(0);
        primaryReloadAdTimer.timerFinishedEvent += LoadRewardedAd;
    }

    public override void OnEnable() => EventManager.OnHideBanner += HideBannerForRace;

    public override void OnDisable() => EventManager.OnHideBanner -= HideBannerForRace;

    // Real time, so a pending reload still happens while a race is paused.
    public override void Update() => primaryReloadAdTimer?.TickTime(Time.unscaledDeltaTime);

    public void InitializeAds()
    {
        SetUp();
        primaryNetwork!.RaiseAdEventsOnMainThread = true;
        primaryNetwork.PauseAppOnBackground = true;
        primaryNetwork.Initialize(() =>
        {
            LoadInterstitialAd();
            LoadRewardedAd();
            LoadBannerAd();
        });
    }

    // ---- banner

    public void CreateBannerView()
    {
        if (primaryNetwork is null) return;
        Log.Info("Creating banner view");
        if (_bannerView is not null)
        {
            Log.Info("Destroying banner ad.");
            _bannerView.Destroy();
            _bannerView = null;
        }
        _bannerView = primaryNetwork.CreateBannerView(primary_Banner_Ads, AdSize.Banner, AdPosition.Top);
        bannerLoading = false;
        ListenToAdEvents();
    }

    void ListenToAdEvents()
    {
        if (_bannerView is null) return;
        _bannerView.OnBannerAdLoaded += () => bannerLoading = false;
        _bannerView.OnBannerAdLoadFailed += _ => { bannerLoading = false; LoadBannerAd(); };
        _bannerView.OnAdFullScreenContentClosed += () => { bannerLoading = false; LoadBannerAd(); };
    }

    public void LoadBannerAd()
    {
        if (_bannerView is null) CreateBannerView();
        if (_bannerView is null) return;
        if (!bannerLoading)
        {
            bannerLoading = true;
            Log.Info("Loading banner ad.");
            _bannerView.LoadAd(new AdRequest(RequestKeyword));
        }
        if (!bannerHiddenForRace) ShowBannerAds();
    }

    public void ShowBannerAds()
    {
        bannerHiddenForRace = false;
        _bannerView?.Show();
    }

    void HideBannerForRace()
    {
        bannerHiddenForRace = true;
        _bannerView?.Hide();
    }

    // ---- interstitial

    public void LoadInterstitialAd()
    {
        if (primaryNetwork is null) return;
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        var request = new AdRequest(RequestKeyword);
        Log.Info("Loading the interstitial ad.");
        primaryNetwork.LoadInterstitialAd(primary_Interstitial_Ads, request, (ad, error) =>
        {
            if (ad is null || error is not null) return;
            interstitialAd = ad;
            RegisterReloadHandler(ad, isRewarded: false);
        });
    }

    public void ShowInterstitialAds()
    {
        if (interstitialAd is not null && interstitialAd.CanShowAd()) interstitialAd.Show();
        else if (secondaryNetwork is { IsInitialized: true }) secondaryNetwork.Show(interstitial_Ads, this);
    }

    // ---- rewarded

    public void LoadRewardedAd()
    {
        if (primaryNetwork is null) return;
        if (rewardedAd is not null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        var request = new AdRequest(RequestKeyword);
        primaryNetwork.LoadRewardedAd(primary_Rewarded_Ads, request, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                if (primaryReloadAdTimer is null) return;
                primaryReloadAdTimer.Duration = RewardedReloadDelay;
                primaryReloadAdTimer.Run();
                return;
            }
            CanShowAds = true;
            rewardedAd = ad;
            RegisterReloadHandler(ad, isRewarded: true);
        });
    }

    public void ShowRewardedAds(Action userRewardEvent)
    {
        this.userRewardEvent = userRewardEvent;
        if (rewardedAd is not null) rewardedAd.Show(() => StartCoroutine(RewardUser(userRewardEvent)));
        else if (secondaryNetwork is { IsInitialized: true }) secondaryNetwork.Show(rewarded_Ads, this);
    }

    IEnumerator RewardUser(Action? action)
    {
        yield return Wait.Seconds(RewardDelay);
        action?.Invoke();
    }

    void RegisterReloadHandler(IFullScreenAd ad, bool isRewarded)
    {
        string kind = isRewarded ? "Rewarded" : "Interstitial";
        Action reload = isRewarded ? LoadRewardedAd : LoadInterstitialAd;
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info($"{kind} Ad full screen content closed.");
            reload();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error($"{kind} ad failed to open full screen content with error : {error}");
            reload();
        };
    }

    // ---- second network

    public void OnInitializationComplete()
    {
        secondaryNetwork?.Load(interstitial_Ads, this);
        secondaryNetwork?.Load(rewarded_Ads, this);
    }

    public void OnInitializationFailed(SecondaryAdError error, string message) => secondaryNetwork?.Initialize(gameId, false, this);

    public void OnAdLoaded(string placementId)
    {
        if (placementId == rewarded_Ads) CanShowAds = true;
    }

    public void OnAdFailedToLoad(string placementId, SecondaryAdError error, string message) => secondaryNetwork?.Load(placementId, this);

    public void OnShowFailure(string placementId, SecondaryAdError error, string message)
    {
        if (placementId == interstitial_Ads && interstitialAd is not null && interstitialAd.CanShowAd())
        {
            interstitialAd.Show();
            secondaryNetwork?.Load(placementId, this);
            return;
        }
        if (placementId == rewarded_Ads && rewardedAd is not null && rewardedAd.CanShowAd())
        {
            var reward = userRewardEvent;
            rewardedAd.Show(() => StartCoroutine(RewardUser(reward)));
        }
        secondaryNetwork?.Load(placementId, this);
    }

    public void OnShowStart(string placementId) => secondaryNetwork?.Load(placementId, this);

    public void OnShowClick(string placementId) { }

    public void OnShowComplete(string placementId, ShowCompletionState completionState)
    {
        if (placementId == rewarded_Ads && completionState == ShowCompletionState.Completed)
            StartCoroutine(RewardUser(userRewardEvent));
    }
}
