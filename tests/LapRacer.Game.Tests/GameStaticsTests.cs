using LapRacer.Game.Race;

namespace LapRacer.Game.Tests;

public class GameStaticsTests
{
    // A static nobody knows would carry one race's or one test's state into the next; a race's belongs in its RaceContext.
    [Fact]
    public void Every_mutable_static_of_every_assembly_is_a_known_one()
        => Assert.Empty(GameStatics.Mutable().Except(GameStatics.Known));

    [Fact]
    public void A_new_race_starts_with_no_handler_instance_or_power_point_of_the_last()
    {
        using var t = new TestHost();
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));
        var first = GameManager._Instance;
        // What a component that never took its handlers off would leave behind.
        EventManager.GameControlDelegateWithIntegerParamenter leftOver = (_, _) => { };
        CoinsAddEvent.CoinsAdded leftOverCoins = _ => { };
        EventManager.OnGameStartEvent += leftOver;
        CoinsAddEvent.customEvent += leftOverCoins;
        RaceContext.Current.nextPowerPointIndex = 5;

        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));

        Assert.DoesNotContain(leftOver, EventManager.OnGameStartEvent?.GetInvocationList() ?? []);
        Assert.DoesNotContain(leftOverCoins, CoinsAddEvent.customEvent?.GetInvocationList() ?? []);
        Assert.Equal(0, RaceContext.Current.nextPowerPointIndex);
        Assert.NotNull(GameManager._Instance);
        Assert.NotSame(first, GameManager._Instance);
    }
}
