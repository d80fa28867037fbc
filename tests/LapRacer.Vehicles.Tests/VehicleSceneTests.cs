/*
 * Covers how cars enter a scene and who controls them: spawning from a template, choosing the
 * player's car and its camera, teleport zones, and turning keys, gamepad and mouse into car
 * inputs. VehicleSceneManager.Instance and VehicleSettings.Instance hold the shared state, so
 * settings are written before the step that reads them. Registration takes effect at the call
 * itself, while start-up, triggers and input need the host to run.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles.Tests;

public class VehicleSceneTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    static VehicleController Template()
    {
        var car = TestTrack.Car(Vector3.Zero);
        car.gameObject.SetActive(false); // stands in for a stored template
        return car;
    }

    [Fact]
    public void Spawn_places_a_copy_with_the_three_switches()
    {
        TestTrack.FlatGround();
        var template = Template();
        var at = new Vector3(3, 0.05f, 7);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var player = VehicleSceneManager.Spawn(template, at, rot, registerAsPlayerVehicle: true, isControllable: false, isEngineRunning: true);
        // The template is inactive, so the test switches each copy on itself before expecting it
        // to take part in the simulation.
        player.gameObject.SetActive(true);
        // The switches are the opposite of the player's: not registered, controllable, engine off.
        // A mix-up in their order would show in the checks below.
        var ai = VehicleSceneManager.Spawn(template, at + Vector3.UnitX * 5, rot, false, true, false);
        ai.gameObject.SetActive(true);

        Assert.NotSame(template, player);
        Assert.Equal(at, player.transform.position);
        Assert.Equal((false, true), (player.canControl, player.engineRunning));
        Assert.Equal((true, false), (ai.canControl, ai.engineRunning));
        // The second spawn did not ask to be registered, so it must not replace the player.
        Assert.Same(player, VehicleSceneManager.Instance.activePlayerVehicle);
        host.Run(1f);
        Assert.NotSame(player.rigid, ai.rigid);
        // Three cars exist, but the inactive template does not count.
        Assert.Equal(2, VehicleSceneManager.Instance.allVehicles.Count);
        Assert.True(Vector3.Distance(player.transform.position, at) < 0.3f);
    }

    [Fact]
    public void Registering_the_player_vehicle_aims_the_chase_camera()
    {
        // The camera exists before the car is registered and is never passed in, so registration
        // has to find it.
        var cam = new GameObject("camera").AddComponent<ChaseCamera>();
        var car = TestTrack.Car(Vector3.Zero);
        VehicleSceneManager.RegisterPlayerVehicle(car, isControllable: true);
        Assert.Same(cam, VehicleSceneManager.Instance.activePlayerCamera);
        Assert.Same(car.transform, cam.playerCar);
        Assert.True(car.canControl);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void First_car_to_start_becomes_the_player_when_asked(bool registerFirst, bool expected)
    {
        VehicleSceneManager.Instance.registerFirstVehicleAsPlayer = registerFirst;
        // The externally driven car is created first on purpose: it must be passed over, leaving
        // the role to the second car.
        var ai = TestTrack.Car(new Vector3(5, 0, 0));
        ai.externalController = true;
        var car = TestTrack.Car(Vector3.Zero);
        // Cars register when they start, which happens in this step, so the setting had to be
        // written earlier.
        host.Step(0.02f);
        Assert.Equal(expected, VehicleSceneManager.Instance.activePlayerVehicle == car);
        Assert.NotSame(ai, VehicleSceneManager.Instance.activePlayerVehicle);
    }

    /// <summary>
    /// Hands out one fixed respawn point, in place of real lap progress.
    /// </summary>
    sealed class Checkpoints : Behaviour, IRespawnPointSource
    {
        public Transform? point;
        public Transform? GetRespawnPoint(VehicleController car) => point;
    }

    [Fact]
    public void Teleport_zone_puts_a_car_back_at_its_last_checkpoint_standing_still()
    {
        TestTrack.FlatGround();
        var checkpoint = new GameObject("checkpoint");
        checkpoint.transform.position = new Vector3(-40, 0.1f, 0);
        checkpoint.AddComponent<Checkpoints>().point = checkpoint.transform;
        var zone = new GameObject("zone") { layer = Layers.Trigger };
        zone.transform.position = new Vector3(0, 1, 30);
        // The volume reaches from Z = 28 to 32 across the car's straight path, so the car cannot
        // miss it.
        zone.AddComponent<BoxCollider>().size = new Vector3(20, 4, 4);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var teleport = zone.AddComponent<TeleportZone>();
        var car = TestTrack.Car(new Vector3(0, 0.05f, 0));
        host.Run(1f);

        // The car drives along X = 0, so only the jump to the checkpoint at X = -40 can bring it
        // below -30. The throttle stays down, which is why the speed afterwards is given some
        // slack and not compared with zero.
        Assert.True(host.RunUntil(() => { car.throttleInput = 1; return car.transform.position.X < -30f; }, 10f));
        // Nothing here connects the zone to the checkpoint; it has to find the source by itself
        // and note the point it was given.
        Assert.Same(checkpoint.transform, teleport.spawnPoint);
        Assert.True(car.speed < 15f);
    }

    [Fact]
    public void Teleport_zone_ignores_sphere_volumes_and_objects_that_are_not_cars()
    {
        var zone = new GameObject("zone");
        var teleport = zone.AddComponent<TeleportZone>();
        var ball = new GameObject("ball").AddComponent<SphereCollider>();
        // The handler is called directly, without physics. spawnPoint is filled when a car is sent
        // back, so null shows that neither object got that far.
        teleport.OnTriggerEnter(ball);
        var crate = new GameObject("crate").AddComponent<BoxCollider>();
        teleport.OnTriggerEnter(crate);
        Assert.Null(teleport.spawnPoint);
    }

    [Fact]
    public void Player_input_maps_keys_and_leaves_externally_driven_cars_alone()
    {
        var car = TestTrack.Car(Vector3.Zero);
        car.gameObject.AddComponent<VehicleInput>();
        host.Input.Press(Key.W);
        host.Input.Press(Key.Left);
        host.Input.Press(Key.Space);
        host.Run(0.5f);
        Assert.Equal((1f, 0f, -1f, 1f), (car.throttleInput, car.brakeInput, car.steerInput, car.handbrakeInput));
        // Without this the held keys would still count, and the trigger could not be tested alone.
        host.Input.ReleaseAll();
        host.Input.SetAxis(GamepadAxis.LeftTrigger, 1f);
        host.Step(0.02f);
        Assert.Equal((0f, 1f, 0f), (car.throttleInput, car.brakeInput, car.steerInput));
        car.externalController = true;
        // The trigger is still pulled, so VehicleInput would set the throttle back to 0 if it
        // wrote to this car; 0.3 surviving the step shows that it does not.
        car.throttleInput = 0.3f;
        host.Step(0.02f);
        Assert.Equal(0.3f, car.throttleInput);
    }

    [Fact]
    public void Tilt_steers_by_the_mouse_offset_times_the_sensitivity()
    {
        VehicleSettings.Instance.controlScheme = ControlScheme.Tilt;
        VehicleSettings.Instance.onScreenControlsActive = true;
        VehicleSettings.Instance.tiltSensitivity = 2f;
        var car = TestTrack.Car(Vector3.Zero);
        car.gameObject.AddComponent<VehicleInput>();
        // The mouse is put at 60% of the width, a tenth of the width right of the centre. That is
        // 0.2 of the half width, and times the sensitivity of 2 it gives 0.4.
        host.Input.MoveMouse(new Vector2(Screen.width * 0.5f + Screen.width * 0.1f, 100));
        host.Step(0.02f);
        Assert.Equal(0.4f, car.steerInput, 3);
    }
}
