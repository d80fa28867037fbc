using System.Numerics;
using LapRacer.Engine;
using static LapRacer.Game.RaceSceneUi;

namespace LapRacer.Game;

/// <summary>
/// The three power buttons, in a row above the pedals (right under the mini-map), each hidden until its power is
/// held. Keys 1, 2, 3 and the gamepad's north, east and right-shoulder buttons press them too.
/// </summary>
public static class PowerHud
{
    public const string PortalButtonName = "PortalButton", RampButtonName = "RampButton", SpikeButtonName = "SpikeButton";
    public const string PortalHint = "Portal (1): opens a gate ahead that jumps you further along the track";
    public const string RampHint = "Ramp (2): sends a ramp driving ahead of you to launch over the cars in front";
    public const string SpikeHint = "Spikes (3): drops spikes on the road that slow every car driving over them";
    const float Size = 92f, Gap = 12f;

    public static (Button portal, Button ramp, Button spike) Build(GameObject canvas)
    {
        // Each says its key and pad button.
        var portal = PowerButton(canvas, PortalButtonName, "PORTAL\n1 · Y", PickupTemplates.PortalColor, 2);
        var ramp = PowerButton(canvas, RampButtonName, "RAMP\n2 · B", PickupTemplates.RampColor, 1);
        var spike = PowerButton(canvas, SpikeButtonName, "SPIKES\n3 · RB", PickupTemplates.SpikeColor, 0);

        var shortcuts = canvas.AddComponent<PowerButtonShortcuts>();
        shortcuts.buttons = [portal, ramp, spike];
        shortcuts.keys = [Key.D1, Key.D2, Key.D3];
        shortcuts.padButtons = [GamepadButton.North, GamepadButton.East, GamepadButton.RightShoulder];

        var hint = canvas.AddComponent<PowerHints>();
        hint.buttons = [portal, ramp, spike];
        hint.hints = [PortalHint, RampHint, SpikeHint];
        var text = Label(canvas, "PowerHintText", "", 26);
        text.gameObject.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(900, 44));
        text.color = new Color(1f, 0.95f, 0.8f);
        text.shadowColor = new Color(0, 0, 0, 0.9f);
        text.gameObject.SetActive(false);
        hint.hintText = text;
        return (portal, ramp, spike);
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
