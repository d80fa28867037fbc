using LapRacer.Engine;

namespace LapRacer.Game.Kit;

/// <summary>The colours of the game's screens: menus, race HUD, pop-ups and dialogs.</summary>
public static class Palette
{
    /// <summary>Menu panels: the show room shows faintly through them.</summary>
    public static readonly Color MenuPanel = new(0.07f, 0.09f, 0.14f, 0.94f);
    /// <summary>Race panels: nearly opaque, so the HUD does not show through the menus and results.</summary>
    public static readonly Color RacePanel = new(0.07f, 0.09f, 0.14f, 0.97f);
    /// <summary>Pop-ups stack (an error over the name pop-up), so their boxes hide what lies below.</summary>
    public static readonly Color PopUpBox = new(0.07f, 0.09f, 0.14f, 1f);
    public static readonly Color Card = new(0.13f, 0.16f, 0.23f, 1f);
    public static readonly Color Widget = new(0.22f, 0.25f, 0.33f);
    public static readonly Color Accent = new(0.98f, 0.62f, 0.1f);
    public static readonly Color Good = new(0.18f, 0.62f, 0.33f);
    public static readonly Color Danger = new(0.8f, 0.25f, 0.2f);
    /// <summary>The race's buttons.</summary>
    public static readonly Color RaceButton = new(0.2f, 0.45f, 0.85f);
    /// <summary>Secondary text on dark panels.</summary>
    public static readonly Color Muted = new(0.68f, 0.72f, 0.8f);
    /// <summary>Secondary text over the race, a little lighter than on the menus' panels.</summary>
    public static readonly Color Soft = new(0.8f, 0.85f, 0.95f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    /// <summary>The blocker behind pop-ups and dialogs.</summary>
    public static readonly Color Dim = new(0, 0, 0, 0.62f);
    /// <summary>The online race's chat and its quick phrases, see-through over the race.</summary>
    public static readonly Color ChatPanel = new(0.06f, 0.08f, 0.13f, 0.93f);
    /// <summary>The strip behind the racing read-outs.</summary>
    public static readonly Color HudBack = new(0, 0, 0, 0.45f);
    /// <summary>The on-screen driving controls: see-through pads and firmer knobs.</summary>
    public static readonly Color Control = new(1f, 1f, 1f, 0.22f), Knob = new(1f, 1f, 1f, 0.55f);
}
