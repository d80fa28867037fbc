using System.Numerics;
using LapRacer.Engine;
using static LapRacer.Game.Palette;
using static LapRacer.Game.UiKit;

namespace LapRacer.Game;

/// <summary>
/// The power buttons of <see cref="PowerCatalog"/>, in a row above the pedals (right under the mini-map), the
/// first leftmost, each hidden until its power is held. Each power's key and gamepad button press it too, and the
/// first pickup of each power ever shows its hint.
/// </summary>
public static class PowerHud
{
    const float Size = 92f, Gap = 12f;
    public const string HintTextName = "PowerHintText";

    /// <summary>The buttons, in catalogue order.</summary>
    public static Button[] Build(GameObject canvas)
    {
        var powers = PowerCatalog.All;
        var buttons = powers.Select((p, i) => PowerButton(canvas, p.ButtonName, p.Caption, p.Color, powers.Count - 1 - i)).ToArray();

        var shortcuts = canvas.AddComponent<PowerButtonShortcuts>();
        shortcuts.buttons = buttons;
        shortcuts.keys = powers.Select(p => p.Key).ToArray();
        shortcuts.padButtons = powers.Select(p => p.PadButton).ToArray();

        var hint = canvas.AddComponent<PowerHints>();
        hint.buttons = buttons;
        hint.hints = powers.Select(p => p.Hint).ToArray();
        var text = Label(canvas, HintTextName, "", 26);
        text.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(900, 44));
        text.color = new Color(1f, 0.95f, 0.8f);
        text.shadowColor = new Color(0, 0, 0, 0.9f);
        text.gameObject.SetActive(false);
        hint.hintText = text;
        return buttons;
    }

    // Slot 0 is the rightmost; the pedals end 200 pixels above the bottom edge.
    static Button PowerButton(GameObject canvas, string name, string caption, Color color, int slot)
    {
        var button = Button(canvas, name, caption, PropMeshes.Shade(color, 0.85f), 18);
        button.gameObject.Place(new Vector2(1, 1), new Vector2(-30 - slot * (Size + Gap), -212), new Vector2(Size, Size));
        button.GetComponent<Image>()!.cornerRadius = Size / 2f;
        // Driving controls: the arrow keys and the handbrake's space must never move to them and press them.
        button.navigable = false;
        // Drawn under the menus that pop up over the race.
        button.transform.SetSiblingIndex(0);
        button.gameObject.SetActive(false);
        return button;
    }
}
