/*
 * Tests how controls are bound to actions, stored as text and read back, with a GameHost whose
 * preferences lie in a folder of the test's own. Input is simulated: Press, Release and SetAxis
 * take effect at once, and host.Step ends the frame, after which a press is no longer new. The
 * last test needs no host and feeds GamepadPicker made-up pad states.
 */
namespace LapRacer.Engine.Tests.Input;

public sealed class InputActionsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N"));
    readonly GameHost host;
    InputActions Actions => host.Input.Actions;

    public InputActionsTests()
    {
        host = new GameHost(dir);
        // The store is passed as a function, so the host's preferences are looked up when asked
        // for. Each new host needs this call before it can see saved bindings.
        Actions.UseStore(() => host.Prefs);
    }

    public void Dispose()
    {
        // The host goes first, so that its preference file is closed before the folder is deleted.
        // One test has already disposed it by then, so a second call has to be harmless.
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The letter names the kind of control (k key, m mouse button, p pad button, a axis) and the
    /// rest is its number, with a sign for an axis's direction. So a-0 is axis 0, LeftX, pushed
    /// towards negative. Null marks text that must be refused, such as a5, which lacks the sign.
    /// </summary>
    public static TheoryData<string, InputBinding?> Stored => new()
    {
        { "k87", InputBinding.Of(Key.W) },
        { "m1", InputBinding.Of(MouseButton.Right) },
        { "p7", InputBinding.Of(GamepadButton.South) },
        { "a-0", InputBinding.Of(GamepadAxis.LeftX, negative: true) },
        { "a+5", InputBinding.Of(GamepadAxis.RightTrigger) },
        // Anything this build does not know is dropped rather than bound to a wrong control.
        { "k0", null }, { "k999", null }, { "p99", null }, { "a5", null }, { "a*5", null }, { "x1", null }, { "k", null },
        { "k-1", null }, { "k 87", null }, { "", null },
    };

    [Theory, MemberData(nameof(Stored))]
    public void Stored_bindings_decode_and_encode_back(string text, InputBinding? expected)
    {
        Assert.Equal(expected, InputBinding.Decode(text));
        // Encoding has to give back the very same text, so that a binding survives being loaded
        // and saved again.
        if (expected is { } b) Assert.Equal(text, b.Encode());
    }

    [Fact]
    public void The_standard_table_has_no_clash_within_a_context()
        => Assert.Empty(Actions.Clashes());

    [Fact]
    public void A_clash_is_found_only_between_actions_that_can_be_live_at_once()
    {
        // Esc is the race's pause and the menu's back: never live together.
        Assert.Null(Actions.ClashWith(InputActions.Pause, InputBinding.Of(Key.Escape)));
        // The answer is the action already holding the control: W is a throttle key, and throttle
        // and handbrake are both live in a race.
        Assert.Same(InputActions.Throttle, Actions.ClashWith(InputActions.Handbrake, InputBinding.Of(Key.W)));
        // Fullscreen works everywhere, the menus included.
        Assert.Same(InputActions.Fullscreen, Actions.ClashWith(InputActions.MenuBack, InputBinding.Of(Key.F11)));
        // A trigger read as a button is the same trigger as its axis.
        Assert.Same(InputActions.Throttle, Actions.ClashWith(InputActions.Handbrake, InputBinding.Of(GamepadButton.RightTrigger)));
        // Each side of a stick is its own control.
        Assert.Null(Actions.ClashWith(InputActions.Throttle, InputBinding.Of(GamepadAxis.LeftY, negative: true)));
    }

    [Fact]
    public void A_refused_binding_changes_nothing_and_an_accepted_one_is_read_back_by_the_next_run()
    {
        // TrySet returns the action that stands in the way, here Brake with S, and null once the
        // binding is accepted.
        Assert.Same(InputActions.Brake, Actions.TrySet(InputActions.Throttle, [InputBinding.Of(Key.S)]));
        Assert.Equal(InputActions.Throttle.Defaults, Actions.BindingsOf(InputActions.Throttle));

        // The list given replaces the action's whole set of bindings; it is not added to the
        // defaults.
        Assert.Null(Actions.TrySet(InputActions.Throttle, [InputBinding.Of(Key.I), InputBinding.Of(GamepadButton.LeftStick)]));
        host.Input.Press(Key.I);
        Assert.Equal(1f, Actions.Value(InputActions.Throttle));
        Assert.True(Actions.Held(InputActions.Throttle));
        host.Input.Release(Key.I);

        // Closes the first host before another opens the same folder, as a restart of the game
        // would.
        host.Dispose();
        using var next = new GameHost(dir);
        next.Input.Actions.UseStore(() => next.Prefs);
        Assert.Equal([InputBinding.Of(Key.I), InputBinding.Of(GamepadButton.LeftStick)], next.Input.Actions.BindingsOf(InputActions.Throttle));
        Assert.Equal(InputActions.Brake.Defaults, next.Input.Actions.BindingsOf(InputActions.Brake));

        next.Input.Actions.ResetToDefaults();
        Assert.Equal(InputActions.Throttle.Defaults, next.Input.Actions.BindingsOf(InputActions.Throttle));
    }

    [Fact]
    public void Axes_read_their_travel_in_one_direction_and_press_once_when_crossing_half_way()
    {
        var input = host.Input;
        // A push of -0.3 gives SteerLeft a value of 0.3 and SteerRight 0, but stays short of half
        // way, so it is no press yet.
        input.SetAxis(GamepadAxis.LeftX, -0.3f);
        host.Step(0.02f);
        Assert.Equal(0.3f, Actions.Value(InputActions.SteerLeft), 4);
        Assert.Equal(0f, Actions.Value(InputActions.SteerRight));
        Assert.False(Actions.Pressed(InputActions.SteerLeft));
        // -0.8 passes half way, which counts as a press until the frame ends. After that the
        // action is only held, and ButtonHeld stays false because an axis holds it, not a button.
        input.SetAxis(GamepadAxis.LeftX, -0.8f);
        Assert.True(Actions.Pressed(InputActions.SteerLeft));
        host.Step(0.02f);
        Assert.False(Actions.Pressed(InputActions.SteerLeft));
        Assert.True(Actions.Held(InputActions.SteerLeft));
        Assert.False(Actions.ButtonHeld(InputActions.SteerLeft));
    }

    [Fact]
    public void The_first_control_pressed_is_offered_as_a_binding_once()
    {
        var input = host.Input;
        Assert.Null(input.FirstPressed());
        input.Press(GamepadButton.North);
        Assert.Equal(InputBinding.Of(GamepadButton.North), input.FirstPressed());
        // The button is still down, but only a press from the current frame is offered.
        host.Step(0.02f);
        Assert.Null(input.FirstPressed());
        // A trigger resting at -1 offers nothing; pulled, it offers its push.
        input.SetAxis(GamepadAxis.LeftTrigger, -1f);
        host.Step(0.02f);
        Assert.Null(input.FirstPressed());
        input.SetAxis(GamepadAxis.LeftTrigger, 1f);
        Assert.Equal(InputBinding.Of(GamepadAxis.LeftTrigger), input.FirstPressed());
    }

    [Fact]
    public void The_first_pad_that_moves_drives_until_it_is_unplugged()
    {
        var picker = new GamepadPicker();
        var moving = new HashSet<int>();
        bool[] connected = [true, true, false, false];
        // Being plugged in is not enough: with two pads connected and neither moving, the answer
        // is -1 for none.
        Assert.Equal(-1, picker.Update(connected, moving.Contains));
        moving.Add(1);
        Assert.Equal(1, picker.Update(connected, moving.Contains));
        // Pad 0 moving later does not take over, nor does pad 1 resting give up.
        moving.Clear();
        moving.Add(0);
        Assert.Equal(1, picker.Update(connected, moving.Contains));
        // Pad 0 is still in the moving set, so it takes over in the same update that loses pad 1.
        connected[1] = false;
        Assert.Equal(0, picker.Update(connected, moving.Contains));

        // The arguments are the buttons held and the six axes, the last two being triggers that
        // rest at -1. Stick drift of 0.1 or -0.2 is ignored, while a trigger at 0.9, a stick at
        // -0.7 or a single button counts as moving.
        Assert.False(GamepadPicker.Moved([], [0.1f, -0.2f, 0, 0, -1f, -1f]));
        Assert.True(GamepadPicker.Moved([], [0, 0, 0, 0, -1f, 0.9f]));
        Assert.True(GamepadPicker.Moved([], [0, -0.7f, 0, 0, -1f, -1f]));
        Assert.True(GamepadPicker.Moved([GamepadButton.Start], [0, 0, 0, 0, 0, 0]));
    }
}
