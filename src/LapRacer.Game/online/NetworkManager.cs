using System.Collections;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Services;
using LapRacer.Game.Tracks;
using LapRacer.Net;

namespace LapRacer.Game.Online;

/// <summary>
/// The lobby of the menu scene: connects to the room service, creates and joins rooms, shows the room's players
/// with their ready ticks, lets the master client start the race, and brings the player back when the room or
/// the connection is left.
/// </summary>
public class NetworkManager : Behaviour
{
    public const string NoInternetMessage = "No Internet Connection ! \n Please Connect to Internet";
    public const string NoRoomsMessage = "No Rooms Availble. Creating A New Room";
    public const string EmptyRoomIdMessage = "Enter a Room ID to Join";
    public const string JoinFailedMessage = "Possible Reasons : Invalid Room ID / Room is Full / Game has Started";
    public const string CreateFailedMessage = "Could not create a room. Please try again.";
    public const string RegionPrefix = "Current Region : ";
    public const string OnlyTrackMessage = "You own only this track. Unlock more tracks to pick another.";
    /// <summary>The master's player property that tells the room which track the race is on (a map index).</summary>
    public const string TrackKey = "TR";
    /// <summary>Drawn names that may already be taken before the lobby gives up on creating a room.</summary>
    public const int CreateRoomAttempts = 4;
    public const float RegionChangeDelay = 1f;

    public AudioManager? audioManager;
    public Button? MultiplayerModeButton;
    public GameObject? mainMenuUI, gameOptionsUI, lobbyUI, loadingScreen, GameSettingsMenuUI, LevelSelectionUI, ModeSelectionUI, GarageUI;
    public GameObject? errorPopUp;
    public Text? errorInfoText;
    public GameObject? quitPopUp;
    public Button? quitButton;
    public InputField? privateRoomInput;
    public Transform? playerListContent;
    public GameObject? playerListRowTemplate;
    public Text? roomPropsText;
    public Text? playerPropsText;
    public GameObject? startGameButton;
    public GameObject? pingObject;
    public Text? pingText;
    public Image? pingIcon;
    public Text? regionText;
    public bool changingRegion;
    public Dictionary<int, PlayerListEntryInitializer>? playerListRows;
    public readonly IReadOnlyList<string> regionList = OnlineRegions.Codes;
    /// <summary>The room's track in the lobby, shown to every player; the race runs on the master's selected map.</summary>
    public GameObject? trackChoice;
    public Text? trackText;
    public Image? trackPicture;
    /// <summary>Only the master changes the track.</summary>
    public GameObject? changeTrackButton;

    Coroutine? pingRefresh;
    int createAttemptsLeft;
    bool keyboard;
    /// <summary>The room's track as this player last saw it; -1 before the first sight in a room.</summary>
    int shownTrack = -1;
    /// <summary>On the way back into a race of an earlier run: the race scene follows, not the options or the lobby.</summary>
    bool rejoining;

    static NetClient Net => NetClient.Instance;

    public override void OnEnable()
    {
        var n = Net;
        n.ConnectedToMaster += OnConnectedToMaster;
        n.Disconnected += OnDisconnected;
        n.JoinedRoom += OnJoinedRoom;
        n.CreateRoomFailed += OnCreateRoomFailed;
        n.JoinRoomFailed += OnJoinRoomFailed;
        n.JoinRandomFailed += OnJoinRandomFailed;
        n.LeftRoom += OnLeftRoom;
        n.PlayerEnteredRoom += OnPlayerEnteredRoom;
        n.PlayerLeftRoom += OnPlayerLeftRoom;
        n.PlayerPropertiesUpdate += OnPlayerPropertiesUpdate;
        n.PlayerNickNameChanged += OnPlayerNickNameChanged;
        n.MasterClientSwitched += OnMasterClientSwitched;
    }

    public override void OnDisable()
    {
        var n = Net;
        n.ConnectedToMaster -= OnConnectedToMaster;
        n.Disconnected -= OnDisconnected;
        n.JoinedRoom -= OnJoinedRoom;
        n.CreateRoomFailed -= OnCreateRoomFailed;
        n.JoinRoomFailed -= OnJoinRoomFailed;
        n.JoinRandomFailed -= OnJoinRandomFailed;
        n.LeftRoom -= OnLeftRoom;
        n.PlayerEnteredRoom -= OnPlayerEnteredRoom;
        n.PlayerLeftRoom -= OnPlayerLeftRoom;
        n.PlayerPropertiesUpdate -= OnPlayerPropertiesUpdate;
        n.PlayerNickNameChanged -= OnPlayerNickNameChanged;
        n.MasterClientSwitched -= OnMasterClientSwitched;
    }

    public override void Start()
    {
        ActivatePanel(mainMenuUI?.name ?? "");
        Net.AutomaticallySyncScene = true;
        pingObject?.SetActive(false);
        MultiplayerModeButton?.onClick.AddListener(Connect);
        quitButton?.onClick.AddListener(() => host.Quit());
        AdsManager.Instance.ShowBannerAds();
        if (Net.InRoom)
        {
            ReturnToRoom();
            return;
        }
        // A server this computer starts for itself is up by the time the player reaches the Online button.
        OnlineServerSetting.Apply(Net.Settings);
        Net.PrepareLocalServer();
        OfferRejoin();
    }

    // ---- a race of an earlier run

    public const string RejoinTitle = "Race in progress";

    /// <summary>A game closed or crashed mid-race and started again while the server may still keep its slot.</summary>
    void OfferRejoin()
    {
        if (RejoinRecord.Load() is not { } kept) return;
        long left = kept.ExpiresUnixMs - RejoinRecord.NowUnixMs;
        if (left <= 0)
        {
            RejoinRecord.Clear();
            return;
        }
        PlatformDialogs.Show(LobbyNames.RejoinOffer, RejoinTitle,
            $"Your online race in {kept.Ticket.RoomName} is still running. Rejoin it within {Math.Ceiling(left / 1000.0):0} seconds.",
            [
                new PlatformDialogButton(LobbyNames.RejoinButton, "Rejoin race", () => Rejoin(kept.Ticket), Primary: true),
                new PlatformDialogButton(LobbyNames.RejoinLaterButton, "Not now", RejoinRecord.Clear, Cancel: true),
            ]);
    }

    void Rejoin(RejoinTicket ticket)
    {
        rejoining = true;
        ActivatePanel(loadingScreen?.name ?? "");
        RejoinFlow.Begin(Net, ticket, failed: why =>
        {
            rejoining = false;
            ActivatePanel(mainMenuUI?.name ?? "");
            ShowError(why);
        });
    }

    // Back from a race's results with Rematch: the same room's lobby, built afresh, this player not ready.
    void ReturnToRoom()
    {
        if (PlayerSelections.instance is { } selections) selections.GameMode = 1;
        if (regionText is not null) regionText.text = RegionPrefix + Net.Settings.FixedRegion;
        pingObject?.SetActive(true);
        pingRefresh = StartCoroutine(PingIndicator.Refresh(pingText, pingIcon));
        ForgetReady();
        OnJoinedRoom();
        ApplyStartRule();
    }

    IEnumerable<GameObject?> Panels => [mainMenuUI, gameOptionsUI, lobbyUI, loadingScreen, GameSettingsMenuUI, LevelSelectionUI, ModeSelectionUI, GarageUI];

    /// <summary>Shows the panel of that name and hides the other seven; a keyboard or pad player keeps a selection on it.</summary>
    public void ActivatePanel(string panelToBeactivated)
    {
        var ui = host.Ui;
        // The loading panel has nothing to select, so a keyboard player's selection is gone by the time it ends.
        keyboard = ui.selected is not null || keyboard && loadingScreen is { activeSelf: true };
        GameObject? shown = null;
        foreach (var panel in Panels)
        {
            if (panel is null) continue;
            bool on = panel.name == panelToBeactivated;
            panel.SetActive(on);
            if (on) shown = panel;
        }
        ui.firstSelected = shown?.GetComponentsInChildren<Selectable>().FirstOrDefault(s => s.navigable && s.IsInteractable());
        if (!keyboard || shown is null) return;
        ui.Select(null);
        ui.UpdateLayout();
        ui.Navigate(NavigationDirection.Down);
    }

    // ---- connecting

    void Connect()
    {
        ActivatePanel(loadingScreen?.name ?? "");
        OnlineServerSetting.Apply(Net.Settings);
        Net.ConnectUsingSettings();
        // After the connect call: with the embedded default, that call is what starts the local server to probe.
        if (!changingRegion) StartCoroutine(InternetCheck());
    }

    IEnumerator InternetCheck()
    {
        var probe = ServiceHealthCheck.Probe(Net.Settings);
        // Bounded by the probe's own timeout; the loop only waits for the answer across frames.
        while (!probe.IsCompleted) yield return null;
        if (probe.Result) yield break;
        if (errorInfoText is not null) errorInfoText.text = NoInternetMessage;
        errorPopUp?.SetActive(true);
    }

    void OnConnectedToMaster()
    {
        if (rejoining) return;
        if (regionText is not null) regionText.text = RegionPrefix + Net.Settings.FixedRegion;
        pingObject?.SetActive(true);
        StopPing();
        pingRefresh = StartCoroutine(PingIndicator.Refresh(pingText, pingIcon));
        ActivatePanel(gameOptionsUI?.name ?? "");
        Net.NickName = PreferenceStore.GetString(PPConst.UserName);
        if (PlayerSelections.instance is { } selections) selections.GameMode = 1;
    }

    public void ChangeRegion(int regionIndex)
    {
        if (regionIndex < 0 || regionIndex >= regionList.Count) return;
        var code = regionList[regionIndex];
        if (code == Net.Settings.FixedRegion) return;
        if (regionText is not null) regionText.text = RegionPrefix + code;
        Net.Settings.FixedRegion = code;
        StartCoroutine(Reconnect());
    }

    IEnumerator Reconnect()
    {
        changingRegion = true;
        Net.Disconnect();
        ActivatePanel(loadingScreen?.name ?? "");
        yield return Wait.Seconds(RegionChangeDelay);
        Connect();
        changingRegion = false;
    }

    public void Disconnect()
    {
        ActivatePanel(mainMenuUI?.name ?? "");
        Net.Disconnect();
    }

    void OnDisconnected(DisconnectCause cause)
    {
        StopPing();
        pingObject?.SetActive(false);
        // A connection lost inside a room never reaches the left-room callback: its rows go here.
        ClearRows();
        if (!changingRegion) ActivatePanel(mainMenuUI?.name ?? "");
    }

    void StopPing()
    {
        if (pingRefresh is not null) StopCoroutine(pingRefresh);
        pingRefresh = null;
    }

    // ---- rooms

    public void OnCreateRoomClicked()
    {
        createAttemptsLeft = CreateRoomAttempts;
        CreateRoom();
    }

    void CreateRoom()
    {
        ActivatePanel(loadingScreen?.name ?? "");
        ForgetReady();
        createAttemptsLeft--;
        Net.CreateRoom(DrawRoomName(), new RoomOptions { IsVisible = true, IsOpen = true, MaxPlayers = 4, PlayerTtl = 30000, EmptyRoomTtl = 30000 });
    }

    /// <summary>"Room" and a number from 1000 to 99999, the identifier players pass to each other.</summary>
    public static string DrawRoomName() => "Room" + GameRandom.Range(1000, 100000);

    // The drawn name may belong to a room that still exists: draw again a few times before telling the player.
    void OnCreateRoomFailed(short code, string message)
    {
        if (createAttemptsLeft > 0)
        {
            CreateRoom();
            return;
        }
        ActivatePanel(gameOptionsUI?.name ?? "");
        ShowError(CreateFailedMessage);
    }

    public void OnJoinRandomClicked()
    {
        ActivatePanel(loadingScreen?.name ?? "");
        ForgetReady();
        Net.JoinRandomRoom();
    }

    void OnJoinRandomFailed(short code, string message)
    {
        OnCreateRoomClicked();
        ShowError(NoRoomsMessage);
    }

    public void OnJoinPrivateClicked()
    {
        var roomId = privateRoomInput?.text.Trim() ?? "";
        if (roomId == "")
        {
            ShowError(EmptyRoomIdMessage);
            return;
        }
        audioManager?.PlayClip(ClipNames.Normal);
        ActivatePanel(loadingScreen?.name ?? "");
        ForgetReady();
        Net.JoinRoom(roomId);
    }

    /// <summary>Join on a row of the room list: the lobby follows as for a room joined by its ID.</summary>
    public void OnJoinListedRoom(ListedRoom room)
    {
        ActivatePanel(loadingScreen?.name ?? "");
        ForgetReady();
        if (Net.JoinRoom(room)) return;
        ActivatePanel(gameOptionsUI?.name ?? "");
        ShowError(JoinFailedMessage);
    }

    // The client carries the player's properties into the next room it joins; a ready mark from an earlier room
    // would let the master start before this player pressed Ready here.
    void ForgetReady() => Net.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [PlayerListEntryInitializer.ReadyKey] = false });

    void OnJoinRoomFailed(short code, string message)
    {
        ActivatePanel(gameOptionsUI?.name ?? "");
        ShowError(JoinFailedMessage);
    }

    void ShowError(string message)
    {
        audioManager?.PlayClip(ClipNames.Error);
        if (errorInfoText is not null) errorInfoText.text = message;
        errorPopUp?.SetActive(true);
    }

    void OnJoinedRoom()
    {
        if (rejoining)
        {
            rejoining = false;
            return;
        }
        ActivatePanel(lobbyUI?.name ?? "");
        RefreshRoomTexts();
        playerListRows ??= new();
        // A kept slot of a player who left is nobody in the lobby: no row.
        foreach (var player in Net.PlayerList.Where(p => !p.IsInactive))
        {
            var row = AddRow(player);
            if (player.CustomProperties.TryGetValue(PlayerListEntryInitializer.ReadyKey, out var ready) && ready is bool r) row?.SetPlayerReady(r);
        }
        startGameButton?.SetActive(false);
        shownTrack = -1;
        if (Net.IsMasterClient) PublishTrack();
        RefreshTrackChoice();
        // A keyboard or pad player lands on the own Ready button, the one thing to press here.
        var ui = host.Ui;
        if (keyboard && playerListRows.GetValueOrDefault(Net.LocalPlayer.ActorNumber)?.playerReadyButton is { } readyButton) ui.Select(readyButton);
    }

    /// <summary>Steps the host's track to the next one the player owns; with one owned track, says so.</summary>
    public void OnChangeTrackClicked()
    {
        if (PlayerSelections.instance is not { } s || !Net.IsMasterClient) return;
        int next = NextOwnedTrack(s.selectedMap);
        if (next == s.selectedMap)
        {
            ShowError(OnlyTrackMessage);
            return;
        }
        s.selectedMap = next;
        PublishTrack();
        RefreshTrackChoice();
    }

    static int NextOwnedTrack(int current)
    {
        for (int step = 1; step < TrackCatalog.Count; step++)
        {
            int map = (current + step) % TrackCatalog.Count;
            if (map == 0 || UserData.CheckLevel(map)) return map;
        }
        return current;
    }

    void PublishTrack()
    {
        if (PlayerSelections.instance is { } s) Net.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [TrackKey] = s.selectedMap });
    }

    /// <summary>The room's track: the master's own choice, as the master publishes it; -1 while unknown.</summary>
    int RoomTrack()
    {
        if (Net.IsMasterClient) return PlayerSelections.instance?.selectedMap ?? 0;
        if (Net.CurrentRoom?.Players.GetValueOrDefault(Net.CurrentRoom.MasterClientId) is { } master
            && master.CustomProperties.GetValueOrDefault(TrackKey) is int map && map >= 0 && map < TrackCatalog.Count) return map;
        return -1;
    }

    /// <summary>Shows the room's track to everyone; a real change of track takes back the local player's Ready.</summary>
    void RefreshTrackChoice()
    {
        int track = RoomTrack();
        trackChoice?.SetActive(track >= 0);
        changeTrackButton?.SetActive(Net.IsMasterClient);
        if (track < 0) return;
        if (trackText is not null) trackText.text = TrackCatalog.Get(track).Name;
        if (trackPicture is not null) trackPicture.sprite = MenuPictures.MapPicture(track, TrackPictureSize);
        bool changed = shownTrack >= 0 && shownTrack != track;
        shownTrack = track;
        if (changed && playerListRows?.GetValueOrDefault(Net.LocalPlayer.ActorNumber) is { isplayerReady: true } own) own.SetReady(false);
    }

    public const int TrackPictureSize = 96;

    PlayerListEntryInitializer? AddRow(NetPlayer player)
    {
        if (playerListRowTemplate is null || playerListContent is null || playerListRows is null) return null;
        var go = Instantiate(playerListRowTemplate, playerListContent);
        go.transform.localScale = System.Numerics.Vector3.One;
        go.SetActive(true);
        var row = go.GetComponent<PlayerListEntryInitializer>()!;
        row.Initialize(player.ActorNumber, player.NickName);
        if (playerListRows.Remove(player.ActorNumber, out var old)) Destroy(old.gameObject);
        playerListRows[player.ActorNumber] = row;
        return row;
    }

    void RefreshRoomTexts()
    {
        if (Net.CurrentRoom is not { } room) return;
        if (roomPropsText is not null) roomPropsText.text = room.Name;
        // A kept slot of a player who left is nobody here: the count follows the list.
        if (playerPropsText is not null) playerPropsText.text = Net.PlayerList.Count(p => !p.IsInactive) + "/" + room.MaxPlayers;
    }

    void OnPlayerEnteredRoom(NetPlayer player)
    {
        RefreshRoomTexts();
        AddRow(player);
        ApplyStartRule();
    }

    void OnPlayerLeftRoom(NetPlayer player)
    {
        RefreshRoomTexts();
        if (playerListRows is not null && playerListRows.Remove(player.ActorNumber, out var row)) Destroy(row.gameObject);
        ApplyStartRule();
    }

    void OnPlayerPropertiesUpdate(NetPlayer player, IReadOnlyDictionary<string, object?> changed)
    {
        if (playerListRows is not null && playerListRows.TryGetValue(player.ActorNumber, out var row)
            && changed.TryGetValue(PlayerListEntryInitializer.ReadyKey, out var ready) && ready is bool r)
            row.SetPlayerReady(r);
        if (changed.ContainsKey(TrackKey)) RefreshTrackChoice();
        ApplyStartRule();
    }

    void OnPlayerNickNameChanged(NetPlayer player)
    {
        if (playerListRows?.GetValueOrDefault(player.ActorNumber) is { } row) row.SetPlayerName(player.NickName);
    }

    void OnMasterClientSwitched(NetPlayer newMaster)
    {
        // The new master keeps the room's track when it owns it, so nobody's Ready is taken back for nothing.
        if (newMaster.IsLocal && PlayerSelections.instance is { } s)
        {
            if (shownTrack >= 0 && (shownTrack == 0 || UserData.CheckLevel(shownTrack))) s.selectedMap = shownTrack;
            PublishTrack();
        }
        RefreshTrackChoice();
        if (newMaster.IsLocal) ApplyStartRule();
    }

    /// <summary>
    /// The start button shows for the master of a room of two or more in which every player is ready. A player who
    /// left keeps an inactive slot for a while; that player is not in the lobby and neither counts nor blocks.
    /// </summary>
    void ApplyStartRule()
    {
        var players = Net.PlayerList.Where(p => !p.IsInactive).ToArray();
        bool allReady = players.All(p => p.CustomProperties.TryGetValue(PlayerListEntryInitializer.ReadyKey, out var v) && v is true);
        startGameButton?.SetActive(Net.IsMasterClient && players.Length >= 2 && allReady);
    }

    public void OnStartClicked()
    {
        if (startGameButton is not { activeInHierarchy: true } || Net.CurrentRoom is not { } room) return;
        EventManager.OnHideBanner?.Invoke();
        ActivatePanel(loadingScreen?.name ?? "");
        room.IsOpen = false;
        Net.LoadLevel((PlayerSelections.instance?.selectedMap ?? 0) + RaceScene.FirstBuildIndex);
    }

    public void OnLeaveRoomClicked()
    {
        ActivatePanel(loadingScreen?.name ?? "");
        Net.LeaveRoom(true);
    }

    void OnLeftRoom()
    {
        AudioListener.volume = PreferenceStore.GetFloat(PPConst.Volume);
        if (PlayerSelections.instance?.BGM is { } music) music.volume = PreferenceStore.GetFloat(PPConst.Music);
        ActivatePanel(gameOptionsUI?.name ?? "");
        ClearRows();
    }

    void ClearRows()
    {
        if (playerListRows is null) return;
        foreach (var row in playerListRows.Values) Destroy(row.gameObject);
        playerListRows = null;
    }

    public void CopyToClipBoard() => SystemClipboard.SetText(roomPropsText?.text ?? "");
}
