using System.Collections;
using System.Globalization;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Net;
using LapRacer.Vehicles;

namespace LapRacer.Game.Online;

/// <summary>
/// The online race on every client of the room: creates the local car through the service, holds the start
/// until everyone has loaded or the start timer runs out, counts down, gathers every player's finish time from
/// the player properties, ranks the players and pays the local place. No client referees the others: each runs
/// these rules on the same shared properties.
/// </summary>
public sealed class OnlineMode : RaceMode
{
    public const int StartTimerSeconds = 15;
    public const int AllReadySeconds = 5;
    public const float ScoreBoardDelay = 5f;
    public const string LeftSuffix = " has left the Race";
    public const string RejoiningText = "Rejoining the race…";
    /// <summary>How often a racing game notes in the player's data that it is still connected, for a rejoin after a crash.</summary>
    public const float AliveSeconds = 2f;
    /// <summary>How long the car of this player may take to arrive from the room before a new one is made.</summary>
    public const float TakeBackSeconds = 5f;

    public List<VehicleController> playerPrafab = new();
    public List<Transform> spawnLocations = new();
    public GameObject? waitingPanel;
    public List<Text> playerNameTexts = new();
    public Text? matchStartTimerText;
    public int matchStartTimer = StartTimerSeconds;
    public bool gameStarted, gameFinished;
    public GameObject? disconnectedPopUp;
    /// <summary>On the disconnected pop-up: back into the race while the server keeps the slot, and what came of it.</summary>
    public Button? rejoinButton, disconnectedMenuButton;
    public Text? disconnectedText;
    public Button? leaveGameButton;
    public GameObject? notificationPopup;
    public Text? notificationText;
    public GameObject? FinishPopLocalPlayer;
    public Text? finishPopTime;
    public Button? rematchButton;
    public LoadingScreenManager? loadingScreenManager;
    public Text? pingText;
    public Image? pingIcon;
    public bool isGameLeft;
    public string readyPropKey = "", finishPropKey = "";
    /// <summary>This race was entered again after the connection was lost: the car and laps carry on.</summary>
    public bool resuming;

    Coroutine? pingRefresh;
    RejoinRecord? record;

    RaceHud? hud => race.hud;
    RaceResults? Results => race.Results;
    Text? countdownText => hud?.countdownText;

    public override int[] StarsForPlace { get; } = [3, 2, 1, 1];
    public override string[] Remarks { get; } = ["Beat The Opponents", "Runner Up!", "Good Race! Try Again", "Need improvement! Keep Practing"];

    static NetClient Net => NetClient.Instance;

    public override float FinishCameraTime => 6f;

    public override void Awake()
    {
        if (PlayerSelections.instance is not { GameMode: not 0 })
        {
            race.enabled = false;
            return;
        }
        // Online, a teleport zone moves only the local player's own car; it must know before its first frame.
        if (Net.InRoom)
            foreach (var zone in EngineObject.FindObjectsOfType<TeleportZone>(true)) zone.isMultiplayer = true;
    }

    public override void Enable()
    {
        Net.PlayerPropertiesUpdate += OnPlayerPropertiesUpdate;
        Net.PlayerLeftRoom += OnPlayerLeftRoom;
        Net.Disconnected += OnDisconnected;
        EventManager.OnMultiplayergameStarted += OnRaceStarted;
    }

    public override void Disable()
    {
        Net.PlayerPropertiesUpdate -= OnPlayerPropertiesUpdate;
        Net.PlayerLeftRoom -= OnPlayerLeftRoom;
        Net.Disconnected -= OnDisconnected;
        EventManager.OnMultiplayergameStarted -= OnRaceStarted;
    }

    public override void Start()
    {
        if (!Net.IsConnectedAndReady || Net.CurrentRoom is not { } room) return;
        Log.Info("Online Mode");
        // Only the room's master pressed start; every player's menu banner goes for the race.
        EventManager.OnHideBanner?.Invoke();
        readyPropKey = room.Name + "Ready";
        finishPropKey = room.Name + "Finish";
        resuming = Net.RejoinedRoom && Net.LocalPlayer.CustomProperties.ContainsKey(readyPropKey);
        if (resuming)
        {
            Resume();
            return;
        }
        Spawn();
        gameStarted = gameFinished = false;
        countdownText?.gameObject.SetActive(false);
        hud?.group.SetActive(false);
        waitingPanel?.SetActive(true);
        // The lobby's ready mark is spent on this race: back in the lobby after it, a player is ready only by pressing Ready again.
        Net.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [readyPropKey] = true, [PlayerListEntryInitializer.ReadyKey] = false });
        race.StartCoroutine(StartCountdown());
        BindButtons();
    }

    void BindButtons()
    {
        pingRefresh = race.StartCoroutine(PingIndicator.Refresh(pingText, pingIcon));
        foreach (var button in new[] { leaveGameButton, Results?.mainMenuFinishButton })
        {
            button?.onClick.RemoveAllListeners();
            button?.onClick.AddListener(Leavegame);
        }
    }

    // ---- coming back after a lost connection

    /// <summary>
    /// The race goes on where it was: no wait and no count, the car this player had (taken back from the room,
    /// where the others last saw it) and its laps; the clock counts from the race's first start.
    /// </summary>
    void Resume()
    {
        gameStarted = true;
        waitingPanel?.SetActive(false);
        countdownText?.gameObject.SetActive(false);
        hud?.group.SetActive(true);
        BindButtons();
        race.StartCoroutine(TakeBackCar());
    }

    IEnumerator TakeBackCar()
    {
        PlayerSetup? own = null;
        for (float waited = 0; waited < TakeBackSeconds && (own = OwnCar()) is not { checkWrongDirection: not null }; waited += Time.unscaledDeltaTime)
            yield return null;
        if (own?.GetComponent<VehicleController>() is not { } car)
        {
            Spawn();
            EventManager.OnMultiplayergameStarted?.Invoke();
            yield break;
        }
        race.TakePlayerCar(car, race.chaseCamera);
        long started = RejoinRecord.Load() is { } kept && kept.Ticket.RoomName == Net.CurrentRoom?.Name ? kept.StartedUnixMs : RejoinRecord.NowUnixMs;
        EventManager.OnMultiplayergameStarted?.Invoke();
        own.Resume(Math.Max(0, RejoinRecord.NowUnixMs - started) / 1000f);
        record = record is null ? null : record with { StartedUnixMs = started };
        record?.Save();
    }

    static PlayerSetup? OwnCar() => EngineObject.FindObjectsOfType<PlayerSetup>().FirstOrDefault(c => c.view is { IsMine: true });

    void OnRaceStarted()
    {
        if (Net.Ticket is not { } ticket) return;
        long now = RejoinRecord.NowUnixMs;
        record = new RejoinRecord(ticket, now, now);
        record.Save();
        race.StartCoroutine(KeepAlive());
    }

    /// <summary>Notes now and then that the game is still in the race, so a game that crashes can tell when it last was.</summary>
    IEnumerator KeepAlive()
    {
        while (record is not null)
        {
            yield return Wait.Seconds(AliveSeconds);
            if (record is null || !Net.InRoom) continue;
            record = record with { AliveUnixMs = RejoinRecord.NowUnixMs };
            record.Save();
        }
    }

    void ForgetRace()
    {
        record = null;
        RejoinRecord.Clear();
    }

    // Alone, the way to the menu stands in the middle of the pop-up.
    void OfferRejoin(bool offer)
    {
        rejoinButton?.gameObject.SetActive(offer);
        if (disconnectedMenuButton?.GetComponent<RectTransform>() is { } menu)
            menu.anchoredPosition = menu.anchoredPosition with { X = offer ? 140 : 0 };
    }

    public void RejoinRace()
    {
        if (Net.Ticket is not { } ticket) return;
        OfferRejoin(false);
        if (disconnectedText is not null) disconnectedText.text = RejoiningText;
        RejoinFlow.Begin(Net, ticket, failed: why =>
        {
            if (disconnectedText is not null) disconnectedText.text = why;
            // A server that did not answer may answer the next try; a refused slot is gone.
            OfferRejoin(Net.Ticket is not null);
            disconnectedPopUp?.GetComponentInChildren<Button>()?.Select();
        });
    }

    /// <summary>Creates the local car at the spawn point of its actor number; called again, it replaces the car in place.</summary>
    public void Spawn()
    {
        int selectedCar = Math.Clamp(PlayerSelections.instance?.selectedCar ?? 0, 0, Math.Max(0, playerPrafab.Count - 1));
        if (playerPrafab.Count == 0 || spawnLocations.Count == 0) return;
        int index = Net.LocalPlayer.ActorNumber, n = spawnLocations.Count;
        while (index > n) index -= n;
        var spawn = spawnLocations[Math.Max(1, index) - 1];

        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var current = VehicleSceneManager.Instance.activePlayerVehicle;
        if (EngineObject.Alive(current))
        {
            position = current!.transform.position;
            rotation = current.transform.rotation;
        }
        if (position.Length() < 1e-5f)
        {
            position = spawn.position;
            rotation = spawn.rotation;
        }
        if (EngineObject.Alive(current)) Net.Destroy(current!.gameObject);

        // Upright: only the heading of the source rotation is kept.
        var upright = Quaternion.Normalize(new Quaternion(0, rotation.Y, 0, rotation.W));
        var car = Net.Instantiate(playerPrafab[selectedCar].name, position + Vector3.UnitY, upright)?.GetComponent<VehicleController>();
        if (car is null) return;
        race.TakePlayerCar(car, race.chaseCamera);
        // Control comes with the start: before it the keyboard would let a player leave the grid early.
        VehicleSceneManager.SetControl(car, false);
    }

    // ---- waiting and the start

    void OnPlayerPropertiesUpdate(NetPlayer player, IReadOnlyDictionary<string, object?> changed)
    {
        EvaluateReadiness();
        EvaluateResults();
    }

    void EvaluateReadiness()
    {
        if (gameStarted) return;
        foreach (var line in playerNameTexts) line.text = "";
        var players = Net.PlayerList;
        foreach (var player in players)
        {
            bool ready = player.CustomProperties.ContainsKey(readyPropKey);
            if (NameLineFor(player.ActorNumber) is { } line)
                line.text = DisplayName.Shown(player.NickName) + (ready ? "  :  Ready!" : "  :  Not Ready!");
        }
        bool allReady = players.All(p => p.CustomProperties.ContainsKey(readyPropKey));
        Net.AutomaticallySyncScene = !allReady;
        waitingPanel?.SetActive(!allReady);
        countdownText?.gameObject.SetActive(allReady);
        if (!allReady) return;
        matchStartTimer = AllReadySeconds;
        // Until the next tick shows 4 the number would still read the long wait's count.
        if (countdownText is not null) countdownText.text = "";
    }

    // The line of an actor number, or the first free line for a number beyond the panel (a player who rejoined).
    Text? NameLineFor(int actorNumber)
    {
        if (actorNumber > 0 && actorNumber < playerNameTexts.Count && playerNameTexts[actorNumber].text == "") return playerNameTexts[actorNumber];
        return playerNameTexts.Skip(1).FirstOrDefault(t => t.text == "");
    }

    IEnumerator StartCountdown()
    {
        while (matchStartTimer > 0)
        {
            matchStartTimer--;
            if (matchStartTimerText is not null) matchStartTimerText.text = "Race Starts In : 00:" + matchStartTimer.ToString(CultureInfo.InvariantCulture);
            if (countdownText is not null) countdownText.text = matchStartTimer.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(1f);
        }
        gameStarted = true;
        waitingPanel?.SetActive(false);
        countdownText?.gameObject.SetActive(false);
        hud?.group.SetActive(true);
        EventManager.OnMultiplayergameStarted?.Invoke();
    }

    // ---- results

    void EvaluateResults()
    {
        if (!Net.IsConnectedAndReady || gameFinished) return;
        var players = Net.PlayerList;
        foreach (var player in players)
        {
            if (!player.CustomProperties.TryGetValue(finishPropKey, out var time)) return;
            // The name and the value come from players: logged as typed, never as markup.
            Log.Info(RichText.Escape(player.NickName) + " has values of " + RichText.Escape(Convert.ToString(time, System.Globalization.CultureInfo.InvariantCulture)));
        }
        if (players.Length == 0) return;
        gameFinished = true;
        ForgetRace();
        var ranked = players
            .Select(p => new PlayerPositionData_OnlineMode(p.NickName, FinishTime(p)) { actorNumber = p.ActorNumber })
            .OrderBy(r => r.totalTime)
            .ToList();
        Log.Info("Result Displayed");
        // The local entry is found by actor number: two players may share a nick name, and each is paid for its own place.
        int place = ranked.FindIndex(r => r.actorNumber == Net.LocalPlayer.ActorNumber) + 1;
        race.ShowResults(ranked.Select(r => (r.playerName, TimeText(r.totalTime))).ToList(), place);
        race.Invoke(ShowScoreBoard, ScoreBoardDelay);
        Results?.mainMenuFinishButton?.onClick.RemoveAllListeners();
        Results?.mainMenuFinishButton?.onClick.AddListener(Leavegame);
        rematchButton?.onClick.RemoveAllListeners();
        rematchButton?.onClick.AddListener(Rematch);
    }

    float FinishTime(NetPlayer p) => p.CustomProperties.GetValueOrDefault(finishPropKey) switch
    {
        float f => f,
        double d => (float)d,
        _ => float.MaxValue,
    };

    public static string TimeText(float seconds) => Math.Round((double)seconds, 3, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    void ShowScoreBoard()
    {
        FinishPopLocalPlayer?.SetActive(false);
        Results?.finishPanel?.SetActive(true);
        Results?.mainMenuFinishButton?.Select();
    }

    public override int RowCoins(int entries, int place) => RaceManager.Reward(entries, place);

    public override int Pay(int entries, int place)
    {
        int coins = RaceManager.Reward(entries, place);
        UserData.AddCoins(coins);
        return coins;
    }

    // ---- the local car's finish

    public override void FinishCinematicsBegan() => FinishPopLocalPlayer?.SetActive(true);

    public void SetUpUIForCar(bool useDamage) => race.UseStoredSettings(useDamage);

    // ---- departures

    void OnPlayerLeftRoom(NetPlayer player)
    {
        EvaluateReadiness();
        // With everyone else finished, a dropped player's expiry is the last change there will be.
        EvaluateResults();
        // A dropped player's car waits, stopped, while its slot is kept; the notice comes when the player is gone for good.
        if (Net.CurrentRoom?.GetPlayer(player.ActorNumber) is not null) return;
        var text = notificationText ?? notificationPopup?.transform.GetChild(0).GetComponent<Text>();
        if (text is not null)
        {
            text.supportRichText = false;
            text.text = DisplayName.Shown(player.NickName) + LeftSuffix;
        }
        notificationPopup?.SetActive(true);
    }

    /// <summary>
    /// Back to the room's lobby with the same players: this player's car and race marks go, so the next race
    /// neither shows an old car nor counts an old ready or finish; the room stays closed to newcomers.
    /// </summary>
    public void Rematch()
    {
        if (!Net.InRoom)
        {
            Leavegame();
            return;
        }
        ForgetRace();
        if (VehicleSceneManager.Instance.activePlayerVehicle is { } car && car.GetComponent<NetView>() is { IsMine: true }) Net.Destroy(car.gameObject);
        Net.LocalPlayer.SetCustomProperties(new Dictionary<string, object?>
        {
            [readyPropKey] = null, [finishPropKey] = null, [Net.CurrentRoom!.Name + OnlinePlaces.StageSuffix] = null,
        });
        loadingScreenManager?.LoadScene(MainMenuScene.Name);
    }

    public void Leavegame()
    {
        if (!Net.IsConnected)
        {
            loadingScreenManager?.LoadScene(MainMenuScene.Name);
            return;
        }
        race.chaseCamera?.ChangeCamera(ChaseCameraMode.ThirdPerson);
        isGameLeft = true;
        ForgetRace();
        leaveGameButton?.gameObject.SetActive(false);
        Results?.finishPanel?.SetActive(false);
        Net.Disconnect();
    }

    void OnDisconnected(DisconnectCause cause)
    {
        if (pingRefresh is not null) race.StopCoroutine(pingRefresh);
        pingRefresh = null;
        if (isGameLeft)
        {
            loadingScreenManager?.LoadScene(MainMenuScene.Name);
            return;
        }
        race.chaseCamera?.ChangeCamera(ChaseCameraMode.ThirdPerson);
        // Racing on alone would only take the car away from where the others last saw it.
        if (VehicleSceneManager.Instance.activePlayerVehicle is { } car) VehicleSceneManager.SetControl(car, false);
        OfferRejoin(Net.Ticket is not null && gameStarted && !gameFinished);
        disconnectedPopUp?.SetActive(true);
        disconnectedPopUp?.GetComponentInChildren<Button>()?.Select();
    }
}
