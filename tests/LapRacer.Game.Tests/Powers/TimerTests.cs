/*
 * Checks the countdown behind the powers by ticking a Timer by hand, with no scene or real clock
 * involved. A timer given a positive duration runs from construction, adds up the ticks, and on
 * reaching the duration stops and raises its event once. Run starts the count again from zero and
 * Stop returns it to idle, where ticks are ignored. The alias settles which Timer is meant, since
 * .NET has types of that name too.
 */
using Timer = LapRacer.Game.Powers.Timer;

namespace LapRacer.Game.Tests.Services;

public class TimerTests
{
    [Theory]
    // duration, tick, ticks, running after, finished after, elapsed after, events
    [InlineData(1f, 0.25f, 4, false, true, 1f, 1)]      // exactly on the duration finishes
    [InlineData(1f, 0.25f, 3, true, false, 0.75f, 0)]
    [InlineData(10f, 0.3f, 34, false, true, 10.2f, 1)]  // not clamped: finishes on reaching 10.2
    [InlineData(10f, 0.3f, 50, false, true, 10.2f, 1)]  // ticks after the finish change nothing
    [InlineData(0f, 1f, 5, false, false, 0f, 0)]        // a zero duration never runs
    [InlineData(-2f, 1f, 5, false, false, 0f, 0)]
    public void Ticks_count_up_to_the_duration_and_raise_the_event_once(float duration, float tick, int ticks, bool running, bool finished, float elapsed, int events)
    {
        var timer = new Timer(duration);
        int raised = 0;
        timer.timerFinishedEvent += () => raised++;
        // With ticks of 0.3 against a duration of 10, the 33rd brings 9.9 and the timer still
        // runs; the 34th brings 10.2 and finishes it.
        for (int i = 0; i < ticks; i++) timer.TickTime(tick);

        Assert.Equal(running, timer.Running);
        Assert.Equal(finished, timer.Finished);
        Assert.Equal(elapsed, timer.ElapsedTime, 3);
        Assert.Equal(events, raised);
    }

    [Fact]
    public void An_idle_timer_runs_once_given_a_duration()
    {
        var timer = new Timer(0);
        // With a zero duration Run has nothing to count, so the timer stays idle.
        timer.Run();
        Assert.False(timer.Running);

        timer.Duration = 10;
        Assert.False(timer.Running); // setting the duration alone starts nothing
        timer.Run();
        Assert.True(timer.Running);
        Assert.False(timer.Finished);
    }

    [Fact]
    public void A_handler_that_runs_the_timer_again_starts_a_new_counted_run()
    {
        var timer = new Timer(1);
        int raised = 0;
        // Restarts only on the first finish. The timer must not touch its own state after raising
        // the event, or it would undo the run started here.
        timer.timerFinishedEvent += () => { raised++; if (raised == 1) timer.Run(); };

        timer.TickTime(1);
        Assert.True(timer.Running);
        Assert.Equal(0, timer.ElapsedTime);
        // Half of the new run: the event has still been raised once, because the second run counts
        // from zero.
        timer.TickTime(0.5f);
        Assert.Equal(1, raised);
        timer.TickTime(0.5f);
        Assert.Equal(2, raised);
        Assert.True(timer.Finished);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_see_the_timer_stopped()
    {
        var timer = new Timer(1);
        var seen = new List<string>();
        timer.timerFinishedEvent += () => seen.Add($"a:{timer.Running}");
        timer.timerFinishedEvent += () => seen.Add($"b:{timer.Finished}");
        timer.TickTime(2);
        // Both handlers already see the finished state, so the timer changes its state before it
        // calls them.
        Assert.Equal(["a:False", "b:True"], seen);
    }

    [Fact]
    public void Run_restarts_and_Stop_returns_to_idle()
    {
        var timer = new Timer(2);
        timer.TickTime(1.5f);
        timer.Run();
        Assert.Equal(0, timer.ElapsedTime);
        // Without the restart the total would be 3 and past the duration of 2; with it the count
        // is 1.5.
        timer.TickTime(1.5f);
        Assert.True(timer.Running); // counted from the restart, not from the start

        timer.TickTime(1);
        Assert.True(timer.Finished);
        timer.Stop();
        Assert.False(timer.Finished);
        Assert.False(timer.Running);
        Assert.Equal(0, timer.ElapsedTime);
        // An idle timer ignores ticks, even one longer than its duration.
        timer.TickTime(5);
        Assert.Equal(0, timer.ElapsedTime);
    }

    [Fact]
    public void A_duration_changed_during_a_run_applies_from_the_next_tick()
    {
        var timer = new Timer(10);
        timer.TickTime(3);
        // The 3 s already counted exceed the new duration, yet the setter does not finish the run.
        // The next tick compares 3.1 with 2 and does.
        timer.Duration = 2;
        Assert.True(timer.Running);
        timer.TickTime(0.1f);
        Assert.True(timer.Finished);
        Assert.Equal(3.1f, timer.ElapsedTime, 3);
    }
}
