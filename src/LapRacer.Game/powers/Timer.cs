namespace LapRacer.Game.Powers;

/// <summary>
/// A countdown its owner ticks with the frame time. It raises <see cref="timerFinishedEvent"/> once per run, on the
/// tick that reaches the duration; the count is not clamped, so the last tick's overshoot stays visible.
/// </summary>
public class Timer
{
    float totalSecond;
    float elapsedTime;
    bool started;
    bool running;

    public event Action? timerFinishedEvent;

    public Timer(float duration)
    {
        totalSecond = duration;
        Run();
    }

    /// <summary>Applies from the next tick; the run in progress is neither restarted nor stopped.</summary>
    public float Duration { set => totalSecond = value; }

    public float ElapsedTime => elapsedTime;

    public bool Running => started && running;

    public bool Finished => started && !running;

    public void TickTime(float deltaTime)
    {
        if (!running) return;
        elapsedTime += deltaTime;
        if (elapsedTime >= totalSecond)
        {
            // Cleared first so a handler may start the next run.
            running = false;
            timerFinishedEvent?.Invoke();
        }
    }

    /// <summary>A fresh start, also while running or finished; without a positive duration it does nothing.</summary>
    public void Run()
    {
        if (totalSecond <= 0) return;
        elapsedTime = 0;
        started = true;
        running = true;
    }

    public void Stop()
    {
        started = false;
        running = false;
        elapsedTime = 0;
    }
}
