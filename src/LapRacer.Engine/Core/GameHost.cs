using System.Diagnostics;

namespace LapRacer.Engine;

/// <summary>
/// Owns the engine and its loop. <see cref="Step"/> runs one frame: starts, fixed physics steps (each with the
/// game-time timers and sequences due by then), UI input, Update, the other sequences, LateUpdate, then
/// end-of-frame destroys and scene loads. Tests step it with a
/// fixed dt and no window; the desktop loop adds real input before and drawing after each step.
/// </summary>
public sealed class GameHost : IDisposable
{
    static GameHost? current;
    public static GameHost Current => current ?? throw new InvalidOperationException("No game host is running.");
    public static bool HasCurrent => current is not null;

    public Clock Clock { get; } = new();
    public World World { get; }
    public SceneRegistry Scenes { get; }
    public TemplateRegistry Templates { get; }
    public InputSystem Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public NavMeshRegistry Navigation { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public RenderSystem Rendering { get; } = new();
    public FrameStats Stats { get; } = new();
    /// <summary>What the application registered for the code it runs, such as the platform's services.</summary>
    public ServiceRegistry Services { get; } = new();
    public string DataDir { get; }

    PreferenceFile? prefs;
    /// <summary>The preference store, opened on first use in the data folder.</summary>
    public PreferenceFile Prefs => prefs ??= PreferenceFile.Open(Path.Combine(DataDir, "prefs.db"));

    /// <summary>Set by <see cref="Quit"/>: the desktop loop ends after the frame it sees this in.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the loop that runs the host to end.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs at the start of every frame, before any behaviour: services such as the network client deliver
    /// what arrived since the last frame here.</summary>
    public event Action? FrameStarting;

    /// <summary>Runs after every physics step, outside it: the place to record what a step left behind.</summary>
    public event Action? FixedStepEnded;

    /// <summary>Most physics steps one frame may run, so a long frame cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>
    /// When set, says how many physics steps each frame runs (told the frame's real seconds), in place of game time
    /// and the time scale; the frame's game time is then those steps' time. A replay viewer plays, pauses, steps and
    /// seeks by it, since nothing may run a frame inside a frame.
    /// </summary>
    public Func<float, int>? StepsPerFrame { get; set; }

    /// <summary>
    /// False for a host nobody will ever look at (a server driving a replay again): scene builders may leave out
    /// what is only seen, never what the simulation touches.
    /// </summary>
    public bool Drawn { get; init; } = true;

    public GameHost(string? dataDir = null, IAudioBackend? audio = null)
    {
        current?.Dispose();
        current = this;
        DataDir = dataDir ?? DefaultDataDir();
        World = new World(this);
        Scenes = new SceneRegistry(this);
        Templates = new TemplateRegistry(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(audio ?? new SilentAudioBackend());
    }

    /// <summary>$XDG_DATA_HOME/LapRacer, or ~/.local/share/LapRacer.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg)) xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "LapRacer");
    }

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        var c = Clock;
        c.frameCount++;
        c.unscaledDeltaTime = dt;
        c.unscaledTime += dt;
        int planned = StepsPerFrame?.Invoke(dt) ?? -1;
        c.deltaTime = planned >= 0 ? planned * c.fixedDeltaTime : dt * c.timeScale;
        c.time += c.deltaTime;

        FrameStarting?.Invoke();
        World.RunPendingStarts();

        if (planned < 0) c.fixedAccumulator += c.deltaTime;
        long physicsStart = Stopwatch.GetTimestamp();
        int steps = 0;
        while (planned >= 0 ? steps < planned : c.fixedAccumulator >= c.fixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            if (planned < 0) c.fixedAccumulator -= c.fixedDeltaTime;
            c.fixedTime += c.fixedDeltaTime;
            c.fixedStepCount++;
            c.inFixedStep = true;
            int destroys = World.StepDestroysStart();
            try
            {
                // Everything that changes the race happens here, step by step, so a race plays the same at any
                // frame rate: objects made in the last step start, sequences and calls due by game time run,
                // and objects destroyed during the step are gone before the next.
                World.RunPendingStarts();
                World.RunFixedUpdate();
                Physics.Step(c.fixedDeltaTime);
                World.RunTimers();
                World.RunCoroutines(steps: true);
                World.ProcessDestroys(destroys);
            }
            finally { c.inFixedStep = false; }
            steps++;
            FixedStepEnded?.Invoke();
        }
        if (planned < 0 && steps == MaxFixedStepsPerFrame) c.fixedAccumulator = Math.Min(c.fixedAccumulator, c.fixedDeltaTime);

        long uiStart = Stopwatch.GetTimestamp();
        Stats.current.PhysicsMs += Milliseconds(physicsStart, uiStart);
        Ui.ProcessInput();
        Stats.current.UiMs += Milliseconds(uiStart, Stopwatch.GetTimestamp());
        World.RunUpdate();
        World.RunCoroutines(steps: false);
        World.RunLateUpdate();
        Audio.Update();
        prefs?.Tick(dt);

        World.ProcessDestroys();
        Scenes.ProcessPendingLoad();
        Input.EndFrame();
        Stats.current.StepMs += Milliseconds(start, Stopwatch.GetTimestamp());
    }

    static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// The frame loop of a window: runs <paramref name="frame"/> (told whether it is the last) until the window is
    /// asked to close, the game quits, or <paramref name="maxFrames"/> have run (0: no limit); returns the frames run.
    /// </summary>
    public int RunLoop(Func<bool> windowClosing, Action<bool> frame, int maxFrames = 0)
    {
        int n = 0;
        while (!QuitRequested && !windowClosing())
        {
            n++;
            bool last = maxFrames > 0 && n >= maxFrames;
            frame(last);
            if (last) break;
        }
        return n;
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float dt = 0.02f)
    {
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = 0.02f)
    {
        int frames = (int)Math.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    public void Dispose()
    {
        if (current != this) return;
        Audio.Dispose();
        Physics.Dispose();
        prefs?.Dispose();
        current = null;
    }
}
