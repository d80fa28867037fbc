namespace LapRacer.Engine;

/// <summary>What a timed sequence waits for.</summary>
public abstract class Wait
{
    internal virtual void Begin() { }
    internal abstract bool IsDone();
    /// <summary>Checked between physics steps rather than once a frame, so it ends at the same step however frames fall.</summary>
    internal virtual bool OnSteps => false;

    /// <summary>Game time, counted in physics steps: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new GameSeconds(seconds);
    /// <summary>Real time, unaffected by the time scale.</summary>
    public static Wait Realtime(float seconds) => new RealSeconds(seconds);
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);
    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    sealed class GameSeconds(float seconds) : Wait
    {
        double end;
        // Counted from the last physics step, also when begun in a frame: the wait is a whole number of steps.
        internal override void Begin() => end = GameHost.Current.Clock.fixedTime + seconds;
        internal override bool IsDone() => GameHost.Current.Clock.fixedTime >= end - Clock.Tolerance;
        internal override bool OnSteps => true;
    }

    sealed class RealSeconds(float seconds) : Wait
    {
        double end;
        internal override void Begin() => end = GameHost.Current.Clock.unscaledTime + seconds;
        internal override bool IsDone() => GameHost.Current.Clock.unscaledTime >= end - Clock.Tolerance;
    }

    sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override bool IsDone() => condition();
    }
}
