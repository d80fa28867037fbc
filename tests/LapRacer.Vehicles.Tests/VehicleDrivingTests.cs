/*
 * Drives a simulated car over flat ground by stepping a GameHost and judges the handling from
 * position, heading, speed and wheel state. Nearly all tests begin with SettledCar, which lays the
 * ground, places the car and lets it come to rest, and then feed the pedals through
 * TestTrack.Drive or set the inputs by hand before each step. The bounds are tolerances rather
 * than exact results, because the values come out of a physics simulation. Speeds in car.speed are
 * in km/h, while forwardSpeed and the rigid body's velocity are in m/s.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles.Tests;

public class VehicleDrivingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own host
    /// and its own folder; the GUID keeps parallel runs from sharing files.
    /// </summary>
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The car starts slightly raised and gets one second to drop onto its suspension. Without that
    /// second the tests would measure the landing along with the driving.
    /// </summary>
    VehicleController SettledCar()
    {
        TestTrack.FlatGround();
        var car = TestTrack.Car(new Vector3(0, 0.05f, 0));
        host.Run(1f);
        return car;
    }

    [Fact]
    public void Car_settles_on_its_wheels()
    {
        var car = SettledCar();
        Assert.All(car.wheels, w => Assert.True(w.isGrounded));
        Assert.True(car.speed < 0.5f);
        // An up.Y of 0.99 allows a tilt of about 8 degrees; the height range leaves room for
        // suspension travel.
        Assert.True(car.transform.up.Y > 0.99f);
        Assert.InRange(car.transform.position.Y, -0.05f, 0.2f);
    }

    [Theory]
    [InlineData(80f)]
    [InlineData(160f)]
    public void Car_accelerates_to_its_maximum_speed_and_not_beyond(float maximumSpeed)
    {
        var car = SettledCar();
        car.maximumSpeed = maximumSpeed;
        float after3 = TestTrack.Drive(host, car, 3f, throttle: 1f);
        Assert.True(after3 > 30f, $"only {after3} km/h after 3 s");
        // Drive's result is held to the upper bound and the speed at the end to the lower one, so
        // with a maximum of 80 the car has to finish between 76 and 81 km/h.
        float top = TestTrack.Drive(host, car, 40f, throttle: 1f);
        Assert.True(top <= maximumSpeed + 1f, $"reached {top} km/h with a maximum of {maximumSpeed}");
        Assert.True(car.speed >= maximumSpeed - 4f, $"settled at {car.speed} km/h, short of {maximumSpeed}");
        Assert.True(car.currentGear > 1);
        Assert.InRange(car.engineRPM, car.minEngineRPM, car.maxEngineRPM);
        Assert.True(car.transform.up.Y > 0.98f);
    }

    [Fact]
    public void Car_brakes_to_a_stop()
    {
        var car = SettledCar();
        TestTrack.Drive(host, car, 8f, throttle: 1f);
        Assert.True(car.speed > 80f);
        var from = car.transform.position;
        // The pedals are set inside the condition so that they are applied again at each check.
        // The assert also fails if the car needs more than 6 s to stop.
        Assert.True(host.RunUntil(() => { car.throttleInput = 0; car.brakeInput = 1; return car.speed < 1f; }, 6f));
        float distance = Vector3.Distance(from, car.transform.position);
        Assert.InRange(distance, 5f, 90f);
        // The brake is let go here, since holding it at a standstill would put the car into
        // reverse.
        TestTrack.Drive(host, car, 2f);
        Assert.True(car.speed < 2f);
    }

    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(1f, -1)]
    public void Car_turns_the_way_it_is_steered(float steer, int side)
    {
        // Facing +Z, left is +X and a left turn is a positive yaw.
        var car = SettledCar();
        // The car gains speed in a straight line first, because steering hardly turns a car that
        // stands still.
        TestTrack.Drive(host, car, 3f, throttle: 0.6f);
        TestTrack.Drive(host, car, 2f, throttle: 0.4f, steer: steer);
        Assert.Equal(side, Math.Sign(car.transform.position.X));
        Assert.Equal(side, Math.Sign(car.transform.forward.X));
        // A forward.X of 0.3 means a heading at least 17 degrees off the start, so a slight drift
        // to the right side does not pass.
        Assert.True(Math.Abs(car.transform.forward.X) > 0.3f);
        Assert.True(car.transform.up.Y > 0.95f, "the car tipped over");
    }

    [Theory]
    [InlineData(200f, 450f)]
    [InlineData(419f, 749f)] // the hardest AI preset
    public void Full_lock_at_speed_does_not_roll_the_car(float maximumSpeed, float torque)
    {
        var car = SettledCar();
        car.maximumSpeed = maximumSpeed;
        car.maximumEngineTorque = torque;
        TestTrack.Drive(host, car, 12f, throttle: 1f);
        float minUp = 1f;
        // 200 steps of 0.02 s give two seconds of full right lock and then two of full left. The
        // sudden change of side throws the weight across the car, and the lowest up.Y of all steps
        // is kept so that a brief roll counts too; 0.85 is a lean of about 32 degrees.
        for (int i = 0; i < 200; i++)
        {
            car.throttleInput = 1f; car.steerInput = i < 100 ? 1f : -1f;
            host.Step(0.02f);
            minUp = Math.Min(minUp, car.transform.up.Y);
        }
        Assert.True(minUp > 0.85f, $"rolled to up.y = {minUp}");
        // A simulation that blows up can leave the position as NaN or infinity, which the tilt
        // check alone need not reveal.
        Assert.True(float.IsFinite(car.transform.position.X));
    }

    [Fact]
    public void Steady_cornering_under_power_never_spins_the_car()
    {
        var car = SettledCar();
        float worstGrip = 1f;
        for (int i = 0; i < 1000; i++)
        {
            car.throttleInput = 0.8f; car.steerInput = 0.35f;
            host.Step(0.02f);
            // The factor 3.6 turns m/s into km/h, so the ratio is the share of the speed that
            // points along the nose: 1 is no slip and 0.9 is a slip angle of about 26 degrees. At
            // 20 km/h or less it is skipped, as small sideways motions would dominate it and a
            // speed of zero cannot be divided by.
            if (car.speed > 20f) worstGrip = Math.Min(worstGrip, car.forwardSpeed * 3.6f / car.speed);
        }
        Assert.True(worstGrip > 0.9f, $"the car slid: forward share of speed fell to {worstGrip}");
        Assert.True(car.speed > 60f);
    }

    [Fact]
    public void Car_drives_over_a_bump_and_lands_on_its_wheels()
    {
        var car = SettledCar();
        var bump = new GameObject("bump") { layer = Layers.Road };
        // The box is 0.3 high and centred at 0.05, so its top stands 0.2 m above Y = 0 and the
        // rest lies below. It reaches 3 m to either side of the car's line.
        bump.transform.position = new Vector3(0, 0.05f, 60);
        bump.AddComponent<BoxCollider>().size = new Vector3(6, 0.3f, 1.5f);
        TestTrack.Drive(host, car, 8f, throttle: 1f);
        Assert.True(car.transform.position.Z > 80f, "the car should be past the bump");
        TestTrack.Drive(host, car, 1f, throttle: 0.5f);
        Assert.True(car.transform.up.Y > 0.97f);
        Assert.All(car.wheels, w => Assert.True(w.isGrounded));
        // Within 3 m of the centre line the car is still on the width of the bump, so it was not
        // thrown off course.
        Assert.InRange(car.transform.position.X, -3f, 3f);
    }

    [Fact]
    public void Brake_held_at_a_standstill_reverses()
    {
        var car = SettledCar();
        TestTrack.Drive(host, car, 3f, brake: 1f);
        Assert.True(car.isReversing);
        // Gear 0 is reverse, which is why forwardSpeed must be negative below.
        Assert.Equal(0, car.currentGear);
        Assert.True(car.forwardSpeed < -2f);
        float top = TestTrack.Drive(host, car, 10f, brake: 1f);
        Assert.True(top <= car.maximumReverseSpeed + 1f);
    }

    [Fact]
    public void Without_control_inputs_are_ignored_and_the_car_brakes()
    {
        var car = SettledCar();
        car.canControl = false;
        TestTrack.Drive(host, car, 3f, throttle: 1f, steer: 1f);
        Assert.True(car.speed < 1f);
        // Getting control back shows that the car can move at all; otherwise the speed check above
        // would also pass for a car that is simply stuck. It also provides the speed that must be
        // braked away once control is taken again, with the throttle still held.
        car.canControl = true;
        TestTrack.Drive(host, car, 4f, throttle: 1f);
        Assert.True(car.speed > 40f);
        car.canControl = false;
        TestTrack.Drive(host, car, 10f, throttle: 1f);
        Assert.True(car.speed < 1f, $"still {car.speed} km/h without control");
    }

    [Fact]
    public void Engine_off_gives_no_drive()
    {
        var car = SettledCar();
        car.engineRunning = false;
        TestTrack.Drive(host, car, 3f, throttle: 1f);
        Assert.True(car.speed < 1f);
        // The engine speed must be exactly zero, not minEngineRPM.
        Assert.Equal(0f, car.engineRPM);
    }

    [Fact]
    public void Wheel_models_steer_and_spin()
    {
        var car = SettledCar();
        var front = car.wheels.First(w => w.steered).visual!;
        TestTrack.Drive(host, car, 1f, throttle: 0.5f, steer: -1f);
        // The axle is untouched by the spin; steered left it swings from +X towards -Z.
        var axle = Vector3.Transform(Vector3.UnitX, front.localRotation);
        // Turning +X by a left yaw a gives a Z of -sin(a), so -0.2 asks for a steering angle of
        // more than about 11 degrees.
        Assert.True(axle.Z < -0.2f, "a left-steered wheel points to +X");
        Assert.True(car.wheels.All(w => w.rpm > 0f));
        Assert.True(front.localPosition.Y < 0f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Handling_presets_drive_and_stay_upright(int preset)
    {
        // The override is in place before the car exists, so the preset applies from its first
        // step.
        VehicleSettings.Instance.overrideHandling = true;
        VehicleSettings.Instance.handlingPresetIndex = preset;
        var car = SettledCar();
        TestTrack.Drive(host, car, 5f, throttle: 1f);
        TestTrack.Drive(host, car, 1f, throttle: 0.7f, steer: 1f);
        Assert.True(car.transform.up.Y > 0.9f);
        Assert.True(car.transform.forward.X < -0.3f);
    }

    [Fact]
    public void Drift_preset_slides_more_than_racing()
    {
        // Measures the greatest sideways speed in m/s during two seconds of full lock at full
        // throttle. Each call uses a host of its own and disposes it on return, so the second
        // preset does not meet the first one's car.
        float Slip(int preset)
        {
            using var h = new GameHost(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
            VehicleSettings.Instance.overrideHandling = true;
            VehicleSettings.Instance.handlingPresetIndex = preset;
            TestTrack.FlatGround();
            var car = TestTrack.Car(new Vector3(0, 0.05f, 0));
            h.Run(1f);
            TestTrack.Drive(h, car, 5f, throttle: 1f);
            float worst = 0f;
            for (int i = 0; i < 100; i++)
            {
                car.throttleInput = 1f; car.steerInput = 1f;
                h.Step(0.02f);
                var v = car.rigid!.velocity;
                // The dot product with the car's right axis leaves only the sideways part of the
                // velocity; Abs makes a slide to either side count.
                worst = Math.Max(worst, Math.Abs(Vector3.Dot(v, car.transform.right)));
            }
            return worst;
        }
        // If racing slid at 4 m/s, drift would have to exceed 5.2 m/s.
        Assert.True(Slip(2) > Slip(1) * 1.3f);
    }
}
