using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>
/// The overlay that lists every key and pad button of the race. The help action (F1) opens and closes it, as do the "Controls"
/// buttons of the start and pause menus; opened over a running race it pauses it, and closing gives the time back.
/// </summary>
public class ControlsHelp : Behaviour
{
    public GameObject? overlay;
    public Button? closeButton;

    /// <summary>
    /// Keyboard and mouse, gamepad and what it does, for every action of the offline race in the table of
    /// controls, in its order.
    /// </summary>
    public static IReadOnlyList<(string keys, string pad, string action)> Rows(InputActions table)
        => table.All.Where(a => (a.Contexts & InputContext.OfflineRace) != 0)
            .Select(a => (table.Describe(a, pad: false), table.Describe(a, pad: true), a.Label)).ToList();

    bool pausedTheRace;
    Selectable? selectedBefore;

    public bool IsShown => overlay is not null && overlay.activeSelf;

    public override void Start() => closeButton?.onClick.AddListener(Hide);

    public override void Update()
    {
        if (GameHost.Current.Input.Actions.Pressed(InputActions.Help)) Toggle();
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
