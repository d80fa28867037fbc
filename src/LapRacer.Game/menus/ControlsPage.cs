using LapRacer.Engine;
using LapRacer.Game.Kit;

namespace LapRacer.Game.Menus;

/// <summary>
/// The settings' Controls page: every action of the table of controls with two keyboard (or mouse) bindings and
/// its pad binding. A press on a binding waits for the new key or pad button: Esc cancels, Delete clears the
/// slot, and a control another action already uses where this one works is refused with a message. Changes are
/// stored at once; the defaults button puts every action back.
/// </summary>
public class ControlsPage : Behaviour
{
    /// <summary>The slot of an action's pad bindings; 0 and 1 are its keys.</summary>
    public const int PadSlot = 2;

    public Text? statusText;
    public readonly List<(InputAction action, int slot, Button button)> cells = new();

    (InputAction action, int slot)? capturing;
    int captureFrame, endFrame = -1;

    static InputActions Table => GameHost.Current.Input.Actions;

    public const string Hint = "Pick a binding, then press the new key or pad button.";

    public override void OnEnable()
    {
        Refresh();
        Say(Hint);
    }

    public override void OnDisable()
    {
        EndCapture();
        ReleaseKeys();
    }

    /// <summary>Waits for the control that <paramref name="slot"/> of <paramref name="action"/> gets next.</summary>
    public void Begin(InputAction action, int slot)
    {
        EndCapture();
        capturing = (action, slot);
        // The press that chose the binding (a click, Enter or the pad's A) is not the new binding.
        captureFrame = Time.frameCount;
        host.Ui.keyboardCaptured = true;
        Refresh();
        Say(slot == PadSlot ? $"Press a pad button for {action.Label}.  Esc cancels, Delete clears."
            : $"Press a key or mouse button for {action.Label}.  Esc cancels, Delete clears.");
    }

    public override void Update()
    {
        // The keys stay taken for the rest of the frame whose press ended a capture, so its Esc does not go back too.
        if (capturing is null && endFrame >= 0 && Time.frameCount > endFrame) ReleaseKeys();
        if (capturing is not var (action, slot) || Time.frameCount == captureFrame) return;
        if (host.Input.FirstPressed() is not { } pressed) return;
        if (pressed == InputBinding.Of(Key.Escape) || pressed == InputBinding.Of(MouseButton.Left))
        {
            EndCapture();
            Say(Hint);
            return;
        }
        bool clear = pressed == InputBinding.Of(Key.Delete);
        // A key pressed while a pad binding waits (and the other way round) is not what the player is choosing.
        if (!clear && pressed.IsPad != (slot == PadSlot)) return;
        EndCapture();
        var refused = Table.TrySet(action, Changed(action, slot, clear ? null : pressed));
        Refresh();
        if (refused is null) Say(Hint);
        else Say($"{pressed.Label} is taken by {refused.Label}: change that one first.", Palette.Danger);
    }

    /// <summary>The action's bindings with one slot replaced, or cleared when <paramref name="binding"/> is null.</summary>
    static List<InputBinding> Changed(InputAction action, int slot, InputBinding? binding)
    {
        var keys = Table.BindingsOf(action).Where(b => !b.IsPad).ToList();
        var pads = Table.BindingsOf(action).Where(b => b.IsPad).ToList();
        if (slot == PadSlot)
        {
            pads.Clear();
            if (binding is { } b) pads.Add(b);
        }
        else if (binding is { } b)
        {
            if (slot < keys.Count) keys[slot] = b;
            else keys.Add(b);
        }
        else if (slot < keys.Count) keys.RemoveAt(slot);
        return [.. keys, .. pads];
    }

    public void Defaults()
    {
        EndCapture();
        Table.ResetToDefaults();
        Refresh();
        Say("Every control is back to its default.");
    }

    void EndCapture()
    {
        if (capturing is null) return;
        capturing = null;
        endFrame = GameHost.HasCurrent ? Time.frameCount : 0;
        Refresh();
    }

    void ReleaseKeys()
    {
        endFrame = -1;
        if (GameHost.HasCurrent) GameHost.Current.Ui.keyboardCaptured = false;
    }

    void Refresh()
    {
        foreach (var (action, slot, button) in cells)
            if (button.GetComponentInChildren<Text>() is { } text)
                text.text = capturing == (action, slot) ? "press…" : CellText(action, slot);
    }

    /// <summary>What a binding's button shows: the key of that slot, or all pad bindings; a dash when there is none.</summary>
    public static string CellText(InputAction action, int slot)
    {
        if (slot == PadSlot)
        {
            string pad = Table.Describe(action, pad: true);
            return pad.Length > 0 ? pad : "–";
        }
        var keys = Table.BindingsOf(action).Where(b => !b.IsPad).ToList();
        return slot < keys.Count ? keys[slot].Label : "–";
    }

    void Say(string text, Color? color = null)
    {
        if (statusText is null) return;
        statusText.text = text;
        statusText.color = color ?? Palette.Gold;
    }
}
