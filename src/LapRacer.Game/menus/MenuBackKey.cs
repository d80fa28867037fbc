using LapRacer.Engine;

namespace LapRacer.Game.Menus;

/// <summary>
/// The menu's back action (Esc or the pad's east button unless rebound) presses the first of <see cref="backButtons"/> that the player could
/// press now: pop-ups' cancel buttons come first in the list, then the panels' back buttons.
/// </summary>
public class MenuBackKey : Behaviour
{
    public List<Button> backButtons = new();

    public override void Update()
    {
        var input = host.Input;
        if (!input.Actions.Pressed(InputActions.MenuBack)) return;
        var ui = host.Ui;
        if (ui.IsTyping) return;
        foreach (var b in backButtons)
            if (b.IsInteractable() && ui.CanClick(b.name))
            {
                b.onClick.Invoke();
                return;
            }
    }
}
