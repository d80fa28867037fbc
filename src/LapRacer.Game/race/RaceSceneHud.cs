using System.Numerics;
using LapRacer.Engine;
using static LapRacer.Game.Palette;
using static LapRacer.Game.UiKit;
using static LapRacer.Game.RaceHudNames;

namespace LapRacer.Game;

/// <summary>
/// Builds the race screens on one canvas, laid out for 1280×720 and scaled to the window, and wires them into
/// the scene's <see cref="InGameMenuController"/>.
/// </summary>
public static class RaceSceneHud
{

    public static void Build(InGameMenuController menu, string mapTitle)
    {
        var canvas = new GameObject(RaceCanvas);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().sortingOrder = 10;

        BuildHud(canvas, menu);
        menu.StartMenu = BuildStartMenu(canvas, menu, mapTitle);
        BuildPauseMenus(canvas, menu);
        menu.finishPanel = BuildFinishPanel(canvas, menu);
        BuildControlsHelp(canvas, menu);
    }

    // Over every other screen of the race, the pause menu included.
    static void BuildControlsHelp(GameObject canvas, InGameMenuController menu)
    {
        var help = canvas.AddComponent<ControlsHelp>();
        var rows = ControlsHelp.Rows(GameHost.Current.Input.Actions);
        const float rowHeight = 32;
        float height = 196 + rows.Count * rowHeight;
        var screen = Menu(canvas, ControlsOverlay, new Vector2(960, height), out var panel, 0.7f);
        screen.GetComponent<Image>()!.raycastTarget = true;
        Label(panel, "Title", "CONTROLS", 40).gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(600, 50));
        var muted = Muted;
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

    // The racing HUD is one group, hidden until the start: before it an empty read-out means nothing, and a pause
    // pressed at the start menu would hide the start button for good.
    static void BuildHud(GameObject canvas, InGameMenuController menu)
    {
        var hud = Node(canvas, "RaceHud");
        hud.GetComponent<RectTransform>()!.Stretch();
        menu.mobileControls = hud;
        RaceSceneControls.Build(hud);

        var lapPanel = Panel(hud, LapPanel, HudBack);
        lapPanel.Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(200, 56));
        menu.lapText = Label(lapPanel, LapText, "", 32);
        menu.lapText.rectTransform.Stretch(4);

        var posPanel = Panel(hud, "PosPanel", HudBack);
        posPanel.Place(new Vector2(0, 0), new Vector2(20, 86), new Vector2(200, 56));
        menu.posText = Label(posPanel, PosText, "", 32);
        menu.posText.rectTransform.Stretch(4);

        var clock = menu.raceClock;
        var times = Panel(hud, "TimesPanel", HudBack);
        times.Place(new Vector2(0, 0), new Vector2(20, 152), new Vector2(200, 96));
        Text TimeLine(string name, int row)
        {
            var t = Label(times, name, "", 20, TextAnchor.MiddleLeft);
            t.gameObject.Place(new Vector2(0, 0), new Vector2(12, 6 + row * 28), new Vector2(180, 28));
            return t;
        }
        var speedPanel = Panel(hud, "SpeedPanel", HudBack);
        speedPanel.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(220, 64));
        var speed = Label(speedPanel, SpeedText, "", 40);
        speed.rectTransform.Stretch(4);
        if (clock is not null)
        {
            clock.lapTimeText = TimeLine("LapTimeText", 0);
            clock.raceTimeText = TimeLine(RaceTimeText, 1);
            clock.bestLapText = TimeLine(BestLapText, 2);
            clock.speedText = speed;
        }

        // While racing the arrow keys steer and space brakes, so no HUD button may take the keyboard selection.
        menu.pauseButton = Button(hud, PauseButton, "II", RaceButton, 28);
        menu.pauseButton.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(64, 56));
        menu.pauseButton.navigable = false;

        var controls = Panel(hud, ChangeControls, RaceButton);
        controls.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 56));
        var schemeText = Label(controls, "Text", "Controls: Keys", 22);
        schemeText.rectTransform.Stretch(4);
        if (hud.GetComponentInChildren<OnScreenControls>() is { } onScreen) onScreen.schemeText = schemeText;
        var controlsButton = controls.AddComponent<Button>();
        controlsButton.targetGraphic = controls.GetComponent<Image>();
        controlsButton.navigable = false;
        menu.changeControlsImage = controls.GetComponent<Image>();

        menu.repairButton = Button(hud, RepairButton, "Repair", Good, 22);
        menu.repairButton.gameObject.Place(new Vector2(1, 0), new Vector2(-230, 20), new Vector2(120, 56));
        menu.repairButton.navigable = false;

        var wrongWay = Panel(canvas, WrongWayPopUp, new Color(0.75f, 0.1f, 0.08f, 0.9f), 14);
        wrongWay.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(420, 84));
        Label(wrongWay, "Text", "WRONG WAY!", 48).rectTransform.Stretch(6);
        wrongWay.SetActive(false);
        menu.wrongWayPopUp = wrongWay;

        // Outside the HUD group: the count runs before the HUD shows.
        var count = Label(canvas, CountdownText, "", 200);
        count.gameObject.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(600, 260));
        count.color = Accent;
        count.shadowColor = new Color(0, 0, 0, 0.85f);
        count.gameObject.SetActive(false);
        menu.countdownText = count;
    }

    /// <summary>A menu: a dimmed full screen (named for the menu, so showing it shows both) with a panel on it.</summary>
    static GameObject Menu(GameObject canvas, string name, Vector2 size, out GameObject panel, float dim = 0.55f)
    {
        var screen = Panel(canvas, name, new Color(0, 0, 0, dim), 0);
        screen.GetComponent<RectTransform>()!.Stretch();
        // Clicks pass through the dimming: the repair button stays usable while paused.
        screen.GetComponent<Image>()!.raycastTarget = false;
        panel = Panel(screen, name + "Panel", RacePanel, 16);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        screen.SetActive(false);
        return screen;
    }

    static GameObject BuildStartMenu(GameObject canvas, InGameMenuController menu, string mapTitle)
    {
        var menuScreen = Menu(canvas, StartMenu, new Vector2(520, 260), out var panel, 0.25f);
        // High on the screen, so the player's car on the grid stays in view below it.
        panel.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(520, 260));
        Label(panel, "Title", mapTitle, 44).gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(460, 60));
        var info = Label(panel, "Hint", "Arrows or WASD drive, Space handbrake, R resets the car", 22);
        info.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(480, 40));
        info.color = Soft;
        menu.startRaceButton = Button(panel, StartRaceButton, "START RACE", Accent, 32);
        menu.startRaceButton.gameObject.Place(new Vector2(0.5f, 1), new Vector2(-85, -40), new Vector2(290, 72));
        var help = Button(panel, StartControlsButton, "Controls  F1", RaceButton, 22);
        help.gameObject.Place(new Vector2(0.5f, 1), new Vector2(160, -40), new Vector2(170, 72));
        help.onClick.AddListener(() => menu.controlsHelp?.Show());
        return menuScreen;
    }

    static void BuildPauseMenus(GameObject canvas, InGameMenuController menu)
    {
        menu.pauseMenu = Menu(canvas, PauseMenu, new Vector2(420, 460), out var pause);
        Label(pause, "Title", "PAUSED", 44).gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(360, 60));
        var resume = Button(pause, ResumeButton, "Resume", Good);
        resume.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(300, 60));
        menu.restartMenuButton = Button(pause, RestartMenuButton, "Restart", RaceButton);
        menu.restartMenuButton.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(300, 60));
        var help = Button(pause, PauseControlsButton, "Controls", RaceButton);
        help.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 270), new Vector2(300, 60));
        help.onClick.AddListener(() => menu.controlsHelp?.Show());
        menu.mainMenuButton = Button(pause, "MainMenuButton", "Main Menu", Danger);
        menu.mainMenuButton.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 350), new Vector2(300, 60));

        (menu.restartMenu, menu.restartButton, var restartNo) = Confirmation(canvas, RestartMenu, "Restart the race?", RestartButton, RestartNoButton);
        (menu.quitMenu, menu.quitButton, var quitNo) = Confirmation(canvas, "QuitMenu", "Quit to the main menu?", "QuitButton", "QuitNoButton");
        menu.resumeButtons = [resume, restartNo, quitNo];
    }

    static (GameObject screen, Button yes, Button no) Confirmation(GameObject canvas, string name, string question, string yesName, string noName)
    {
        var screen = Menu(canvas, name, new Vector2(520, 240), out var panel);
        Label(panel, "Question", question, 34).gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(480, 80));
        // "No" comes first, so it takes the keyboard selection: a stray Enter keeps the race.
        var no = Button(panel, noName, "No", Good);
        no.gameObject.Place(new Vector2(0.5f, 1), new Vector2(110, -36), new Vector2(180, 60));
        var yes = Button(panel, yesName, "Yes", Danger);
        yes.gameObject.Place(new Vector2(0.5f, 1), new Vector2(-110, -36), new Vector2(180, 60));
        return (screen, yes, no);
    }

    static GameObject BuildFinishPanel(GameObject canvas, InGameMenuController menu)
    {
        var screen = Menu(canvas, FinishPanel, new Vector2(1040, 620), out var panel, 0.65f);
        Label(panel, "Title", "RACE RESULTS", 40).gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(600, 56));

        var muted = Muted;
        var timeHead = Label(panel, "TimeHeader", "Time", 20, TextAnchor.MiddleRight);
        timeHead.gameObject.Place(new Vector2(0, 0), new Vector2(390, 74), new Vector2(140, 26));
        timeHead.color = muted;
        var coinHead = Label(panel, "CoinsHeader", "Coins", 20, TextAnchor.MiddleRight);
        coinHead.gameObject.Place(new Vector2(0, 0), new Vector2(540, 74), new Vector2(110, 26));
        coinHead.color = muted;

        const int rows = 6;
        menu.positionLabelTexts = new Text[rows];
        menu.playerNamePositionsTexts = new Text[rows];
        menu.rewardTexts = new Text[rows];
        menu.raceTimeTexts = new Text[rows];
        for (int i = 0; i < rows; i++)
        {
            float y = 104 + i * 44;
            var label = Label(panel, RowLabel + i, (i + 1) + ".", 28, TextAnchor.MiddleLeft);
            label.gameObject.Place(new Vector2(0, 0), new Vector2(40, y), new Vector2(60, 40));
            var name = Label(panel, RowName + i, "", 28, TextAnchor.MiddleLeft);
            name.gameObject.Place(new Vector2(0, 0), new Vector2(100, y), new Vector2(280, 40));
            DisplayName.Fit(name, 14);
            var time = Label(panel, RowTime + i, "", 26, TextAnchor.MiddleRight);
            time.gameObject.Place(new Vector2(0, 0), new Vector2(390, y), new Vector2(140, 40));
            var reward = Label(panel, RowReward + i, "", 28, TextAnchor.MiddleRight);
            reward.gameObject.Place(new Vector2(0, 0), new Vector2(540, y), new Vector2(110, 40));
            reward.color = Accent;
            menu.positionLabelTexts[i] = label;
            menu.playerNamePositionsTexts[i] = name;
            menu.raceTimeTexts[i] = time;
            menu.rewardTexts[i] = reward;
        }

        var place = Label(panel, PlaceText, "", 72);
        place.gameObject.Place(new Vector2(1, 0), new Vector2(-40, 90), new Vector2(300, 90));
        place.color = Accent;
        menu.playerPositiontext = place;

        menu.stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var star = Label(panel, "Star" + i, "★", 56);
            star.gameObject.Place(new Vector2(1, 0), new Vector2(-250 + i * 80, 190), new Vector2(72, 72));
            star.color = new Color(1f, 0.84f, 0.1f);
            menu.stars[i] = star.gameObject;
        }

        var remark = Label(panel, RemarkText, "", 28);
        remark.gameObject.Place(new Vector2(1, 0), new Vector2(-30, 280), new Vector2(320, 60));
        menu.remarksText = remark;

        var best = Label(panel, "BestLapResultText", "", 24);
        best.gameObject.Place(new Vector2(1, 0), new Vector2(-30, 340), new Vector2(320, 40));
        best.color = Muted;
        menu.bestLapResultText = best;

        menu.restartFinishButton = Button(panel, "RestartFinishButton", "Restart", RaceButton);
        menu.restartFinishButton.gameObject.Place(new Vector2(0.5f, 1), new Vector2(-280, -30), new Vector2(240, 64));
        menu.doubleRewardButton = Button(panel, DoubleRewardButton, "Double Reward", Accent);
        menu.doubleRewardButton.gameObject.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(260, 64));
        menu.mainMenuFinishButton = Button(panel, MainMenuFinishButton, "Main Menu", Danger);
        menu.mainMenuFinishButton.gameObject.Place(new Vector2(0.5f, 1), new Vector2(280, -30), new Vector2(240, 64));

        // Opaque, over a dimmed results panel: the rows must not show through the message.
        var popUp = Panel(panel, RewardPopUp, Dim, 16);
        popUp.GetComponent<RectTransform>()!.Stretch();
        var card = Panel(popUp, "RewardCard", new Color(0.1f, 0.3f, 0.15f), 16);
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 240));
        menu.totalRewardText = Label(card, TotalRewardText, "", 34);
        menu.totalRewardText.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(440, 120));
        menu.totalRewardText.horizontalOverflow = HorizontalWrapMode.Wrap;
        var ok = Button(card, "RewardOkButton", "OK", Good);
        ok.gameObject.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(160, 56));
        ok.onClick.AddListener(() => popUp.SetActive(false));
        popUp.SetActive(false);
        menu.rewardPopUp = popUp;

        return screen;
    }
}
