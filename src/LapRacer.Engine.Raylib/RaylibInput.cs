using System.Text;
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// Copies the window's real keyboard, mouse and driving gamepad (the first of several that moves) into the
/// host's input each frame. A key or mouse
/// button pressed and released between two frames counts as held for one frame, so a quick tap or click at a
/// low frame rate still reaches the game once.
/// </summary>
internal static class RaylibInput
{
    // Our key, button and axis values are Raylib's, so each maps by a cast.
    static readonly Key[] keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly GamepadButton[] padButtons = Enum.GetValues<GamepadButton>();
    static readonly StringBuilder typed = new();
    static readonly HashSet<MouseButton> wasDown = new(), released = new();
    const int MaxPads = 4;
    static readonly GamepadPicker pads = new();
    static readonly bool[] connected = new bool[MaxPads];
    static readonly HashSet<GamepadButton> padDown = new();
    static readonly float[] padAxes = new float[6];

    public static void Read(InputState s, X11ReleaseWatch clicks)
    {
        s.keys.Clear();
        foreach (var k in keys)
            if (RL.Raylib.IsKeyDown((RL.KeyboardKey)k)) s.keys.Add(k);
        // Raylib queues every key press, also one already released, and a key tapped twice twice.
        for (int k = RL.Raylib.GetKeyPressed(); k != 0; k = RL.Raylib.GetKeyPressed())
            if (Enum.IsDefined((Key)k))
            {
                s.keys.Add((Key)k);
                s.presses[(Key)k] = s.presses.GetValueOrDefault((Key)k) + 1;
            }

        s.focused = RL.Raylib.IsWindowFocused();
        s.mousePosition = RL.Raylib.GetMousePosition();
        wasDown.Clear();
        wasDown.UnionWith(s.mouseButtons);
        s.mouseButtons.Clear();
        for (int b = 0; b <= (int)MouseButton.Middle; b++)
            if (RL.Raylib.IsMouseButtonDown((RL.MouseButton)b)) s.mouseButtons.Add((MouseButton)b);
        clicks.Drain(released);
        // The pointer's releases are heard anywhere on the screen: only those over a focused window click in it.
        if (RL.Raylib.IsWindowFocused() && s.mousePosition.X >= 0 && s.mousePosition.Y >= 0
            && s.mousePosition.X < RL.Raylib.GetScreenWidth() && s.mousePosition.Y < RL.Raylib.GetScreenHeight())
            foreach (var b in released)
                if (!wasDown.Contains(b)) s.mouseButtons.Add(b);
        s.mouseWheel += RL.Raylib.GetMouseWheelMove();

        s.padButtons.Clear();
        for (int i = 0; i < MaxPads; i++) connected[i] = RL.Raylib.IsGamepadAvailable(i);
        int pad = pads.Update(connected, i =>
        {
            ReadPad(i, padDown, padAxes);
            return GamepadPicker.Moved(padDown, padAxes);
        });
        s.gamepadConnected = Array.IndexOf(connected, true) >= 0;
        if (pad >= 0) ReadPad(pad, s.padButtons, s.padAxes);
        else Array.Clear(s.padAxes);

        typed.Clear();
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
            if (c >= 32) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) s.typed += typed.ToString();
    }

    static void ReadPad(int pad, HashSet<GamepadButton> buttons, float[] axes)
    {
        buttons.Clear();
        foreach (var b in padButtons)
            if (RL.Raylib.IsGamepadButtonDown(pad, (RL.GamepadButton)b)) buttons.Add(b);
        for (int a = 0; a < axes.Length; a++) axes[a] = RL.Raylib.GetGamepadAxisMovement(pad, (RL.GamepadAxis)a);
    }
}
