using System.Numerics;

namespace LapRacer.Engine;

/// <summary>The input of one frame: what is held, where the pointer is, what was typed.</summary>
public sealed class InputState
{
    public readonly HashSet<Key> keys = new();
    /// <summary>How often each key went down since the last frame, releases in between included.</summary>
    public readonly Dictionary<Key, int> presses = new();
    public readonly HashSet<MouseButton> mouseButtons = new();
    public readonly HashSet<GamepadButton> padButtons = new();
    public readonly float[] padAxes = new float[6];
    public Vector2 mousePosition;
    public float mouseWheel;
    public string typed = "";
    public bool gamepadConnected;
    /// <summary>Whether the window has the keyboard focus; a headless host always has.</summary>
    public bool focused = true;

    public void CopyFrom(InputState o)
    {
        keys.Clear(); keys.UnionWith(o.keys);
        presses.Clear();
        foreach (var (k, n) in o.presses) presses[k] = n;
        mouseButtons.Clear(); mouseButtons.UnionWith(o.mouseButtons);
        padButtons.Clear(); padButtons.UnionWith(o.padButtons);
        Array.Copy(o.padAxes, padAxes, padAxes.Length);
        mousePosition = o.mousePosition;
        mouseWheel = o.mouseWheel;
        typed = o.typed;
        gamepadConnected = o.gamepadConnected;
        focused = o.focused;
    }
}
