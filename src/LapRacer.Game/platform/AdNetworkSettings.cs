namespace LapRacer.Game;

/// <summary>How one desktop ad network behaves, so every failure path can be driven by hand and by tests.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>Chance that a load returns an ad, 0 to 1.</summary>
    public float fill { get; init; } = 1f;
    /// <summary>Real seconds before an initialisation or a load answers.</summary>
    public float latency { get; init; } = 0.5f;
    /// <summary>How many initialisations fail before one succeeds.</summary>
    public int failInit { get; init; }
    /// <summary>Chance that a show fails to open, 0 to 1.</summary>
    public float failShow { get; init; }
    /// <summary>Real seconds a rewarded ad must be watched.</summary>
    public float watch { get; init; } = 5f;
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float closeAfter { get; init; } = 3f;

    /// <summary>Nothing initialises, loads or shows.</summary>
    public static readonly AdNetworkSettings AllFail = new() { fill = 0, failInit = int.MaxValue, failShow = 1 };
}
