/*
 * Stands in for both ad networks so that a test decides when each answer comes. The primary fake
 * stores the callbacks it is handed and answers nothing by itself: a test invokes pendingInit,
 * then a Fill or Fail helper that answers the latest stored load. Banners and full-screen ads
 * raise their events only through helpers such as Close or FailLoad. The secondary fake records
 * its calls and does not keep the listener.
 */
using LapRacer.Game.Platform;

namespace LapRacer.Game.Tests.Services;

/// <summary>A first network whose answers the test gives by hand.</summary>
sealed class FakePrimaryNetwork : IPrimaryAdNetwork
{
    public bool RaiseAdEventsOnMainThread { get; set; }
    public bool PauseAppOnBackground { get; set; }
    /// <summary>
    /// Set by the latest Initialize call, so a second start replaces the callback of the first;
    /// null until then.
    /// </summary>
    public Action? pendingInit;
    public int initCalls;
    public readonly List<FakeBanner> banners = new();
    /// <summary>
    /// Interstitial and rewarded loads both add here in call order, so the count is the sum of the
    /// two kinds.
    /// </summary>
    public readonly List<AdRequest> requests = new();
    public readonly List<Action<IFullScreenAd?, AdError?>> interstitialLoads = new(), rewardedLoads = new();

    public void Initialize(Action onInitialized) { initCalls++; pendingInit = onInitialized; }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new FakeBanner { position = position };
        banners.Add(b);
        return b;
    }

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded)
    {
        requests.Add(request);
        interstitialLoads.Add(onLoaded);
    }

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded)
    {
        requests.Add(request);
        rewardedLoads.Add(onLoaded);
    }

    /// <summary>Answers the latest interstitial load with a new ad.</summary>
    public FakeAd FillInterstitial() { var ad = new FakeAd(); interstitialLoads[^1](ad, null); return ad; }
    /// <summary>
    /// A rewarded load must have been asked for first, as [^1] throws on an empty list. Answered
    /// callbacks stay in the list, so a second call without a new load answers the same one again.
    /// </summary>
    public FakeAd FillRewarded() { var ad = new FakeAd(); rewardedLoads[^1](ad, null); return ad; }
    public void FailRewarded() => rewardedLoads[^1](null, new AdError("No fill."));
}

sealed class FakeBanner : IBannerView
{
    public AdPosition position;
    public int loads, shows;
    public bool destroyed, visible;
    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action? OnAdFullScreenContentClosed;
    /// <summary>
    /// Only counts: the loaded event waits until the test calls Load.
    /// </summary>
    public void LoadAd(AdRequest request) => loads++;
    public void Load() => OnBannerAdLoaded?.Invoke();
    public void Show() { shows++; visible = true; }
    public void Hide() => visible = false;
    public void Destroy() => destroyed = true;
    public void FailLoad() => OnBannerAdLoadFailed?.Invoke(new AdError("No fill."));
    public void ClosePage() => OnAdFullScreenContentClosed?.Invoke();
}

sealed class FakeAd : IFullScreenAd
{
    public bool canShow = true, destroyed;
    public int shows;
    Action? earn;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public bool CanShowAd() => canShow;
    /// <summary>
    /// Showing neither pays nor closes. The test calls Earn and Close in the order it wants to try,
    /// and Earn does nothing when Show got no callback.
    /// </summary>
    public void Show(Action? onUserEarnedReward = null) { shows++; earn = onUserEarnedReward; }
    public void Destroy() => destroyed = true;
    public void Earn() => earn?.Invoke();
    public void Close() => OnAdFullScreenContentClosed?.Invoke();
    public void FailToOpen(string message) => OnAdFullScreenContentFailed?.Invoke(new AdError(message));
}

/// <summary>A second network that records what it is asked; the test calls the listener itself.</summary>
sealed class FakeSecondaryNetwork : ISecondaryAdNetwork
{
    /// <summary>
    /// Set by the test; Initialize leaves it unchanged.
    /// </summary>
    public bool IsInitialized { get; set; }
    public readonly List<(string gameId, bool testMode)> inits = new();
    public readonly List<string> loads = new(), shows = new();
    public void Initialize(string gameId, bool testMode, ISecondaryAdListener listener) => inits.Add((gameId, testMode));
    public void Load(string placementId, ISecondaryAdListener listener) => loads.Add(placementId);
    public void Show(string placementId, ISecondaryAdListener listener) => shows.Add(placementId);
}
