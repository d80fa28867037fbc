/*
 * Checks the rules that code using EventManager relies on: handler order, subscribing during a
 * raise, and raising with no handlers. Its events are plain delegate fields, so a test can raise
 * them and compare them with null.
 */
using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests;

public class EventManagerTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    sealed class Listener : Behaviour
    {
        public static readonly List<string> calls = new();
        public string id = "";
        public override void OnEnable() => EventManager.OnLapFinishEvent += Lap;
        public override void OnDisable() => EventManager.OnLapFinishEvent -= Lap;
        void Lap() => calls.Add(id);
    }

    [Fact]
    public void Handlers_run_in_enable_order_and_once_after_a_disable_enable_cycle()
    {
        // The list is static and outlives a single test, so it is emptied first.
        Listener.calls.Clear();
        var a = new GameObject("a").AddComponent<Listener>(); a.id = "a";
        var b = new GameObject("b").AddComponent<Listener>(); b.id = "b";
        a.enabled = false;
        // Enabling again subscribes at the end of the list, so "a" now runs after "b".
        a.enabled = true;

        EventManager.OnLapFinishEvent?.Invoke();

        Assert.Equal(["b", "a"], Listener.calls);
        a.enabled = false; b.enabled = false;
        // Removing the last handler leaves null, which is why raises use ?.Invoke.
        Assert.Null(EventManager.OnLapFinishEvent);
    }

    [Fact]
    public void A_handler_subscribing_during_a_raise_only_joins_the_next_raise()
    {
        int late = 0;
        void Late() => late++;
        // Delegates are immutable: += builds a new list, and the raise in progress finishes with
        // the old one.
        void Early() => EventManager.OnShowResult += Late;
        EventManager.OnShowResult += Early;

        EventManager.OnShowResult?.Invoke();
        Assert.Equal(0, late);
        EventManager.OnShowResult?.Invoke();
        Assert.Equal(1, late);
    }

    [Fact]
    public void Raising_slots_without_handlers_changes_nothing()
    {
        EventManager.OnHideBanner?.Invoke();
        CoinsAddEvent.customEvent?.Invoke(5);
        Assert.Equal(0, PreferenceStore.GetInt(PPConst.Coins));
    }
}
