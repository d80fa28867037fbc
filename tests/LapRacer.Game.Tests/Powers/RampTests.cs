/*
 * Fires the ramp power from a gliding car in a simulated road scene and follows the clone until it
 * lands, drives, settles and expires. xUnit builds the class anew for each test case, so the
 * constructor's road and car are never shared. Fire presses the button and hands back the clone's
 * mover, and the tests then step the road until that mover reaches a milestone. Landing shows as
 * runOnce turning true; settling shows as the nav agent going off again. The agent is also off
 * during the fall, so the two signs have to be read in that order.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>The ramp falls to the road, drives on the nav mesh to its checkpoint paced by the player's gear, and settles.</summary>
public class RampTests : IDisposable
{
    readonly PowerRoad road = new();
    readonly VehicleController car;
    readonly RampAbility ability;

    public RampTests()
    {
        // The checkpoint the ramp is headed for is turned a little, so taking its heading shows.
        road.waypoints[1].transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        // The car glides above the road at a steady 15 m/s in a gear the test chooses: nothing else moves it.
        car = road.Car(z: 10f, y: 6f);
        road.Fit(car);
        ability = car.GetComponent<RampAbility>()!;
        road.Step();
        car.enabled = false;
        car.rigid!.useGravity = false;
        // Set after the step above, so nothing that happens in that step can alter the 15 m/s.
        car.rigid.velocity = new Vector3(0, 0, 15f);
    }

    public void Dispose() => road.Dispose();

    /// <summary>
    /// Presses the button with the gear already in place and returns the mover of the clone that
    /// the ability now holds. A second call puts a new clone in rampClone, so a test that needs the
    /// earlier ramp must keep its mover.
    /// </summary>
    RampMover Fire(int gear)
    {
        car.currentGear = gear;
        ability.OnPowerButtonPressed();
        Assert.NotNull(ability.rampClone);
        return ability.rampClone!.GetComponent<RampMover>()!;
    }

    [Fact]
    public void Firing_drops_the_ramp_ahead_of_the_car_aims_it_at_a_checkpoint_far_enough_and_lends_it_the_car()
    {
        // Taken before firing, because the drop point is measured from where the car is at the
        // press.
        var carAt = car.transform.position;
        Fire(gear: 1);
        Assert.Same(road.waypoints[1].transform, road.ramp.SpawnPoint); // 40 m to the first is too near, 90 m to the second
        Assert.Same(car, road.ramp.carInstance);
        // The clone starts at the car's own height, 9 m further along z: from a car near z = 10 it
        // appears near z = 19.
        Assert.True(Vector3.Distance(carAt + new Vector3(0, 0, 9f), ability.rampClone!.transform.position) < 0.01f);
    }

    [Fact]
    public void The_ramp_lands_drives_to_its_checkpoint_and_settles_loose_with_the_checkpoint_heading()
    {
        var mover = Fire(gear: 1);
        road.Step();
        // The acceleration is the car's speed times its gear, so gear 1 gives the bare speed.
        Assert.Equal(car.speed * 1, mover.agent!.acceleration, 2);
        Assert.False(mover.agent.enabled);

        Assert.True(road.RunUntil(() => mover.runOnce, 3f), "the ramp reaches the road");
        // On landing the body turns kinematic and the agent comes on, so from here the nav mesh
        // moves the ramp and physics does not.
        Assert.True(mover.body!.isKinematic);
        Assert.True(mover.agent.enabled);

        var target = road.waypoints[1].transform;
        // The agent was seen enabled just above, so its going off now means arrival and cannot be
        // mistaken for the fall.
        Assert.True(road.RunUntil(() => !mover.agent.enabled, 10f), $"the ramp settles, distance² {mover.distance}");
        Assert.False(mover.body.isKinematic);
        Assert.Equal(0f, mover.agent.speed);
        // Height is left out, since only the distance along the ground tells whether the ramp
        // arrived.
        var flat = new Vector2(mover.transform.position.X - target.position.X, mover.transform.position.Z - target.position.Z);
        Assert.True(flat.Length() < 2f, $"settled {flat.Length()} m from the checkpoint");
        // The dot of two equal unit rotations is 1. A ramp left unturned would give cos(0.15),
        // about 0.989, and fail, so the 0.3 rad turn is enough to show.
        Assert.True(Quaternion.Dot(target.rotation, mover.transform.rotation) > 0.999f, "with the checkpoint's heading");

        // Loose on the road it stays put.
        road.Run(2f);
        var settled = new Vector2(mover.transform.position.X - target.position.X, mover.transform.position.Z - target.position.Z);
        Assert.True(settled.Length() < 2.5f);
        Assert.True(mover.transform.position.Y > -0.2f, "resting on the road");
    }

    [Fact]
    public void A_car_catching_the_settled_ramp_drives_up_it_and_jumps()
    {
        var mover = Fire(gear: 1);
        // Both conditions are needed: the agent is disabled during the fall too, so testing it
        // alone would end the wait before the ramp had landed.
        Assert.True(road.RunUntil(() => mover.runOnce && !mover.agent!.enabled, 10f), "the ramp settles");
        road.Run(1f);
        var heading = mover.transform.forward with { Y = 0 };
        var rampAt = mover.transform.position;

        var other = road.Car(z: 0f);
        // Starts the car 30 m behind the ramp, in line with its heading and turned the same way,
        // so driving straight on takes it up the slope.
        other.transform.SetPositionAndRotation(rampAt - heading * 30f + Vector3.UnitY * 0.6f, mover.transform.rotation);
        road.Step();
        other.rigid!.velocity = heading * 20f;
        other.throttleInput = 1f;
        float highest = 0f;
        // The condition also samples the car's height each time it is checked, so the peak of the
        // jump is kept even though the car is down again later. The wait ends 25 m beyond the
        // ramp, measured along its heading.
        road.RunUntil(() =>
        {
            highest = MathF.Max(highest, other.transform.position.Y);
            return Vector3.Dot(other.transform.position - rampAt, heading) > 25f;
        }, 5f);

        Assert.True(highest > 2f, $"airborne off the ramp's edge, highest {highest}, ramp {rampAt} heading {heading}, car {other.transform.position}, ramp now {mover.transform.position} {mover.transform.rotation}, kin {mover.body!.isKinematic}");
        Assert.True(Vector3.Dot(other.transform.position - rampAt, heading) > 25f, "and drove on past it");
        road.Run(2f);
        Assert.True(Vector3.Dot(other.transform.up, Vector3.UnitY) > 0.8f, "landing on its wheels");
    }

    [Fact]
    public void In_gear_zero_the_ramp_lands_and_never_moves()
    {
        var mover = Fire(gear: 0);
        Assert.True(road.RunUntil(() => mover.runOnce, 3f));
        // Gives the landing half a second to come to rest, so the small movement of touching down
        // is not counted as driving.
        road.Run(0.5f);
        var landed = mover.transform.position;
        road.Run(4f);
        // Speed times gear 0 is 0, so the agent gets no acceleration however fast the car goes.
        Assert.Equal(0f, mover.agent!.acceleration);
        Assert.True(Vector3.Distance(landed, mover.transform.position) < 0.05f, $"moved from {landed} to {mover.transform.position}");
    }

    [Theory]
    [InlineData(0, 1f)]   // a step in gear 0 leaves the speed alone
    [InlineData(1, 1f)]
    [InlineData(3, 9f)]   // compounds: three times per step
    public void Each_step_multiplies_the_ramp_speed_by_the_gear(int gear, float factorAfterTwoSteps)
    {
        var mover = Fire(gear: 1);
        road.Step();
        float speed = mover.agent!.speed;
        // The ramp is still in the air and its agent off. Turning it on by hand lets the two calls
        // below act on an enabled agent, as they would after landing.
        mover.agent.enabled = true;
        // Changed after firing, which shows that the gear is read on each call and not fixed at
        // the press.
        car.currentGear = gear;
        mover.StartRampMovement();
        mover.StartRampMovement();
        Assert.Equal(speed * factorAfterTwoSteps, mover.agent.speed, 3);
    }

    [Fact]
    public void A_second_ramp_fired_while_the_first_drives_sends_both_to_the_new_target()
    {
        var first = Fire(gear: 1);
        Assert.True(road.RunUntil(() => first.runOnce, 3f));
        // Once this checkpoint counts as passed, the next press picks another one, as the NotSame
        // check below confirms.
        road.waypoints[1].IsCarPassed();
        car.GetComponent<RampAbility>()!.powerButton!.gameObject.SetActive(true);
        var second = Fire(gear: 1);
        Assert.NotSame(first, second);
        var target = road.ramp.SpawnPoint!;
        Assert.NotSame(road.waypoints[1].transform, target);

        road.Run(0.5f);
        // The target is held on the shared road.ramp and not on each clone, so the ramp already
        // driving takes the new destination as well.
        Assert.Equal(target.position, first.agent!.destination);
    }

    [Fact]
    public void The_ramp_is_destroyed_its_lifetime_after_firing()
    {
        road.ramp.deactivateTime = 2f;
        var mover = Fire(gear: 1);
        // The two runs bracket the 2 s lifetime: the clone is alive at 1.9 s and gone by 2.1 s.
        road.Run(1.9f);
        Assert.True(EngineObject.Alive(mover.gameObject));
        road.Run(0.2f);
        Assert.False(EngineObject.Alive(mover.gameObject));
    }
}
