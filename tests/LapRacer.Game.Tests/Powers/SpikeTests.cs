/*
 * Fires the spike power on a simulated road and checks where the spikes land and what they do to
 * whatever touches them. The constructor builds a new road for each test, with the player at z =
 * 20 and the ability fitted. The main test drives two cars onto the spikes and compares each car's
 * state just before contact with its state at contact. A last test drops a plain crate on them and
 * looks for exceptions in the log.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>Spikes on a checkpoint ahead slow every car that touches them, the player's own too.</summary>
public class SpikeTests : IDisposable
{
    readonly PowerRoad road = new();
    readonly VehicleController player;
    readonly SpikeAbility ability;

    public SpikeTests()
    {
        player = road.Car(z: 20f);
        road.Fit(player);
        ability = player.GetComponent<SpikeAbility>()!;
        road.Run(1f);
    }

    public void Dispose() => road.Dispose();

    [Fact]
    public void Firing_puts_the_spikes_on_the_first_checkpoint_far_enough()
    {
        ability.OnPowerButtonPressed();
        // From z = 20 the checkpoint at 50 is 30 m away, short of the 40 asked; the one at 100 will do.
        Assert.Same(road.waypoints[1].transform, ability.startPortalPoint);
        Assert.Equal(road.waypoints[1].transform.position, ability.spikePowerClone!.transform.position);
    }

    /// <summary>
    /// One car's state at the first check that finds it spiked. Before and GearBefore come from the
    /// previous check, the rest from the moment of contact.
    /// </summary>
    sealed record Hit(Vector3 Before, Vector3 After, Vector3 SpinAfter, int GearBefore, int GearAfter, float Throttle, float Rpm, float[] Torques);

    [Fact]
    public void Every_car_that_drives_onto_the_spikes_is_slowed_the_player_included()
    {
        // The spikes must exist first, because both cars are placed relative to them.
        ability.OnPowerButtonPressed();
        var spikes = ability.spikePowerClone!.transform.position;
        var other = road.Car(z: spikes.Z - 30f, x: 3f);
        road.Step();

        var cars = new[] { player, other };
        var hits = new Dictionary<VehicleController, Hit>();
        var last = new Dictionary<VehicleController, (Vector3 v, int gear)>();
        foreach (var c in cars)
        {
            // The cars run 6 m apart, side by side, so each meets the spikes without touching the
            // other.
            float x = c == player ? -3f : 3f;
            c.transform.position = new Vector3(x, c.transform.position.Y, spikes.Z - 30f);
            c.rigid!.velocity = new Vector3(0, 0, 20f);
            c.throttleInput = 1f;
        }
        Assert.True(road.RunUntil(() =>
        {
            foreach (var c in cars)
            {
                if (hits.ContainsKey(c)) continue;
                // A brake input of 0.3 marks a car as spiked. Until then the else branch keeps
                // refreshing its last free speed and gear, so a car must be seen at least once
                // before contact or the lookup in last would throw.
                if (c.brakeInput == 0.3f)
                    hits[c] = new Hit(last[c].v, c.rigid!.velocity, c.rigid.angularVelocity, last[c].gear, c.currentGear, c.throttleInput, c.engineRPM, c.wheels.Select(w => w.motorTorque).ToArray());
                else last[c] = (c.rigid!.velocity, c.currentGear);
            }
            return hits.Count == 2;
        }, 5f), "both cars reach the spikes");

        foreach (var c in cars)
        {
            var hit = hits[c];
            // Spikes leave a third of the forward speed, compared in whole metres per second: 21
            // before gives 7 after.
            Assert.Equal(hit.Before.Z / 3f, hit.After.Z, 0);
            Assert.True(hit.SpinAfter.Length() < 0.05f, $"spin left: {hit.SpinAfter}");
            Assert.Equal(0f, hit.Throttle);
            // A gear of 2 or higher drops to 1, while 0 and 1 stay as they were.
            Assert.Equal(hit.GearBefore >= 2 ? 1 : hit.GearBefore, hit.GearAfter);
            Assert.All(hit.Torques, q => Assert.Equal(10f, q));
            Assert.Equal(c.minEngineRPM, hit.Rpm);
        }
    }

    [Fact]
    public void Something_that_is_no_car_rolls_over_the_spikes_unharmed()
    {
        ability.OnPowerButtonPressed();
        var box = new GameObject("crate");
        // Dropped from 3 m, the crate falls for about 0.8 s under normal gravity, so the 1.5 s run
        // covers the contact.
        box.transform.position = ability.spikePowerClone!.transform.position + new Vector3(0, 3f, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<RigidBody>();
        road.Run(1.5f);
        Assert.DoesNotContain(road.logged, m => m.Contains("Exception"));
    }
}
