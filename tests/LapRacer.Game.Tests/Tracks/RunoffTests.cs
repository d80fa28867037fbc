/*
 * Measures what the grass beside the road does to a car. One test builds a track inside a scene
 * load and checks its single GroundSurface; the other runs Drive twice per car, on tarmac and on
 * grass, and compares top speed and turning. Both kinds of ground come from Ground, which uses the
 * same grip and drag constants that the track is checked for, so the measured effect belongs to
 * the real run-offs.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>The grass beside the road: a car on it loses speed and grip, so leaving the road costs time.</summary>
public class RunoffTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    [Fact]
    public void Every_track_lays_grass_beside_its_road()
    {
        TrackInstance? track = null;
        t.Host.Scenes.Add("scenes/RunoffProbe.scene", _ => track = TrackBuilder.Build(0));
        // The callback assigns track while the scene loads, so nothing may read it before this
        // call returns.
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("RunoffProbe"));
        var grass = track!.Root.GetComponentsInChildren<GroundSurface>();
        var runoff = Assert.Single(grass);
        Assert.Equal(TrackNames.RunoffSurface, runoff.gameObject.name);
        Assert.Equal((TrackBuilder.RunoffGrip, TrackBuilder.RunoffDrag), (runoff.grip, runoff.drag));
        Assert.NotNull(runoff.GetComponent<MeshCollider>());
    }

    /// <summary>A flat field of tarmac or of the run-offs' grass.</summary>
    static void Ground(bool grass)
    {
        var ground = new GameObject("Ground") { layer = Layers.Road };
        // A box 1 high centred at -0.5 has its top at height 0. It reaches 3000 m each way, while
        // 20 s at 300 km/h takes about 1670 m.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(6000, 1, 6000);
        if (grass)
        {
            var surface = ground.AddComponent<GroundSurface>();
            (surface.grip, surface.drag) = (TrackBuilder.RunoffGrip, TrackBuilder.RunoffDrag);
        }
    }

    (float topKmh, float turnedDegrees) Drive(int carIndex, bool grass)
    {
        Ground(grass);
        var car = CarFactory.Build(carIndex).GetComponent<VehicleController>()!;
        car.canControl = car.engineRunning = true;
        car.engineAudio = false;
        // The test's hands are on the controls, not the player's.
        car.externalController = true;
        car.Transport(new Vector3(0, 0.6f, 0), Quaternion.Identity);
        float top = 0;
        for (int step = 0; step < 20 * 50; step++)
        {
            car.throttleInput = 1f;
            car.steerInput = 0f;
            t.Step();
            top = Math.Max(top, car.speed);
        }
        // Then at 60 km/h, full lock for half a second.
        var body = car.GetComponent<RigidBody>()!;
        // 60 / 3.6 is about 16.7 m/s. Setting the speed and clearing the spin gives both surfaces
        // the same start, whatever top speed came before.
        body.velocity = car.transform.forward * 60f / 3.6f;
        body.angularVelocity = Vector3.Zero;
        var heading = car.transform.forward;
        for (int step = 0; step < 25; step++)
        {
            car.throttleInput = 0.3f;
            car.steerInput = 1f;
            t.Step();
        }
        // Rounding can push the dot product just past 1, where Acos gives NaN, hence the clamp.
        // The angle has no sign: a dot product of 0.5 is 60 degrees either way.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(heading, car.transform.forward), -1, 1)) * 180 / MathF.PI;
        return (top, turned);
    }

    public static TheoryData<int> Cars() => new(Enumerable.Range(0, CarCatalog.All.Count));

    [Theory, MemberData(nameof(Cars))]
    public void On_the_grass_a_car_tops_out_far_below_road_speed_and_turns_less(int car)
    {
        t.Host.Scenes.Add("scenes/Field.scene", _ => { });
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Field"));
        var road = Drive(car, grass: false);
        // Drive puts its ground and car in the same place each time, so the first run's must be
        // gone before the second begins.
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Field"));
        var grass = Drive(car, grass: true);
        Assert.True(road.topKmh > 120f, $"{road.topKmh:F0} km/h on the road");
        Assert.True(grass.topKmh < 80f, $"{grass.topKmh:F0} km/h on the grass, {road.topKmh:F0} km/h on the road");
        Assert.True(grass.turnedDegrees < road.turnedDegrees * 0.85f, $"turned {grass.turnedDegrees:F1}° on the grass, {road.turnedDegrees:F1}° on the road");
    }
}
