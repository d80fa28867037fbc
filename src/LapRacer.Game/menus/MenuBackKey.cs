using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>
/// Escape (or the gamepad's east button) presses the first of <see cref="backButtons"/> that the player could
/// press now: pop-ups' cancel buttons come first in the list, then the panels' back buttons.
/// </summary>
public class MenuBackKey : Behaviour
{
    public List<Button> backButtons = new();

    public override void Update()
    {
        var input = GameHost.Current.Input;
        if (!input.GetKeyDown(Key.Escape) && !input.GetButtonDown(GamepadButton.East)) return;
        var ui = GameHost.Current.Ui;
        if (ui.IsTyping) return;
        foreach (var b in backButtons)
            if (b.IsInteractable() && ui.CanClick(b.name))
            {
                b.onClick.Invoke();
                return;
            }
    }
}
