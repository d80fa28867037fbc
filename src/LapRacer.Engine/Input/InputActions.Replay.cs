/*
 * Defines the replay viewer's actions as shared instances, each with a storage id, a label, the
 * Replay context and its default bindings. InputActions' constructor adds them to the table
 * through the Standard list; an action left out of that list would join only when added or first
 * asked about. ClashWith and Clashes compare only actions whose contexts overlap, so Space can
 * serve both here and for Handbrake, but two replay actions must not share a control.
 */
using static LapRacer.Engine.InputBinding;

namespace LapRacer.Engine;

// The replay viewer's actions: nothing is driven there, so they may reuse the race's keys.
public sealed partial class InputActions
{
    public static readonly InputAction ReplayPlayPause = new("ReplayPlayPause", "Replay: play / pause", InputContext.Replay,
        Of(Key.Space), Of(Key.P), Of(GamepadButton.South));
    public static readonly InputAction ReplaySlower = new("ReplaySlower", "Replay: slower", InputContext.Replay,
        Of(Key.Down), Of(Key.Minus), Of(GamepadButton.DpadDown));
    public static readonly InputAction ReplayFaster = new("ReplayFaster", "Replay: faster", InputContext.Replay,
        Of(Key.Up), Of(Key.Equal), Of(GamepadButton.DpadUp));
    public static readonly InputAction ReplayStepBack = new("ReplayStepBack", "Replay: one step back", InputContext.Replay,
        Of(Key.Comma), Of(GamepadButton.DpadLeft));
    public static readonly InputAction ReplayStepForward = new("ReplayStepForward", "Replay: one step on", InputContext.Replay,
        Of(Key.Period), Of(GamepadButton.DpadRight));
    /// <summary>
    /// The trigger is bound as an axis, so Value follows its travel while the Left key gives a full
    /// 1. Held turns true only past 0.5.
    /// </summary>
    public static readonly InputAction ReplayRewind = new("ReplayRewind", "Replay: rewind (hold)", InputContext.Replay,
        Of(Key.Left), Of(GamepadAxis.LeftTrigger));
    public static readonly InputAction ReplayFastForward = new("ReplayFastForward", "Replay: fast forward (hold)", InputContext.Replay,
        Of(Key.Right), Of(GamepadAxis.RightTrigger));
    public static readonly InputAction ReplayToStart = new("ReplayToStart", "Replay: back to the start", InputContext.Replay,
        Of(Key.Home), Of(GamepadButton.Select));
    public static readonly InputAction ReplayCamera = new("ReplayCamera", "Replay: next camera", InputContext.Replay,
        Of(Key.C), Of(GamepadButton.North));
    public static readonly InputAction ReplayPreviousCar = new("ReplayPreviousCar", "Replay: previous car", InputContext.Replay,
        Of(Key.Q), Of(GamepadButton.LeftShoulder));
    public static readonly InputAction ReplayNextCar = new("ReplayNextCar", "Replay: next car", InputContext.Replay,
        Of(Key.E), Of(GamepadButton.RightShoulder));
    /// <summary>
    /// The two bindings are alternatives, not a chord: either one alone makes Held true.
    /// </summary>
    public static readonly InputAction ReplayOrbitDrag = new("ReplayOrbitDrag", "Replay: orbit camera (drag)", InputContext.Replay,
        Of(MouseButton.Left), Of(Key.LeftAlt));
    /// <summary>
    /// AxisTravel flips the sign for a negative binding: RightX at -0.8 reads 0.8 here and 0 for
    /// ReplayOrbitRight. The directions count as different controls, so the pair does not clash.
    /// </summary>
    public static readonly InputAction ReplayOrbitLeft = new("ReplayOrbitLeft", "Replay: orbit left", InputContext.Replay,
        Of(Key.J), Of(GamepadAxis.RightX, negative: true));
    public static readonly InputAction ReplayOrbitRight = new("ReplayOrbitRight", "Replay: orbit right", InputContext.Replay,
        Of(Key.L), Of(GamepadAxis.RightX));
    public static readonly InputAction ReplayOrbitUp = new("ReplayOrbitUp", "Replay: orbit up", InputContext.Replay,
        Of(Key.I), Of(GamepadAxis.RightY, negative: true));
    public static readonly InputAction ReplayOrbitDown = new("ReplayOrbitDown", "Replay: orbit down", InputContext.Replay,
        Of(Key.K), Of(GamepadAxis.RightY));
    public static readonly InputAction ReplayLeave = new("ReplayLeave", "Replay: leave", InputContext.Replay,
        Of(Key.Escape), Of(Key.Backspace), Of(GamepadButton.East));
}
