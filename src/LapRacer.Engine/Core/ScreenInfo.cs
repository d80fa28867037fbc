namespace LapRacer.Engine;

/// <summary>The size of the window (or of the headless screen) in pixels.</summary>
public sealed class ScreenInfo
{
    public int width = 1280, height = 720;
}

public static class Screen
{
    public static int width => GameHost.Current.Screen.width;
    public static int height => GameHost.Current.Screen.height;
}
