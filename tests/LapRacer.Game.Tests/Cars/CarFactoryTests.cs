/*
 * Checks the car catalogue and the cars that CarFactory builds from it, first as parts and then
 * running on a track. The build test compares a copy of each template with its CarDefinition:
 * tuning, wheels, paint, plate and meshes. The two driving tests put a car on the first spawn
 * point of a built track and let the TestHost simulate some seconds before reading the
 * VehicleController or the engine's AudioSource.
 */
using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

public class CarFactoryTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    /// <summary>
    /// Takes the indices from the catalogue, so a car added there gets its own test case.
    /// </summary>
    public static TheoryData<int> Cars() => new(Enumerable.Range(0, CarCatalog.All.Count));

    [Fact]
    public void Six_distinct_cars_with_ratings_on_the_scale_and_rising_prices()
    {
        Assert.True(CarCatalog.All.Count >= 6);
        Assert.Equal(CarCatalog.All.Count, CarCatalog.All.Select(c => c.Style).Distinct().Count());
        Assert.Equal(CarCatalog.All.Count, CarCatalog.All.Select(c => c.CarName).Distinct().Count());
        Assert.Equal(0, CarCatalog.All[0].Price);
        // Pairs each car with the next one, so the prices must rise strictly in catalogue order.
        // As the first is free, the others all cost something.
        Assert.All(CarCatalog.All.Zip(CarCatalog.All.Skip(1)), p => Assert.True(p.First.Price < p.Second.Price));
        Assert.All(CarCatalog.All, c =>
        {
            Assert.InRange(c.Colors.Length, 3, 6);
            foreach (var r in new[] { c.Engine, c.MaxSpeed, c.Control }) Assert.InRange(r, 0.5f, CarCatalog.RatingScale);
        });
    }

    [Theory, MemberData(nameof(Cars))]
    public void Every_car_template_builds_with_its_body_wheels_plate_and_tuning(int car)
    {
        var def = CarCatalog.Get(car);
        var template = CarFactory.Template(car);
        // The checks run on a copy, so they also show that instantiating a template keeps its
        // tuning, wheels and materials.
        var copy = EngineObject.Instantiate(template);
        t.Step();

        var vc = copy.GetComponent<VehicleController>()!;
        Assert.Equal(def.MaxEngineTorque, vc.maximumEngineTorque);
        Assert.Equal(def.MaximumSpeed, vc.maximumSpeed);
        Assert.Equal(def.BrakeTorque, vc.brakeTorque);
        Assert.Equal(def.Mass, copy.GetComponent<RigidBody>()!.mass);
        Assert.Equal(4, vc.wheels.Length);
        Assert.All(vc.wheels, w => Assert.NotNull(w.visual));
        Assert.Equal(2, vc.wheels.Count(w => w.steered));
        Assert.Contains(vc.wheels, w => w.powered);

        // The body is the first collider in the tree and carries the paint.
        var body = copy.GetComponentInChildren<Collider>()!.gameObject;
        Assert.Equal(CarFactory.BodyName, body.name);
        // The body must wear the very material that Paints holds, not an equal one, so the first
        // paint is the default and is shared between copies.
        Assert.Same(CarFactory.Paints(car)[0], body.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(def.Colors.Length, CarFactory.Paints(car).Length);
        Assert.Equal(def.Colors, CarFactory.Paints(car).Select(m => m.GetColor("_Color")));

        // The plate is the first text in the tree.
        Assert.Equal(CarFactory.PlateName, copy.GetComponentInChildren<TextMesh>()!.gameObject.name);
        bool openWheel = def.Style == CarBodyStyle.OpenWheel;
        Assert.Equal(openWheel, copy.transform.Find(CarFactory.F1Name) is not null);
        // An empty mesh fails as well as one above the vertex limit.
        Assert.All(copy.GetComponentsInChildren<MeshFilter>(), f => Assert.InRange(f.mesh!.vertices.Length, 1, Mesh.MaxVertices));
    }

    [Fact]
    public void A_car_on_the_grid_settles_on_its_wheels()
    {
        var track = TrackBuilder.Build(0);
        var car = CarFactory.Build(1);
        car.transform.SetPositionAndRotation(track.SpawnPoints[0].position, track.SpawnPoints[0].rotation);
        t.Run(3f);
        var vc = car.GetComponent<VehicleController>()!;
        Assert.All(vc.wheels, w => Assert.True(w.isGrounded));
        Assert.True(vc.speed < 1f);
        // An up vector with Y above 0.98 allows a tilt of about 11 degrees, so a car that has
        // tipped over or leans on its side fails.
        Assert.True(car.transform.up.Y > 0.98f);
    }

    [Fact]
    public void The_engine_sound_follows_the_revs_and_the_engine_and_audio_switches()
    {
        var track = TrackBuilder.Build(0);
        var car = CarFactory.Build(1);
        car.transform.SetPositionAndRotation(track.SpawnPoints[0].position, track.SpawnPoints[0].rotation);
        var vc = car.GetComponent<VehicleController>()!;
        var source = car.transform.Find(CarFactory.EngineSoundName)!.GetComponent<AudioSource>()!;
        t.Run(1f);
        Assert.True(source.isPlaying);
        // One second lets the car settle and the engine idle, and this pitch is the base for the
        // comparison under full throttle.
        float idle = source.pitch;
        vc.externalController = true;
        vc.throttleInput = 1f;
        t.Run(2f);
        Assert.True(source.pitch > idle + 0.05f);

        vc.engineAudio = false;
        t.Step();
        Assert.False(source.isPlaying);
        // The audio switch goes back on first, so that the stopped engine alone accounts for the
        // silence. No step runs in between, which means the source is still stopped and must not
        // start again.
        vc.engineAudio = true;
        vc.engineRunning = false;
        t.Step();
        Assert.False(source.isPlaying);
    }
}
