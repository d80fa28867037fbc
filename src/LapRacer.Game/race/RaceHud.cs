using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Progression;
using LapRacer.Vehicles;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Race.RaceHudNames;

namespace LapRacer.Game.Race;

/// <summary>
/// The race screens both modes show, on one canvas laid out for 1280×720 and scaled to the window: the racing
/// HUD (lap, place, lap and race times, speed, controls and repair buttons, on-screen controls), the wrong-way
/// warning, the start count and the results table. A mode builds it and adds its own screens to
/// <see cref="canvas"/> (offline: start and pause menus; online: waiting panel, ping, notices, chat); a read-out
/// the mode does not fill it switches off.
/// </summary>
public sealed class RaceHud
{
    public required GameObject canvas;
    /// <summary>The racing HUD group, hidden until the start: before it an empty read-out means nothing.</summary>
    public required GameObject group;
    public required Text lapText, posText, speedText, lapTimeText, raceTimeText, bestLapText, countdownText;
    public required Button changeControls, repairButton;
    public required GameObject wrongWayPopUp;
    public required RaceResults results;

    /// <summary>The panels of the place, the times and the speed, for a mode to show or hide as it fills them.</summary>
    public GameObject PosPanel => posText.transform.parent!.gameObject;
    public GameObject TimesPanel => lapTimeText.transform.parent!.gameObject;
    public GameObject SpeedPanel => speedText.transform.parent!.gameObject;

    /// <summary>The lap read-out: lap <paramref name="lap"/> (from 1) of <paramref name="laps"/>.</summary>
    public static string LapReadout(int lap, int laps) => "Laps " + lap + "/" + laps;

    /// <summary>The place read-out: <paramref name="place"/> (from 1) of <paramref name="racers"/>.</summary>
    public static string PlaceReadout(int place, int racers) => "Pos" + place + "/" + racers;

    /// <summary>Hands the clock the read-outs it fills: speed, lap, total and best lap.</summary>
    public void ShowTimes(RaceClock clock)
    {
        clock.lapTimeText = lapTimeText;
        clock.raceTimeText = raceTimeText;
        clock.bestLapText = bestLapText;
        clock.speedText = speedText;
    }

    public static RaceHud Build(string canvasName, string finishPanelName, int resultRows)
    {
        var canvas = new GameObject(canvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().sortingOrder = 10;

        var hud = Node(canvas, "RaceHud");
        hud.GetComponent<RectTransform>()!.Stretch();
        RaceSceneControls.Build(hud);

        var lapPanel = Panel(hud, LapPanel, HudBack);
        lapPanel.Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(200, 56));
        var lapText = Label(lapPanel, LapText, "", 32);
        lapText.rectTransform.Stretch(4);

        var posPanel = Panel(hud, "PosPanel", HudBack);
        posPanel.Place(new Vector2(0, 0), new Vector2(20, 86), new Vector2(200, 56));
        var posText = Label(posPanel, PosText, "", 32);
        posText.rectTransform.Stretch(4);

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

        // While racing the arrow keys steer and space brakes, so no HUD button may take the keyboard selection.
        var controls = Button(hud, ChangeControls, "", RaceButton, 22);
        controls.gameObject.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 56));
        controls.navigable = false;
        var schemeText = controls.GetComponentInChildren<Text>()!;
        schemeText.text = "Controls: Keys";
        if (hud.GetComponentInChildren<OnScreenControls>() is { } onScreen) onScreen.schemeText = schemeText;

        var repair = Button(hud, RepairButton, "Repair", Good, 22);
        repair.gameObject.Place(new Vector2(1, 0), new Vector2(-230, 20), new Vector2(120, 56));
        repair.navigable = false;

        var wrongWay = Panel(canvas, WrongWayPopUp, new Color(0.75f, 0.1f, 0.08f, 0.9f), 14);
        wrongWay.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(420, 84));
        Label(wrongWay, "Text", "WRONG WAY!", 48).rectTransform.Stretch(6);
        wrongWay.SetActive(false);

        // Outside the HUD group: the count runs before the HUD shows.
        var count = Label(canvas, CountdownText, "", 200);
        count.gameObject.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(600, 260));
        count.color = Accent;
        count.shadowColor = new Color(0, 0, 0, 0.85f);
        count.gameObject.SetActive(false);

        // Built hidden, so the scene's first frame, before any start-up ran, shows none of it.
        hud.SetActive(false);
        var built = new RaceHud
        {
            canvas = canvas,
            group = hud,
            lapText = lapText,
            posText = posText,
            speedText = speed,
            lapTimeText = TimeLine(LapTimeText, 0),
            raceTimeText = TimeLine(RaceTimeText, 1),
            bestLapText = TimeLine(BestLapText, 2),
            countdownText = count,
            changeControls = controls,
            repairButton = repair,
            wrongWayPopUp = wrongWay,
            results = BuildResults(canvas, finishPanelName, resultRows),
        };
        controls.onClick.AddListener(built.ChangeControlType);
        return built;
    }

    /// <summary>The controls button: the next on-screen scheme. Pressing it is choosing on-screen controls, so they
    /// show and stay chosen for the next races.</summary>
    public void ChangeControlType()
    {
        int current = PreferenceStore.GetInt(PPConst.ControlType);
        int next = current >= 3 ? 0 : current + 1;
        VehicleSceneManager.SetMobileController((ControlScheme)next);
        PreferenceStore.SetInt(PPConst.ControlType, next);
        PreferenceStore.SetInt(PPConst.OnScreenControls, 1);
        group.GetComponentInChildren<OnScreenControls>()?.SetActive(true);
    }

    /// <summary>A dimmed full screen (named for the menu, so showing it shows both) with a panel on it.</summary>
    public static GameObject Menu(GameObject canvas, string name, Vector2 size, out GameObject panel, float dim = 0.55f)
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

    /// <summary>A question over the race with a "no" that keeps it and a "yes" that acts, as a <see cref="Menu"/>.</summary>
    public static (GameObject screen, Button yes, Button no) Confirmation(GameObject canvas, string name, string question,
        string yesName, string noName, string yesText = "Yes", string noText = "No")
    {
        var screen = Menu(canvas, name, new Vector2(520, 240), out var panel);
        Label(panel, "Question", question, 34).gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(480, 80));
        // "No" comes first, so it takes the keyboard selection: a stray Enter keeps the race.
        var no = Button(panel, noName, noText, Good);
        no.gameObject.Place(new Vector2(0.5f, 1), new Vector2(110, -36), new Vector2(180, 60));
        var yes = Button(panel, yesName, yesText, Danger);
        yes.gameObject.Place(new Vector2(0.5f, 1), new Vector2(-110, -36), new Vector2(180, 60));
        return (screen, yes, no);
    }

    static RaceResults BuildResults(GameObject canvas, string name, int rows)
    {
        var r = new RaceResults();
        var screen = Menu(canvas, name, new Vector2(1040, 620), out var panel, 0.65f);
        Label(panel, "Title", "RACE RESULTS", 40).gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(600, 56));

        var timeHead = Label(panel, "TimeHeader", "Time", 20, TextAnchor.MiddleRight);
        timeHead.gameObject.Place(new Vector2(0, 0), new Vector2(390, 74), new Vector2(140, 26));
        timeHead.color = Muted;
        var coinHead = Label(panel, "CoinsHeader", "Coins", 20, TextAnchor.MiddleRight);
        coinHead.gameObject.Place(new Vector2(0, 0), new Vector2(540, 74), new Vector2(110, 26));
        coinHead.color = Muted;

        r.positionLabelTexts = new Text[rows];
        r.playerNamePositionsTexts = new Text[rows];
        r.rewardTexts = new Text[rows];
        r.raceTimeTexts = new Text[rows];
        for (int i = 0; i < rows; i++)
        {
            float y = 104 + i * 44;
            var label = Label(panel, RowLabel + i, (i + 1) + ".", 28, TextAnchor.MiddleLeft);
            label.gameObject.Place(new Vector2(0, 0), new Vector2(40, y), new Vector2(60, 40));
            var racer = Label(panel, RowName + i, "", 28, TextAnchor.MiddleLeft);
            racer.gameObject.Place(new Vector2(0, 0), new Vector2(100, y), new Vector2(280, 40));
            DisplayName.Fit(racer, 14);
            var time = Label(panel, RowTime + i, "", 26, TextAnchor.MiddleRight);
            time.gameObject.Place(new Vector2(0, 0), new Vector2(390, y), new Vector2(140, 40));
            var reward = Label(panel, RowReward + i, "", 28, TextAnchor.MiddleRight);
            reward.gameObject.Place(new Vector2(0, 0), new Vector2(540, y), new Vector2(110, 40));
            reward.color = Accent;
            r.positionLabelTexts[i] = label;
            r.playerNamePositionsTexts[i] = racer;
            r.raceTimeTexts[i] = time;
            r.rewardTexts[i] = reward;
        }

        var place = Label(panel, PlaceText, "", 72);
        place.gameObject.Place(new Vector2(1, 0), new Vector2(-40, 90), new Vector2(300, 90));
        place.color = Accent;
        r.playerPositiontext = place;

        r.stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var star = Label(panel, "Star" + i, "★", 56);
            star.gameObject.Place(new Vector2(1, 0), new Vector2(-250 + i * 80, 190), new Vector2(72, 72));
            star.color = new Color(1f, 0.84f, 0.1f);
            star.gameObject.SetActive(false);
            r.stars[i] = star.gameObject;
        }

        var remark = Label(panel, RemarkText, "", 28);
        remark.gameObject.Place(new Vector2(1, 0), new Vector2(-30, 280), new Vector2(320, 60));
        remark.horizontalOverflow = HorizontalWrapMode.Wrap;
        r.remarksText = remark;

        r.doubleRewardButton = Button(panel, DoubleRewardButton, "Double Reward", Accent);
        r.doubleRewardButton.gameObject.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(260, 64));
        r.mainMenuFinishButton = Button(panel, MainMenuFinishButton, "Main Menu", Danger);
        r.mainMenuFinishButton.gameObject.Place(new Vector2(0.5f, 1), new Vector2(280, -30), new Vector2(240, 64));

        // Opaque, over a dimmed results panel: the rows must not show through the message.
        var popUp = Panel(panel, RewardPopUp, Dim, 16);
        popUp.GetComponent<RectTransform>()!.Stretch();
        var card = Panel(popUp, "RewardCard", new Color(0.1f, 0.3f, 0.15f), 16);
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 240));
        r.totalRewardText = Label(card, TotalRewardText, "", 34);
        r.totalRewardText.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(440, 120));
        r.totalRewardText.horizontalOverflow = HorizontalWrapMode.Wrap;
        var ok = Button(card, "RewardOkButton", "OK", Good);
        ok.gameObject.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(160, 56));
        ok.onClick.AddListener(() => popUp.SetActive(false));
        popUp.SetActive(false);
        r.rewardPopUp = popUp;

        r.finishPanel = screen;
        return r;
    }
}
