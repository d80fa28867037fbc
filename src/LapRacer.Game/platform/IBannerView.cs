namespace LapRacer.Game.Platform;

/// <summary>A first-network banner on the screen.</summary>
public interface IBannerView
{
    event Action? OnBannerAdLoaded;
    event Action<AdError>? OnBannerAdLoadFailed;
    /// <summary>The page a tap on the banner opened has been closed.</summary>
    event Action? OnAdFullScreenContentClosed;

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}
