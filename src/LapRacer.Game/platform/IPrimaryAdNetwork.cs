namespace LapRacer.Game.Platform;

/// <summary>The first ad network: ad units loaded as objects (banner view, interstitial, rewarded).</summary>
public interface IPrimaryAdNetwork
{
    /// <summary>Asked for by the game so that every ad event arrives on the engine's main thread.</summary>
    bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>The network's iOS-only setting that pauses the app while it is in the background.</summary>
    bool PauseAppOnBackground { get; set; }

    /// <summary>Calls back when initialisation is over, whether it went well or not.</summary>
    void Initialize(Action onInitialized);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Answers with an ad and no error, or no ad and the error.</summary>
    void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded);

    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded);
}
