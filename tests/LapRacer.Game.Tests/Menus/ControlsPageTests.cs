/*
 * Drives the controls page of the settings with simulated key and pad presses, and compares the
 * binding cells with the action table and the stored text. A test opens the page and clicks a
 * cell, which then waits for input; the next tap rebinds the slot, clears it, cancels the wait or
 * is refused with a message. Each test has a MenuFixture of its own, whose host holds the table
 * under test.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using static LapRacer.Game.Menus.SettingsNames;

namespace LapRacer.Game.Tests.Menus;

public sealed class ControlsPageTests : IDisposable
{
    readonly MenuFixture m = new();
    public void Dispose() => m.Dispose();

    InputActions Table => m.Host.Input.Actions;

    void Open() => m.Click(MainMenuNames.SettingsButton, ControlsButton);

    void Tap(Key k)
    {
        // Press and release each get a frame, so the page sees the key go down and then up, and
        // the next tap starts from a released key.
        m.Host.Input.Press(k);
        m.Host.Step(0.02f);
        m.Host.Input.Release(k);
        m.Host.Step(0.02f);
    }

    void Tap(GamepadButton b)
    {
        m.Host.Input.Press(b);
        m.Host.Step(0.02f);
        m.Host.Input.Release(b);
        m.Host.Step(0.02f);
    }

    /// <summary>
    /// The cell's button is found by action id and slot: 0 and 1 hold keys or mouse buttons,
    /// PadSlot the pad binding.
    /// </summary>
    string? Cell(InputAction a, int slot) => m.Text(BindingButton(a.Id, slot));

    [Fact]
    public void A_pressed_key_rebinds_a_slot_is_stored_and_Esc_cancels_without_leaving_the_page()
    {
        Open();
        Assert.True(m.Shown(ControlsMenuUI));
        Assert.Equal("W", Cell(InputActions.Throttle, 0));
        Assert.Equal("Up", Cell(InputActions.Throttle, 1));
        Assert.Equal("RT", Cell(InputActions.Throttle, ControlsPage.PadSlot));

        m.Click(BindingButton(InputActions.Throttle.Id, 0));
        Assert.Equal("press…", Cell(InputActions.Throttle, 0));
        Tap(Key.I);
        Assert.Equal("I", Cell(InputActions.Throttle, 0));
        // The whole action is stored in slot order, not just the changed slot: k73 is the new I,
        // k265 the untouched Up and a+5 the pad's RT.
        Assert.Equal("k73 k265 a+5", PreferenceStore.GetString(InputActions.StorePrefix + InputActions.Throttle.Id));

        // Esc while a binding waits cancels it; the page stays and the binding is unchanged.
        m.Click(BindingButton(InputActions.Throttle.Id, 1));
        Tap(Key.Escape);
        Assert.True(m.Shown(ControlsMenuUI));
        Assert.Equal("Up", Cell(InputActions.Throttle, 1));
        // Then Esc goes back to the settings.
        Tap(Key.Escape);
        Assert.True(m.Shown(SettingsMenuUI));
    }

    [Theory]
    [InlineData(Key.S, "S is taken by Brake / reverse")]
    [InlineData(Key.D1, "1 is taken by Portal power")]
    [InlineData(Key.F11, "F11 is taken by Fullscreen")]
    public void A_key_another_live_action_uses_is_refused_with_a_message(Key key, string message)
    {
        Open();
        m.Click(BindingButton(InputActions.Throttle.Id, 0));
        Tap(key);
        Assert.StartsWith(message, m.Text(ControlsStatusText));
        Assert.Equal("W", Cell(InputActions.Throttle, 0));
        Assert.Equal(InputActions.Throttle.Defaults, Table.BindingsOf(InputActions.Throttle));
        // A refused key must write nothing: with no stored entry the action goes on following its
        // defaults.
        Assert.False(PreferenceStore.HasKey(InputActions.StorePrefix + InputActions.Throttle.Id));
    }

    [Fact]
    public void A_second_key_adds_to_the_first_and_the_pad_cell_takes_only_pad_buttons()
    {
        Open();
        m.Click(BindingButton(InputActions.Handbrake.Id, 1));
        Tap(Key.LeftShift);
        Assert.Equal("Left Shift", Cell(InputActions.Handbrake, 1));

        m.Click(BindingButton(InputActions.Handbrake.Id, ControlsPage.PadSlot));
        Tap(Key.K);
        // A keyboard key does not end the wait of the pad cell, so the next pad button still goes
        // to it.
        Assert.Equal("press…", Cell(InputActions.Handbrake, ControlsPage.PadSlot));
        // Y opens the chat online, where the handbrake works too.
        Tap(GamepadButton.North);
        Assert.StartsWith("Y is taken by Open the chat", m.Text(ControlsStatusText));
        Assert.Equal("A / X", Cell(InputActions.Handbrake, ControlsPage.PadSlot));
        // The refusal ended the wait and brought the old label back, so the cell has to be clicked
        // again before it takes another button.
        m.Click(BindingButton(InputActions.Handbrake.Id, ControlsPage.PadSlot));
        Tap(GamepadButton.LeftStick);
        Assert.Equal("L3", Cell(InputActions.Handbrake, ControlsPage.PadSlot));
        Assert.Equal([InputBinding.Of(Key.Space), InputBinding.Of(Key.LeftShift), InputBinding.Of(GamepadButton.LeftStick)], Table.BindingsOf(InputActions.Handbrake));
    }

    [Fact]
    public void Delete_clears_a_slot_and_defaults_put_every_action_back()
    {
        Open();
        m.Click(BindingButton(InputActions.LookBack.Id, 0));
        Tap(Key.Delete);
        // Clearing the first slot moves the second one up: C goes, the right mouse button takes
        // slot 0, and slot 1 shows the dash.
        Assert.Equal("Right mouse", Cell(InputActions.LookBack, 0));
        Assert.Equal("–", Cell(InputActions.LookBack, 1));
        m.Click(ControlsDefaultsButton);
        Assert.Equal("C", Cell(InputActions.LookBack, 0));
        Assert.Empty(Table.Clashes());
        Assert.Equal(InputActions.LookBack.Defaults, Table.BindingsOf(InputActions.LookBack));
    }

    [Fact]
    public void With_the_keyboard_alone_the_key_that_picks_a_binding_is_not_taken_as_the_new_one()
    {
        Open();
        Tap(Key.Down);
        // The name is kept because the page's layout decides which cell Down reaches; the action
        // is worked out from it at the end.
        var selected = m.Ui.selected!.name;
        Assert.StartsWith("Bind", selected);
        // Enter clicks the cell and is itself a key press, so the cell must still be waiting after
        // it.
        Tap(Key.Enter);
        Assert.Equal("press…", m.Text(selected));
        // Arrows do not move the selection while a binding waits: Up is what the player chose.
        Tap(Key.Up);
        Assert.Equal(selected, m.Ui.selected!.name);
        // The "Key" after the id keeps an action whose id merely begins another's from matching
        // that other one's cell.
        Assert.Contains("Up", Table.BindingsOf(Table.All.First(a => selected.StartsWith("Bind" + a.Id + "Key", StringComparison.Ordinal)))
            .Select(b => b.Label));
    }
}
