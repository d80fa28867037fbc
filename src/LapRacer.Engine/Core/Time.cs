namespace LapRacer.Engine;

/// <summary>The host's clock. Game time is scaled by <see cref="timeScale"/>; unscaled time is not.</summary>
public sealed class Clock
{
    /// <summary>Frames of a float dt do not sum to exact seconds; a wait this close to its end is over.</summary>
    public const double Tolerance = 1e-5;

    public double time, unscaledTime, fixedTime;
    public float deltaTime, unscaledDeltaTime;
    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    public int frameCount;
    /// <summary>Physics steps run so far: the clock a race's rules and replays count in.</summary>
    public long fixedStepCount;
    internal double fixedAccumulator;

    /// <summary>Game time as code sees it: the step's time inside a physics step, the frame's otherwise.</summary>
    public double Now => inFixedStep ? fixedTime : time;
    public bool inFixedStep;
}

/// <summary>Static view of the current host's clock.</summary>
public static class Time
{
    static Clock C => GameHost.Current.Clock;
    /// <summary>Inside a physics step this is the step's time, so what a step records does not depend on how frames fall.</summary>
    public static float time => (float)C.Now;
    public static double timeAsDouble => C.Now;
    public static float unscaledTime => (float)C.unscaledTime;
    public static float realtimeSinceStartup => (float)C.unscaledTime;
    /// <summary>Inside a physics step this is the fixed step, as behaviours expect.</summary>
    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float fixedTime => (float)C.fixedTime;
    public static int frameCount => C.frameCount;
    public static float timeScale
    {
        get => C.timeScale;
        set => C.timeScale = value < 0 ? 0 : value;
    }
}
