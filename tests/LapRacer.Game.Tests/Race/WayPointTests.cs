/*
 * Checks that a waypoint remembers the player and each AI car separately: IsCarPassed answers
 * whether the car had passed before and marks it in the same call, so asking twice gives false,
 * then true.
 */
using LapRacer.Engine;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests;

public class WayPointTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    [Fact]
    public void Each_car_passes_once_per_lap_and_its_own_lap_clears_only_its_mark()
    {
        var wp = new GameObject("cp").AddComponent<WayPoint>();

        Assert.False(wp.IsCarPassed());
        Assert.True(wp.IsCarPassed());
        Assert.False(wp.IsCarPassed(3));
        Assert.True(wp.IsCarPassed(3));
        Assert.False(wp.IsCarPassed(4));

        EventManager.OnAILapCompleted?.Invoke(3);
        Assert.False(wp.IsCarPassed(3));
        Assert.True(wp.IsCarPassed(4));
        Assert.True(wp.IsPassed);

        EventManager.OnLapFinishEvent?.Invoke();
        Assert.False(wp.IsPassed);
        EventManager.OnAILapCompleted?.Invoke(9);
        // Car 3 was cleared by its lap and marked again by the question after it, so it now
        // follows 4; the lap of the unknown 9 removes nothing.
        Assert.Equal([4, 3], wp.AiCarPassedList);
    }
}
