using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Input as the game reads it. A window backend fills <see cref="Current"/> before each frame; tests set it
/// directly with the injection helpers. "Down" and "Up" compare with the previous frame; a key the backend saw go
/// down again since then is down too, so quick taps in consecutive frames each count.
/// </summary>
public sealed class InputSystem
{
    public InputState Current { get; } = new();
    readonly InputState previous = new();

    /// <summary>The table of controls: what each action is bound to.</summary>
    public InputActions Actions { get; }

    public InputSystem() => Actions = new InputActions(this);

    public bool GetKey(Key k) => Current.keys.Contains(k);
    public bool GetKeyDown(Key k) => GetKeyPresses(k) > 0;
    /// <summary>How many times the key went down this frame: several when typed faster than the frame rate.</summary>
    public int GetKeyPresses(Key k) =>
        Math.Max(Current.presses.GetValueOrDefault(k), Current.keys.Contains(k) && !previous.keys.Contains(k) ? 1 : 0);
    public bool GetKeyUp(Key k) => !Current.keys.Contains(k) && previous.keys.Contains(k);
    public bool GetMouseButton(MouseButton b) => Current.mouseButtons.Contains(b);
    public bool GetMouseButtonDown(MouseButton b) => Current.mouseButtons.Contains(b) && !previous.mouseButtons.Contains(b);
    public bool GetMouseButtonUp(MouseButton b) => !Current.mouseButtons.Contains(b) && previous.mouseButtons.Contains(b);
    public bool GetButton(GamepadButton b) => Current.padButtons.Contains(b);
    public bool GetButtonDown(GamepadButton b) => Current.padButtons.Contains(b) && !previous.padButtons.Contains(b);
    public float GetAxis(GamepadAxis a) => Current.padAxes[(int)a];
    /// <summary>How far a pad axis is pushed in the binding's direction, 0..1, this frame or the previous one.</summary>
    public float AxisTravel(InputBinding axis, bool previous)
    {
        float v = (previous ? this.previous : Current).padAxes[axis.Code];
        return Math.Clamp(axis.Negative ? -v : v, 0f, 1f);
    }

    /// <summary>
    /// The first key, mouse button, pad button or pad axis (pushed past most of its travel) that went down this
    /// frame, for a player choosing a binding; null when nothing did.
    /// </summary>
    public InputBinding? FirstPressed()
    {
        foreach (var k in Current.keys)
            if (GetKeyDown(k)) return InputBinding.Of(k);
        foreach (var k in Current.presses.Keys)
            if (GetKeyDown(k)) return InputBinding.Of(k);
        foreach (var b in Current.mouseButtons)
            if (GetMouseButtonDown(b)) return InputBinding.Of(b);
        foreach (var b in Current.padButtons)
            if (GetButtonDown(b)) return InputBinding.Of(b);
        for (int a = 0; a < Current.padAxes.Length; a++)
            foreach (bool negative in (ReadOnlySpan<bool>)[false, true])
            {
                // The triggers rest at one end of their axis: only their push counts.
                if (negative && a >= (int)GamepadAxis.LeftTrigger) continue;
                var axis = InputBinding.Of((GamepadAxis)a, negative);
                if (AxisTravel(axis, false) > 0.7f && AxisTravel(axis, true) <= 0.7f) return axis;
            }
        return null;
    }

    public Vector2 mousePosition => Current.mousePosition;
    public Vector2 mouseDelta => Current.mousePosition - previous.mousePosition;
    public float mouseWheel => Current.mouseWheel;
    public string inputString => Current.typed;
    /// <summary>The window has the keyboard focus (the player is here).</summary>
    public bool HasFocus => Current.focused;
    /// <summary>The window lost the focus since the last frame: another window took the keyboard.</summary>
    public bool FocusLost => !Current.focused && previous.focused;

    /// <summary>Called by the host after each frame so the next frame sees edges.</summary>
    internal void EndFrame()
    {
        previous.CopyFrom(Current);
        Current.presses.Clear();
        Current.typed = "";
        Current.mouseWheel = 0;
    }

    // Injection for tests and tools.
    public void Press(Key k) => Current.keys.Add(k);
    public void Release(Key k) => Current.keys.Remove(k);
    /// <summary>A press and release since the last frame, as a window reports a quick tap.</summary>
    public void Tap(Key k) => Current.presses[k] = Current.presses.GetValueOrDefault(k) + 1;
    public void Press(MouseButton b) => Current.mouseButtons.Add(b);
    public void Release(MouseButton b) => Current.mouseButtons.Remove(b);
    public void Press(GamepadButton b) => Current.padButtons.Add(b);
    public void Release(GamepadButton b) => Current.padButtons.Remove(b);
    public void SetAxis(GamepadAxis a, float v) => Current.padAxes[(int)a] = Math.Clamp(v, -1f, 1f);
    public void MoveMouse(Vector2 p) => Current.mousePosition = p;
    public void Type(string text) => Current.typed += text;
    public void SetFocus(bool focused) => Current.focused = focused;
    public void ReleaseAll()
    {
        Current.keys.Clear(); Current.mouseButtons.Clear(); Current.padButtons.Clear();
        Array.Clear(Current.padAxes);
    }
}

/// <summary>Static view of the current host's input.</summary>
public static class Input
{
    static InputSystem I => GameHost.Current.Input;
    public static bool GetKey(Key k) => I.GetKey(k);
    public static bool GetKeyDown(Key k) => I.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => I.GetKeyUp(k);
    public static bool GetMouseButton(MouseButton b) => I.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => I.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => I.GetMouseButtonUp(b);
    public static bool GetButton(GamepadButton b) => I.GetButton(b);
    public static bool GetButtonDown(GamepadButton b) => I.GetButtonDown(b);
    public static float GetAxis(GamepadAxis a) => I.GetAxis(a);
    public static Vector2 mousePosition => I.mousePosition;
    public static float mouseWheel => I.mouseWheel;
    public static string inputString => I.inputString;
}
