namespace LapRacer.Engine;

/// <summary>Toggles of which at most one is on; unless <see cref="allowSwitchOff"/>, the one that is on stays on when pressed.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    internal List<Toggle> toggles = new();

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.isOn) t.SetFromGroup(false, notify);
    }

    public bool AnyTogglesOn() => toggles.Exists(t => t.isOn);
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn).ToArray();

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in toggles.ToArray()) t.SetFromGroup(false, notify);
    }
}
