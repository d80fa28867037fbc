using System.Numerics;
using LapRacer.Engine;
using static LapRacer.Game.Palette;
using static LapRacer.Game.UiKit;
using static LapRacer.Game.LobbyNames;

namespace LapRacer.Game;

// The lobby: online options, the room with its player list, the loading panel and the ping read-out.
public sealed partial class MainMenuScene
{
    static readonly Color ReadyGreen = new(0.2f, 0.75f, 0.35f);

    void OnlinePanels(GameObject root, Button onlineButton)
    {
        var go = new GameObject("NetworkManager");
        go.transform.SetParent(root.transform, false);
        var net = go.AddComponent<NetworkManager>();
        net.audioManager = audio;
        net.MultiplayerModeButton = onlineButton;
        net.mainMenuUI = handler.MainMenuUI;
        net.ModeSelectionUI = modePanel;
        net.LevelSelectionUI = handler.MapSeletionMenuUI;
        net.GameSettingsMenuUI = handler.GameSettingsMenuUI;
        net.GarageUI = garagePanel;
        net.errorPopUp = handler.ErrorPopUp;
        net.errorInfoText = handler.errorInfoText;
        net.quitPopUp = handler.quitPopUp;
        net.quitButton = handler.quitPopUp?.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.name == MenuPopUpNames.QuitYesButton);
        net.gameOptionsUI = handler.GameOptionsUI = OnlineOptionsPanel(net);
        net.lobbyUI = handler.LobbyUI = LobbyPanel(net);
        net.loadingScreen = handler.loadingScreen = OnlineLoadingPanel();
        handler.privateRoomInput = net.privateRoomInput;
        PingReadOut(net);
    }

    GameObject OnlineOptionsPanel(NetworkManager net)
    {
        var panel = Screen(canvas, GameOptionsUI);
        var t = panel.transform;
        Label(t, "OnlineTitle", "Race online", 40, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(700, 56));
        net.regionText = Label(t, RegionText, NetworkManager.RegionPrefix, 24, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(700, 36), TextAnchor.MiddleCenter, Muted);

        var quick = Box(t, "QuickRaceCard", Card, new Vector2(0.5f, 0.5f), new Vector2(-240, 10), new Vector2(440, 300), 16);
        Label(quick.transform, "QuickTitle", "Quick race", 32, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(400, 44));
        Label(quick.transform, "QuickHint", "Join any open room, or open your own and share its ID.", 20, new Vector2(0.5f, 0), new Vector2(0, 78), new Vector2(380, 56), TextAnchor.MiddleCenter, Muted)
            .horizontalOverflow = HorizontalWrapMode.Wrap;
        Button(quick.transform, JoinRandomButton, "Join Random Room", new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(360, 60), net.OnJoinRandomClicked, Accent, "Confirm");
        Button(quick.transform, CreateRoomButton, "Create Room", new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(360, 60), net.OnCreateRoomClicked);

        var friend = Box(t, "JoinFriendCard", Card, new Vector2(0.5f, 0.5f), new Vector2(240, 10), new Vector2(440, 300), 16);
        Label(friend.transform, "FriendTitle", "Join a friend", 32, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(400, 44));
        Label(friend.transform, "FriendHint", "Type the room ID your friend sees in the lobby.", 20, new Vector2(0.5f, 0), new Vector2(0, 78), new Vector2(380, 56), TextAnchor.MiddleCenter, Muted)
            .horizontalOverflow = HorizontalWrapMode.Wrap;
        net.privateRoomInput = UiBuilder.InputField(friend.transform, PrivateRoomInput, "Room ID, e.g. Room4821", new Vector2(360, 60), 26);
        net.privateRoomInput.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(360, 60));
        net.privateRoomInput.characterLimit = 24;
        Button(friend.transform, JoinPrivateButton, "Join Room", new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(360, 60), net.OnJoinPrivateClicked, null, "Confirm");

        Button(t, OnlineBackButton, "Back", new Vector2(0, 1), new Vector2(30, -40), new Vector2(180, 60), net.Disconnect, null, "CLickCancel");
        Label(t, "RegionCaption", "Region", 24, new Vector2(1, 1), new Vector2(-300, -48), new Vector2(110, 44), TextAnchor.MiddleRight, Muted);
        var region = UiBuilder.Dropdown(t, RegionDropdown, OnlineRegions.Labels, new Vector2(260, 60));
        region.rectTransform.Place(new Vector2(1, 1), new Vector2(-30, -40), new Vector2(260, 60));
        region.onValueChanged.AddListener(i =>
        {
            audio.PlayClip("Toggle");
            net.ChangeRegion(i);
        });
        return panel;
    }

    GameObject LobbyPanel(NetworkManager net)
    {
        var panel = Screen(canvas, LobbyUI);
        var t = panel.transform;
        Label(t, "LobbyTitle", "Lobby", 40, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(700, 56));

        var strip = Box(t, "RoomStrip", Card, new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(800, 72), 14);
        var st = strip.transform;
        Label(st, "RoomIdCaption", "Room ID", 22, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(110, 40), TextAnchor.MiddleLeft, Muted);
        net.roomPropsText = Label(st, RoomPropsText, "", 32, new Vector2(0, 0.5f), new Vector2(136, 0), new Vector2(260, 48), TextAnchor.MiddleLeft, Gold);
        net.roomPropsText.supportRichText = false;
        Button(st, CopyRoomIdButton, "Copy ID", new Vector2(0, 0.5f), new Vector2(410, 0), new Vector2(160, 52), net.CopyToClipBoard, null, "Normal", 24);
        Label(st, "PlayersCaption", "Players", 22, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(110, 40), TextAnchor.MiddleRight, Muted);
        net.playerPropsText = Label(st, PlayerPropsText, "", 32, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(80, 48), TextAnchor.MiddleRight);

        var list = Node(t, "PlayerListContent", new Vector2(0.5f, 0), new Vector2(0, 184), new Vector2(800, 4 * 64 + 3 * 10));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10;
        net.playerListContent = list;
        net.playerListRowTemplate = PlayerRowTemplate(t);

        Label(t, "LobbyHint", "Press Ready when you are set. The room's host picks the track and starts the race.", 22,
            new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(900, 36), TextAnchor.MiddleCenter, Muted);
        var track = Node(t, "TrackChoice", new Vector2(1, 1), new Vector2(-370, -30), new Vector2(420, 72));
        Label(track, "TrackCaption", "Track", 22, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(70, 40), TextAnchor.MiddleLeft, Muted);
        net.trackText = Label(track, "TrackText", "", 26, new Vector2(0, 0.5f), new Vector2(74, 0), new Vector2(190, 44), TextAnchor.MiddleLeft, Gold);
        Button(track, "ChangeTrackButton", "Change", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(140, 56), net.OnChangeTrackClicked, null, "Toggle", 24);
        track.gameObject.SetActive(false);
        net.trackChoice = track.gameObject;
        Button(t, LeaveRoomButton, "Leave", new Vector2(0, 1), new Vector2(30, -40), new Vector2(180, 60), net.OnLeaveRoomClicked, null, "CLickCancel");
        var start = Button(t, StartGameButton, "START RACE", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(320, 72), net.OnStartClicked, Accent, "Confirm", 32);
        start.gameObject.SetActive(false);
        net.startGameButton = start.gameObject;
        return panel;
    }

    GameObject PlayerRowTemplate(Transform parent)
    {
        var row = Box(parent, "PlayerListRow", Card, Vector2.Zero, Vector2.Zero, new Vector2(800, 64), 12);
        var entry = row.gameObject.AddComponent<PlayerListEntryInitializer>();
        var tick = Box(row.transform, "ReadyTick", ReadyGreen, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(40, 40), 20);
        Label(tick.transform, "Mark", "✓", 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        tick.gameObject.SetActive(false);
        entry.playerReadyImage = tick.gameObject;
        entry.playerNameText = Label(row.transform, "PlayerNameText", "", 28, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(480, 48), TextAnchor.MiddleLeft);
        entry.playerReadyButton = Button(row.transform, ReadyButton, "Ready", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(180, 50), null, Good, "Toggle", 26);
        row.gameObject.SetActive(false);
        return row.gameObject;
    }

    GameObject OnlineLoadingPanel()
    {
        var panel = Screen(canvas, LoadingUI);
        var box = Box(panel.transform, "LoadingBox", MenuPanel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 160), 18);
        Label(box.transform, "LoadingText", "Please wait…", 36, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(460, 50));
        Label(box.transform, "LoadingHint", "Talking to the race server", 22, new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(460, 36), TextAnchor.MiddleCenter, Muted);
        return panel;
    }

    void PingReadOut(NetworkManager net)
    {
        // In the top bar beside the coins, clear of every panel's buttons.
        var ping = Box(canvas, LobbyNames.PingIndicator, Card, new Vector2(1, 0), new Vector2(-250, 14), new Vector2(180, 44), 22);
        var bar = Bar(ping.transform, "PingBar", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(60, 14), Good);
        net.pingIcon = bar;
        net.pingText = Label(ping.transform, PingText, "", 22, new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(100, 36), TextAnchor.MiddleRight);
        ping.raycastTarget = false;
        net.pingObject = ping.gameObject;
        ping.gameObject.SetActive(false);
    }
}
