/*
 * Builds the online part of the menu around one NetworkManager. OnlinePanels creates that
 * component first and hands it the panels and pop-ups that the menu has already made. It then
 * calls the panel builders, which put their widgets into the manager's fields and route clicks to
 * its methods. Some references go to the menu handler as well, so both sides hold the same
 * objects. The references are read once, so the constructor has to run this after the pop-ups and
 * the offline panels.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Online;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Menus.LobbyNames;

namespace LapRacer.Game.Menus;

// The lobby: online options, the room with its player list, the loading panel and the ping read-out.
public sealed partial class MainMenuScene
{
    static readonly Color ReadyGreen = new(0.2f, 0.75f, 0.35f);

    /// <summary>
    /// Reads handler and panel fields at the moment of the call, not later. A panel or pop-up that
    /// is built after this would leave its field in the manager null, which is why the constructor
    /// calls it last among the builders.
    /// </summary>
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
        // The quit pop-up's confirm button is found by its name, so renaming it in PopUps means
        // using the same constant here. Passing true makes the search cover inactive objects too.
        // With no pop-up or no match the field is null.
        net.quitButton = handler.quitPopUp?.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.name == MenuPopUpNames.QuitYesButton);
        net.gameOptionsUI = handler.GameOptionsUI = OnlineOptionsPanel(net);
        net.lobbyUI = handler.LobbyUI = LobbyPanel(net);
        net.loadingScreen = handler.loadingScreen = OnlineLoadingPanel();
        // Has to follow the OnlineOptionsPanel call, because that method is what fills
        // net.privateRoomInput.
        handler.privateRoomInput = net.privateRoomInput;
        PingReadOut(net);
    }

    /// <summary>
    /// The two cards on the left and the room list on the right end on the same line: 116 + 200 +
    /// 16 + 200 and 116 + 416 both give 532. Change one height and the others need to follow.
    /// </summary>
    GameObject OnlineOptionsPanel(NetworkManager net)
    {
        var panel = Screen(canvas, GameOptionsUI);
        var t = panel.transform;
        Label(t, "OnlineTitle", "Race online", 36, new Spot(Top, new(0, 18), new(700, 48)));
        net.regionText = Label(t, RegionText, NetworkManager.RegionPrefix, 22, new Spot(Top, new(0, 68), new(700, 32)), color: Muted);

        // Left: the quick ways in; right: the open rooms to pick from.
        var quick = Box(t, "QuickRaceCard", Card, new Spot(TopLeft, new(40, 116), new(400, 200)), radius: 16);
        Label(quick.transform, "QuickTitle", "Quick race", 28, new Spot(Top, new(0, 14), new(360, 38)));
        Button(quick.transform, JoinRandomButton, "Join Random Room",
            new Spot(Bottom, new(0, -84), new(340, 54)), net.OnJoinRandomClicked, color: Accent, clip: ClipNames.Confirm);
        Button(quick.transform, CreateRoomButton, "Create Room", new Spot(Bottom, new(0, -18), new(340, 54)), net.OnCreateRoomClicked);

        var friend = Box(t, "JoinFriendCard", Card, new Spot(TopLeft, new(40, 332), new(400, 200)), radius: 16);
        Label(friend.transform, "FriendTitle", "Join a friend", 28, new Spot(Top, new(0, 14), new(360, 38)));
        net.privateRoomInput = UiBuilder.InputField(friend.transform, PrivateRoomInput, "Room ID, e.g. Room4821", new Vector2(340, 54), 24);
        // The anchor (0.5, 1) is the bottom centre, since y grows downwards here. The field's
        // lower edge sits 84 above the card's foot, and the button below it reaches up to 18 + 54
        // = 72, which leaves a gap of 12.
        net.privateRoomInput.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(340, 54));
        net.privateRoomInput.characterLimit = 24;
        Button(friend.transform, JoinPrivateButton, "Join Room", new Spot(Bottom, new(0, -18), new(340, 54)), net.OnJoinPrivateClicked, clip: ClipNames.Confirm);

        RoomListCard(t, net);

        // Back calls net.Disconnect and does not call Show itself, so leaving this panel goes
        // through the network manager.
        Button(t, OnlineBackButton, "Back", new Spot(BottomLeft, new(30, -40), new(180, 60)), net.Disconnect, clip: ClipNames.CLickCancel);
        Label(t, "RegionCaption", "Region", 24, new Spot(BottomRight, new(-300, -48), new(110, 44)), alignment: TextAnchor.MiddleRight, color: Muted);
        var region = UiBuilder.Dropdown(t, RegionDropdown, OnlineRegions.Labels, new Vector2(260, 60));
        region.rectTransform.Place(new Vector2(1, 1), new Vector2(-30, -40), new Vector2(260, 60));
        // ChangeRegion gets the position of the picked entry in OnlineRegions.Labels, not its
        // text. Reordering the labels changes the number it receives for the same region.
        region.onValueChanged.AddListener(i =>
        {
            audio.PlayClip(ClipNames.Toggle);
            net.ChangeRegion(i);
        });
        return panel;
    }

    GameObject LobbyPanel(NetworkManager net)
    {
        var panel = Screen(canvas, LobbyUI);
        var t = panel.transform;
        Label(t, "LobbyTitle", "Lobby", 40, new Spot(Top, new(0, 28), new(700, 56)));

        var strip = Box(t, "RoomStrip", Card, new Spot(Top, new(0, 96), new(800, 72)), radius: 14);
        var st = strip.transform;
        Label(st, "RoomIdCaption", "Room ID", 22, new Spot(Left, new(24, 0), new(110, 40)), alignment: TextAnchor.MiddleLeft, color: Muted);
        net.roomPropsText = Label(st, RoomPropsText, "", 32, new Spot(Left, new(136, 0), new(260, 48)), alignment: TextAnchor.MiddleLeft, color: Gold);
        // With rich text off, markup characters in the room's name are drawn as plain text instead
        // of changing the look of the label.
        net.roomPropsText.supportRichText = false;
        Button(st, CopyRoomIdButton, "Copy ID", new Spot(Left, new(410, 0), new(160, 52)), net.CopyToClipBoard, fontSize: 24);
        Label(st, "PlayersCaption", "Players", 22, new Spot(Right, new(-110, 0), new(110, 40)), alignment: TextAnchor.MiddleRight, color: Muted);
        net.playerPropsText = Label(st, PlayerPropsText, "", 32, new Spot(Right, new(-24, 0), new(80, 48)), alignment: TextAnchor.MiddleRight);

        // The height holds four rows of 64 with three gaps of 10, 286 in all. The row height has
        // to match PlayerRowTemplate and the gap has to match the layout's spacing below.
        var list = Node(t, "PlayerListContent", new Spot(Top, new(0, 184), new(800, 4 * 64 + 3 * 10)));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10;
        net.playerListContent = list;
        // The template hangs on the panel and not on the list, so it takes up no place in the
        // list's vertical layout.
        net.playerListRowTemplate = PlayerRowTemplate(t);

        Label(t, "LobbyHint", "Press Ready when you are set. The room's host picks the track and starts the race.", 22,
            new Spot(Bottom, new(0, -110), new(900, 36)), color: Muted);
        // The offset of -370 keeps this strip clear of the start button, whose left edge is 30 +
        // 320 = 350 from the right side, so 20 remain between them.
        var track = Node(t, TrackChoice, new Spot(BottomRight, new(-370, -22), new(520, 88)));
        var picture = Box(track, TrackPicture, Color.white, new Spot(Left, Vector2.Zero, new(88, 88)), radius: 8);
        // The picture takes no pointer hits; the Change button is the part of this strip to click.
        picture.raycastTarget = false;
        net.trackPicture = picture;
        Label(track, "TrackCaption", "Track", 22, new Spot(Left, new(100, 0), new(70, 40)), alignment: TextAnchor.MiddleLeft, color: Muted);
        net.trackText = Label(track, TrackText, "", 26, new Spot(Left, new(174, 0), new(190, 44)), alignment: TextAnchor.MiddleLeft, color: Gold);
        net.changeTrackButton = Button(track, ChangeTrackButton, "Change", new Spot(Right, Vector2.Zero, new(140, 56)), net.OnChangeTrackClicked, clip: ClipNames.Toggle, fontSize: 24).gameObject;
        // The strip starts hidden and the manager gets its object, so showing it is up to the
        // manager. The start button below is treated the same way.
        track.gameObject.SetActive(false);
        net.trackChoice = track.gameObject;
        Button(t, LeaveRoomButton, "Leave", new Spot(BottomLeft, new(30, -40), new(180, 60)), net.OnLeaveRoomClicked, clip: ClipNames.CLickCancel);
        var start = Button(t, StartGameButton, "START RACE",
            new Spot(BottomRight, new(-30, -30), new(320, 72)), net.OnStartClicked, color: Accent, clip: ClipNames.Confirm, fontSize: 32);
        start.gameObject.SetActive(false);
        net.startGameButton = start.gameObject;
        return panel;
    }

    /// <summary>
    /// Builds one hidden row whose PlayerListEntryInitializer holds direct references to the tick,
    /// the name and the button. Code that fills a row can use those fields and need not search by
    /// name.
    /// </summary>
    GameObject PlayerRowTemplate(Transform parent)
    {
        var row = Box(parent, "PlayerListRow", Card, new Spot(TopLeft, Vector2.Zero, new(800, 64)), radius: 12);
        var entry = row.gameObject.AddComponent<PlayerListEntryInitializer>();
        var tick = Box(row.transform, "ReadyTick", ReadyGreen, new Spot(Left, new(14, 0), new(40, 40)), radius: 20);
        Label(tick.transform, "Mark", "✓", 28, new Spot(Centre, Vector2.Zero, new(40, 40)));
        // The tick is hidden as a whole object, so its check mark, being a child, goes with it.
        tick.gameObject.SetActive(false);
        entry.playerReadyImage = tick.gameObject;
        entry.playerNameText = Label(row.transform, "PlayerNameText", "", 28, new Spot(Left, new(70, 0), new(480, 48)), alignment: TextAnchor.MiddleLeft);
        // The null action means that just the click sound is wired here. What Ready does has to be
        // attached through entry.playerReadyButton.
        entry.playerReadyButton = Button(row.transform, ReadyButton, "Ready",
            new Spot(Right, new(-10, 0), new(180, 50)), null, color: Good, clip: ClipNames.Toggle, fontSize: 26);
        row.gameObject.SetActive(false);
        return row.gameObject;
    }

    /// <summary>
    /// Screen returns the panel hidden. OnlinePanels stores this one object in both the manager and
    /// the handler, so either can show or hide it.
    /// </summary>
    GameObject OnlineLoadingPanel()
    {
        var panel = Screen(canvas, LoadingUI);
        var box = Box(panel.transform, "LoadingBox", MenuPanel, new Spot(Centre, Vector2.Zero, new(520, 160)), radius: 18);
        Label(box.transform, "LoadingText", "Please wait…", 36, new Spot(Top, new(0, 30), new(460, 50)));
        Label(box.transform, "LoadingHint", "Talking to the race server", 22, new Spot(Top, new(0, 92), new(460, 36)), color: Muted);
        return panel;
    }

    /// <summary>
    /// The read-out is a child of the canvas and not of a panel, so it can stay up while panels
    /// change. Show hides canvas children by the ending "UI", so the name of this box must not end
    /// that way.
    /// </summary>
    void PingReadOut(NetworkManager net)
    {
        // In the top bar beside the coins, clear of every panel's buttons.
        var ping = Box(canvas, LobbyNames.PingIndicator, Card, new Spot(TopRight, new(-250, 14), new(180, 44)), radius: 22);
        // The bar and the text share the pill: the bar takes 14 to 74 from the left, and the text
        // takes the last 100 before a margin of 14.
        var bar = Bar(ping.transform, "PingBar", new Spot(Left, new(14, 0), new(60, 14)), Good);
        net.pingIcon = bar;
        net.pingText = Label(ping.transform, PingText, "", 22, new Spot(Right, new(-14, 0), new(100, 36)), alignment: TextAnchor.MiddleRight);
        // Stops the pill itself from catching pointer hits, as it is there to be read and not
        // pressed.
        ping.raycastTarget = false;
        net.pingObject = ping.gameObject;
        ping.gameObject.SetActive(false);
    }
}
