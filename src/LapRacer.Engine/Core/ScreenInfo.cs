namespace LapRacer.Engine;

/// <summary>The size of the window (or of the headless screen) in pixels, and of the monitor it is on.</summary>
public sealed class ScreenInfo
{
    public int width = 1280, height = 720;
    /// <summary>Zero when there is no monitor to ask (headless).</summary>
    public int monitorWidth, monitorHeight;
}

public static class Screen
{
    public static int width => GameHost.Current.Screen.width;
    public static int height => GameHost.Current.Screen.height;
}
