namespace LapRacer.Game.Platform;

/// <summary>A loaded first-network interstitial or rewarded ad. It can be shown once; destroy it after use.</summary>
public interface IFullScreenAd
{
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>False once shown or destroyed.</summary>
    bool CanShowAd();

    /// <summary>Opens the ad; a rewarded ad calls <paramref name="onUserEarnedReward"/> when watched to the end.</summary>
    void Show(Action? onUserEarnedReward = null);

    void Destroy();
}
