using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>Fires the shown power buttons from the keyboard or a gamepad, as a click would; not while paused.</summary>
public class PowerButtonShortcuts : Behaviour
{
    public Button?[] buttons = [];
    public Key[] keys = [];
    public GamepadButton[] padButtons = [];

    public override void Update()
    {
        if (Time.timeScale <= 0f) return;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } button || !button.IsInteractable()) continue;
            bool key = i < keys.Length && Input.GetKeyDown(keys[i]);
            bool pad = i < padButtons.Length && Input.GetButtonDown(padButtons[i]);
            if (key || pad) button.onClick.Invoke();
        }
    }
}
