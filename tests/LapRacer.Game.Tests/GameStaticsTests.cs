using System.Reflection;

namespace LapRacer.Game.Tests;

public class GameStaticsTests
{
    // A static the reset does not know would carry one test's state into the next.
    [Fact]
    public void Every_mutable_static_of_the_game_is_one_the_test_reset_clears()
    {
        const BindingFlags All = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var mutable = typeof(EventManager).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(All).Where(f => !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<')).Select(f => $"{t.Name}.{f.Name}"))
            .ToList();
        Assert.Empty(mutable.Except(GameStatics.Known));
    }
}
