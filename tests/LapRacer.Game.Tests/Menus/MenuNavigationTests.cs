/*
 * Drives the menu panels by keyboard and gamepad and checks which panel is shown and which button
 * the UI has selected, then checks that the main panel's buttons do not overlap. xUnit makes a new
 * instance of the class for each test, so each gets its own fixture and no selection carries over
 * between tests. Within a test the selection does carry over from press to press, so the order of
 * the steps matters.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;

namespace LapRacer.Game.Tests.Menus;

public class MenuNavigationTests : IDisposable
{
    readonly MenuFixture m = new();
    public void Dispose() => m.Dispose();

    /// <summary>
    /// Steps one frame with the key down and one with it up, so that pressing the same key twice in
    /// a row counts as two presses.
    /// </summary>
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
        // The first arrow lands on the shown panel's first button; each panel opened by key takes the selection along.
        Press(Key.Down);
        Assert.Equal(MainMenuNames.MainPlayButton, m.Ui.selected?.name);
        Press(Key.Enter);
        Assert.True(m.Shown(MapMenuNames.ModeSelectionUI));
        Assert.Equal(MapMenuNames.OfflineButton, m.Ui.selected?.name);
        Press(Key.Enter);
        Assert.True(m.Shown(MapMenuNames.MapSeletionMenuUI));
        Assert.Equal(MapMenuNames.MapNextButton, m.Ui.selected?.name);
        Press(Key.Enter);
        Assert.True(m.Shown(MapMenuNames.GameSettingsMenuUI));
        Assert.Equal(MapMenuNames.RaceButton, m.Ui.selected?.name);
        // Up from the race button to the laps row's plus, then press it.
        for (int i = 0; i < 5 && m.Ui.selected!.name != MapMenuNames.Difficulty + MapMenuNames.PlusButton; i++) Press(Key.Up);
        // The loop stops on the difficulty row's plus, so one more Up reaches the laps row. Its
        // limit of five presses makes a broken button order fail at the next assert instead of
        // looping for ever.
        Press(Key.Up);
        Assert.Equal(MapMenuNames.Laps + MapMenuNames.PlusButton, m.Ui.selected?.name);
        Press(Key.Enter);
        // Laps start at 2 when no choice is stored, so one plus gives 3.
        Assert.Equal("3", m.Text("LapsText"));
        // Each Escape goes back one panel. On the main menu it opens the quit dialog instead, and
        // the next one closes that.
        Press(Key.Escape);
        Assert.True(m.Shown(MapMenuNames.MapSeletionMenuUI));
        Press(Key.Escape);
        Assert.True(m.Shown(MapMenuNames.ModeSelectionUI));
        Press(Key.Escape);
        Assert.True(m.Shown(MainMenuNames.MainMenuUI));
        Press(Key.Escape);
        Assert.True(m.Shown(MenuPopUpNames.QuitPopUp));
        Press(Key.Escape);
        Assert.False(m.Shown(MenuPopUpNames.QuitPopUp));
        Assert.Equal(MainMenuNames.MainPlayButton, m.Ui.selected?.name);
        Press(Key.Tab);
        Assert.Equal(MainMenuNames.GarageButton, m.Ui.selected?.name);
    }

    [Fact]
    public void The_gamepad_moves_between_the_garage_buttons_and_presses_them()
    {
        m.Click(MainMenuNames.GarageButton);
        var pad = m.Host.Input;
        void Pad(GamepadButton b)
        {
            pad.Press(b);
            m.Host.Step(0.02f);
            pad.Release(b);
            m.Host.Step(0.02f);
        }
        // Opened by the mouse, so nothing is selected until the pad is used.
        Assert.Null(m.Ui.selected);
        Pad(GamepadButton.DpadDown);
        Assert.Equal(GarageNames.NextCarButton, m.Ui.selected?.name);
        Pad(GamepadButton.South);
        Assert.Equal(1, m.S.currentSelectedCar);
        Pad(GamepadButton.DpadLeft);
        Assert.Equal(GarageNames.PreviousCarButton, m.Ui.selected?.name);
        Pad(GamepadButton.South);
        // Car 1 is selected here, so the first press goes to car 0 and the second wraps round to
        // the last car.
        Pad(GamepadButton.South);
        Assert.Equal(m.S.cars.Count - 1, m.S.currentSelectedCar);
        // Up the paint column from the right-hand corner, and paint the car.
        for (int i = 0; i < 6 && !m.Ui.selected!.name.StartsWith(GarageNames.ColorButton); i++) Pad(GamepadButton.DpadRight);
        Assert.StartsWith(GarageNames.ColorButton, m.Ui.selected!.name);
        // The button's name is the prefix followed by its colour index, so what is left after the
        // prefix is the number the store must hold.
        int colour = int.Parse(m.Ui.selected.name[GarageNames.ColorButton.Length..]);
        Pad(GamepadButton.South);
        Assert.Equal(colour, UserData.GetCarColor(m.S.cars.Count - 1));
        // Back cancels the browsing and returns to the main menu with the selection on its first button.
        Pad(GamepadButton.East);
        Assert.True(m.Shown(MainMenuNames.MainMenuUI));
        Assert.Equal(0, m.S.currentSelectedCar);
        Assert.Equal(MainMenuNames.MainPlayButton, m.Ui.selected?.name);
    }
    [Fact]
    public void No_button_of_the_main_menu_lies_under_another()
    {
        var panel = m.Host.World.AllObjects.First(go => go.name == MainMenuNames.MainMenuUI);
        var buttons = panel.GetComponentsInChildren<Button>().Where(b => b.gameObject.activeInHierarchy).ToList();
        // Without this an empty list would pass, as the loops below would compare nothing.
        Assert.Contains(buttons, b => b.name == MainMenuNames.QuitButton);
        foreach (var a in buttons)
            foreach (var b in buttons.Where(b => b != a))
            {
                // Buttons that only share an edge meet in a rectangle of zero width or height, so
                // their product is 0 and passes.
                var overlap = a.GetComponent<RectTransform>()!.screenRect.Intersect(b.GetComponent<RectTransform>()!.screenRect);
                Assert.True(overlap.width * overlap.height == 0, $"{a.name} and {b.name} cover each other");
            }
    }
}
