using LapRacer.Engine;

namespace LapRacer.Game.Tests.Menus;

public class MenuNavigationTests : IDisposable
{
    readonly MenuFixture m = new();
    public void Dispose() => m.Dispose();

    void Press(Key key)
    {
        m.Host.Input.Press(key);
        m.Host.Step(0.02f);
        m.Host.Input.Release(key);
        m.Host.Step(0.02f);
    }

    [Fact]
    public void The_keyboard_alone_reaches_a_race_set_up_and_back()
    {
        // Down from nothing selects the first button; Enter presses it.
        Press(Key.Down);
        Assert.Equal("MainPlayButton", m.Ui.selected?.name);
        Press(Key.Enter);
        Assert.True(m.Shown("GameOptionsUI"));
        Press(Key.Tab);
        Assert.NotNull(m.Ui.selected);
        while (m.Ui.selected!.name != "OfflineButton") Press(Key.Tab);
        Press(Key.Enter);
        Assert.True(m.Shown("MapSeletionMenuUI"));
        Press(Key.Escape);
        Assert.True(m.Shown("GameOptionsUI"));
        Press(Key.Escape);
        Assert.True(m.Shown("MainMenuUI"));
        Press(Key.Escape);
        Assert.True(m.Shown("QuitPopUp"));
        Press(Key.Escape);
        Assert.False(m.Shown("QuitPopUp"));
    }

    [Fact]
    public void The_gamepad_moves_between_the_garage_buttons_and_presses_them()
    {
        m.Click("GarageButton");
        var pad = m.Host.Input;
        void Pad(GamepadButton b)
        {
            pad.Press(b);
            m.Host.Step(0.02f);
            pad.Release(b);
            m.Host.Step(0.02f);
        }
        Pad(GamepadButton.DpadDown);
        Assert.NotNull(m.Ui.selected);
        // Down the paint column, then across the bottom row to the right arrow.
        for (int i = 0; i < 10; i++) Pad(GamepadButton.DpadDown);
        for (int i = 0; i < 10 && m.Ui.selected!.name != "NextCarButton"; i++) Pad(GamepadButton.DpadLeft);
        Assert.Equal("NextCarButton", m.Ui.selected!.name);
        Pad(GamepadButton.South);
        Assert.Equal(1, m.S.currentSelectedCar);
        Pad(GamepadButton.East);
        Assert.True(m.Shown("MainMenuUI"));
        Assert.Equal(0, m.S.currentSelectedCar);
    }
}
