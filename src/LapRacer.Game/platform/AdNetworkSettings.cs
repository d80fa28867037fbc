namespace LapRacer.Game.Platform;

/// <summary>How one desktop ad network behaves, so every failure path can be driven by hand and by tests.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>Chance that a load returns an ad, 0 to 1.</summary>
    public float Fill { get; init; } = 1f;
    /// <summary>Real seconds before an initialisation or a load answers.</summary>
    public float Latency { get; init; } = 0.5f;
    /// <summary>How many initialisations fail before one succeeds.</summary>
    public int FailInit { get; init; }
    /// <summary>Chance that a show fails to open, 0 to 1.</summary>
    public float FailShow { get; init; }
    /// <summary>Real seconds a rewarded ad must be watched.</summary>
    public float Watch { get; init; } = 5f;
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float CloseAfter { get; init; } = 3f;

    /// <summary>Nothing initialises, loads or shows.</summary>
    public static readonly AdNetworkSettings AllFail = new() { Fill = 0, FailInit = int.MaxValue, FailShow = 1 };
}
