/*
 * Checks how the position system ranks cars, on four checkpoints along a straight line at z 100,
 * 200, 300 and 400, so that a car's z gives its distance to the next one. Car registers a car
 * together with its ranking data; the tests then report crossings and laps by player id and raise
 * the static OnPositionUpdateEvent, at which the list is sorted and the cars are told their
 * places. The raise therefore has to come after the crossings it should count.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests;

public class PlayerPositionSystemTests : IDisposable
{
    readonly TestHost t = new();
    readonly PlayerPositionSystem system;
    readonly List<Transform> points = new();

    sealed class RankedCar : CarController
    {
        /// <summary>
        /// Keeps every place told, in order, so that comparing with [1] also shows that one raise
        /// tells a car once.
        /// </summary>
        public readonly List<int> told = new();
        public override void UpdatePositions(int pos) => told.Add(pos);
    }

    public PlayerPositionSystemTests()
    {
        system = new GameObject("race").AddComponent<PlayerPositionSystem>();
        for (int i = 0; i < 4; i++)
        {
            var cp = new GameObject("cp" + i).transform;
            cp.position = new Vector3(0, 0, 100 * (i + 1));
            points.Add(cp);
        }
        system.waypoints = points;
    }

    public void Dispose() => t.Dispose();

    (RankedCar car, PlayerDataForPositionSystem data) Car(byte id, float z)
    {
        var car = new GameObject("car" + id).AddComponent<RankedCar>();
        car.playerID = id;
        car.transform.position = new Vector3(0, 0, z);
        var data = new PlayerDataForPositionSystem(id, car.transform, "driver" + id);
        system.RegisterPlayer(data, car);
        return (car, data);
    }

    [Fact]
    public void Ranks_by_laps_then_checkpoints_then_distance_to_the_next_checkpoint()
    {
        var (a, _) = Car(1, 90);   // lap 0, 0 checkpoints, 10 from cp0
        var (b, _) = Car(2, 150);  // lap 0, 1 checkpoint, far from cp1
        var (c, _) = Car(3, 50);   // lap 1 (counted at the line), 0 checkpoints
        var (d, _) = Car(4, 99);   // lap 0, 0 checkpoints, 1 from cp0
        system.PlayerCrossedWaypoint(2);
        system.PlayerLapComplete(3, 1);

        EventManager.OnPositionUpdateEvent?.Invoke();

        Assert.Equal([1], c.told);
        Assert.Equal([2], b.told);
        Assert.Equal([3], d.told);
        Assert.Equal([4], a.told);
        Assert.Equal(new byte[] { 3, 2, 4, 1 }, system.playersDataForPositions.Select(p => p.playerID));
        // Index 2 is car 4, third in the sorted list. The value is the distance still to go to
        // cp0, 100 - 99 = 1, so among equals the smaller one leads.
        Assert.Equal(1f, system.playersDataForPositions[2].distanceCovered, 3);
    }

    [Fact]
    public void Finished_cars_lead_in_the_order_they_crossed_the_line_wherever_they_roll_to_a_stop()
    {
        // Two laps. Car 1 finishes first and stops short; car 2 finishes next and rolls on past the first
        // checkpoint; car 3, still racing, has passed the last checkpoint of its last lap but not the line.
        var (a, _) = Car(1, 40);
        var (b, _) = Car(2, 150);
        var (c, _) = Car(3, 399);
        foreach (var car in new[] { a, b, c }) car.totalLaps = 2;
        a.lapCount = b.lapCount = 1;
        c.lapCount = 1;
        // Four crossings take car 3 through every checkpoint, which already gains it a lap in the
        // ranking data before it reaches the line; it must still rank behind the finishers.
        for (int i = 0; i < 4; i++) system.PlayerCrossedWaypoint(3);
        // With lapCount at 1 of 2, each call completes that car's race, and the order of the two
        // calls is the finishing order.
        a.LapFinished();
        b.LapFinished();
        system.PlayerCrossedWaypoint(2);

        EventManager.OnPositionUpdateEvent?.Invoke();

        Assert.Equal(new byte[] { 1, 2, 3 }, system.playersDataForPositions.Select(p => p.playerID));
        Assert.Equal([1], a.told);
        Assert.Equal([2], b.told);
        Assert.Equal([3], c.told);
    }

    [Fact]
    public void Passing_the_last_checkpoint_gains_a_lap_at_once_and_the_line_resets_the_count()
    {
        var (_, data) = Car(1, 0);
        for (int i = 0; i < 4; i++) system.PlayerCrossedWaypoint(1);
        Assert.Equal(1, data.lapCount);
        Assert.Equal(0, data.wayPointCount);
        // At a count of 0 the answer is the first checkpoint, otherwise the one at count - 1: two
        // more crossings give points[1].
        Assert.Same(points[0], system.GetPlayersLastCheckPoint(1));

        system.PlayerCrossedWaypoint(1);
        system.PlayerCrossedWaypoint(1);
        Assert.Same(points[1], system.GetPlayersLastCheckPoint(1));
        system.PlayerLapComplete(1, 1);
        Assert.Equal(0, data.wayPointCount);
        Assert.Same(points[0], system.GetPlayersLastCheckPoint(1));
    }

    [Fact]
    public void Unknown_ids_are_ignored_and_answer_nothing()
    {
        var (_, data) = Car(1, 0);
        // Registering with a null car adds no entry, so the list still holds just the one made by
        // Car.
        system.RegisterPlayer(data, null!);
        system.PlayerCrossedWaypoint(7);
        system.PlayerLapComplete(7, 3);
        Assert.Single(system.playersDataForPositions);
        Assert.Equal(0, system.GetPlayerPosition(7));
        Assert.Null(system.GetPlayersLastCheckPoint(7));
    }

    [Fact]
    public void The_finish_publishes_the_ranked_list_during_the_raise_then_empties_it()
    {
        var (a, _) = Car(1, 90);
        var (b, _) = Car(2, 10);
        system.PlayerCrossedWaypoint(2);
        EventManager.OnPositionUpdateEvent?.Invoke();
        List<string> published = new();
        // The names are copied inside the handler because the list is emptied once the raise is
        // over.
        EventManager.PrepareResults += (ref List<PlayerDataForPositionSystem> list) => published.AddRange(list.Select(p => p.playerName));

        EventManager.OnGameFinishEvent?.Invoke();

        Assert.Equal(["driver2", "driver1"], published);
        Assert.Empty(system.playersDataForPositions);
        EventManager.OnPositionUpdateEvent?.Invoke();
        // With the list empty, the cars still hear the next update, and are told 0, the same
        // answer as for an unknown id.
        Assert.Equal(0, a.told[^1]);
        Assert.Equal(0, b.told[^1]);
    }
}
