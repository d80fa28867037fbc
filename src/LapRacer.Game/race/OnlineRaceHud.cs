/*
 * Creates the widgets of the online race in code and hands them to the components that run them:
 * OnlineMode gets the ping, waiting, notice and finish widgets, ChatBox the chat, and
 * OnlineRaceKeys the chat and the leave question. Build starts from the HUD that RaceHud makes,
 * then calls one method per group of screens. The order of those calls sets what covers what,
 * since all groups share one canvas. Place takes an anchor, an offset and a size, with y growing
 * downwards, so widgets anchored at the bottom have negative y offsets.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Online;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Race.OnlineHudNames;

namespace LapRacer.Game.Race;

/// <summary>
/// Builds the online race's screens on one canvas, laid out for 1280×720 and scaled to the window: the racing
/// HUD, the waiting panel and countdown, the notices, the finish pop-up and results, and the chat.
/// </summary>
public static class OnlineRaceHud
{

    /// <summary>
    /// The position in this list links a phrase to its button: BuildChat copies the list to the
    /// chat box and makes one numbered button per entry, so adding a phrase also makes the box
    /// taller.
    /// </summary>
    public static readonly string[] Phrases =
    [
        "Good luck!", "Have fun!", "Nice move!", "Sorry!", "Watch out!", "Good race!", "Rematch?", "See you at the finish!",
    ];

    /// <summary>
    /// Index 0 is kept empty, so five lines serve actor numbers 1 to 4; raise it together with
    /// ResultRows if more racers are to fit.
    /// </summary>
    public const int NameLines = 5;

    public const int ResultRows = 4;

    /// <summary>
    /// Expects manager.online to be set, as the builders write their widgets straight into it. The
    /// manager also gets the HUD itself.
    /// </summary>
    public static void Build(GameObject root, MultiPlayerGameManager manager, AudioManager audio)
    {
        var hud = manager.hud = RaceHud.Build("OnlineRaceCanvas", OnlineFinishPanel, ResultRows);
        var canvas = hud.canvas;
        canvas.transform.SetParent(root.transform, false);
        // The clock and the place counter sit on the root and not on the canvas, and write into
        // texts of the shared HUD.
        hud.ShowTimes(root.AddComponent<RaceClock>());
        root.AddComponent<OnlinePlaces>().posText = hud.posText;

        // Later siblings draw over earlier ones: the results cover the chat, the notices and questions cover all.
        var online = manager.online;
        BuildHud(canvas, online);
        BuildWaiting(canvas, online);
        var chat = BuildChat(canvas, audio);
        // Has to run between the chat and the notices: it moves the results to the end of the
        // canvas, above the chat, and the notices added afterwards still land on top of them.
        BuildFinish(canvas, online, hud.results);
        BuildNotices(canvas, online);
        var keys = root.AddComponent<OnlineRaceKeys>();
        keys.chatBox = chat;
        // Built last of all, so the question covers every other screen, the lost-connection notice
        // included.
        keys.leaveConfirm = BuildLeaveConfirm(canvas, online);
        keys.manager = manager;
    }

    /// <summary>
    /// Adds what the shared HUD lacks while racing: the leave button and the connection's ping.
    /// </summary>
    static void BuildHud(GameObject canvas, OnlineMode m)
    {
        // While racing the arrow keys steer, so no HUD button may take the keyboard selection.
        var leave = Button(canvas, LeaveGameButton, "Leave (Esc)", Danger, 20);
        leave.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(150, 50));
        leave.navigable = false;
        m.leaveGameButton = leave;

        var ping = Panel(canvas, "RacePing", HudBack);
        // Under the place and the times, which the shared HUD puts below the laps.
        ping.Place(new Vector2(0, 0), new Vector2(20, 258), new Vector2(200, 40));
        var track = Panel(ping, "PingBar", new Color(0.05f, 0.06f, 0.09f), 6);
        track.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(70, 12));
        var fill = Panel(track, "PingFill", Color.white, 5);
        // Inset by 2 on each side, so the 70 by 12 track shows as a frame round a 66 by 8 bar.
        fill.GetComponent<RectTransform>()!.Stretch(2);
        m.pingIcon = fill.GetComponent<Image>()!;
        // A filled image is cut to its fill amount, so the bar's length can follow the ping
        // without resizing the widget.
        m.pingIcon.type = ImageType.Filled;
        m.pingIcon.fillMethod = FillMethod.Horizontal;
        m.pingText = Label(ping, PingText, "", 22, TextAnchor.MiddleRight);
        m.pingText.gameObject.Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(100, 32));
    }

    /// <summary>
    /// Builds the panel with one line per racer and the countdown, which OnlineMode fills through
    /// the references it gets here.
    /// </summary>
    static void BuildWaiting(GameObject canvas, OnlineMode m)
    {
        var panel = Panel(canvas, WaitingPanel, RacePanel, 16);
        panel.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(560, 360));
        Label(panel, "Title", "Waiting for the racers", 36).gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(500, 50));
        // Line 0 is never filled: the lines are indexed by actor number, which starts at 1.
        for (int i = 0; i < NameLines; i++)
        {
            var line = Label(panel, "PlayerNameText" + i, "", 28, TextAnchor.MiddleLeft);
            // Names come from other players, so tags typed into one are shown as plain characters
            // and cannot restyle the line.
            line.supportRichText = false;
            line.gameObject.Place(new Vector2(0, 0), new Vector2(50, 40 + i * 46), new Vector2(460, 40));
            // Hidden but still added to the list below; leaving it out would shift every racer's
            // line by one.
            if (i == 0) line.gameObject.SetActive(false);
            m.playerNameTexts.Add(line);
        }
        m.matchStartTimerText = Label(panel, MatchStartTimerText, "Race Starts In : 00:15", 30);
        m.matchStartTimerText.gameObject.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(500, 44));
        m.matchStartTimerText.color = Accent;
        m.waitingPanel = panel;
    }

    static void BuildNotices(GameObject canvas, OnlineMode m)
    {
        var notice = Panel(canvas, NotificationPopup, new Color(0.1f, 0.12f, 0.2f, 0.92f), 14);
        notice.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(560, 60));
        m.notificationText = Label(notice, NotificationText, "", 28);
        m.notificationText.rectTransform.Stretch(8);
        notice.AddComponent<TimedNotice>();
        // Starts hidden, after its text and TimedNotice are in place.
        notice.SetActive(false);
        m.notificationPopup = notice;

        var lost = RaceHud.Menu(canvas, DisconnectedPopUp, new Vector2(560, 250), out var box, 0.6f);
        // Nothing of the race behind it answers any more.
        lost.GetComponent<Image>()!.raycastTarget = true;
        Label(box, "Title", "Connection lost", 40).gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(500, 56));
        var text = Label(box, DisconnectedText, "You are no longer connected to the race.", 24);
        text.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(500, 40));
        text.color = Soft;
        // Keeps a message put here later literal, as with the names of the racers.
        text.supportRichText = false;
        m.disconnectedText = text;
        // First, so a keyboard player lands on it: the way back while the server keeps the slot.
        var rejoin = Button(box, RejoinRaceButton, "Rejoin race", RaceButton);
        // The two buttons are 250 wide with centres 280 apart, which leaves 30 between them.
        rejoin.gameObject.Place(new Vector2(0.5f, 1), new Vector2(-140, -28), new Vector2(250, 62));
        rejoin.onClick.AddListener(() => m.RejoinRace());
        m.rejoinButton = rejoin;
        var back = Button(box, DisconnectedMenuButton, "Main Menu", RaceButton);
        back.gameObject.Place(new Vector2(0.5f, 1), new Vector2(140, -28), new Vector2(250, 62));
        back.onClick.AddListener(() => m.Leavegame());
        m.disconnectedMenuButton = back;
        m.disconnectedPopUp = lost;
    }

    /// <summary>
    /// Builds the pop-up for a racer who is done while others still drive, and rearranges the
    /// buttons of the shared results. It relies on RaceHud.Build having filled in the results'
    /// panel and both of its buttons.
    /// </summary>
    static void BuildFinish(GameObject canvas, OnlineMode m, RaceResults results)
    {
        var pop = Panel(canvas, FinishPopUp, RacePanel, 16);
        pop.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(520, 170));
        var title = Label(pop, "Title", "FINISHED!", 44);
        title.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(480, 56));
        title.color = Accent;
        m.finishPopTime = Label(pop, "FinishPopTime", "", 36);
        m.finishPopTime.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(480, 44));
        var wait = Label(pop, "Waiting", "Waiting for the other racers…", 22);
        wait.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(480, 34));
        wait.color = Soft;
        pop.SetActive(false);
        m.FinishPopLocalPlayer = pop;

        // The results draw over the chat; instead of a restart, Rematch takes the same players back to their room's lobby.
        results.finishPanel!.transform.SetAsLastSibling();
        results.doubleRewardButton!.gameObject.Place(new Vector2(0.5f, 1), new Vector2(-280, -30), new Vector2(240, 64));
        // Made under the same parent as the double-reward button, so both are placed against the
        // same box; at 240 wide and 280 apart they leave a gap of 40.
        m.rematchButton = Button(results.doubleRewardButton.transform.parent!.gameObject, RematchButton, "Rematch", Good);
        m.rematchButton.gameObject.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(240, 64));
        results.mainMenuFinishButton!.gameObject.Place(new Vector2(0.5f, 1), new Vector2(280, -30), new Vector2(240, 64));
    }

    /// <summary>
    /// Builds the open button, the chat panel and the phrase box, wires them to one ChatBox and
    /// returns it for the keyboard handling.
    /// </summary>
    static ChatBox BuildChat(GameObject canvas, AudioManager audio)
    {
        var root = Node(canvas, "Chat");
        root.GetComponent<RectTransform>()!.Stretch();
        // Sits on the node around the panels and not on the chat panel, so it stays active while
        // both panels are hidden.
        var chat = root.AddComponent<ChatBox>();
        chat.audioManager = audio;
        chat.shortMsgs = Phrases.ToList();

        chat.openChatBoxButton = Button(root, OpenChatButton, "Chat (T)", RaceButton, 22);
        chat.openChatBoxButton.gameObject.Place(new Vector2(1, 0), new Vector2(-20, 336), new Vector2(150, 48));
        // Kept out of keyboard selection for the same reason as the leave button: the arrow keys
        // steer.
        chat.openChatBoxButton.navigable = false;
        var dot = Panel(chat.openChatBoxButton.gameObject, ChatNotification, new Color(0.95f, 0.2f, 0.15f), 10);
        dot.Place(new Vector2(1, 0), new Vector2(6, -6), new Vector2(20, 20));
        // The dot overlaps the corner of the chat button; as a raycast target it would take the
        // clicks meant for the button.
        dot.GetComponent<Image>()!.raycastTarget = false;
        dot.SetActive(false);
        chat.notificationIcon = dot;

        var panel = Panel(root, ChatBoxPanel, ChatPanel, 14);
        // From the top of its 400 units: the recipient row at 12 to 52, the history at 60 to 280,
        // the input at 294 to 342 and the phrases button at 350 to 392. Changing one height means
        // moving its neighbours.
        panel.Place(new Vector2(1, 1), new Vector2(-20, -92), new Vector2(480, 400));
        chat.chatBoxPanel = panel;
        var history = Panel(panel, "ChatHistory", new Color(0, 0, 0, 0.35f), 8);
        history.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(456, 220));
        // Clips the history to its box. The text is aligned to the bottom, so the end of the
        // conversation stays at the lower edge.
        history.AddComponent<RectMask2D>();
        var text = Label(history, "ChatText", "", 22, TextAnchor.LowerLeft);
        text.rectTransform.Stretch(8);
        // Each message is one line of the history; long ones wrap instead of shrinking every line.
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.resizeTextForBestFit = false;
        chat.chatText = text;

        Label(panel, "ToCaption", "To", 22, TextAnchor.MiddleLeft).gameObject.Place(new Vector2(0, 0), new Vector2(14, 12), new Vector2(40, 40));
        // Starts with everyone as the only choice; single racers have to be added to the list as
        // they become known.
        var recipients = UiBuilder.Dropdown(panel.transform, "RecipientDropdown", [ChatBox.Everyone], new Vector2(250, 40));
        recipients.rectTransform.Place(new Vector2(0, 0), new Vector2(54, 12), new Vector2(250, 40));
        chat.recipientList = recipients;
        chat.selectedrecipientText = recipients.captionText;
        chat.closeChatBoxButton = Button(panel, CloseChatButton, "Close", Danger, 20);
        chat.closeChatBoxButton.gameObject.Place(new Vector2(1, 0), new Vector2(-12, 12), new Vector2(100, 40));
        chat.clearChatBoxButton = Button(panel, ClearChatButton, "Clear", RaceButton, 20);
        chat.clearChatBoxButton.gameObject.Place(new Vector2(1, 0), new Vector2(-120, 12), new Vector2(90, 40));

        chat.inputField = UiBuilder.InputField(panel.transform, ChatInput, "Type a message, Enter sends", new Vector2(330, 48), 22);
        chat.inputField.rectTransform.Place(new Vector2(0, 1), new Vector2(12, -58), new Vector2(330, 48));
        // Uses the chat box's own limit on shown text, so nobody can type more than will be
        // displayed.
        chat.inputField.characterLimit = ChatBox.MaxShownLength;
        chat.sendButton = Button(panel, SendButton, "Send", Good, 22);
        chat.sendButton.gameObject.Place(new Vector2(1, 1), new Vector2(-12, -58), new Vector2(118, 48));
        chat.openPhrasesButton = Button(panel, PhrasesButton, "Quick phrases", RaceButton, 20);
        chat.openPhrasesButton.gameObject.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(456, 42));

        var phrases = Panel(root, PhrasesBox, ChatPanel, 14);
        // Each row takes 46, a button of 40 and a gap of 6; eight phrases give 8 + 8 * 46 = 376.
        // The chat panel's left edge lies 500 from the right, so an offset of 510 leaves 10
        // between the boxes.
        phrases.Place(new Vector2(1, 1), new Vector2(-510, -92), new Vector2(250, 8 + Phrases.Length * 46));
        for (int i = 0; i < Phrases.Length; i++)
        {
            // The caption is blank here; the texts went to the chat box as shortMsgs, in the same
            // order as these button numbers.
            var b = Button(phrases, PhraseButton + i, "", new Color(0.2f, 0.24f, 0.34f), 20);
            b.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 8 + i * 46), new Vector2(234, 40));
        }
        chat.phrasesBox = phrases;
        // Both panels start closed, and are hidden only once all their widgets are built.
        panel.SetActive(false);
        phrases.SetActive(false);
        return chat;
    }

    /// <summary>
    /// Builds the question asked before leaving and returns its screen, so that OnlineRaceKeys can
    /// work with it.
    /// </summary>
    static GameObject BuildLeaveConfirm(GameObject canvas, OnlineMode m)
    {
        var (screen, leave, stay) = RaceHud.Confirmation(canvas, LeaveConfirm, "Leave the race?", LeaveConfirmButton, StayButton, "Leave", "Stay");
        stay.onClick.AddListener(() =>
        {
            screen.SetActive(false);
            // Clears the keyboard selection, which would otherwise stay on a button of the hidden
            // screen while the arrow keys go back to steering.
            screen.host.Ui.Select(null);
        });
        leave.onClick.AddListener(() => m.Leavegame());
        return screen;
    }
}
