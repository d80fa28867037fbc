/*
 * Lays out the cells through which a player picks the bindings of each action: two for keyboard or
 * mouse and one for the gamepad. ControlsPanel places headers and rows from the host's action
 * list, and Binding makes each cell and records it in the ControlsPage component. A cell's click
 * then calls Begin on that page with its action and slot, and the Defaults button goes to the page
 * as well.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Menus.SettingsNames;

namespace LapRacer.Game.Menus;

// The settings' Controls page: the table of controls in two columns, one row per action.
public sealed partial class MainMenuScene
{
    const float BindRow = 37, BindTop = 112;

    GameObject ControlsPanel()
    {
        var panel = Screen(canvas, ControlsMenuUI);
        var box = Box(panel.transform, "ControlsBox", MenuPanel, new Spot(Centre, Vector2.Zero, new(1250, 632)), radius: 18);
        var b = box.transform;
        Label(b, "ControlsTitle", "Controls", 36, new Spot(Top, new(0, 10), new(600, 46)));
        var page = panel.AddComponent<ControlsPage>();
        page.statusText = Label(b, ControlsStatusText, ControlsPage.Hint, 20, new Spot(Top, new(0, 56), new(1180, 28)), color: Gold);

        var actions = host.Input.Actions.All;
        // Rounds up so that an odd action goes to the left column: 15 actions give 8 rows on the
        // left and 7 on the right.
        int perColumn = (actions.Count + 1) / 2;
        for (int column = 0; column < 2; column++)
        {
            float x = 20 + column * 616;
            Label(b, "ActionHeader" + column, "Action", 18, new Spot(TopLeft, new(x, BindTop - 28), new(226, 24)), alignment: TextAnchor.MiddleLeft, color: Muted);
            Label(b, "KeysHeader" + column, "Keyboard and mouse", 18, new Spot(TopLeft, new(x + 232, BindTop - 28), new(232, 24)), color: Muted);
            Label(b, "PadHeader" + column, "Gamepad", 18, new Spot(TopLeft, new(x + 470, BindTop - 28), new(124, 24)), color: Muted);
        }
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            // The integer division picks the column before it is scaled, and the remainder picks
            // the row: with 8 per column, action 9 lands at x 636, y 149.
            float x = 20 + i / perColumn * 616, y = BindTop + i % perColumn * BindRow;
            Label(b, "Action" + action.Id, action.Label, 18, new Spot(TopLeft, new(x, y), new(226, 32)), alignment: TextAnchor.MiddleLeft);
            Binding(page, b, action, 0, new(x + 232, y), 113);
            Binding(page, b, action, 1, new(x + 351, y), 113);
            Binding(page, b, action, ControlsPage.PadSlot, new(x + 470, y), 124);
        }
        // Runs after the loop because cells is filled there; the first cell is slot 0 of the first
        // action, so the list needs at least one action.
        firstWidgets[panel] = page.cells[0].button;

        Button(b, ControlsDefaultsButton, "Defaults", new Spot(Bottom, new(-150, -14), new(260, 52)), page.Defaults, clip: ClipNames.Toggle);
        Button(b, ControlsBackButton, "Back", new Spot(Bottom, new(150, -14), new(260, 52)),
            () => Show(handler.SettingsMenuUI!), color: Accent, clip: ClipNames.CLickCancel);
        return panel;
    }

    void Binding(ControlsPage page, Transform parent, InputAction action, int slot, Vector2 at, float width)
    {
        var button = Button(parent, BindingButton(action.Id, slot), "", new Spot(TopLeft, at, new(width, 32)), () => page.Begin(action, slot), fontSize: 16);
        page.cells.Add((action, slot, button));
    }
}
