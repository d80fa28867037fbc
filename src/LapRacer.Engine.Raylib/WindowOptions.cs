namespace LapRacer.Engine.Raylib;

/// <summary>How the game window opens and how long it runs.</summary>
public sealed record WindowOptions
{
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public string title { get; init; } = "LapRacer";
    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int frames { get; init; }
    /// <summary>PNG file the last frame is saved to before quitting, if set.</summary>
    public string? screenshot { get; init; }
    public bool vsync { get; init; } = true;
    public bool antiAliasing { get; init; } = true;
}
