/*
 * Checks the operations that act on a car from outside: moving it while it drives, slowing it
 * down, portal events, impacts and repair. Most tests record the state, make the call and compare
 * at once, before another physics step can alter the values, so exact equality is possible there.
 * Where the effect shows only in driving, as with damage and top speed, the car is driven again
 * and compared with a tolerance.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles.Tests;

public class VehicleOperationTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Six seconds of throttle bring the car above first gear with torque on its wheels. The slight
    /// steering gives the velocity an X part as well, so a test can tell whether that part is
    /// cleared.
    /// </summary>
    VehicleController MovingCar(bool withBodyMesh = false)
    {
        TestTrack.FlatGround();
        var car = TestTrack.Car(new Vector3(0, 0.05f, 0), withBodyMesh: withBodyMesh);
        host.Run(1f);
        TestTrack.Drive(host, car, 6f, throttle: 1f, steer: 0.1f);
        return car;
    }

    [Fact]
    public void TransportInSpeed_keeps_half_the_world_z_velocity_and_resets_engine_and_inputs()
    {
        var car = MovingCar();
        // The three axes get different values so that the result shows which one survives: only Z
        // is kept, halved from 0.8 to 0.4.
        car.rigid!.angularVelocity = new Vector3(0.4f, 0.6f, 0.8f);
        var v = car.rigid.velocity;
        Assert.True(car.currentGear > 1);
        // ToArray takes the values now; a lazy query would read the wheels after the call and
        // compare them with themselves.
        var torques = car.wheels.Select(w => w.motorTorque).ToArray();
        Assert.Contains(torques, t => t > 0f);
        var target = new Vector3(100, 2, 50);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        car.TransportInSpeed(car, target, heading);

        Assert.Equal(target, car.transform.position);
        Assert.True(Quaternion.Dot(heading, car.transform.rotation) > 0.9999f);
        // The part kept is along the world's Z axis, whatever the new heading: a velocity of (3,
        // 0, 20) becomes (0, 0, 10).
        Assert.Equal(new Vector3(0, 0, v.Z * 0.5f), car.rigid.velocity);
        Assert.Equal(new Vector3(0, 0, 0.4f), car.rigid.angularVelocity);
        Assert.Equal(car.minEngineRPM, car.engineRPM);
        Assert.Equal((0f, 0.2f, 1), (car.throttleInput, car.brakeInput, car.currentGear));
        Assert.Equal(torques.Select(t => t * 0.5f), car.wheels.Select(w => w.motorTorque));
        // If only the transform had been moved, this step would pull the car back to where the
        // physics body still was. Half a metre leaves room for the distance driven in 0.02 s.
        host.Step(0.02f);
        Assert.True(Vector3.Distance(target, car.transform.position) < 0.5f, "the body must have moved with the car");
    }

    [Fact]
    public void SlowDownCar_takes_two_thirds_of_the_velocity_and_all_spin()
    {
        var car = MovingCar();
        car.rigid!.angularVelocity = new Vector3(0, 0.5f, 0);
        var v = car.rigid.velocity;
        Assert.True(car.currentGear >= 2);

        car.SlowDownCar(car);

        Assert.Equal(v / 3f, car.rigid.velocity);
        Assert.Equal(Vector3.Zero, car.rigid.angularVelocity);
        Assert.Equal((0f, 0.3f, 1), (car.throttleInput, car.brakeInput, car.currentGear));
        Assert.Equal(car.minEngineRPM, car.engineRPM);
        // Each wheel gets the same fixed torque whatever it had before, unlike TransportInSpeed,
        // which halves it.
        Assert.All(car.wheels, w => Assert.Equal(10f, w.motorTorque));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void SlowDownCar_keeps_gear_one_or_zero(int gear, int expected)
    {
        TestTrack.FlatGround();
        var car = TestTrack.Car(new Vector3(0, 0.05f, 0));
        host.Step(0.02f);
        // The gear is set after the step, so nothing in that step can change it before SlowDownCar
        // reads it.
        car.currentGear = gear;
        car.SlowDownCar(car);
        Assert.Equal(expected, car.currentGear);
    }

    [Fact]
    public void Portal_flag_is_cleared_when_a_portal_is_destroyed_only_while_enabled()
    {
        TestTrack.FlatGround();
        var a = TestTrack.Car(new Vector3(0, 0.05f, 0));
        var b = TestTrack.Car(new Vector3(5, 0.05f, 0));
        a.hasTeleported = b.hasTeleported = true;
        // A disabled car must miss the event and keep its flag; enabled again, it must react to
        // the next one.
        b.enabled = false;
        PortalEvents.RaiseDestroyEvent();
        Assert.False(a.hasTeleported);
        Assert.True(b.hasTeleported);
        b.enabled = true;
        PortalEvents.RaiseDestroyEvent();
        Assert.False(b.hasTeleported);
    }

    [Fact]
    public void Damage_costs_top_speed_and_repair_restores_it()
    {
        var car = MovingCar();
        car.maximumSpeed = 120f;
        car.useDamage = true;
        float clean = TestTrack.Drive(host, car, 25f, throttle: 1f);
        for (int i = 0; i < 5; i++) car.ApplyImpact(car.transform.position, Vector3.UnitZ, 20f);
        Assert.Equal(1f, car.damage);
        // Twenty seconds let the car fall from its clean speed to the lower limit, and the speed
        // is read only at the end.
        TestTrack.Drive(host, car, 20f, throttle: 1f);
        float damaged = car.speed;
        Assert.True(damaged < clean - 25f, $"damaged {damaged} km/h vs clean {clean}");
        car.Repair();
        Assert.Equal(0f, car.damage);
        TestTrack.Drive(host, car, 25f, throttle: 1f);
        Assert.True(car.speed > clean - 3f);
    }

    [Fact]
    public void Impacts_do_nothing_with_damage_off_or_below_the_threshold()
    {
        TestTrack.FlatGround();
        var car = TestTrack.Car(new Vector3(0, 0.05f, 0));
        car.ApplyImpact(car.transform.position, Vector3.UnitZ, 30f);
        Assert.Equal(0f, car.damage);
        car.useDamage = true;
        // An impact at exactly the threshold still does nothing; only a faster one may cause
        // damage.
        car.ApplyImpact(car.transform.position, Vector3.UnitZ, car.minimumImpactSpeed);
        Assert.Equal(0f, car.damage);
    }

    [Fact]
    public void Crashing_into_a_wall_dents_the_body_of_this_car_only_and_repair_restores_it()
    {
        var car = MovingCar(withBodyMesh: true);
        var twin = TestTrack.Car(new Vector3(-30, 0.05f, 0), withBodyMesh: true);
        twin.bodyMesh!.mesh = car.bodyMesh!.mesh; // cars of one template share their mesh
        var shared = car.bodyMesh.mesh!;
        // The copy is needed because a dent written into the shared array would otherwise change
        // both sides of the comparison.
        var before = (Vector3[])shared.vertices.Clone();
        car.useDamage = true;
        var wall = new GameObject("wall") { layer = Layers.Wall };
        // MovingCar has steered, so the wall is placed 30 m along the car's own heading and turned
        // with it, which makes the hit head-on.
        wall.transform.position = car.transform.position + car.transform.forward * 30f + Vector3.UnitY;
        wall.transform.rotation = car.transform.rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(40, 3, 1);

        TestTrack.Drive(host, car, 3f, throttle: 1f);

        Assert.True(car.damage > 0.1f, $"damage {car.damage}");
        // The dented car must have switched to its own mesh, leaving the shared one, and so its
        // twin, unchanged.
        Assert.NotSame(shared, car.bodyMesh.mesh);
        Assert.Equal(before, shared.vertices);
        float moved = car.bodyMesh.mesh!.vertices.Zip(before, (x, y) => Vector3.Distance(x, y)).Max();
        // The vertex that moved furthest must show a visible dent yet stay within maximumDent;
        // 1e-4 allows for rounding.
        Assert.InRange(moved, 0.01f, car.maximumDent + 1e-4f);
        var push = car.bodyMesh.mesh!.vertices.Zip(before, (x, y) => x - y).Aggregate(Vector3.Zero, (a, d) => a + d);
        Assert.True(push.Z < 0f, "a head-on crash pushes the nose in, towards the back");
        car.Repair();
        Assert.Same(shared, car.bodyMesh.mesh);
    }
}
