namespace LapRacer.Engine;

/// <summary>One state of an <see cref="Animator"/>: what it shows over its duration and where it may go next.</summary>
public sealed class AnimatorState
{
    public string name { get; }
    /// <summary>Seconds one play of the state takes.</summary>
    public float duration;
    public bool loop;
    /// <summary>Shows the state at a normalised time, 0 at its start and 1 at its end.</summary>
    public Action<float>? sample;
    public readonly List<StateMachineBehaviour> behaviours = new();
    public readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name) => this.name = name;

    /// <summary>Leaves for <paramref name="destination"/> when <paramref name="trigger"/> is set, or after one play when it is null.</summary>
    public AnimatorState AddTransition(AnimatorState destination, string? trigger = null)
    {
        transitions.Add(new AnimatorTransition(destination, trigger));
        return this;
    }

    public T AddBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        behaviours.Add(behaviour);
        return behaviour;
    }

    internal float NormalizedTime(float seconds)
    {
        if (duration <= 0) return 1;
        float t = seconds / duration;
        return loop ? t - MathF.Floor(t) : MathF.Min(t, 1);
    }
}
