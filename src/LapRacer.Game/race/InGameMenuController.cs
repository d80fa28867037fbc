using System.Collections;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Services;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>
/// The offline race's screens: start menu, racing HUD, pause menu with its confirmations, and the finish panel
/// with the results and the coin reward. Counts the coins picked up during the race.
/// </summary>
public class InGameMenuController : Behaviour
{
    public Button? pauseButton;
    public GameObject? StartMenu;
    public Button? startRaceButton;
    public Button? restartFinishButton;
    public GameObject? pauseMenu;
    public Button[] resumeButtons = [];
    public Button? mainMenuButton;
    public Button? restartMenuButton;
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
    public AudioSource? countdownAudio;
    public RaceClock? raceClock;
    public Text? bestLapResultText;
    public ControlsHelp? controlsHelp;
    /// <summary>A replay on show: the race runs its rules unseen, and the viewer has the keys and the screen.</summary>
    public bool watched;

    /// <summary>The screens both modes share, held by the race manager on this object.</summary>
    public RaceHud? Hud => Manager?.hud;
    public RaceResults? Results => Hud?.results;
    GameObject? mobileControls => Hud?.group;
    GameObject? finishPanel => Hud?.results.finishPanel;

    /// <summary>Seconds between the start button and GO (one per count).</summary>
    public const float CountdownSeconds = 3f;

    bool countingDown;
    RaceManager? manager;
    RaceManager? Manager => manager ??= GetComponent<RaceManager>();

    public override void OnEnable()
    {
        EventManager.OnGameStartEvent += OnGameStart;
        EventManager.OnGameFinishEvent += OnGameFinish;
        EventManager.OnLevelCutSceneFinishEvent += OnCutSceneFinish;
        EventManager.OnShowResult += ShowResult;
        CoinsAddEvent.customEvent += OnCoinsCollected;
    }

    public override void OnDisable()
    {
        EventManager.OnGameStartEvent -= OnGameStart;
        EventManager.OnGameFinishEvent -= OnGameFinish;
        EventManager.OnLevelCutSceneFinishEvent -= OnCutSceneFinish;
        EventManager.OnShowResult -= ShowResult;
        CoinsAddEvent.customEvent -= OnCoinsCollected;
    }

    public override void Start()
    {
        SetButtonListeners();
        ApplyUserSeetings();
        Results?.HideRows();
    }

    // The pause action (Esc or the pad's start button unless rebound) pauses a running race and resumes a paused one, as a press of the shown
    // menu's resume button would: not while something covers it, such as the ad that pausing opens.
    public override void Update()
    {
        if (watched) return;
        if (host.Input.FocusLost && Racing && Time.timeScale > 0 && controlsHelp is not { IsShown: true }) PauseForAbsence();
        if (!host.Input.Actions.Pressed(InputActions.Pause)) return;
        if (controlsHelp is { IsShown: true })
        {
            controlsHelp.Hide();
            return;
        }
        if (IsShown(pauseMenu) || IsShown(restartMenu) || IsShown(quitMenu))
        {
            var ui = host.Ui;
            if (resumeButtons.Any(b => b.gameObject.activeInHierarchy && ui.CanClick(b.name))) ResumeGame();
        }
        else if (Racing) PauseGame();
    }

    bool Racing => IsShown(mobileControls) && !IsShown(finishPanel) && !IsShown(pauseMenu) && !IsShown(restartMenu) && !IsShown(quitMenu);

    // The player went to another window: the race and its clock wait under the pause menu. No ad: nobody is
    // there to see it.
    void PauseForAbsence()
    {
        ActivateMenu(pauseMenu?.name ?? "");
        EventManager.OnGamePauseEvent?.Invoke();
    }

    static bool IsShown(GameObject? o) => o is not null && o.activeSelf;

    void SetButtonListeners()
    {
        pauseButton?.onClick.AddListener(PauseGame);
        foreach (var b in resumeButtons) b.onClick.AddListener(ResumeGame);
        restartMenuButton?.onClick.AddListener(() => ActivateMenu(restartMenu?.name ?? ""));
        mainMenuButton?.onClick.AddListener(() => ActivateMenu(quitMenu?.name ?? ""));
        Hud?.repairButton.onClick.AddListener(Repair);
        restartButton?.onClick.AddListener(RestartRace);
        quitButton?.onClick.AddListener(LoadMainMenu);
        Results?.mainMenuFinishButton?.onClick.AddListener(LoadMainMenu);
        restartFinishButton?.onClick.AddListener(RestartRace);
        startRaceButton?.onClick.AddListener(StartRace);
    }

    /// <summary>Told when START is pressed and when the car is repaired: presses a replay makes again.</summary>
    public event Action? startPressed, repaired;

    /// <summary>START: the count down to GO.</summary>
    public void StartRace()
    {
        if (countingDown) return;
        countingDown = true;
        startPressed?.Invoke();
        StartCoroutine(CountdownToStart());
    }

    public void Repair()
    {
        ResumeGame();
        playerVehicle?.Repair();
        repaired?.Invoke();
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
        Hud?.countdownText.gameObject.SetActive(false);
    }

    void ShowCount(string text, AudioClip clip)
    {
        if (Hud?.countdownText is { } count)
        {
            count.text = text;
            count.gameObject.SetActive(true);
        }
        countdownAudio?.PlayOneShot(clip);
    }

    void RestartRace() => loadingScreenManager?.LoadScene(SceneManager.GetActiveScene().name);

    void ApplyUserSeetings()
    {
        bool damage = PreferenceStore.GetInt(PPConst.Damage) != 0;
        if (playerVehicle is not null) playerVehicle.useDamage = damage;
        Manager?.UseStoredSettings(damage);
        AudioListener.volume = PreferenceStore.GetFloat(PPConst.Volume);
        host.Audio.EffectsVolume = PreferenceStore.GetFloat(PPConst.EffectsVolume, 1f);
    }

    public void ActivateMenu(string Menu)
    {
        if (watched) Menu = "";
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
        if (Hud is null) return;
        Hud.lapText.text = RaceHud.LapReadout(1, totalLaps);
        // The ranking's first word comes a tick later; until then the player stands where the grid put it, on pole.
        if (Hud.posText.text == "") Hud.posText.text = RaceHud.PlaceReadout(1, totalPlayers);
    }

    void OnGameFinish()
    {
        Hud?.lapText.transform.parent?.gameObject.SetActive(false);
        Hud?.PosPanel.SetActive(false);
    }

    void OnCoinsCollected(int amount) => userCollectedCoins += amount;

    /// <summary>The player's best lap under the results, once the race manager has filled them.</summary>
    public void ShowBestLap()
    {
        if (bestLapResultText is not null && raceClock is not null && !double.IsNaN(raceClock.BestLapTime))
            bestLapResultText.text = "Your best lap  " + RaceClock.Format(raceClock.BestLapTime);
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

    public void ShowInterstitialAd() => AdsManager.Instance.ShowInterstitialAds();
}
