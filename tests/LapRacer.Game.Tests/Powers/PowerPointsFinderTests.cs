using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests;

public class PowerPointsFinderTests : IDisposable
{
    readonly PowerRoad road = new(checkpoints: 4); // checkpoints at z = 50, 100, 150, 200
    public void Dispose() => road.Dispose();

    Transform CarAt(float z)
    {
        var car = new GameObject("car");
        car.transform.position = new Vector3(0, 0, z);
        return car.transform;
    }

    WayPoint[] Points => road.waypoints.ToArray();

    [Theory]
    // car z, checkpoints passed, min distance → expected checkpoint (-1: the car itself)
    [InlineData(120f, new int[0], 0f, 0)]          // distance 0: the first not passed, although it lies behind
    [InlineData(120f, new[] { 0 }, 0f, 1)]
    [InlineData(10f, new int[0], 60f, 1)]          // 40 m is too near, 90 m will do
    [InlineData(10f, new[] { 0, 1 }, 60f, 2)]
    [InlineData(210f, new[] { 0, 1, 2, 3 }, 0f, -1)] // between the last checkpoint and the finish: every one passed
    [InlineData(10f, new int[0], 500f, -1)]        // none far enough
    public void FindStartPoint_takes_the_first_checkpoint_far_enough_and_not_passed(float carZ, int[] passed, float minDistance, int expected)
    {
        var car = CarAt(carZ);
        foreach (var i in passed) road.waypoints[i].IsCarPassed();
        RaceContext.Current.nextPowerPointIndex = 3;

        var found = PowerPointsFinder.FindStartPoint(car, Points, minDistance);

        Assert.Same(expected < 0 ? car : road.waypoints[expected].transform, found);
        Assert.Equal(expected < 0 ? 3 : expected, RaceContext.Current.nextPowerPointIndex);
    }

    [Fact]
    public void FindStartPoint_without_checkpoints_returns_the_car()
    {
        var car = CarAt(0);
        Assert.Same(car, PowerPointsFinder.FindStartPoint(car, [], 0f));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]  // after the last checkpoint the lap goes on at the first
    [InlineData(9, 2)]  // an index left from a race on a longer track stays on this one
    public void FindPointAwayFrom_returns_the_checkpoint_after_the_one_found_last(int kept, int expected)
    {
        RaceContext.Current.nextPowerPointIndex = kept;
        Assert.Same(road.waypoints[expected].transform, PowerPointsFinder.FindPointAwayFrom(Points));
    }

    [Fact]
    public void FindPointAwayFrom_without_checkpoints_is_null()
        => Assert.Null(PowerPointsFinder.FindPointAwayFrom([]));

    [Fact]
    public void A_runtime_set_holds_each_item_once_and_ignores_removing_an_absent_one()
    {
        var set = new PortalPathRuntimeSetSO();
        var other = new GameObject("other").AddComponent<DrawPortalPath>();

        set.AddItem(road.drawer);
        set.AddItem(road.drawer);
        set.RemoveItem(other);
        Assert.Equal([road.drawer], set.listOfObjects);

        set.RemoveItem(road.drawer);
        Assert.Empty(set.listOfObjects);
    }

    [Fact]
    public void The_path_drawer_is_in_the_shared_list_while_enabled()
    {
        Assert.Equal([road.drawer], road.paths.listOfObjects);
        road.drawer.enabled = false;
        Assert.Empty(road.paths.listOfObjects);
    }
}
