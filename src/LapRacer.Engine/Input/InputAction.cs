namespace LapRacer.Engine;

/// <summary>Where an action works. Two actions that can be live at once must not share a binding.</summary>
[Flags]
public enum InputContext
{
    Menu = 1,
    OfflineRace = 2,
    OnlineRace = 4,
    Replay = 8,
    Race = OfflineRace | OnlineRace,
    Everywhere = Menu | Race | Replay,
}

/// <summary>
/// Something the player does with a key, mouse button or pad: its stored name (<see cref="Id"/>), the words the
/// help and the controls page show, where it works, and the bindings it has until the player changes them.
/// </summary>
public sealed class InputAction(string id, string label, InputContext contexts, params InputBinding[] defaults)
{
    public string Id { get; } = id;
    public string Label { get; } = label;
    public InputContext Contexts { get; } = contexts;
    public IReadOnlyList<InputBinding> Defaults { get; } = defaults;

    public override string ToString() => Id;
}
