using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Tracks;
using static LapRacer.Game.Kit.UiKit;

namespace LapRacer.Game.Powers;

/// <summary>
/// The power buttons of <see cref="PowerCatalog"/>, in a row above the pedals (right under the mini-map), the
/// first leftmost, each hidden until its power is held. Each power's action presses it too (the button shows its
/// key and pad button), and the first pickup of each power ever shows its hint.
/// </summary>
public static class PowerHud
{
    const float Size = 92f, Gap = 12f;
    public const string HintTextName = "PowerHintText";

    /// <summary>The buttons, in catalogue order.</summary>
    public static Button[] Build(GameObject canvas)
    {
        var powers = PowerCatalog.All;
        var table = canvas.host.Input.Actions;
        var buttons = powers.Select((p, i) => PowerButton(canvas, p.ButtonName, ButtonText(table, p), p.Color, powers.Count - 1 - i)).ToArray();

        var shortcuts = canvas.AddComponent<PowerButtonShortcuts>();
        shortcuts.buttons = buttons;
        shortcuts.actions = powers.Select(p => p.Action).ToArray();

        var hint = canvas.AddComponent<PowerHints>();
        hint.buttons = buttons;
        hint.hints = powers.Select(p => HintText(table, p)).ToArray();
        var text = Label(canvas, HintTextName, "", 26);
        text.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(900, 44));
        text.color = new Color(1f, 0.95f, 0.8f);
        text.shadowColor = new Color(0, 0, 0, 0.9f);
        text.gameObject.SetActive(false);
        hint.hintText = text;
        return buttons;
    }

    /// <summary>"PORTAL" over its key and pad button: "1 · Y".</summary>
    public static string ButtonText(InputActions table, PowerKind power)
        => power.Caption.ToUpperInvariant() + "\n" + string.Join(" · ", new[] { First(table, power, false), First(table, power, true) }.Where(s => s.Length > 0));

    /// <summary>"Portal (1): opens a gate …", with the power's key as bound now.</summary>
    public static string HintText(InputActions table, PowerKind power)
    {
        string key = First(table, power, false);
        return power.Caption + (key.Length > 0 ? " (" + key + ")" : "") + ": " + power.Hint;
    }

    static string First(InputActions table, PowerKind power, bool pad)
    {
        foreach (var b in table.BindingsOf(power.Action))
            if (b.IsPad == pad) return b.Label;
        return "";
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
