namespace LapRacer.Engine;

/// <summary>The graphics quality levels, by index; the current one is held by the host.</summary>
public static class QualitySettings
{
    public static readonly QualityLevel[] levels =
    [
        new("Very Low", 0.5f, false, 150f),
        new("Low", 0.6f, false, 250f),
        new("Medium", 0.8f, false, 500f),
        new("High", 1f, true, 1500f),
    ];

    public static readonly string[] names = levels.Select(l => l.name).ToArray();

    public static int GetQualityLevel() => GameHost.Current.Rendering.QualityLevel;

    /// <summary>Out-of-range indices are clamped to the nearest level.</summary>
    public static void SetQualityLevel(int index) => GameHost.Current.Rendering.QualityLevel = index;
}
