/*
 * Checks where the chase camera stands and looks while a car is moved by hand. The car is a bare
 * transform without a body, so Drive decides its path exactly: it moves the car one frame, then
 * steps the host so the camera can react. Tests read the camera through Cam and ToCar and compare
 * directions by dot product, where 1 means the same way and -1 the opposite. Settings on the
 * camera are changed before the frames that should show their effect.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles.Tests.Driving;

public class ChaseCameraTests : IDisposable
{
    /// <summary>
    /// A new host for each test, as xUnit builds the class anew each time; the constructor then
    /// puts the car and camera into it.
    /// </summary>
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    readonly Transform car;
    readonly ChaseCamera chase;

    public ChaseCameraTests()
    {
        car = new GameObject("car").transform;
        var go = new GameObject("Main Camera");
        go.AddComponent<Camera>();
        chase = go.AddComponent<ChaseCamera>();
        chase.SetTarget(car);
    }

    /// <summary>Drives the car along its heading at a speed (negative reverses) for some seconds.</summary>
    void Drive(float speed, float seconds, float turnDegreesPerSecond = 0f)
    {
        // Frames of 0.02 s: one second is 50 steps, and a duration of 0.02 is a single frame,
        // which the smoothness test uses to look at the view after each one.
        for (int i = 0; i < seconds / 0.02f; i++)
        {
            // Turned before it moves, so the step follows the new heading; 90° a second is 1.8° a
            // frame.
            car.rotation = Mathf.Yaw(turnDegreesPerSecond * 0.02f) * car.rotation;
            car.position += car.forward * speed * 0.02f;
            host.Step(0.02f);
        }
    }

    Vector3 Cam => chase.transform.position;
    /// <summary>
    /// Points at the car's origin, while the camera aims lookHeight above it. Tests that use this
    /// therefore accept a dot product of 0.97, about 14° off.
    /// </summary>
    Vector3 ToCar => Vector3.Normalize(car.position - Cam);

    [Fact]
    public void Third_person_follows_behind_and_above_a_moving_car_and_swings_round_after_a_turn()
    {
        Drive(20f, 2f);
        var offset = Cam - car.position;
        Assert.Equal(chase.height, offset.Y, 2);
        // The car has not turned and faces +Z, so behind it is negative Z.
        Assert.Equal(-chase.distance, offset.Z, 2);
        Assert.True(Vector3.Dot(chase.transform.forward, ToCar) > 0.97f);

        // Turn left a quarter circle; the camera lags, then settles behind again.
        Drive(20f, 1f, 90f);
        Drive(20f, 2f);
        var behind = car.position - car.forward * chase.distance;
        // Measured in the ground plane only, as the camera is meant to stand higher than the car.
        Assert.True(Vector2.Distance(new(Cam.X, Cam.Z), new(behind.X, behind.Z)) < 0.5f);
    }

    [Fact]
    public void Look_back_flips_the_view_at_once_and_back()
    {
        Drive(10f, 1f);
        Assert.True(Vector3.Dot(chase.transform.forward, car.forward) > 0.9f);
        chase.lookBack = true;
        // One frame only: the flip must be complete by then, with no swing in between.
        host.Step(0.02f);
        Assert.True(Vector3.Dot(chase.transform.forward, car.forward) < -0.9f);
        Assert.True(Vector3.Dot(Cam - car.position, car.forward) > 0, "the camera is in front of the car");
        chase.lookBack = false;
        host.Step(0.02f);
        Assert.True(Vector3.Dot(chase.transform.forward, car.forward) > 0.9f);
    }

    [Theory]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void Reversing_turns_the_view_round_only_with_auto_reverse(bool autoReverse, float expectedSide)
    {
        chase.useAutoReverse = autoReverse;
        Drive(-5f, 3f);
        // Only the side counts: -1 when the view faces the car's tail end, 1 when it still looks
        // along the car's nose.
        Assert.Equal(expectedSide, MathF.Sign(Vector3.Dot(chase.transform.forward, car.forward)));
    }

    [Fact]
    public void A_car_rocking_forward_and_back_keeps_the_view_behind_and_a_steady_reverse_turns_it_round_smoothly()
    {
        chase.useAutoReverse = true;
        Drive(5f, 2f);
        // Shuffling off a wall: short bursts back and forth never swing the camera round.
        for (int i = 0; i < 4; i++)
        {
            // Each burst lasts 20 frames and the forward one undoes it, so the car reverses often
            // but never for long.
            Drive(-3f, 0.4f);
            Assert.True(Vector3.Dot(chase.transform.forward, car.forward) > 0.9f, $"burst {i} swung the view");
            Drive(3f, 0.4f);
        }
        // Reversing on: the view turns round without jumps and settles looking the way the car goes.
        var before = chase.transform.forward;
        float biggestStep = 0f;
        for (int i = 0; i < 150; i++)
        {
            Drive(-5f, 0.02f);
            // The angle in degrees between this frame's view and the last one's. Rounding can push
            // the dot product of two equal directions just over 1, where Acos gives NaN, hence the
            // clamp.
            biggestStep = Math.Max(biggestStep, MathF.Acos(Math.Clamp(Vector3.Dot(before, chase.transform.forward), -1f, 1f)) * 180f / MathF.PI);
            before = chase.transform.forward;
        }
        Assert.True(Vector3.Dot(chase.transform.forward, car.forward) < -0.9f);
        Assert.True(biggestStep < 15f, $"the view jumped {biggestStep:F0}° in one frame");
    }

    [Fact]
    public void A_wall_between_the_camera_and_the_car_pulls_the_camera_in_front_of_it()
    {
        var wall = new GameObject("wall") { layer = Layers.Wall };
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 10f, 0.5f);
        Drive(5f, 1f);
        // The wall stands 3 m behind the car, across the camera's line to it.
        wall.transform.position = car.position - car.forward * 3f;
        // Ten frames for the camera to react, at a speed that moves the car only 0.002, so the
        // wall stays 3 m behind it.
        Drive(0.01f, 0.2f);
        float behindCar = Vector3.Dot(car.position - Cam, car.forward);
        // Upper bound: the wall's centre, so the camera is not beyond it. Lower bound: the camera
        // must still be behind the car and not on top of it.
        Assert.InRange(behindCar, 0.3f, 3f);
        var lookAt = car.position + Vector3.UnitY * chase.lookHeight;
        Assert.True(Vector3.Dot(chase.transform.forward, Vector3.Normalize(lookAt - Cam)) > 0.99f, "still looking at the car");
    }

    [Fact]
    public void Fixed_mode_needs_its_switch_then_stays_put_watching_the_car()
    {
        // With the switch off the request is ignored and the mode stays as it was.
        chase.ChangeCamera(ChaseCameraMode.Fixed);
        Assert.Equal(ChaseCameraMode.ThirdPerson, chase.cameraMode);
        chase.useFixedCameraMode = true;
        chase.ChangeCamera(ChaseCameraMode.Fixed);
        Assert.Equal(ChaseCameraMode.Fixed, chase.cameraMode);

        // The camera needs a frame in the new mode to take up its spot before that spot can be
        // recorded.
        host.Step(0.02f);
        var spot = Cam;
        Drive(20f, 2f);
        // The car has gone 40 further by now, yet the position must be exactly the same; only the
        // view turns after it.
        Assert.Equal(spot, Cam);
        Assert.True(Vector3.Dot(chase.transform.forward, ToCar) > 0.97f);
        // Once the car is far gone the camera moves on to a new spot.
        Drive(20f, 5f);
        Assert.NotEqual(spot, Cam);
        Assert.True(Vector3.Distance(Cam, car.position) < chase.fixedMaxDistance);

        chase.ChangeCamera(ChaseCameraMode.ThirdPerson);
        host.Step(0.02f);
        Assert.Equal(ChaseCameraMode.ThirdPerson, chase.cameraMode);
        // The car never turned, so behind it is still -Z, and one frame is enough to bring the
        // camera back there.
        Assert.Equal(-chase.distance, (Cam - car.position).Z, 1);
    }

    [Fact]
    public void Cinematic_mode_circles_the_car()
    {
        chase.useCinematicCameraMode = true;
        chase.ChangeCamera(ChaseCameraMode.Cinematic);
        host.Step(0.02f);
        var first = Cam;
        // At speed 0 the car stands still, so any change of position is the camera's own circling.
        Drive(0f, 2f);
        Assert.NotEqual(first, Cam);
        // The radius is horizontal, so the height is dropped before measuring.
        var flat = (Cam - car.position) with { Y = 0 };
        Assert.Equal(chase.cinematicRadius, flat.Length(), 2);
        Assert.True(Vector3.Dot(chase.transform.forward, ToCar) > 0.97f);
    }

    [Fact]
    public void Orbit_follows_a_mouse_drag_and_swings_back_after_release()
    {
        chase.useOrbitInTPSCameraMode = true;
        Drive(0f, 0.5f);
        var input = host.Input;
        input.MoveMouse(new(400, 300));
        input.Press(MouseButton.Left);
        // The button must be down for a frame at the starting point, so that the next move counts
        // as a drag from there.
        host.Step(0.02f);
        input.MoveMouse(new(400 - 225, 300)); // 225 px × 0.4°/px: a quarter turn
        host.Step(0.02f);
        var side = Vector3.Normalize((Cam - car.position) with { Y = 0 });
        // Absolute, since either side of the car will do; under 0.05 is within about 3° of square
        // to it.
        Assert.True(MathF.Abs(Vector3.Dot(side, car.forward)) < 0.05f, "the camera is beside the car");
        input.Release(MouseButton.Left);
        Drive(0f, 4f);
        Assert.Equal(-chase.distance, (Cam - car.position).Z, 1);
    }

    [Fact]
    public void Camera_never_goes_below_the_road()
    {
        var road = new GameObject("road") { layer = Layers.Road };
        // The box is 1 thick and centred at -0.5, which puts the road's surface at Y = 0 and lets
        // the camera's height be compared with groundClearance directly.
        road.transform.position = new Vector3(0, -0.5f, 0);
        road.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        chase.height = -2f; // as if the car were cresting a hill with the camera behind it
        Drive(10f, 1f);
        Assert.Equal(chase.groundClearance, Cam.Y, 2);
    }

    [Fact]
    public void Rendering_switch_turns_the_camera_on_and_off()
    {
        // The switch must reach the Camera component itself, not only the flag that isRendering
        // reports.
        chase.SetRendering(false);
        Assert.False(chase.GetComponent<Camera>()!.enabled);
        Assert.False(chase.isRendering);
        chase.SetRendering(true);
        Assert.True(chase.isRendering);
    }
}
