using System.Diagnostics;
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// The desktop loop around a host: opens the window, and each frame reads real input, steps the host by the
/// frame's time, draws the cameras and then the UI.
/// </summary>
public sealed class GameWindow : IDisposable
{
    readonly GameHost host;
    readonly WindowOptions options;
    readonly TextureCache textures = new();
    readonly RaylibUi ui;
    readonly FrameStatsOverlay overlay = new();
    readonly X11ReleaseWatch clicks;
    public SceneRenderer Renderer { get; }
    /// <summary>The graphics driver's description of the window's OpenGL context.</summary>
    public string Gpu { get; }

    /// <summary>Opens the window; throws if there is no display to open it on.</summary>
    public GameWindow(GameHost host, WindowOptions options)
    {
        this.host = host;
        this.options = options;
        var flags = RL.ConfigFlags.ResizableWindow;
        if (options.Vsync) flags |= RL.ConfigFlags.VSyncHint;
        // No multisampling: on software GL it multiplies the cost of every pixel; the quality level smooths edges instead.
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open a window (is there a display?)");
        Gpu = GpuInfo.Read();
        Log.Info($"GPU: {Gpu}");
        // Escape belongs to the game (back, pause), not to closing the window.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        clicks = X11ReleaseWatch.Open();
        Renderer = new SceneRenderer(host, textures);
        host.Rendering.MeasureFrameMs = Renderer.ProbeFrameMs;
        ui = new RaylibUi(host, textures);
        // Applied once the window has shown a frame: before that the window system ignores the change.
        restoreFullscreen = host.Prefs.GetInt(FullscreenKey) != 0;
        UpdateScreen();
    }

    /// <summary>The stored key that remembers fullscreen between runs (1 on, 0 off).</summary>
    public const string FullscreenKey = "Fullscreen";

    public bool IsFullscreen { get; private set; }

    /// <summary>
    /// Fills the monitor with a borderless window, or goes back to the window as it was, and remembers the choice.
    /// Borderless rather than a video mode change: switching away and back is instant and the desktop keeps its size.
    /// </summary>
    public void ToggleFullscreen()
    {
        IsFullscreen = !IsFullscreen;
        // Raylib keeps its borderless flag across windows of one process: a stale flag is toggled away first.
        if (RL.Raylib.IsWindowState(RL.ConfigFlags.BorderlessWindowMode) == IsFullscreen) RL.Raylib.ToggleBorderlessWindowed();
        RL.Raylib.ToggleBorderlessWindowed();
        host.Prefs.SetInt(FullscreenKey, IsFullscreen ? 1 : 0);
        UpdateScreen();
    }

    void UpdateScreen()
    {
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        var screen = host.Screen;
        // Asking for the monitor takes round trips to the window system: only when the window's size changes.
        if (screen.monitorWidth == 0 || w != screen.width || h != screen.height)
        {
            int monitor = RL.Raylib.GetCurrentMonitor();
            screen.monitorWidth = RL.Raylib.GetMonitorWidth(monitor);
            screen.monitorHeight = RL.Raylib.GetMonitorHeight(monitor);
        }
        screen.width = w;
        screen.height = h;
    }

    bool enterSwallowed, restoreFullscreen;
    int framesShown;

    // The fullscreen action (F11 unless rebound), or Alt+Enter, whose Enter (held as long as it is) does not also press a button.
    void FullscreenKeys()
    {
        var input = host.Input;
        var keys = input.Current.keys;
        if (enterSwallowed) enterSwallowed = keys.Remove(Key.Enter);
        else if ((input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)) && input.GetKeyDown(Key.Enter))
        {
            enterSwallowed = keys.Remove(Key.Enter);
            ToggleFullscreen();
        }
        if (input.Actions.Pressed(InputActions.Fullscreen)) ToggleFullscreen();
    }

    /// <summary>Runs until the window closes, the game quits, or the frame count of the options is reached; returns the frames run.</summary>
    public int Run() => host.RunLoop(() => RL.Raylib.WindowShouldClose(), last => Frame(last ? options.Screenshot : ScreenshotRequest?.Invoke()), options.Frames);

    /// <summary>Asked before each frame of <see cref="Run"/> for a file to save that frame to; null saves none.</summary>
    public Func<string?>? ScreenshotRequest { get; set; }

    /// <summary>One frame: input, step, draw; saves the drawn frame as a PNG when <paramref name="screenshot"/> is set.</summary>
    public void Frame(string? screenshot = null)
    {
        long start = Stopwatch.GetTimestamp();
        float dt = Math.Clamp(RL.Raylib.GetFrameTime(), 0f, 0.1f);
        RaylibInput.Read(host.Input.Current, clicks);
        if (restoreFullscreen && framesShown > 0)
        {
            restoreFullscreen = false;
            if (!IsFullscreen) ToggleFullscreen();
        }
        framesShown++;
        FullscreenKeys();
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F3)) overlay.visible = !overlay.visible;
        UpdateScreen();
        host.Step(dt);
        RL.Raylib.BeginDrawing();
        long drawStart = Stopwatch.GetTimestamp();
        Renderer.Draw();
        long uiStart = Stopwatch.GetTimestamp();
        ui.Draw();
        overlay.Draw(host.Stats, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        var s = host.Stats;
        s.current.DrawMs = Stopwatch.GetElapsedTime(drawStart, uiStart).TotalMilliseconds;
        s.current.UiMs += Stopwatch.GetElapsedTime(uiStart).TotalMilliseconds;
        s.current.DrawCalls = Renderer.DrawCalls;
        s.current.Triangles = Renderer.TrianglesDrawn;
        if (screenshot is not null) SaveScreen(screenshot);
        RL.Raylib.EndDrawing();
        s.current.FrameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        s.EndFrame();
    }

    /// <summary>Why the last screenshot asked for could not be saved; null when it was, or none was asked for.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Reads the back buffer before it is shown; Raylib's own screenshot call drops the folder from the path.</summary>
    void SaveScreen(string path)
    {
        RL.Rlgl.DrawRenderBatchActive();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = $"Could not save the screenshot to {path}: {e.Message}";
            return;
        }
        var image = RL.Raylib.LoadImageFromScreen();
        bool saved = RL.Raylib.ExportImage(image, path);
        RL.Raylib.UnloadImage(image);
        ScreenshotError = saved ? null : $"Could not save the screenshot to {path}";
    }

    public void Dispose()
    {
        clicks.Dispose();
        ui.Dispose();
        Renderer.Dispose();
        textures.Dispose();
        RL.Raylib.CloseWindow();
    }
}
