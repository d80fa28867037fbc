namespace LapRacer.Game;

/// <summary>
/// The game's door to ads. No ad network is wired in yet, so no ad is ever ready: every request shows nothing
/// and a reward action never runs.
/// </summary>
public class AdsManager : MySingleton<AdsManager>
{
    /// <summary>True once a rewarded ad has been loaded; it never is without an ad network.</summary>
    public bool CanShowAds => false;

    public void ShowInterstitialAds() { }

    public void ShowRewardedAds(Action reward) { }

    public void ShowBannerAds() { }

    public void InitializeAds() { }
}
