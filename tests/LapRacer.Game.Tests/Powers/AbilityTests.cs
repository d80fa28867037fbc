/*
 * Tests how a fitted car gains, holds and spends power charges, reading the result from which
 * buttons are active. The constructor builds a road and a car, fits the abilities and steps once,
 * so each test starts from settled buttons. Tests then put pickups on the car with Drop, fire
 * through the UI, the keyboard or the gamepad, and step again before looking at Shown. The portal,
 * ramp, spike order of Shown is shared by the expected arrays and the indices in the test data.
 */
using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>Pickups arm the powers' buttons, one charge each; a press fires the power and hides only its button.</summary>
public class AbilityTests : IDisposable
{
    readonly PowerRoad road = new();
    readonly VehicleController car;
    readonly Button portalButton, rampButton, spikeButton;

    public AbilityTests()
    {
        car = road.Car(z: 10f);
        var fitter = road.Fit(car);
        (portalButton, rampButton, spikeButton) = (fitter.ButtonOf(PowerName.Portal)!, fitter.ButtonOf(PowerName.Ramp)!, fitter.ButtonOf(PowerName.Spike)!);
        road.Step();
    }

    public void Dispose() => road.Dispose();

    /// <summary>
    /// Places the pickup at the car's own position, so the single step is enough for the two to
    /// touch. The pickup is returned because a taken one is only deactivated, and tests read that.
    /// </summary>
    GameObject Drop(PowerName power)
    {
        var pickup = EngineObject.Instantiate(PickupTemplates.Power(PowerCatalog.Of(power)!), car.transform.position, System.Numerics.Quaternion.Identity);
        road.Step();
        return pickup;
    }

    bool[] Shown => [portalButton.gameObject.activeSelf, rampButton.gameObject.activeSelf, spikeButton.gameObject.activeSelf];

    [Fact]
    public void Buttons_start_hidden_and_a_pickup_shows_only_its_own()
    {
        Assert.Equal([false, false, false], Shown);
        var pickup = Drop(PowerName.Ramp);
        Assert.Equal([false, true, false], Shown);
        Assert.False(pickup.activeSelf);
    }

    [Fact]
    public void A_second_pickup_of_a_held_power_is_taken_with_its_sound_and_keeps_one_charge()
    {
        var sound = car.GetComponent<AudioSource>()!;
        Drop(PowerName.Portal);
        // Gives the first pickup's sound time to end, so that a sound playing after the second can
        // only come from the second.
        road.Run(1f);
        Assert.False(sound.isPlaying);

        var second = Drop(PowerName.Portal);
        Assert.False(second.activeSelf);
        Assert.True(sound.isPlaying);
        Assert.Equal([true, false, false], Shown);

        // Two pickups were taken, yet a single click empties the button, which shows that charges
        // do not add up.
        road.t.Host.Ui.Click(PowerCatalog.Portal.ButtonName);
        road.Step();
        Assert.Equal([false, false, false], Shown);
        Assert.False(road.t.Host.Ui.IsVisible(PowerCatalog.Portal.ButtonName));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Holding_all_three_shows_three_buttons_and_firing_one_hides_only_its_own(int fired)
    {
        Drop(PowerName.Portal);
        Drop(PowerName.Ramp);
        Drop(PowerName.Spike);
        Assert.Equal([true, true, true], Shown);

        string[] names = [PowerCatalog.Portal.ButtonName, PowerCatalog.Ramp.ButtonName, PowerCatalog.Spike.ButtonName];
        road.t.Host.Ui.Click(names[fired]);
        road.Step();

        var expected = new[] { true, true, true };
        expected[fired] = false;
        Assert.Equal(expected, Shown);
    }

    [Theory]
    [InlineData(Key.D1, null, 0)]
    [InlineData(Key.D2, null, 1)]
    [InlineData(Key.D3, null, 2)]
    [InlineData(Key.None, GamepadButton.North, 0)]
    [InlineData(Key.None, GamepadButton.RightShoulder, 2)]
    public void Keys_and_gamepad_buttons_fire_a_shown_power_but_not_while_paused(Key key, GamepadButton? pad, int power)
    {
        Drop(PowerName.Portal);
        Drop(PowerName.Ramp);
        Drop(PowerName.Spike);
        var input = road.t.Host.Input;
        // Each data row drives one device: Key.None skips the keyboard and a null pad skips the
        // gamepad.
        void Press(bool down)
        {
            if (key != Key.None) { if (down) input.Press(key); else input.Release(key); }
            if (pad is { } b) { if (down) input.Press(b); else input.Release(b); }
        }

        Time.timeScale = 0f;
        Press(true);
        road.Step();
        // Released while time still stands, so the press after the pause is a new one and not a
        // key held over from it.
        Press(false);
        road.Step();
        Assert.Equal([true, true, true], Shown);

        Time.timeScale = 1f;
        Press(true);
        road.Step();
        Press(false);
        var expected = new[] { true, true, true };
        expected[power] = false;
        Assert.Equal(expected, Shown);
    }

    [Fact]
    public void Steering_keys_and_the_handbrake_never_select_or_press_a_power_button()
    {
        Drop(PowerName.Portal);
        Drop(PowerName.Ramp);
        Drop(PowerName.Spike);
        var input = road.t.Host.Input;
        foreach (var key in new[] { Key.Tab, Key.Up, Key.Left, Key.Right, Key.Down, Key.Space })
        {
            input.Press(key);
            road.Step();
            input.Release(key);
            road.Step();
        }
        // The charges alone would not reveal a moved focus, so the selection is checked too: it
        // must stay null after Tab and the arrows.
        Assert.Null(road.t.Host.Ui.selected);
        Assert.Equal([true, true, true], Shown);
    }

    [Fact]
    public void A_pickup_without_a_power_of_the_car_is_left_lying()
    {
        var coinOnly = EngineObject.Instantiate(PickupTemplates.Power(PowerCatalog.Portal), car.transform.position, System.Numerics.Quaternion.Identity);
        // Changed on the instance before the first step, so the car already meets it as OnlyCoins
        // although it was built from the portal template.
        coinOnly.GetComponent<Collectable>()!.powerName = PowerName.OnlyCoins;
        road.Step();
        Assert.True(coinOnly.activeSelf);
        Assert.Equal([false, false, false], Shown);
    }
}
