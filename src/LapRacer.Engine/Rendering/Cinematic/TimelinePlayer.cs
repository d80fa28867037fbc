namespace LapRacer.Engine;

/// <summary>
/// Plays a cinematic of <see cref="duration"/> seconds from the start whenever its object becomes active: it
/// moves the <see cref="dolly"/> from the start to the end of its path, then reports <see cref="stopped"/> once.
/// The camera moves every frame; the end is counted in physics steps, so what waits for it (the start menu)
/// comes at the same step at any frame rate.
/// </summary>
public sealed class TimelinePlayer : Behaviour
{
    public float duration = 6f;
    public TrackedDolly? dolly;

    /// <summary>Raised once per play, when it reaches its end or is stopped.</summary>
    public event Action<TimelinePlayer>? stopped;

    public float time { get; private set; }
    public bool isPlaying { get; private set; }
    double stepTime;

    public override void OnEnable() => Play();

    // Deactivating pauses it quietly: the scene may be tearing down, and whoever deactivated it knows.
    public override void OnDisable() => isPlaying = false;

    public void Play()
    {
        time = 0f;
        stepTime = 0;
        isPlaying = true;
        Evaluate();
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        stopped?.Invoke(this);
    }

    public override void Update()
    {
        if (!isPlaying) return;
        time = Math.Min(time + Time.deltaTime, duration);
        Evaluate();
    }

    public override void FixedUpdate()
    {
        if (!isPlaying) return;
        stepTime += Time.fixedDeltaTime;
        // Steps' float lengths do not add up to exact seconds; a hair short of the end is the end.
        if (stepTime < duration - 1e-4f) return;
        time = duration;
        Evaluate();
        Stop();
    }

    void Evaluate()
    {
        if (dolly is not null && EngineObject.Alive(dolly)) dolly.pathPosition = duration > 0 ? time / duration : 1f;
    }

    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        stopped = null;
        isPlaying = false;
    }
}
