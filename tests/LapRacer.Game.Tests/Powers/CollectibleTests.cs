/*
 * Tests pickups from placement to collection, and the helper that detaches objects from their
 * parent. Spawner builds a spawner over groups of points, and waking it places the first pickups.
 * Invoking the static lap events then stands in for a lap driven, and SpawnedObjects shows whether
 * the set was renewed. The coin tests place a coin at a real car and compare one that has the coin
 * handler with one that lacks it. All share the PowerRoad, whose steps advance the engine and
 * whose log is read for the spawn message.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests;

/// <summary>Spawners place pickups at a random group and renew them at the player's laps; coins credit the race.</summary>
public class CollectibleTests : IDisposable
{
    readonly PowerRoad road = new();
    public void Dispose() => road.Dispose();

    /// <summary>
    /// Every point is turned by one radian about Y. Without that turn, the check that pickups
    /// ignore their point's rotation would pass whatever the spawner did.
    /// </summary>
    SpawnPoints Group(params float[] zs) => new()
    {
        listOfPoints = zs.Select(z =>
        {
            var p = new GameObject("point");
            p.transform.SetPositionAndRotation(new Vector3(0, 1, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
            return p.transform;
        }).ToArray(),
    };

    CollectibleSpawner Spawner(CollectibleType type, params SpawnPoints[] groups)
    {
        var go = new GameObject("spawner");
        // Kept inactive until all fields are set, because the spawner places its pickups on
        // waking. Tests read SpawnedObjects straight after this helper returns.
        go.SetActive(false);
        var spawner = go.AddComponent<CollectibleSpawner>();
        spawner.collectibleType = type;
        spawner.coinCollectable = CoinTemplate.Build(20);
        spawner.portalCollectable = PickupTemplates.Power(PowerCatalog.Portal);
        spawner.rampCollectable = PickupTemplates.Power(PowerCatalog.Ramp);
        spawner.spikeCollectable = PickupTemplates.Power(PowerCatalog.Spike);
        spawner.spawnPointList = groups;
        go.SetActive(true);
        return spawner;
    }

    [Theory]
    [InlineData(CollectibleType.Coin, "Coin")]
    [InlineData(CollectibleType.Portal, "PortalPickup")]
    [InlineData(CollectibleType.Ramp, "RampPickup")]
    [InlineData(CollectibleType.Spike, "SpikePickup")]
    public void A_spawner_with_one_group_places_its_kind_at_every_point_without_rotation(CollectibleType type, string template)
    {
        var spawner = Spawner(type, Group(30, 60, 90));
        Assert.Equal(3, spawner.SpawnedObjects.Count);
        Assert.All(spawner.SpawnedObjects, p => Assert.Equal(template + "(Clone)", p.name));
        Assert.Equal([30f, 60f, 90f], spawner.SpawnedObjects.Select(p => p.transform.position.Z));
        Assert.All(spawner.SpawnedObjects, p => Assert.Equal(Quaternion.Identity, p.transform.rotation));
        Assert.Contains("CollectableSpawned", road.logged);
    }

    [Fact]
    public void The_player_lap_renews_the_pickups_taken_ones_included_and_an_AI_lap_does_not()
    {
        var spawner = Spawner(CollectibleType.Portal, Group(30, 60));
        var first = spawner.SpawnedObjects.ToArray();
        first[0].SetActive(false); // taken

        EventManager.OnAILapCompleted?.Invoke(2);
        road.Step();
        // Compares the same instances, the hidden one included, so neither a replacement nor a
        // dropped entry would pass.
        Assert.Equal(first, spawner.SpawnedObjects);

        EventManager.OnLapFinishEvent?.Invoke();
        road.Step();
        Assert.All(first, p => Assert.False(EngineObject.Alive(p)));
        Assert.Equal(2, spawner.SpawnedObjects.Count);
        Assert.All(spawner.SpawnedObjects, p => Assert.True(p.activeInHierarchy));
    }

    [Fact]
    public void Groups_are_drawn_at_random_each_lap()
    {
        // A fixed seed makes the draws repeatable, so that thirty of them either reach all three
        // groups on each run or on none.
        GameRandom.Seed(3);
        var spawner = Spawner(CollectibleType.Coin, Group(30), Group(60), Group(90));
        var seen = new HashSet<float>();
        for (int lap = 0; lap < 30; lap++)
        {
            // Single also requires that a renewal leaves one pickup, not a growing pile. Each z
            // names its group, since every group has one point of its own.
            seen.Add(spawner.SpawnedObjects.Single().transform.position.Z);
            EventManager.OnLapFinishEvent?.Invoke();
        }
        Assert.Equal([30f, 60f, 90f], seen.Order());
    }

    [Fact]
    public void An_empty_group_or_no_group_at_all_leaves_the_track_empty_until_the_next_lap()
    {
        // Two ways to have nothing to place: a group whose point list was never filled, and a
        // spawner with a group array of length zero. Neither may throw on waking or at the lap
        // event.
        var empty = Spawner(CollectibleType.Coin, new SpawnPoints());
        var none = Spawner(CollectibleType.Spike);
        EventManager.OnLapFinishEvent?.Invoke();
        road.Step();
        Assert.Empty(empty.SpawnedObjects);
        Assert.Empty(none.SpawnedObjects);
    }

    [Fact]
    public void A_coin_credits_its_amount_hides_and_sends_its_burst_along_with_the_car()
    {
        var credited = new List<int>();
        CoinsAddEvent.customEvent += credited.Add;
        var car = road.Car(z: 10f);
        road.Fit(car);
        road.Step();
        var coin = EngineObject.Instantiate(CoinTemplate.Build(20), car.transform.position + new Vector3(0, 0.5f, 0), Quaternion.Identity);
        // Held from here on because the burst moves from the coin to the car, and has to outlive
        // the coin.
        var burst = coin.GetComponent<CoinsUpdater>()!.collectableParticle!;
        road.Step();

        Assert.Equal([20], credited);
        Assert.False(coin.activeSelf);
        Assert.Same(car.transform, burst.transform.parent);
        Assert.True(burst.isPlaying);
        Assert.True(burst.GetComponent<AudioSource>()!.isPlaying, "the chime plays although the coin is hidden");
        var handler = car.GetComponent<CollectableHandler>()!;
        Assert.Equal(car.transform.position + handler.offset, burst.transform.position);

        // Destroying the taken coin (a lap renewal) leaves the burst to its own three seconds.
        EngineObject.Destroy(coin);
        // Brackets the lifetime: still alive after 2.5 s, gone after 2.5 + 0.6 = 3.1 s.
        road.Run(2.5f);
        Assert.True(EngineObject.Alive(burst));
        road.Run(0.6f);
        Assert.False(EngineObject.Alive(burst));
    }

    [Fact]
    public void A_car_without_a_coin_handler_leaves_the_coin_lying()
    {
        var credited = new List<int>();
        CoinsAddEvent.customEvent += credited.Add;
        // Fit is left out on purpose here: it is what adds the CollectableHandler, without which
        // the coin must stay active and credit nothing.
        var car = road.Car(z: 10f);
        road.Step();
        var coin = EngineObject.Instantiate(CoinTemplate.Build(20), car.transform.position + new Vector3(0, 0.5f, 0), Quaternion.Identity);
        road.Run(0.2f);
        Assert.Empty(credited);
        Assert.True(coin.activeSelf);
    }

    [Fact]
    public void The_unchilder_frees_its_object_and_the_listed_ones_then_removes_itself()
    {
        var parent = new GameObject("parent");
        var helper = new GameObject("unchilder");
        // Inactive so that the list of children is in place before the component wakes and acts on
        // it.
        helper.SetActive(false);
        helper.transform.SetParent(parent.transform);
        var freed = new GameObject("freed");
        freed.transform.SetParent(parent.transform);
        freed.transform.position = new Vector3(3, 4, 5);
        // A child of the helper that is not in the list, so it is destroyed together with the
        // helper, as the last check expects.
        var kept = new GameObject("kept");
        kept.transform.SetParent(helper.transform);
        helper.AddComponent<ObjectUnchilder>().childsObjects = [freed];

        helper.SetActive(true);
        road.Step();

        Assert.Null(freed.transform.parent);
        Assert.Equal(new Vector3(3, 4, 5), freed.transform.position);
        Assert.False(EngineObject.Alive(helper));
        Assert.False(EngineObject.Alive(kept));
    }
}
