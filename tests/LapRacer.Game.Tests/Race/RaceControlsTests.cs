/*
 * Drives a whole race scene through simulated keys, mouse and UI clicks, and reads the result from
 * what is visible, the vehicle's inputs and the time scale. A test first writes the preferences it
 * depends on, then calls Load, which builds the scene with them, and then StartRace if it needs a
 * running race. Input changes take effect only as the host is stepped, so each press is followed
 * by a Step or a Run before anything is asserted.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>The race as a desktop player drives it: keys first, on-screen controls on demand, help, reset.</summary>
public class RaceControlsTests : RaceSceneFixture
{
    /// <summary>
    /// Press and release each get a step of their own, so the game sees the key go down and come up
    /// again, and a second Tap of the same key counts as a new press.
    /// </summary>
    void Tap(Key key)
    {
        t.Host.Input.Press(key);
        t.Step();
        t.Host.Input.Release(key);
        t.Step();
    }

    void MouseClick(Vector2 at)
    {
        t.Host.Input.MoveMouse(at);
        t.Host.Input.Press(MouseButton.Left);
        t.Step();
        t.Host.Input.Release(MouseButton.Left);
        t.Step();
    }

    [Fact]
    public void On_screen_controls_stay_hidden_for_the_keyboard_under_a_click_come_when_chosen_and_go_with_the_next_key()
    {
        // The last scheme before the buttons: the change-controls button steps on to them.
        PreferenceStore.SetInt(PPConst.ControlType, 3);
        Load();
        StartRace();
        Assert.False(t.Host.Ui.IsVisible(RaceControlNames.Accelerate));
        Assert.Equal("Controls: Keys", menu.Hud!.changeControls.GetComponentInChildren<Text>()!.text);

        // A click on the open road, where the pedals would be, is not a choice of controls: nothing shows or drives.
        var pedal = t.Host.World.AllObjects.Single(o => o.name == RaceControlNames.Accelerate).GetComponent<RectTransform>()!;
        // The pedal is hidden, but its screenRect still gives the place where it would be drawn.
        // The same point is pressed in both halves of the test: here the throttle stays at 0, and
        // once the controls are chosen it goes to 1.
        t.Host.Input.MoveMouse(pedal.screenRect.center);
        t.Host.Input.Press(MouseButton.Left);
        t.Run(0.5f);
        Assert.False(t.Host.Ui.IsVisible(RaceControlNames.Accelerate));
        Assert.Equal(0f, manager.playerVehicle!.throttleInput);
        t.Host.Input.Release(MouseButton.Left);
        t.Step();

        // The change-controls button chooses them; then the pedal under the pointer drives.
        Click(RaceHudNames.ChangeControls);
        Assert.True(t.Host.Ui.IsVisible(RaceControlNames.Accelerate));
        Assert.Equal("Controls: Buttons", menu.Hud!.changeControls.GetComponentInChildren<Text>()!.text);
        t.Host.Input.MoveMouse(pedal.screenRect.center);
        t.Host.Input.Press(MouseButton.Left);
        t.Run(0.3f);
        Assert.Equal(1f, manager.playerVehicle!.throttleInput);
        t.Host.Input.Release(MouseButton.Left);
        t.Step();

        // Back on the keys: they go.
        Tap(Key.Up);
        // A single key press is enough to hide the controls again, without another click on the
        // change-controls button.
        Assert.False(t.Host.Ui.IsVisible(RaceControlNames.Accelerate));
    }

    [Fact]
    public void Chosen_on_screen_controls_show_from_the_start_and_the_button_names_the_scheme()
    {
        // Both values are stored before Load, so the pedals are there without a click. Scheme 0
        // shows the pedals, and one click steps on to the stick.
        PreferenceStore.SetInt(PPConst.OnScreenControls, 1);
        PreferenceStore.SetInt(PPConst.ControlType, 0);
        Load();
        StartRace();
        Assert.True(t.Host.Ui.IsVisible(RaceControlNames.Accelerate));
        Click(RaceHudNames.ChangeControls);
        Assert.True(t.Host.Ui.IsVisible(RaceControlNames.JoystickBase));
        Assert.Equal("Controls: Stick", menu.Hud!.changeControls.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void Tilt_steers_only_while_on_screen_controls_drive()
    {
        PreferenceStore.SetInt(PPConst.ControlType, 3);
        Load();
        // Set after Load, so that tilt is the scheme in force whatever the load made of the stored
        // 3.
        VehicleSceneManager.SetMobileController(ControlScheme.Tilt);
        StartRace();
        // The pointer far right of the centre: a keyboard player's car still runs straight.
        t.Host.Input.MoveMouse(new Vector2(t.Host.Screen.width * 0.95f, t.Host.Screen.height * 0.5f));
        t.Run(0.3f);
        // The pointer sits 45% of the screen width right of the centre, far enough to steer if
        // tilt were read, so exactly 0 shows that it is not.
        Assert.Equal(0f, manager.playerVehicle!.steerInput);
    }

    [Fact]
    public void A_stored_rebinding_of_the_throttle_drives_the_car_and_the_old_key_no_longer_does()
    {
        PreferenceStore.SetString(InputActions.StorePrefix + InputActions.Throttle.Id, "k73 p11");
        Load();
        StartRace();
        var car = manager.playerVehicle!;
        var start = car.transform.position;
        t.Host.Input.Press(Key.W);
        t.Run(1f);
        t.Host.Input.Release(Key.W);
        Assert.True(Vector3.Distance(start, car.transform.position) < 1f, "W was the throttle before; now it does nothing");

        t.Host.Input.Press(Key.I);
        t.Run(2f);
        Assert.True(Vector3.Distance(start, car.transform.position) > 5f, "I drives the car");
        Assert.True(car.speed > 10f);
    }

    [Fact]
    public void The_start_menu_the_help_and_the_power_buttons_name_the_keys_bound_now()
    {
        // A stored binding is a list of tokens separated by spaces. The help lists just the
        // keyboard ones: k73 and k265 read as "I / Up" and a+5 adds nothing, while the reset, left
        // with p13 alone, gets an empty text.
        PreferenceStore.SetString(InputActions.StorePrefix + InputActions.Throttle.Id, "k73 k265 a+5");
        PreferenceStore.SetString(InputActions.StorePrefix + InputActions.ResetCar.Id, "p13");
        PreferenceStore.SetString(InputActions.StorePrefix + PowerCatalog.Portal.Action.Id, "k90 p5");
        Load();
        // The hint follows the binding too: its first letter is the throttle's new key, and the
        // other three stay.
        Assert.Equal("IASD or arrows drive, Space handbrake", t.Host.Ui.TextOf("Hint"));
        // The power's button is hidden until a pickup; its caption is ready.
        var portal = t.Host.World.AllObjects.Single(o => o.name == PowerCatalog.Portal.ButtonName);
        Assert.Equal("PORTAL\nZ · Y", portal.GetComponentInChildren<Text>(true)!.text);
        var rows = ControlsHelp.Rows(t.Host.Input.Actions).ToList();
        Assert.Equal("I / Up", rows.Single(r => r.action == InputActions.Throttle.Label).keys);
        Assert.Equal("", rows.Single(r => r.action == InputActions.ResetCar.Label).keys);
    }

    [Fact]
    public void F1_lists_the_controls_over_a_race_it_pauses_and_closing_gives_the_time_back()
    {
        Load();
        StartRace();
        Tap(Key.F1);
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.ControlsOverlay));
        Assert.Equal(0, Time.timeScale);
        var rows = ControlsHelp.Rows(t.Host.Input.Actions).ToList();
        Assert.Contains(rows, b => b.action.Contains("Reset the car"));
        // The overlay names its key texts by row number, so the index found in Rows leads to the
        // matching text only while both keep the same order.
        Assert.Equal("R", t.Host.Ui.TextOf(RaceHudNames.Keys + rows.FindIndex(b => b.action.Contains("Reset"))));
        Tap(Key.F1);
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.ControlsOverlay));
        // Closing gives back the time scale that held before opening: 1 here over a running race,
        // 0 below over the pause menu.
        Assert.Equal(1, Time.timeScale);

        // From the pause menu it opens over the menu; Escape closes it and the race stays paused.
        Click(RaceHudNames.PauseButton);
        Click(RaceHudNames.PauseControlsButton);
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.ControlsOverlay));
        Tap(Key.Escape);
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.ControlsOverlay));
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.PauseMenu));
        Assert.Equal(0, Time.timeScale);
    }

    [Fact]
    public void The_start_panel_opens_the_controls_list_and_the_count_waits_for_it()
    {
        Load();
        Click(RaceHudNames.StartControlsButton);
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.ControlsOverlay));
        Click(RaceHudNames.ControlsCloseButton);
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.ControlsOverlay));
        // The countdown begins with a press of this button, so its being visible again means that
        // the count has not started.
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.StartRaceButton));
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void Reset_puts_the_car_on_its_last_checkpoint_facing_the_race_and_standing_still()
    {
        Load();
        StartRace();
        var car = manager.playerVehicle!;
        var pilot = new Autopilot(t.Host, manager.offline.waypointsContainer!);
        var positions = manager.GetComponent<PlayerPositionSystem>()!;
        var player = car.GetComponent<UserCarController>()!;
        // The pilot has to drive on every check, or the car would not follow the road. The last
        // checkpoint is null for an unknown player and the first waypoint before any is passed, so
        // both are ruled out; otherwise the wait would end on the grid.
        Assert.True(t.Host.RunUntil(() =>
        {
            pilot.Drive(car);
            return positions.GetPlayersLastCheckPoint(player.playerID) is { } p && p != manager.waypoints[0];
        }, 60f), "the car passed a checkpoint");
        pilot.Release();
        // Read before the car is moved away, as this is the place the reset must bring it back to.
        var checkpoint = positions.GetPlayersLastCheckPoint(player.playerID)!;

        // Upside down in the grass off the side of the road.
        car.Transport(checkpoint.position + checkpoint.right * 25f + Vector3.UnitY * 2f, checkpoint.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        // Gives the car a second to come down from 2 above the checkpoint's height before the
        // reset is asked for.
        t.Run(1f);
        Tap(Key.R);
        // Looked at just after the reset: the AI cars race through this checkpoint too and may knock it later.
        t.Run(0.1f);
        // Height is left out, so that only the distance along the ground counts: under 1.5, from
        // 25 to the side.
        Assert.True(Vector3.Distance(car.transform.position with { Y = 0 }, checkpoint.position with { Y = 0 }) < 1.5f, "back at the checkpoint");
        // A dot product above 0.95 allows about 18 degrees between the two directions.
        Assert.True(Vector3.Dot(car.transform.forward, checkpoint.forward) > 0.95f, "facing the race");
        Assert.True(car.speed < 5f);
        t.Run(0.9f);
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.95f, "on its wheels");
    }

    [Fact]
    public void Each_power_says_what_it_does_at_its_first_pickup_only()
    {
        Load();
        StartRace();
        var portal = t.Host.World.AllObjects.Single(o => o.name == PowerCatalog.Portal.ButtonName).GetComponent<Button>()!;
        // Activating the button is what the hint reacts to, so no pickup has to be driven through.
        // The button starts inactive, which is why it is looked up among all objects and not
        // through the UI.
        portal.gameObject.SetActive(true);
        t.Step();
        Assert.True(t.Host.Ui.IsVisible(PowerHud.HintTextName));
        Assert.Equal("Portal (1): " + PowerCatalog.Portal.Hint, t.Host.Ui.TextOf(PowerHud.HintTextName));
        // The extra 0.1 s carries the run past the end of the hint's time, so the check does not
        // fall on the boundary.
        t.Run(PowerHints.HintSeconds + 0.1f);
        Assert.False(t.Host.Ui.IsVisible(PowerHud.HintTextName));

        // A step between hiding and showing lets the game notice the button go, so that the second
        // activation counts as a new pickup and not as the first one continuing.
        portal.gameObject.SetActive(false);
        t.Step();
        portal.gameObject.SetActive(true);
        t.Step();
        Assert.False(t.Host.Ui.IsVisible(PowerHud.HintTextName));
        Assert.Contains("1 · Y", portal.GetComponentInChildren<Text>()!.text);
    }
}
