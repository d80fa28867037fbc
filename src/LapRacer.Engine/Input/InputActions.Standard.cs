/*
 * Defines the race and menu actions and gathers them, with the replay ones, into Standard, which
 * InputActions' constructor adds to its table in list order. The table is keyed by instance, so
 * callers must pass these fields; a second InputAction with the same id would get its own entry.
 * The id also forms the preference key, so changing one leaves a player's stored binding unread.
 * Action fields here must stay above Standard, because static initializers in a file run from top
 * to bottom and a later field would still be null.
 */
using static LapRacer.Engine.InputBinding;

namespace LapRacer.Engine;

// The actions every race and menu has, with their default keys, mouse buttons and pad buttons.
public sealed partial class InputActions
{
    public static readonly InputAction Throttle = new("Throttle", "Accelerate", InputContext.Race,
        Of(Key.W), Of(Key.Up), Of(GamepadAxis.RightTrigger));
    /// <summary>
    /// A trigger that rests at -1 is clamped to 0 by AxisTravel, so it does not brake until pulled
    /// above 0.
    /// </summary>
    public static readonly InputAction Brake = new("Brake", "Brake / reverse", InputContext.Race,
        Of(Key.S), Of(Key.Down), Of(GamepadAxis.LeftTrigger));
    /// <summary>
    /// Shares the LeftX axis with SteerRight, split by sign: a reading of -0.6 gives 0.6 here and 0
    /// there.
    /// </summary>
    public static readonly InputAction SteerLeft = new("SteerLeft", "Steer left", InputContext.Race,
        Of(Key.A), Of(Key.Left), Of(GamepadAxis.LeftX, negative: true));
    public static readonly InputAction SteerRight = new("SteerRight", "Steer right", InputContext.Race,
        Of(Key.D), Of(Key.Right), Of(GamepadAxis.LeftX));
    public static readonly InputAction Handbrake = new("Handbrake", "Handbrake", InputContext.Race,
        Of(Key.Space), Of(GamepadButton.South), Of(GamepadButton.West));
    public static readonly InputAction LookBack = new("LookBack", "Look back (hold)", InputContext.Race,
        Of(Key.C), Of(MouseButton.Right), Of(GamepadButton.LeftShoulder));
    public static readonly InputAction ResetCar = new("ResetCar", "Reset the car", InputContext.Race,
        Of(Key.R), Of(GamepadButton.Select));
    public static readonly InputAction Pause = new("Pause", "Pause / resume", InputContext.Race,
        Of(Key.Escape), Of(GamepadButton.Start));
    /// <summary>
    /// Offline only, so its bindings may also serve online-only actions such as Chat, but not those
    /// of the whole Race context, which includes OfflineRace. It has no pad default, so Describe
    /// gives an empty text for the pad side.
    /// </summary>
    public static readonly InputAction Restart = new("Restart", "Restart the race", InputContext.OfflineRace,
        Of(Key.Backspace));
    public static readonly InputAction Chat = new("Chat", "Open the chat", InputContext.OnlineRace,
        Of(Key.T), Of(Key.Enter), Of(GamepadButton.North));
    public static readonly InputAction Repair = new("Repair", "Repair the car", InputContext.OnlineRace,
        Of(Key.F), Of(GamepadButton.RightShoulder));
    public static readonly InputAction ChangeControls = new("ChangeControls", "Change controls", InputContext.OnlineRace,
        Of(Key.V));
    public static readonly InputAction Help = new("Help", "List of controls", InputContext.Race,
        Of(Key.F1));
    /// <summary>
    /// Everywhere overlaps each other context, so F11 cannot be given to another action in the
    /// table while it is bound here.
    /// </summary>
    public static readonly InputAction Fullscreen = new("Fullscreen", "Fullscreen", InputContext.Everywhere,
        Of(Key.F11));

    /// <summary>
    /// Menu shares no bit with Race or Replay, which lets the arrows work menus here and also drive
    /// the car.
    /// </summary>
    public static readonly InputAction MenuUp = new("MenuUp", "Menu up", InputContext.Menu, Of(Key.Up), Of(GamepadButton.DpadUp));
    public static readonly InputAction MenuDown = new("MenuDown", "Menu down", InputContext.Menu, Of(Key.Down), Of(GamepadButton.DpadDown));
    public static readonly InputAction MenuLeft = new("MenuLeft", "Menu left", InputContext.Menu, Of(Key.Left), Of(GamepadButton.DpadLeft));
    public static readonly InputAction MenuRight = new("MenuRight", "Menu right", InputContext.Menu, Of(Key.Right), Of(GamepadButton.DpadRight));
    public static readonly InputAction MenuSelect = new("MenuSelect", "Menu select", InputContext.Menu,
        Of(Key.Enter), Of(Key.Space), Of(GamepadButton.South));
    public static readonly InputAction MenuBack = new("MenuBack", "Menu back", InputContext.Menu,
        Of(Key.Escape), Of(GamepadButton.East));

    /// <summary>In the order the help and the controls page list them; the game's powers come after these.</summary>
    public static readonly IReadOnlyList<InputAction> Standard =
    [
        Throttle, Brake, SteerLeft, SteerRight, Handbrake, LookBack, ResetCar, Pause, Restart, Chat, Repair, ChangeControls,
        Help, Fullscreen, MenuUp, MenuDown, MenuLeft, MenuRight, MenuSelect, MenuBack,
        ReplayPlayPause, ReplaySlower, ReplayFaster, ReplayStepBack, ReplayStepForward, ReplayRewind, ReplayFastForward,
        ReplayToStart, ReplayCamera, ReplayPreviousCar, ReplayNextCar, ReplayOrbitDrag, ReplayOrbitLeft, ReplayOrbitRight,
        ReplayOrbitUp, ReplayOrbitDown, ReplayLeave,
    ];
}
