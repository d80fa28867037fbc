using System.Globalization;

namespace LapRacer.Engine;

public enum BindingDevice { Key, Mouse, PadButton, PadAxis }

/// <summary>
/// One key, mouse button, pad button or pad axis direction that works an action. An axis binding reads the
/// axis's travel in its direction (0..1), a button or key reads 0 or 1.
/// </summary>
public readonly record struct InputBinding(BindingDevice Device, int Code, bool Negative = false)
{
    public static InputBinding Of(Key k) => new(BindingDevice.Key, (int)k);
    public static InputBinding Of(MouseButton b) => new(BindingDevice.Mouse, (int)b);
    public static InputBinding Of(GamepadButton b) => new(BindingDevice.PadButton, (int)b);
    public static InputBinding Of(GamepadAxis a, bool negative = false) => new(BindingDevice.PadAxis, (int)a, negative);

    /// <summary>Keyboard and mouse on one side, the pad on the other: each cell of the controls page holds one of them.</summary>
    public bool IsPad => Device is BindingDevice.PadButton or BindingDevice.PadAxis;

    /// <summary>How the binding is written on screen: "W", "Up", "Right mouse", "RT", "Left stick left".</summary>
    public string Label => Device switch
    {
        BindingDevice.Key => KeyLabel((Key)Code),
        BindingDevice.Mouse => (MouseButton)Code switch { MouseButton.Left => "Left mouse", MouseButton.Right => "Right mouse", _ => "Middle mouse" },
        BindingDevice.PadButton => PadLabel((GamepadButton)Code),
        _ => AxisLabel((GamepadAxis)Code, Negative),
    };

    static string KeyLabel(Key k) => k switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(k - Key.D0)).ToString(CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        _ => k.ToString(),
    };

    static string PadLabel(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.Home => "Home",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        _ => "D-pad right",
    };

    static string AxisLabel(GamepadAxis a, bool negative) => a switch
    {
        GamepadAxis.LeftTrigger => "LT",
        GamepadAxis.RightTrigger => "RT",
        GamepadAxis.LeftX => negative ? "Left stick left" : "Left stick right",
        GamepadAxis.LeftY => negative ? "Left stick up" : "Left stick down",
        GamepadAxis.RightX => negative ? "Right stick left" : "Right stick right",
        _ => negative ? "Right stick up" : "Right stick down",
    };

    /// <summary>A short stored form: "k87" a key, "m1" a mouse button, "p7" a pad button, "a+5" / "a-0" an axis.</summary>
    public string Encode() => Device switch
    {
        BindingDevice.Key => "k" + Code.ToString(CultureInfo.InvariantCulture),
        BindingDevice.Mouse => "m" + Code.ToString(CultureInfo.InvariantCulture),
        BindingDevice.PadButton => "p" + Code.ToString(CultureInfo.InvariantCulture),
        _ => (Negative ? "a-" : "a+") + Code.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Reads <see cref="Encode"/>'s form; null for anything else, a code this build does not know included.</summary>
    public static InputBinding? Decode(string text)
    {
        if (text.Length < 2) return null;
        bool axis = text[0] == 'a';
        if (axis && (text.Length < 3 || text[1] is not ('+' or '-'))) return null;
        if (!int.TryParse(text.AsSpan(axis ? 2 : 1), NumberStyles.None, CultureInfo.InvariantCulture, out int code)) return null;
        return text[0] switch
        {
            'k' when code != (int)Key.None && Enum.IsDefined((Key)code) => Of((Key)code),
            'm' when Enum.IsDefined((MouseButton)code) => Of((MouseButton)code),
            'p' when Enum.IsDefined((GamepadButton)code) => Of((GamepadButton)code),
            'a' when Enum.IsDefined((GamepadAxis)code) => Of((GamepadAxis)code, text[1] == '-'),
            _ => null,
        };
    }
}
