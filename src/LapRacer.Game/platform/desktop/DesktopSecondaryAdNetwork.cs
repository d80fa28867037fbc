/*
 * Simulates an ad network by answering through listener callbacks. Initialize must succeed before
 * Load can, and Load puts a placement in the loaded set that Show takes it out of. Show opens a
 * HouseAdOverlay, whose closing reports completion, and HouseAdPacing can hold interstitials back.
 * Failures and load results go through Later, so they arrive from a coroutine.
 */
using System.Collections;
using LapRacer.Engine;

namespace LapRacer.Game.Platform.Desktop;

/// <summary>
/// The second ad network on the desktop: house-ad placements loaded and shown by identifier. Answers come after
/// the settings' latency in real time, from the frame loop; a show of a placement that is not loaded fails.
/// </summary>
public sealed class DesktopSecondaryAdNetwork : Behaviour, ISecondaryAdNetwork
{
    public AdNetworkSettings settings = new();
    public HouseAdPacing? pacing;
    /// <summary>The placements that play as rewarded ads, as the network's dashboard would say; the rest are interstitials.</summary>
    public readonly HashSet<string> rewardedPlacements = new(StringComparer.Ordinal);
    readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    int initAttempts;

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// If the owner already has a HouseAdPacing, that one is reused and capSeconds is ignored.
    /// </summary>
    public static DesktopSecondaryAdNetwork AddTo(GameObject owner, AdNetworkSettings settings, string rewardedPlacement, float capSeconds)
    {
        var n = owner.AddComponent<DesktopSecondaryAdNetwork>();
        n.settings = settings;
        n.pacing = HouseAdPacing.On(owner, capSeconds);
        n.rewardedPlacements.Add(rewardedPlacement);
        return n;
    }

    public void Initialize(string gameId, bool testMode, ISecondaryAdListener listener) => Later(settings.Latency, () =>
    {
        // Counts attempts as they are answered: with FailInit at 2, the first two fail and the
        // third succeeds.
        if (initAttempts++ < settings.FailInit)
        {
            listener.OnInitializationFailed(SecondaryAdError.InternalError, "The ad service could not be reached.");
            return;
        }
        IsInitialized = true;
        listener.OnInitializationComplete();
    });

    public void Load(string placementId, ISecondaryAdListener listener) => Later(settings.Latency, () =>
    {
        if (!IsInitialized) listener.OnAdFailedToLoad(placementId, SecondaryAdError.NotInitialized, "The ad service is not initialized.");
        else if (settings.Fill <= 0 || (settings.Fill < 1 && GameRandom.value >= settings.Fill)) listener.OnAdFailedToLoad(placementId, SecondaryAdError.NoFill, "No fill.");
        else
        {
            loaded.Add(placementId);
            listener.OnAdLoaded(placementId);
        }
    });

    public void Show(string placementId, ISecondaryAdListener listener)
    {
        if (!IsInitialized) { Later(0, () => listener.OnShowFailure(placementId, SecondaryAdError.NotInitialized, "The ad service is not initialized.")); return; }
        bool rewarded = rewardedPlacements.Contains(placementId);
        // Checked before the placement is taken out of the loaded set, so a capped interstitial
        // stays loaded for a later Show.
        if (!rewarded && pacing is not null && !pacing.AllowsInterstitial())
        {
            Later(0, () => listener.OnShowFailure(placementId, SecondaryAdError.NotReady, "The frequency cap holds the placement back."));
            return;
        }
        // Removing uses up the load: after a show, or a random failure below, the placement must
        // be loaded again.
        if (!loaded.Remove(placementId)) { Later(0, () => listener.OnShowFailure(placementId, SecondaryAdError.NotReady, "The placement is not ready.")); return; }
        if (settings.FailShow > 0 && GameRandom.value < settings.FailShow)
        {
            Later(0, () => listener.OnShowFailure(placementId, SecondaryAdError.ShowFailed, "The ad could not be opened."));
            return;
        }
        var kind = rewarded ? HouseAdKind.Rewarded : HouseAdKind.Interstitial;
        if (!rewarded) pacing?.Shown();
        // No earned callback is passed; the listener learns of a reward from Completed, which a
        // rewarded ad reports only once its countdown has ended.
        HouseAdOverlay.Open(kind, settings, null,
            watched => listener.OnShowComplete(placementId, watched ? ShowCompletionState.Completed : ShowCompletionState.Skipped),
            () => listener.OnShowClick(placementId));
        listener.OnShowStart(placementId);
    }

    void Later(float seconds, Action answer) => StartCoroutine(After(seconds, answer));

    static IEnumerator After(float seconds, Action answer)
    {
        // Waits a frame even for zero seconds, so the listener is answered after the requesting
        // call has returned.
        yield return null;
        yield return Wait.Realtime(seconds);
        answer();
    }
}
