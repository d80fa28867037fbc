namespace LapRacer.Engine;

/// <summary>A list of listeners a widget calls (a click). A listener that throws is logged and the rest still run.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();

    public int listenerCount => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Error($"UI listener: {e}"); }
        }
    }
}
