/*
 * Runs the powers in the full race scene instead of on the bare test road. The first test checks
 * what loading alone sets up: abilities, hidden buttons, spawners and the path drawer. The second
 * drives a whole race: on each call of the RunUntil condition the autopilot steers,
 * SteerToPickupAhead may override it, and the key of every visible power button is pressed. Static
 * events collect the coins, the finish and the place, from which the final balance is worked out.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Vehicles;
using Xunit.Abstractions;

namespace LapRacer.Game.Tests;

/// <summary>The powers in a real race scene: the buttons on the race screen, and a whole race with the powers in use.</summary>
public class PowersRaceTests(ITestOutputHelper output) : RaceSceneFixture(seed: 7)
{
    // Each power's button and its default key.
    static readonly (string button, Key key)[] Powers = PowerCatalog.All
        .Select(p => (p.ButtonName, (Key)p.Action.Defaults.First(b => b.Device == BindingDevice.Key).Code)).ToArray();

    [Fact]
    public void The_race_scene_has_hidden_power_buttons_pickups_on_the_track_and_an_armed_player_car()
    {
        Load();
        var car = manager.playerVehicle!;
        Assert.NotNull(car.GetComponent<PortalAbility>());
        Assert.NotNull(car.GetComponent<RampAbility>()!.carController);
        Assert.NotNull(car.GetComponent<SpikeAbility>());
        Assert.NotNull(car.GetComponent<CollectableHandler>());
        Assert.All(EngineObject.FindObjectsOfType<AIController>(), ai => Assert.Null(ai.GetComponent<CollectableHandler>()));
        Assert.All(Powers, p => Assert.False(t.Host.Ui.IsVisible(p.button)));

        var spawners = EngineObject.FindObjectsOfType<CollectibleSpawner>();
        // The spawners are sorted by enum value but the expected list is not, so the catalog has
        // to keep its pickups in enum order, after Coin.
        Assert.Equal([CollectibleType.Coin, .. PowerCatalog.All.Select(p => p.Pickup)], spawners.Select(s => s.collectibleType).Order());
        Assert.All(spawners, s => Assert.NotEmpty(s.SpawnedObjects));
        Assert.Single(EngineObject.FindObjectsOfType<DrawPortalPath>());
    }

    [Fact]
    public void A_race_with_every_held_power_fired_finishes_cleanly_and_pays_the_coins_picked_up()
    {
        // Starts from an empty purse, so that the balance at the end is exactly what this race
        // paid.
        PreferenceStore.SetInt(PPConst.Coins, 0);
        Load();
        var errors = new List<string>();
        // Log is process-wide: the listener goes before any check can end the test.
        Action<LogLevel, string> onError = (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        Log.MessageLogged += onError;
        int coins = 0;
        CoinsAddEvent.customEvent += a => coins += a;
        var fired = new List<string>();
        bool finished = false;
        EventManager.OnGameFinishEvent += () => finished = true;
        var placeOf = 0;
        EventManager.PrepareResults += (ref List<PlayerDataForPositionSystem> list) =>
            placeOf = list.FindIndex(p => p.playerName == "Tester") + 1;
        Click(RaceHudNames.StartRaceButton);
        Assert.True(t.Host.RunUntil(() => manager.playerVehicle!.canControl, 10f), "GO after the countdown");

        var car = manager.playerVehicle!;
        var pilot = new Autopilot(t.Host, manager.offline.waypointsContainer!);
        var input = t.Host.Input;
        bool done = t.Host.RunUntil(() =>
        {
            if (finished) return true;
            // The order matters: the autopilot sets the steering first, and the pickup search may
            // then replace it.
            pilot.Drive(car);
            SteerToPickupAhead(car);
            foreach (var (button, key) in Powers)
            {
                // Released on each pass, before the visibility test, so a key never stays down
                // after its button has gone and the next charge gets a fresh press.
                input.Release(key);
                if (!t.Host.Ui.IsVisible(button)) continue;
                input.Press(key);
                fired.Add(button);
            }
            return false;
        }, 500f);
        Log.MessageLogged -= onError;
        Assert.True(done, $"the player finishes (at {car.transform.position}, speed {car.speed}, laps {car.GetComponent<UserCarController>()!.lapCount}, fired {string.Join(", ", fired)}, errors {string.Join(" | ", errors)})");
        pilot.Release();
        output.WriteLine($"fired {string.Join(", ", fired)}; coins {coins}; place {placeOf}; errors: {string.Join(" | ", errors)}");

        Assert.Empty(errors);
        Assert.True(coins > 0, "coins were picked up");
        Assert.Equal(Powers.Select(p => p.button).Order(), fired.Distinct().Order());
        Assert.Equal(coins, menu.userCollectedCoins);
        // The prize is 600 divided by the place in whole numbers: 600 for first, 300 for second,
        // 150 for fourth. With 140 coins picked up and second place, the balance is 440.
        Assert.Equal(coins + 4 * 150 / placeOf, PreferenceStore.GetInt(PPConst.Coins));
    }

    /// <summary>
    /// Like a player after the goodies, turns towards the nearest coin or pickup of a power not held that lies
    /// on the road just ahead; otherwise the racing line's steering stands.
    /// </summary>
    void SteerToPickupAhead(VehicleController car)
    {
        var position = car.transform.position;
        var forward = Mathf.Normalized(car.transform.forward with { Y = 0 });
        Vector3? best = null;
        foreach (var go in t.Host.World.AllObjects)
        {
            if (!go.activeInHierarchy) continue;
            // A coin is always wanted. A power pickup is wanted only while its button is hidden,
            // since a second one would add no charge.
            bool wanted = go.GetComponent<CoinsUpdater>() is not null
                || go.GetComponent<Collectable>() is { } pickup && !t.Host.Ui.IsVisible(ButtonOf(pickup.PowerName));
            if (!wanted) continue;
            var to = (go.transform.position - position) with { Y = 0 };
            float ahead = Vector3.Dot(to, forward);
            // Forward has length one and both vectors are flat, so the cross product's Y is the
            // sideways distance in metres. At 20 m ahead, anything up to 12 m to either side
            // counts.
            if (ahead < 3f || ahead > 35f || MathF.Abs(Vector3.Cross(forward, to).Y) > ahead * 0.6f) continue;
            if (best is null || to.Length() < best.Value.Length()) best = to;
        }
        // With nothing in reach the keys are left alone, so the autopilot's steering holds.
        if (best is not { } target) return;
        // The sine of the angle to the target, positive on the left: facing +Z, a target towards
        // +X gives a positive value. Within 0.03, under two degrees, both keys are let go so that
        // the car does not weave.
        float side = Vector3.Cross(forward, Mathf.Normalized(target)).Y;
        var input = t.Host.Input;
        if (side < -0.03f) { input.Press(Key.Right); input.Release(Key.Left); }
        else if (side > 0.03f) { input.Press(Key.Left); input.Release(Key.Right); }
        else { input.Release(Key.Left); input.Release(Key.Right); }
    }

    /// <summary>
    /// Expects a catalog entry for the power; a pickup of a power without one would throw here.
    /// </summary>
    static string ButtonOf(PowerName power) => PowerCatalog.Of(power)!.ButtonName;
}
