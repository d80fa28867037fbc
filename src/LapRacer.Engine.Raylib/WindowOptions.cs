namespace LapRacer.Engine.Raylib;

/// <summary>How the game window opens and how long it runs.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "LapRacer";
    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }
    /// <summary>PNG file the last frame is saved to before quitting, if set.</summary>
    public string? Screenshot { get; init; }
    public bool Vsync { get; init; } = true;
}
