namespace LapRacer.Engine;

/// <summary>
/// A small state graph that drives an object's animation. Each frame the current state samples its animation at
/// its normalised time; a transition leaves the state when its trigger is set (the trigger is used up) or, for a
/// transition without a trigger, when the state has played once. Leaving and entering a state call the
/// <see cref="StateMachineBehaviour"/>s on it. Runs on game time, times <see cref="speed"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly List<AnimatorState> states = new();
    readonly HashSet<string> triggers = new();

    public float speed = 1;
    public AnimatorState? currentState { get; private set; }
    /// <summary>Seconds spent in the current state.</summary>
    public float stateTime { get; private set; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Adds a state; the first one added is where the graph starts.</summary>
    public AnimatorState AddState(string name, float duration = 0, bool loop = false, Action<float>? sample = null)
    {
        var s = new AnimatorState(name) { duration = duration, loop = loop, sample = sample };
        states.Add(s);
        return s;
    }

    public AnimatorState? FindState(string name) => states.Find(s => s.name == name);

    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public bool IsInState(string name) => currentState?.name == name;

    /// <summary>Jumps to a state at once, leaving the current one as a transition would.</summary>
    public void Play(string stateName)
    {
        if (FindState(stateName) is { } s) Switch(s);
        else Log.Error($"Animator on '{name}' has no state '{stateName}'");
    }

    public override void Update()
    {
        if (currentState is null)
        {
            if (states.Count == 0) return;
            Switch(states[0]);
        }
        stateTime += Time.deltaTime * speed;
        var state = currentState!;
        state.sample?.Invoke(state.NormalizedTime(stateTime));
        foreach (var b in state.behaviours.ToArray()) b.OnStateUpdate(this);
        foreach (var t in state.transitions)
        {
            bool go = t.trigger is { } trigger ? triggers.Remove(trigger) : stateTime >= state.duration;
            if (!go) continue;
            Switch(t.destination);
            return;
        }
    }

    void Switch(AnimatorState next)
    {
        var previous = currentState;
        if (previous is not null)
            foreach (var b in previous.behaviours.ToArray()) Call(() => b.OnStateExit(this));
        currentState = next;
        stateTime = 0;
        next.sample?.Invoke(0);
        foreach (var b in next.behaviours.ToArray()) Call(() => b.OnStateEnter(this));
    }

    void Call(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"State behaviour on '{name}': {e}"); }
    }
}
