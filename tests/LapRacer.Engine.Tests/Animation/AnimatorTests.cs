/*
 * Drives an Animator state graph through a GameHost and checks when states change and which
 * callbacks run. Graph builds a five-state chain whose behaviours write to one shared log; the
 * tests set triggers, run the host a little longer than a state lasts, then read the current state
 * back. xUnit makes a new instance for each test, so each one gets a fresh host, and Dispose ends
 * it.
 */
using LapRacer.Engine;

namespace LapRacer.Engine.Tests;

public class AnimatorTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    /// <summary>
    /// All recorders of a graph write to the same list, so its order shows that a state's exit is
    /// reported before the next state's enter.
    /// </summary>
    sealed class Recorder(List<string> log, string state) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator) => log.Add("enter " + state);
        public override void OnStateExit(Animator animator) => log.Add("exit " + state);
    }

    // Idle --Go--> Show (1 s) --> Shown --Hide--> Out (0.5 s) --> Gone
    (Animator animator, List<string> log, List<float> showSamples) Graph()
    {
        var log = new List<string>();
        var samples = new List<float>();
        var animator = new GameObject("logo").AddComponent<Animator>();
        var idle = animator.AddState("Idle");
        var show = animator.AddState("Show", 1f, sample: samples.Add);
        var shown = animator.AddState("Shown", 1f, loop: true);
        var outState = animator.AddState("Out", 0.5f);
        var gone = animator.AddState("Gone");
        idle.AddTransition(show, "Go");
        show.AddTransition(shown);
        shown.AddTransition(outState, "Hide");
        outState.AddTransition(gone);
        foreach (var s in animator.States) s.AddBehaviour(new Recorder(log, s.name));
        return (animator, log, samples);
    }

    [Fact]
    public void Triggers_and_exit_times_walk_the_graph_and_call_enter_and_exit()
    {
        var (animator, log, samples) = Graph();
        host.Run(1f);
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger("Go");
        host.Step(0.02f);
        Assert.True(animator.IsInState("Show"));
        Assert.False(animator.IsTriggerSet("Go"));

        // Show lasts 1 s, so 1.1 s carries it past its end, where its transition without a trigger
        // fires.
        host.Run(1.1f);
        Assert.True(animator.IsInState("Shown"));
        Assert.Equal(0f, samples[0]);
        // Exactly 1 is expected, so the last sample must land on the end of the state, neither
        // short of it nor beyond.
        Assert.Equal(1f, samples[^1]);
        Assert.All(samples.Zip(samples.Skip(1)), p => Assert.True(p.Second >= p.First));

        host.Run(3f); // a looping state waits for its trigger however long it plays
        Assert.True(animator.IsInState("Shown"));
        animator.SetTrigger("Hide");
        host.Run(0.6f);
        Assert.True(animator.IsInState("Gone"));
        Assert.Equal(["enter Idle", "exit Idle", "enter Show", "exit Show", "enter Shown", "exit Shown", "enter Out", "exit Out", "enter Gone"], log);
    }

    /// <summary>
    /// Neither Idle nor Show takes Hide, so it must stay pending through both until Shown uses it
    /// up. Show and Out need 1.5 s together; the two runs give 1.8 s.
    /// </summary>
    [Fact]
    public void A_trigger_set_early_waits_for_the_state_that_takes_it()
    {
        var (animator, _, _) = Graph();
        animator.SetTrigger("Hide");
        animator.SetTrigger("Go");
        host.Run(1.2f);
        host.Run(0.6f);
        Assert.True(animator.IsInState("Gone"));
    }

    [Fact]
    public void A_disabled_animator_holds_its_state_and_game_time_pauses_it()
    {
        var (animator, _, _) = Graph();
        animator.SetTrigger("Go");
        host.Step(0.02f);
        animator.enabled = false;
        // Two seconds is twice the length of Show, so the state would have ended here if the time
        // had counted.
        host.Run(2f);
        Assert.True(animator.IsInState("Show"));
        animator.enabled = true;
        Time.timeScale = 0;
        host.Run(2f);
        Assert.True(animator.IsInState("Show"));
        Time.timeScale = 1;
        host.Run(1.1f);
        Assert.True(animator.IsInState("Shown"));
    }

    /// <summary>
    /// The exception comes from OnStateExit, in the middle of the change from A to B, so arriving
    /// in B shows that it does not break off the transition.
    /// </summary>
    [Fact]
    public void A_failing_state_behaviour_is_logged_and_the_graph_goes_on()
    {
        var animator = new GameObject("a").AddComponent<Animator>();
        var a = animator.AddState("A", 0.1f);
        var b = animator.AddState("B");
        a.AddTransition(b);
        a.AddBehaviour(new Throwing());
        host.Run(0.3f);
        Assert.True(animator.IsInState("B"));
    }

    sealed class Throwing : StateMachineBehaviour
    {
        public override void OnStateExit(Animator animator) => throw new InvalidOperationException("boom");
    }
}
