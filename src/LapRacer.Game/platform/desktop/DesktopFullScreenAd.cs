/*
 * Guards a single showing of a house ad: Show either opens the overlay, whose closing raises the
 * closed event, or reports a failure through the network's Later, so on a later frame and not
 * inside the call.
 */
namespace LapRacer.Game.Platform.Desktop;

/// <summary>A loaded first-network house ad: shown once as a <see cref="HouseAdOverlay"/>.</summary>
public sealed class DesktopFullScreenAd : IFullScreenAd
{
    readonly DesktopPrimaryAdNetwork network;
    readonly HouseAdKind kind;
    bool used;

    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public DesktopFullScreenAd(DesktopPrimaryAdNetwork network, HouseAdKind kind)
    {
        this.network = network;
        this.kind = kind;
    }

    public bool CanShowAd() => !used && !Capped;

    /// <summary>
    /// Only interstitials are held back, and only when the network has pacing; a rewarded ad
    /// ignores the cap.
    /// </summary>
    bool Capped => kind == HouseAdKind.Interstitial && network.pacing is { } p && !p.AllowsInterstitial();

    public void Show(Action? onUserEarnedReward = null)
    {
        if (used)
        {
            network.Later(0, () => OnAdFullScreenContentFailed?.Invoke(new AdError("The ad has already been shown.")));
            return;
        }
        if (Capped)
        {
            network.Later(0, () => OnAdFullScreenContentFailed?.Invoke(new AdError("The frequency cap holds the ad back.")));
            return;
        }
        // Set before the roll, so a failed opening spends the ad too, while a capped attempt above
        // leaves it usable.
        used = true;
        if (network.RollShowFailure())
        {
            network.Later(0, () => OnAdFullScreenContentFailed?.Invoke(new AdError("The ad could not be opened.")));
            return;
        }
        if (kind == HouseAdKind.Interstitial) network.pacing?.Shown();
        HouseAdOverlay.Open(kind, network.settings, onUserEarnedReward, _ => OnAdFullScreenContentClosed?.Invoke());
    }

    public void Destroy() => used = true;
}
