/*
 * Creates the offline race's menus and results extras on the canvas that RaceHud.Build returns,
 * and stores the widgets in the fields of the menu controller that drives them. Build runs the
 * steps in drawing order, since siblings made later cover earlier ones. Only the two Controls
 * buttons get their click handlers here; the other buttons are handed over without one. The
 * controller's race clock has to be set before Build is called, while its controls help is filled
 * in by the last step.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Race.RaceHudNames;

namespace LapRacer.Game.Race;

/// <summary>
/// Builds the offline race's screens: the shared <see cref="RaceHud"/> with the pause button, the start menu,
/// the pause menu with its confirmations, the restart and best-lap lines of the results and the controls list,
/// and wires them into the scene's <see cref="InGameMenuController"/>.
/// </summary>
public static class RaceSceneHud
{
    /// <summary>
    /// The row count asked of RaceHud.Build. RaceResults.Places holds six labels to match, and
    /// RaceResults.SetRow ignores a place beyond its rows, so a larger field needs both raised.
    /// </summary>
    public const int ResultRows = 6;

    public static void Build(GameManager manager, InGameMenuController menu, string mapTitle)
    {
        var hud = manager.hud = RaceHud.Build(RaceCanvas, FinishPanel, ResultRows);
        var canvas = hud.canvas;
        // Without a clock the HUD is still built, but its times are not connected to one;
        // RaceScene adds the clock before calling Build.
        if (menu.raceClock is { } clock) hud.ShowTimes(clock);
        menu.pauseButton = Button(hud.group, PauseButton, "II", RaceButton, 28);
        menu.pauseButton.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(64, 56));
        menu.pauseButton.navigable = false;
        // Later siblings draw over earlier ones: the menus cover the results' place, the controls list covers all.
        hud.results.finishPanel!.transform.SetAsLastSibling();
        menu.StartMenu = BuildStartMenu(canvas, menu, mapTitle);
        BuildPauseMenus(canvas, menu);
        // Adds its widgets inside the finish panel and not to the canvas, so its place between
        // these calls does not change which screen covers which. The controls list must stay the
        // last one added to the canvas.
        BuildResultExtras(hud.results, menu);
        BuildControlsHelp(canvas, menu);
    }

    static void BuildResultExtras(RaceResults results, InGameMenuController menu)
    {
        // The finish screen's first child is taken to be the panel holding the results. Anything
        // placed before it there would receive these widgets instead.
        var panel = results.finishPanel!.transform.GetChild(0).gameObject;
        var best = Label(panel, "BestLapResultText", "", 24);
        best.gameObject.Place(new Vector2(1, 0), new Vector2(-30, 340), new Vector2(320, 40));
        best.color = Muted;
        menu.bestLapResultText = best;
        menu.restartFinishButton = Button(panel, "RestartFinishButton", "Restart", RaceButton);
        menu.restartFinishButton.gameObject.Place(new Vector2(0.5f, 1), new Vector2(-280, -30), new Vector2(240, 64));
        // Under the reward message, which covers the whole panel.
        results.rewardPopUp?.transform.SetAsLastSibling();
    }

    // Over every other screen of the race, the pause menu included.
    static void BuildControlsHelp(GameObject canvas, InGameMenuController menu)
    {
        // The component sits on the canvas and not on the overlay it shows, so switching the
        // overlay off does not stop it.
        var help = canvas.AddComponent<ControlsHelp>();
        var rows = ControlsHelp.Rows(canvas.host.Input.Actions);
        const float rowHeight = 32;
        // The rows start at 102 and 94 is kept below them for the close button. With 10 rows the
        // panel is 516 high: the last row ends at 422 and the button, 56 high and 20 above the
        // bottom edge, starts at 440.
        float height = 196 + rows.Count * rowHeight;
        var screen = RaceHud.Menu(canvas, ControlsOverlay, new Vector2(960, height), out var panel, 0.7f);
        // The backdrop has to catch the pointer, or clicks beside the list would reach the buttons
        // of the menu underneath.
        screen.GetComponent<Image>()!.raycastTarget = true;
        Label(panel, "Title", "CONTROLS", 40).gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(600, 50));
        var muted = Muted;
        // Positions count from the panel's top left corner, and a null colour keeps the label's
        // own. The columns start at 36, 326 and 556; the widest action cell ends at 936, inside
        // the panel's 960.
        void Cell(string name, string text, float x, float y, float width, Color? color = null)
        {
            var t = Label(panel, name, text, 20, TextAnchor.MiddleLeft);
            t.gameObject.Place(new Vector2(0, 0), new Vector2(x, y), new Vector2(width, rowHeight));
            if (color is { } c) t.color = c;
        }
        Cell("KeysHeader", "Keyboard and mouse", 36, 68, 280, muted);
        Cell("PadHeader", "Gamepad", 326, 68, 220, muted);
        Cell("ActionHeader", "", 556, 68, 370, muted);
        for (int i = 0; i < rows.Count; i++)
        {
            float y = 102 + i * rowHeight;
            Cell(Keys + i, rows[i].keys, 36, y, 280, Accent);
            Cell("Pad" + i, rows[i].pad, 326, y, 220);
            Cell("Action" + i, rows[i].action, 556, y, 380);
        }
        help.closeButton = Button(panel, ControlsCloseButton, "Close", Good);
        help.closeButton.gameObject.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(220, 56));
        help.overlay = screen;
        menu.controlsHelp = help;
    }

    static GameObject BuildStartMenu(GameObject canvas, InGameMenuController menu, string mapTitle)
    {
        var menuScreen = RaceHud.Menu(canvas, StartMenu, new Vector2(520, 260), out var panel, 0.25f);
        // High on the screen, so the player's car on the grid stays in view below it.
        panel.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(520, 260));
        Label(panel, "Title", mapTitle, 44).gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(460, 60));
        var table = canvas.host.Input.Actions;
        var info = Label(panel, "Hint", ControlsHelp.StartHint(table), 22);
        info.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(480, 40));
        info.color = Soft;
        menu.startRaceButton = Button(panel, StartRaceButton, "START RACE", Accent, 32);
        // The two buttons share a line: their centres are 245 apart and their half widths add up
        // to 230, which leaves 15 between them. Widening either one means moving the other.
        menu.startRaceButton.gameObject.Place(new Vector2(0.5f, 1), new Vector2(-85, -40), new Vector2(290, 72));
        // When the help action has no key to show, TrimEnd drops the separating spaces and the
        // caption is just "Controls".
        var help = Button(panel, StartControlsButton, ("Controls  " + ControlsHelp.FirstKey(table, InputActions.Help)).TrimEnd(), RaceButton, 22);
        help.gameObject.Place(new Vector2(0.5f, 1), new Vector2(160, -40), new Vector2(170, 72));
        // The controls help is looked up at the click, not now: this menu is built before
        // BuildControlsHelp sets the field, so a copy taken here would be null.
        help.onClick.AddListener(() => menu.controlsHelp?.Show());
        return menuScreen;
    }

    static void BuildPauseMenus(GameObject canvas, InGameMenuController menu)
    {
        menu.pauseMenu = RaceHud.Menu(canvas, PauseMenu, new Vector2(420, 460), out var pause);
        Label(pause, "Title", "PAUSED", 44).gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(360, 60));
        var resume = Button(pause, ResumeButton, "Resume", Good);
        // The four buttons step down by 80 and are 60 high, so the last ends at 410 of the panel's
        // 460.
        resume.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(300, 60));
        menu.restartMenuButton = Button(pause, RestartMenuButton, "Restart", RaceButton);
        menu.restartMenuButton.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(300, 60));
        var help = Button(pause, PauseControlsButton, "Controls", RaceButton);
        help.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 270), new Vector2(300, 60));
        help.onClick.AddListener(() => menu.controlsHelp?.Show());
        menu.mainMenuButton = Button(pause, "MainMenuButton", "Main Menu", Danger);
        menu.mainMenuButton.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 350), new Vector2(300, 60));

        (menu.restartMenu, menu.restartButton, var restartNo) = RaceHud.Confirmation(canvas, RestartMenu, "Restart the race?", RestartButton, RestartNoButton);
        (menu.quitMenu, menu.quitButton, var quitNo) = RaceHud.Confirmation(canvas, "QuitMenu", "Quit to the main menu?", "QuitButton", "QuitNoButton");
        // The No buttons of both confirmations join Resume in one list, so the controller gets
        // declining a restart or a quit as a way of resuming the race. They are kept nowhere else,
        // so one left out here would be out of the controller's reach.
        menu.resumeButtons = [resume, restartNo, quitNo];
    }
}
