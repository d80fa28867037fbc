/*
 * Tests the portal power by firing the ability directly and driving cars into the portals. The
 * constructor fits a car at z = 10 and lets it settle for a second. Firing picks an entry and an
 * exit point, lifts both, spawns the pair and asks the drawer for the path line. A touch then
 * moves a car to the other end and sets hasTeleported, which bars another jump until the pair is
 * gone. The remaining tests take away one condition each: a checkpoint far enough, the drawer, or
 * a path on the nav mesh.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Game.Race;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>The portal pair on the checkpoints ahead: teleport each way once, the path line, and the reset when a portal goes.</summary>
public class PortalTests : IDisposable
{
    readonly PowerRoad road = new();
    readonly VehicleController car;
    readonly PortalAbility ability;

    public PortalTests()
    {
        car = road.Car(z: 10f);
        road.Fit(car);
        ability = car.GetComponent<PortalAbility>()!;
        road.Run(1f);
    }

    public void Dispose() => road.Dispose();

    /// <summary>
    /// Checkpoint k stands at z = 50 * (k + 1), so 0 is at 50 and 3 at 200. Firing moves the
    /// transform itself, so read its position after the press when comparing.
    /// </summary>
    Transform Checkpoint(int k) => road.waypoints[k].transform;

    /// <summary>
    /// Sets the speed outright, so the car needs no run-up, and holds full throttle so that it does
    /// not roll to a halt before the portal.
    /// </summary>
    void Drive(VehicleController vehicle, float speed)
    {
        vehicle.rigid!.velocity = vehicle.transform.forward * speed;
        vehicle.throttleInput = 1f;
    }

    [Fact]
    public void Firing_opens_the_pair_on_the_next_two_checkpoints_ahead_lifted_two_metres_and_draws_the_path()
    {
        ability.OnPowerButtonPressed();

        // From z = 10 with 30 m asked: the checkpoint at 50 (40 m), the exit at 100.
        Assert.Same(Checkpoint(0), ability.startPortalPoint);
        Assert.Same(Checkpoint(1), ability.endPortalPoint);
        Assert.Equal(2f, Checkpoint(0).position.Y, 3);
        Assert.Equal(2f, Checkpoint(1).position.Y, 3);
        Assert.Equal(Checkpoint(0).position, ability.portalStartClone!.transform.position);
        Assert.Equal(Checkpoint(1).position, ability.portalEndClone!.transform.position);
        Assert.NotNull(ability.portalStartClone.GetComponent<PortalStart>());
        Assert.NotNull(ability.portalEndClone.GetComponent<PortalEnd>());

        var line = road.drawer.lineRenderer!;
        Assert.True(line.enabled);
        Assert.True(line.positionCount >= 2);
        // The line runs at the height of the lifted points, 2 m, plus the drawer's own offset.
        Assert.All(line.positions, p => Assert.Equal(2f + road.drawer.yOffset, p.Y, 3));
        Assert.Equal(50f, line.positions[0].Z, 1);
        Assert.Equal(100f, line.positions[^1].Z, 1);
    }

    [Fact]
    public void A_car_entering_the_entry_lands_at_the_exit_keeping_half_its_z_speed_and_is_not_sent_back()
    {
        ability.OnPowerButtonPressed();
        Drive(car, 16f);
        Vector3 before = default;
        float torqueBefore = 0f;
        Assert.True(road.RunUntil(() =>
        {
            // Returns before recording, so the two values stay those of the last step before the
            // jump.
            if (car.hasTeleported) return true;
            before = car.rigid!.velocity;
            torqueBefore = car.wheels.Max(w => w.motorTorque);
            return false;
        }, 5f), "the car reaches the entry portal");

        var exit = Checkpoint(1);
        Assert.True(Vector3.Distance(exit.position, car.transform.position) < 0.5f, $"at the exit, was at {car.transform.position}");
        var v = car.rigid!.velocity;
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(0f, v.Y, 3);
        // Compared to the nearest whole number only, because the car may still gain a little speed
        // between the last recorded step and the jump.
        Assert.Equal(before.Z / 2f, v.Z, 0);
        Assert.Equal(1, car.currentGear);
        Assert.Equal(0.2f, car.brakeInput, 3);
        Assert.Equal(0f, car.throttleInput);
        Assert.Equal(car.minEngineRPM, car.engineRPM);
        Assert.True(car.wheels.Max(w => w.motorTorque) <= torqueBefore / 2f + 60f, "motor torque halved");

        // Standing in the exit portal does not send it back.
        car.throttleInput = 0f;
        // The car stands inside the exit portal for a whole second. Only the flag set by the first
        // jump keeps it from bouncing back to the entry.
        road.Run(1f);
        Assert.True(car.transform.position.Z > exit.position.Z - 1f, $"still past the exit, at {car.transform.position}");
        Assert.True(car.hasTeleported);
    }

    [Fact]
    public void A_car_between_the_checkpoints_that_reaches_the_exit_is_sent_back_to_the_entry()
    {
        ability.OnPowerButtonPressed();
        // Starts at 80, between the entry at 50 and the exit at 100, so it meets the exit first.
        // This car was never fitted with abilities, which shows that the portals act on any car
        // that drives in.
        var other = road.Car(z: 80f, x: 4f);
        road.Step();
        Drive(other, 12f);
        Assert.True(road.RunUntil(() => other.hasTeleported, 4f), "the other car reaches the exit portal");
        Assert.True(Vector3.Distance(Checkpoint(0).position, other.transform.position) < 0.5f, $"at the entry, was at {other.transform.position}");
        Assert.False(car.hasTeleported);
    }

    [Fact]
    public void When_the_pair_is_destroyed_the_line_hides_the_flags_clear_and_the_car_can_teleport_again()
    {
        ability.OnPowerButtonPressed();
        Drive(car, 16f);
        Assert.True(road.RunUntil(() => car.hasTeleported, 5f));
        // Brakes the car so that it stays near the exit, short of the checkpoint at 150 that the
        // second pair will use.
        car.throttleInput = 0f;
        car.brakeInput = 1f;

        // The lifetime began at the press, before the drive, so a full lifetime counted from here
        // is more than enough.
        Assert.True(road.RunUntil(() => !EngineObject.Alive(ability.portalStartClone), road.portal.deactivateTime + 0.1f), "the pair goes after its lifetime");
        road.Step();
        Assert.False(car.hasTeleported);
        Assert.False(road.drawer.lineRenderer!.enabled);

        // The car stands near z = 100 now; the checkpoints behind it count as passed, as the lap logic would mark them.
        for (int k = 0; k <= 1; k++) road.waypoints[k].IsCarPassed();
        ability.OnPowerButtonPressed();
        Assert.Same(Checkpoint(2), ability.startPortalPoint);
        Drive(car, 16f);
        car.brakeInput = 0f;
        Assert.True(road.RunUntil(() => car.hasTeleported, 6f), "teleported by the next pair");
        Assert.True(Vector3.Distance(Checkpoint(3).position, car.transform.position) < 0.5f);
    }

    [Fact]
    public void With_no_checkpoint_far_enough_the_entry_opens_on_the_car_itself()
    {
        // The last of the eight checkpoints is at 400, so none is 1000 m away and the search falls
        // back to the car. The kept index then stays at 2, which makes checkpoint 3 the exit.
        road.portal.startPortalDistance = 1000f;
        RaceContext.Current.nextPowerPointIndex = 2;
        var before = car.transform.position;
        ability.OnPowerButtonPressed();

        Assert.Same(car.transform, ability.startPortalPoint);
        Assert.Same(Checkpoint(3), ability.endPortalPoint);
        Assert.True(car.transform.position.Y > before.Y + 1.9f, "the car is lifted with its point");
        Assert.Equal(car.transform.position, ability.portalStartClone!.transform.position);
        // The entry stands on the car, so one step without any driving is enough to teleport it.
        road.Step();
        Assert.True(car.hasTeleported);
        Assert.True(Vector3.Distance(Checkpoint(3).position, car.transform.position) < 0.5f);
    }

    [Fact]
    public void Without_a_path_drawer_the_error_is_logged_and_the_portals_stand_but_move_nobody()
    {
        // Disabling the drawer takes it out of the shared list in which the portals look for one.
        road.drawer.enabled = false;
        ability.OnPowerButtonPressed();
        Assert.Contains("No portal path drawer in the scene", road.logged);
        Assert.True(EngineObject.Alive(ability.portalStartClone) && EngineObject.Alive(ability.portalEndClone));
        // The charge is spent even though the portals lead nowhere.
        Assert.False(ability.powerButton!.gameObject.activeSelf);

        Drive(car, 16f);
        road.Run(3f);
        Assert.False(car.hasTeleported);
        Assert.True(car.transform.position.Z > Checkpoint(0).position.Z, "drove on through the entry");
        Assert.DoesNotContain(road.logged, m => m.Contains("Exception"));
    }

    [Fact]
    public void Without_a_path_on_the_nav_mesh_the_error_is_logged_and_the_portals_still_work()
    {
        // The exit checkpoint stands off the road, where no nav mesh reaches.
        Checkpoint(1).position = new Vector3(60f, 0f, 100f);
        ability.OnPowerButtonPressed();
        Assert.Contains("Failed to find path!", road.logged);
        // Unlike the test without a drawer, the end point is still set here. Only the line stays
        // hidden, and the car is moved as usual.
        Assert.Same(Checkpoint(1), road.drawer.endPoint);
        Assert.False(road.drawer.lineRenderer!.enabled);

        Drive(car, 16f);
        Assert.True(road.RunUntil(() => car.hasTeleported, 5f));
        Assert.True(Vector3.Distance(Checkpoint(1).position, car.transform.position) < 0.5f);
    }
}
