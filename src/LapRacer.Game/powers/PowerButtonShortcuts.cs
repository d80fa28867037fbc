using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>Fires the shown power buttons by their actions, as a click would; not while paused.</summary>
public class PowerButtonShortcuts : Behaviour
{
    public Button?[] buttons = [];
    public InputAction[] actions = [];

    public override void Update()
    {
        if (Time.timeScale <= 0f) return;
        var table = host.Input.Actions;
        for (int i = 0; i < buttons.Length && i < actions.Length; i++)
            if (buttons[i] is { } button && button.IsInteractable() && table.Pressed(actions[i])) button.onClick.Invoke();
    }
}
