using System.Collections;
using LapRacer.Engine;

namespace LapRacer.Game.Platform.Desktop;

/// <summary>
/// The first ad network on the desktop: LapRacer's own house ads. Loads answer after the settings' latency in
/// real time and fill as often as the settings say; every answer comes from the frame loop, on the main thread.
/// </summary>
public sealed class DesktopPrimaryAdNetwork : Behaviour, IPrimaryAdNetwork
{
    public AdNetworkSettings settings = new();
    public HouseAdPacing? pacing;
    int initAttempts;

    internal bool Initialized { get; private set; }

    // Our events come from the frame loop whatever this says; it records what the game asked for.
    public bool RaiseAdEventsOnMainThread { get; set; }
    // There is no background on the desktop; kept so the setting reads as the game set it.
    public bool PauseAppOnBackground { get; set; }

    public static DesktopPrimaryAdNetwork AddTo(GameObject owner, AdNetworkSettings settings, float capSeconds)
    {
        var n = owner.AddComponent<DesktopPrimaryAdNetwork>();
        n.settings = settings;
        n.pacing = HouseAdPacing.On(owner, capSeconds);
        return n;
    }

    /// <summary>Answers whatever the outcome, as the game expects; after a failed attempt every load fails.</summary>
    public void Initialize(Action onInitialized) => Later(settings.Latency, () =>
    {
        if (initAttempts++ >= settings.FailInit) Initialized = true;
        onInitialized();
    });

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new DesktopBannerView(this, size, position);

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded)
        => Load(HouseAdKind.Interstitial, onLoaded);

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded)
        => Load(HouseAdKind.Rewarded, onLoaded);

    void Load(HouseAdKind kind, Action<IFullScreenAd?, AdError?> onLoaded) => Later(settings.Latency, () =>
    {
        if (!Initialized) onLoaded(null, new AdError("The ad network is not initialized."));
        else if (!RollFill()) onLoaded(null, new AdError("No fill."));
        else onLoaded(new DesktopFullScreenAd(this, kind), null);
    });

    // Certain outcomes draw nothing, so a fill of 0 or 1 leaves the shared random sequence alone.
    internal bool RollFill() => settings.Fill >= 1 || (settings.Fill > 0 && GameRandom.value < settings.Fill);

    internal bool RollShowFailure() => settings.FailShow > 0 && GameRandom.value < settings.FailShow;

    /// <summary>Answers never come inside the call that asked, but on a later frame.</summary>
    internal void Later(float seconds, Action answer) => StartCoroutine(After(seconds, answer));

    static IEnumerator After(float seconds, Action answer)
    {
        yield return null;
        yield return Wait.Realtime(seconds);
        answer();
    }
}
