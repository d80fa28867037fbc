using System.Collections;
using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game;

/// <summary>
/// The offline race's screens: start menu, racing HUD, pause menu with its confirmations, and the finish panel
/// with the results and the coin reward. Counts the coins picked up during the race.
/// </summary>
public class InGameMenuController : Behaviour
{
    public GameObject? mobileControls;
    public Image? changeControlsImage;
    public Button? pauseButton;
    public Text? lapText;
    public Text? posText;
    public GameObject? wrongWayPopUp;
    public GameObject? StartMenu;
    public Button? startRaceButton;
    public GameObject? finishPanel;
    public Button? restartFinishButton;
    public Button? mainMenuFinishButton;
    public Button? doubleRewardButton;
    public Text[] positionLabelTexts = [];
    public Text[] playerNamePositionsTexts = [];
    public Text[] rewardTexts = [];
    public Text? playerPositiontext;
    public GameObject[] stars = [];
    public Text? remarksText;
    public GameObject? pauseMenu;
    public Button? repairButton;
    public Button[] resumeButtons = [];
    public Button? mainMenuButton;
    public Button? restartMenuButton;
    public GameObject? rewardPopUp;
    public Text? totalRewardText;
    public int userCoins;
    public GameObject? restartMenu;
    public Button? restartButton;
    public GameObject? quitMenu;
    public Button? quitButton;
    public LoadingScreenManager? loadingScreenManager;
    public ChaseCamera? chaseCamera;
    public VehicleController? playerVehicle;
    public int totalLaps;
    public int totalPlayers;
    public int userCollectedCoins;
    public int currentControls;
    /// <summary>Each result row's race time, beside the figures the rows show.</summary>
    public Text[] raceTimeTexts = [];
    /// <summary>The big "3", "2", "1", "GO!" between the start button and the start.</summary>
    public Text? countdownText;
    public AudioSource? countdownAudio;
    public RaceClock? raceClock;
    public Text? bestLapResultText;
    public ControlsHelp? controlsHelp;

    /// <summary>Seconds between the start button and GO (one per count).</summary>
    public const float CountdownSeconds = 3f;

    bool rewardDoubled;
    bool countingDown;

    static readonly string[] places = ["1st", "2nd", "3rd", "4th", "5th", "6th"];
    static readonly int[] starsForPlace = [3, 3, 2, 2, 1, 1];
    static readonly string[] remarks =
    [
        "Beat The Opponents", "Runner Up!", "Good Race!!", "Better Luck Next Time",
        "Practice Makes a Man Perfect", "Need improvement! Keep Practing",
    ];

    public override void OnEnable()
    {
        EventManager.OnGameStartEvent += OnGameStart;
        EventManager.OnGameFinishEvent += OnGameFinish;
        EventManager.OnLevelCutSceneFinishEvent += OnCutSceneFinish;
        EventManager.PrepareResults += PrepareResults;
        EventManager.OnShowResult += ShowResult;
        CoinsAddEvent.customEvent += OnCoinsCollected;
    }

    public override void OnDisable()
    {
        EventManager.OnGameStartEvent -= OnGameStart;
        EventManager.OnGameFinishEvent -= OnGameFinish;
        EventManager.OnLevelCutSceneFinishEvent -= OnCutSceneFinish;
        EventManager.PrepareResults -= PrepareResults;
        EventManager.OnShowResult -= ShowResult;
        CoinsAddEvent.customEvent -= OnCoinsCollected;
    }

    public override void Start()
    {
        mobileControls?.SetActive(false);
        SetButtonListeners();
        ApplyUserSeetings();
        for (int i = 0; i < positionLabelTexts.Length; i++) ShowRow(i, false);
    }

    // The pause action (Esc or the pad's start button unless rebound) pauses a running race and resumes a paused one, as a press of the shown
    // menu's resume button would: not while something covers it, such as the ad that pausing opens.
    public override void Update()
    {
        if (!GameHost.Current.Input.Actions.Pressed(InputActions.Pause)) return;
        if (controlsHelp is { IsShown: true })
        {
            controlsHelp.Hide();
            return;
        }
        if (IsShown(pauseMenu) || IsShown(restartMenu) || IsShown(quitMenu))
        {
            var ui = GameHost.Current.Ui;
            if (resumeButtons.Any(b => b.gameObject.activeInHierarchy && ui.CanClick(b.name))) ResumeGame();
        }
        else if (IsShown(mobileControls) && !IsShown(finishPanel)) PauseGame();
    }

    static bool IsShown(GameObject? o) => o is not null && o.activeSelf;

    void SetButtonListeners()
    {
        changeControlsImage?.GetComponent<Button>()?.onClick.AddListener(ChangeControlType);
        pauseButton?.onClick.AddListener(PauseGame);
        foreach (var b in resumeButtons) b.onClick.AddListener(ResumeGame);
        restartMenuButton?.onClick.AddListener(() => ActivateMenu(restartMenu?.name ?? ""));
        mainMenuButton?.onClick.AddListener(() => ActivateMenu(quitMenu?.name ?? ""));
        repairButton?.onClick.AddListener(() =>
        {
            ResumeGame();
            playerVehicle?.Repair();
        });
        restartButton?.onClick.AddListener(RestartRace);
        quitButton?.onClick.AddListener(LoadMainMenu);
        mainMenuFinishButton?.onClick.AddListener(LoadMainMenu);
        restartFinishButton?.onClick.AddListener(RestartRace);
        startRaceButton?.onClick.AddListener(() =>
        {
            if (countingDown) return;
            countingDown = true;
            StartCoroutine(CountdownToStart());
        });
    }

    // The start menu goes, the grid counts down 3, 2, 1 and the race starts at GO: nothing moves before it,
    // because the cars get control only with the start event.
    IEnumerator CountdownToStart()
    {
        ActivateMenu("");
        for (int n = (int)CountdownSeconds; n >= 1; n--)
        {
            ShowCount(n.ToString(), GameSounds.CountdownBeep);
            yield return Wait.Seconds(1f);
        }
        ShowCount("GO!", GameSounds.CountdownGo);
        EventManager.OnGameStartEvent?.Invoke(totalLaps, totalPlayers);
        yield return Wait.Seconds(0.8f);
        countdownText?.gameObject.SetActive(false);
    }

    void ShowCount(string text, AudioClip clip)
    {
        if (countdownText is not null)
        {
            countdownText.text = text;
            countdownText.gameObject.SetActive(true);
        }
        countdownAudio?.PlayOneShot(clip);
    }

    void RestartRace() => loadingScreenManager?.LoadScene(SceneManager.GetActiveScene().name);

    void ApplyUserSeetings()
    {
        currentControls = PreferenceStore.GetInt(PPConst.ControlType);
        if (chaseCamera is not null) chaseCamera.useAutoReverse = PreferenceStore.GetInt(PPConst.ReverseCamera) != 0;
        bool damage = PreferenceStore.GetInt(PPConst.Damage) != 0;
        if (playerVehicle is not null) playerVehicle.useDamage = damage;
        repairButton?.gameObject.SetActive(damage);
        AudioListener.volume = PreferenceStore.GetFloat(PPConst.Volume);
        GameHost.Current.Audio.EffectsVolume = PreferenceStore.GetFloat(PPConst.EffectsVolume, 1f);
    }

    public void ActivateMenu(string Menu)
    {
        foreach (var menu in new[] { pauseMenu, quitMenu, restartMenu, StartMenu, finishPanel })
            menu?.SetActive(menu.name == Menu);
        FocusFirstButton(Menu);
    }

    // Keyboard and pad users need a selected button to press with Enter or the pad's confirm button.
    void FocusFirstButton(string Menu)
    {
        var shown = new[] { pauseMenu, quitMenu, restartMenu, StartMenu, finishPanel }.FirstOrDefault(m => m is not null && m.name == Menu);
        shown?.GetComponentInChildren<Button>()?.Select();
    }

    void OnCutSceneFinish() => ActivateMenu(StartMenu?.name ?? "");

    void OnGameStart(int totalLaps, int totalPlayers)
    {
        mobileControls?.SetActive(true);
        ActivateMenu("");
        if (lapText is not null) lapText.text = "Laps " + 1 + "/" + totalLaps;
        // The ranking's first word comes a tick later; until then the player stands where the grid put it, on pole.
        if (posText is not null && posText.text == "") posText.text = "Pos" + 1 + "/" + totalPlayers;
    }

    void OnGameFinish()
    {
        lapText?.transform.parent?.gameObject.SetActive(false);
        posText?.transform.parent?.gameObject.SetActive(false);
    }

    void OnCoinsCollected(int amount) => userCollectedCoins += amount;

    void PrepareResults(ref List<PlayerDataForPositionSystem> playersData)
    {
        int n = playersData.Count;
        for (int i = 1; i <= n && i <= positionLabelTexts.Length; i++)
        {
            ShowRow(i - 1, true);
            SetText(playerNamePositionsTexts, i - 1, DisplayName.Shown(playersData[i - 1].playerName));
            SetText(rewardTexts, i - 1, ((userCollectedCoins + n * 150) / i).ToString());
            SetText(raceTimeTexts, i - 1, RaceTimeOf(playersData[i - 1].playerID));
        }
        if (bestLapResultText is not null && raceClock is not null && !double.IsNaN(raceClock.BestLapTime))
            bestLapResultText.text = "Your best lap  " + RaceClock.Format(raceClock.BestLapTime);
        GiveRewardToUser(playersData);
    }

    // A car still racing when the player finished shows the lap it was on.
    string RaceTimeOf(int playerID)
    {
        if (raceClock is null) return "";
        if (raceClock.FinishTime(playerID) is double t) return RaceClock.Format(t);
        return "Lap " + Math.Min(totalLaps, raceClock.LapsDone(playerID) + 1) + "/" + totalLaps;
    }

    void GiveRewardToUser(List<PlayerDataForPositionSystem> playersData)
    {
        // The player's own record, by car identity: an opponent may carry the same name.
        byte? ownId = playerVehicle?.GetComponent<UserCarController>()?.playerID;
        int position = playersData.FindIndex(p => p.playerID == ownId) + 1;
        int amount = position == 0 ? userCollectedCoins : userCollectedCoins + playersData.Count * 150 / position;
        UserData.AddCoins(amount);
        userCoins = amount;

        foreach (var star in stars) star.SetActive(false);
        if (position >= 1 && position <= places.Length)
        {
            if (playerPositiontext is not null) playerPositiontext.text = places[position - 1];
            for (int i = 0; i < starsForPlace[position - 1] && i < stars.Length; i++) stars[i].SetActive(true);
            if (remarksText is not null) remarksText.text = remarks[position - 1];
        }

        if (doubleRewardButton is not null)
        {
            doubleRewardButton.onClick.AddListener(() => AdsManager.Instance.ShowRewardedAds(GiveReward));
            doubleRewardButton.interactable = AdsManager.Instance.CanShowAds;
        }
    }

    void ShowResult() => ActivateMenu(finishPanel?.name ?? "");

    public void PauseGame()
    {
        ShowInterstitialAd();
        ActivateMenu(pauseMenu?.name ?? "");
        EventManager.OnGamePauseEvent?.Invoke();
    }

    /// <summary>The restart key: the race stands still under the restart question, which defaults to no.</summary>
    public void AskToRestart()
    {
        EventManager.OnGamePauseEvent?.Invoke();
        ActivateMenu(restartMenu?.name ?? "");
    }

    public void ResumeGame()
    {
        EventManager.OnGameResumeEvent?.Invoke();
        ActivateMenu("");
    }

    public void LoadMainMenu()
    {
        chaseCamera?.ChangeCamera(ChaseCameraMode.ThirdPerson);
        loadingScreenManager?.LoadScene("Main Menu");
    }

    public void ChangeControlType()
    {
        currentControls = currentControls >= 3 ? 0 : currentControls + 1;
        VehicleSceneManager.SetMobileController((ControlScheme)currentControls);
        PreferenceStore.SetInt(PPConst.ControlType, currentControls);
        // Pressing it is choosing on-screen controls: they show and stay chosen for the next races.
        PreferenceStore.SetInt(PPConst.OnScreenControls, 1);
        mobileControls?.GetComponentInChildren<OnScreenControls>()?.SetActive(true);
    }

    public void ShowInterstitialAd() => AdsManager.Instance.ShowInterstitialAds();

    // One ad, one extra reward: a second press before the first reward arrives must not pay twice.
    void GiveReward()
    {
        if (rewardDoubled) return;
        rewardDoubled = true;
        if (doubleRewardButton is not null) doubleRewardButton.interactable = false;
        rewardPopUp?.SetActive(true);
        int doubled = 2 * userCoins;
        if (totalRewardText is not null) totalRewardText.text = " Congratulations!!\n You Got $" + doubled;
        UserData.DoubleReward(userCoins);
    }

    void ShowRow(int i, bool shown)
    {
        foreach (var column in new[] { positionLabelTexts, playerNamePositionsTexts, rewardTexts, raceTimeTexts })
            if (i < column.Length) column[i].gameObject.SetActive(shown);
    }

    static void SetText(Text[] column, int i, string value)
    {
        if (i < column.Length) column[i].text = value;
    }
}
