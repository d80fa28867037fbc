using LapRacer.Engine;
using LapRacer.Game.Menus;

namespace LapRacer.Game.Tests.Menus;

public class QuitTests
{
    [Fact]
    public void Quit_in_the_leave_dialog_ends_the_frame_loop()
    {
        using var menu = new MenuFixture();
        var input = menu.Host.Input;
        int frames = 0;
        int run = menu.Host.RunLoop(() => false, _ =>
        {
            // A safety stop, so a quit that does nothing fails instead of looping for ever.
            Assert.True(++frames < 500, "the loop ran on after Quit");
            // Escape on the main menu opens "Leave LapRacer?".
            if (frames == 5) input.Press(Key.Escape);
            if (frames == 10)
            {
                Assert.True(menu.Ui.IsVisible(MenuPopUpNames.QuitPopUp));
                menu.Ui.Click(MenuPopUpNames.QuitYesButton);
            }
            menu.Host.Step(0.02f);
            input.ReleaseAll();
        });
        Assert.True(menu.Host.QuitRequested);
        Assert.InRange(run, 10, 20);
    }
}
