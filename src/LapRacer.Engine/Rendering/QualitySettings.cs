namespace LapRacer.Engine;

/// <summary>The graphics quality levels, by index; the current one is held by the host.</summary>
public static class QualitySettings
{
    public static readonly QualityLevel[] levels =
    [
        // On software GL with many cores a smaller picture saves about what stretching it back to the window
        // costs, while triangles cost the same at any size: the levels above Very Low keep the full resolution
        // and draw less detail instead.
        new("Very Low", 0.5f, false, 150f, 0.3f),
        new("Low", 1f, false, 250f, 0.4f),
        new("Medium", 1f, false, 500f, 0.6f),
        new("High", 1f, true, 1500f, 1f),
    ];

    public static readonly string[] names = levels.Select(l => l.name).ToArray();

    public static int GetQualityLevel() => GameHost.Current.Rendering.QualityLevel;

    /// <summary>
    /// The highest of <paramref name="candidates"/> (given lowest first) whose measured frame time fits in
    /// <paramref name="budgetMs"/>, or the first when none does; <paramref name="fallback"/> when nothing draws
    /// here to measure. Measured once per host: later calls return the same pick.
    /// </summary>
    public static int MeasuredLevel(IReadOnlyList<int> candidates, double budgetMs, int fallback)
    {
        var r = GameHost.Current.Rendering;
        if (r.measuredLevel is int done) return done;
        if (r.MeasureFrameMs is not { } measure || candidates.Count == 0) return fallback;
        int pick = candidates[0];
        foreach (int level in candidates)
            if (measure(levels[Math.Clamp(level, 0, levels.Length - 1)]) <= budgetMs) pick = level;
            else break;
        r.measuredLevel = pick;
        return pick;
    }

    /// <summary>
    /// The size a first-run measurement draws at: the monitor's when it holds more pixels than the window, since
    /// fullscreen is one key away and stays on once chosen, and a level that keeps a small window smooth can
    /// stutter there. The window's own size when it is the larger or the monitor is unknown.
    /// </summary>
    public static (int width, int height) MeasuringSize(ScreenInfo screen)
        => (long)screen.monitorWidth * screen.monitorHeight > (long)screen.width * screen.height
            ? (screen.monitorWidth, screen.monitorHeight)
            : (screen.width, screen.height);

    /// <summary>Out-of-range indices are clamped to the nearest level.</summary>
    public static void SetQualityLevel(int index) => GameHost.Current.Rendering.QualityLevel = index;
}
