/*
 * Checks how the selection moves between UI widgets by keyboard and gamepad, and what the selected
 * widget does when pressed. Tests place widgets at fixed canvas positions, with y growing
 * downwards, send input through Tap or host.Input and then read host.Ui.selected. Raw presses and
 * typed text are followed by Frame, which is when the UI handles them. Buttons made by At append
 * their name to pressed, which shows both which button fired and how often.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests.UI;

public class NavigationTests : UiFixture
{
    readonly List<string> pressed = new();

    /// <summary>
    /// The name is also the entry added to pressed, so names must differ within a test for the
    /// assertions to tell buttons apart.
    /// </summary>
    Button At(string name, float x, float y)
    {
        var b = UiBuilder.Button(canvas.transform, name, name, new(200, 60));
        b.rectTransform.Place(Vector2.Zero, new(x, y), new(200, 60));
        b.onClick.AddListener(() => pressed.Add(name));
        return b;
    }

    [Fact]
    public void Arrows_move_to_the_nearest_widget_in_that_direction_and_Enter_presses_it()
    {
        // a 2×2 grid
        At("TopLeft", 100, 100); At("TopRight", 400, 100);
        At("BottomLeft", 100, 300); At("BottomRight", 400, 300);

        Tap(Key.Down); // nothing selected yet: the first in reading order
        Assert.Equal("TopLeft", host.Ui.selected?.name);
        Tap(Key.Right);
        Assert.Equal("TopRight", host.Ui.selected?.name);
        Tap(Key.Down);
        Assert.Equal("BottomRight", host.Ui.selected?.name);
        Tap(Key.Down); // nothing further down: stays
        Assert.Equal("BottomRight", host.Ui.selected?.name);
        Tap(Key.Enter);
        Assert.Equal(new[] { "BottomRight" }, pressed);
        Tap(Key.Escape); // left to the game
        Assert.Equal("BottomRight", host.Ui.selected?.name);
    }

    [Fact]
    public void The_gamepad_and_Tab_navigate_too()
    {
        At("A", 100, 100); At("B", 400, 100); At("C", 100, 300);
        // With nothing selected, the first press only picks A, the first in reading order; the
        // second moves right to B. The release and its frame between them make the second press a
        // new one.
        host.Input.Press(GamepadButton.DpadRight); Frame(); host.Input.Release(GamepadButton.DpadRight); Frame();
        host.Input.Press(GamepadButton.DpadRight); Frame(); host.Input.Release(GamepadButton.DpadRight); Frame();
        Assert.Equal("B", host.Ui.selected?.name);
        Tap(Key.Tab);
        Assert.Equal("C", host.Ui.selected?.name);
        Tap(Key.Tab); // wraps
        Assert.Equal("A", host.Ui.selected?.name);
        host.Input.Press(GamepadButton.South); Frame(); host.Input.Release(GamepadButton.South); Frame();
        Assert.Equal(new[] { "A" }, pressed);
    }

    /// <summary>
    /// Claim is the preferred first widget. While it is disabled, Close lies 260 away from it and
    /// NameChip about 940, so nearness to Claim decides, not reading order, which would give
    /// NameChip.
    /// </summary>
    [Theory]
    [InlineData(true, "Claim")]
    [InlineData(false, "Close")]
    public void The_first_step_goes_to_the_first_widget_or_while_it_is_disabled_to_the_one_nearest_it(bool claimable, string first)
    {
        // A name chip at the top left, first in reading order; a panel below with Close and Claim side by side.
        At("NameChip", 20, 20);
        At("Close", 500, 600);
        var claim = At("Claim", 760, 600);
        claim.interactable = claimable;
        host.Ui.firstSelected = claim;
        Tap(Key.Tab);
        Assert.Equal(first, host.Ui.selected?.name);
    }

    [Fact]
    public void Covered_disabled_and_driving_controls_are_skipped()
    {
        At("Menu", 100, 100);
        At("Disabled", 400, 100).interactable = false;
        At("Steer", 700, 100).navigable = false;
        At("Covered", 1000, 100);
        Box(canvas.transform, "Cover", 950, 50, 300, 200);

        // The first press selects Menu. The other two would move on to one of the three widgets to
        // its right if any of them could be selected.
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal("Menu", host.Ui.selected?.name);
        Tap(Key.Space);
        Assert.Equal(new[] { "Menu" }, pressed);
    }

    [Fact]
    public void A_selected_widget_that_goes_away_loses_the_selection()
    {
        var a = At("Pause", 100, 100);
        Tap(Key.Down);
        Assert.Same(a, host.Ui.selected);
        a.gameObject.SetActive(false);
        Frame();
        Assert.Null(host.Ui.selected);
        Tap(Key.Space);
        Assert.Empty(pressed);
    }

    [Fact]
    public void A_mouse_click_does_not_leave_the_button_to_be_pressed_again_by_Space()
    {
        At("Start", 100, 100);
        // The click fires the button once. If it also left the button selected, Space would add a
        // second entry.
        host.Ui.Click("Start");
        Tap(Key.Space);
        Assert.Equal(new[] { "Start" }, pressed);
    }

    [Fact]
    public void Keyboard_alone_drives_sliders_toggles_fields_and_dropdowns()
    {
        var slider = UiBuilder.Slider(canvas.transform, "Music", 0, 1, 0.5f);
        slider.rectTransform.Place(Vector2.Zero, new(100, 100), new(320, 36));
        var toggle = UiBuilder.Toggle(canvas.transform, "Damage", "Damage");
        toggle.rectTransform.Place(Vector2.Zero, new(100, 200), new(260, 44));
        var field = UiBuilder.InputField(canvas.transform, "Name", "");
        field.rectTransform.Place(Vector2.Zero, new(100, 300), new(320, 52));
        var dropdown = UiBuilder.Dropdown(canvas.transform, "Region", new[] { "eu", "us", "asia" });
        dropdown.rectTransform.Place(Vector2.Zero, new(100, 400), new(280, 52));

        Tap(Key.Down);
        Assert.Same(slider, host.Ui.selected);
        // One arrow step is a tenth of the slider's range, so 0.5 becomes 0.6.
        Tap(Key.Right);
        Assert.Equal(0.6f, slider.value, 3);

        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.True(toggle.isOn);

        Tap(Key.Down); // reaching the field starts typing
        Assert.True(host.Ui.IsTyping);
        host.Input.Type("Kim");
        Frame();
        // The arrow ends the edit and moves on in one press: the text is kept and the dropdown
        // below is selected.
        Tap(Key.Down); // leaves the field
        Assert.Equal("Kim", field.text);
        Assert.False(field.isFocused);

        Assert.Same(dropdown, host.Ui.selected);
        Tap(Key.Enter); // opens the list with the current option selected
        Assert.True(dropdown.IsExpanded);
        // The list opened on option 0, so one step down and Enter pick option 1. The selection
        // then returns to the dropdown rather than staying on a row of the closed list.
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.Equal(1, dropdown.value);
        Assert.False(dropdown.IsExpanded);
        Assert.Same(dropdown, host.Ui.selected);
    }
}
