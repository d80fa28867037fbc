using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>
/// The overlay that lists every key and pad button of the race. F1 opens and closes it, as do the "Controls"
/// buttons of the start and pause menus; opened over a running race it pauses it, and closing gives the time back.
/// </summary>
public class ControlsHelp : Behaviour
{
    public GameObject? overlay;
    public Button? closeButton;

    /// <summary>Keyboard, gamepad and what it does, in the order the overlay lists them.</summary>
    public static readonly (string keys, string pad, string action)[] Bindings =
    [
        ("Arrows / W A S D", "RT  LT  left stick", "Drive, brake and reverse, steer"),
        ("Space", "A / X", "Handbrake"),
        ("1   2   3", "Y   B   RB", "Portal, ramp, spikes (once picked up)"),
        ("C (hold)", "LB (hold)", "Look back"),
        ("R", "Back", "Reset the car at the last checkpoint"),
        ("Esc", "Start", "Pause and resume"),
        ("Backspace", "", "Restart the race (asks first)"),
        ("F1", "", "This list of controls"),
        ("F11 or Alt+Enter", "", "Fullscreen on and off"),
    ];

    bool pausedTheRace;
    Selectable? selectedBefore;

    public bool IsShown => overlay is not null && overlay.activeSelf;

    public override void Start() => closeButton?.onClick.AddListener(Hide);

    public override void Update()
    {
        if (Input.GetKeyDown(Key.F1)) Toggle();
    }

    public void Toggle()
    {
        if (IsShown) Hide();
        else Show();
    }

    public void Show()
    {
        if (overlay is null || IsShown) return;
        // Help costs no race time: a running race (or countdown) stands still while the list is up.
        pausedTheRace = Time.timeScale > 0;
        if (pausedTheRace) EventManager.OnGamePauseEvent?.Invoke();
        selectedBefore = GameHost.Current.Ui.selected;
        overlay.SetActive(true);
        closeButton?.Select();
    }

    public void Hide()
    {
        if (overlay is null || !IsShown) return;
        overlay.SetActive(false);
        if (pausedTheRace) EventManager.OnGameResumeEvent?.Invoke();
        pausedTheRace = false;
        if (selectedBefore is { IsDestroyed: false } s && s.gameObject.activeInHierarchy) s.Select();
    }
}
