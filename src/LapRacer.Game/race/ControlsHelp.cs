using LapRacer.Engine;

namespace LapRacer.Game.Race;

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

    /// <summary>The start menu's line, from the keys bound now: "WASD or arrows drive, Space handbrake, R resets the car".</summary>
    public static string StartHint(InputActions table)
    {
        var parts = new List<string>();
        var drive = new[] { KeySet(table, 0), KeySet(table, 1) }.Where(k => k.Length > 0).ToList();
        if (drive.Count > 0) parts.Add(string.Join(" or ", drive) + " drive");
        if (FirstKey(table, InputActions.Handbrake) is { Length: > 0 } handbrake) parts.Add(handbrake + " handbrake");
        if (FirstKey(table, InputActions.ResetCar) is { Length: > 0 } reset) parts.Add(reset + " resets the car");
        return string.Join(", ", parts);
    }

    /// <summary>The action's first key or mouse button as written on screen; empty when it has none.</summary>
    public static string FirstKey(InputActions table, InputAction action)
    {
        foreach (var b in table.BindingsOf(action))
            if (!b.IsPad) return b.Label;
        return "";
    }

    static readonly InputAction[] Driving = [InputActions.Throttle, InputActions.SteerLeft, InputActions.Brake, InputActions.SteerRight];

    // The keys in one slot of the four driving actions: "WASD", "arrows", or the keys one by one.
    static string KeySet(InputActions table, int slot)
    {
        var keys = Driving.Select(a => table.BindingsOf(a).Where(b => !b.IsPad).ElementAtOrDefault(slot)).ToList();
        if (keys.Any(k => k == default)) return "";
        if (keys.SequenceEqual([InputBinding.Of(Key.Up), InputBinding.Of(Key.Left), InputBinding.Of(Key.Down), InputBinding.Of(Key.Right)])) return "arrows";
        var labels = keys.Select(k => k.Label).ToList();
        return labels.All(l => l.Length == 1) ? string.Concat(labels) : string.Join(" ", labels);
    }

    bool pausedTheRace;
    Selectable? selectedBefore;

    public bool IsShown => overlay is not null && overlay.activeSelf;

    public override void Start() => closeButton?.onClick.AddListener(Hide);

    public override void Update()
    {
        if (host.Input.Actions.Pressed(InputActions.Help)) Toggle();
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
        selectedBefore = host.Ui.selected;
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
