/*
 * Calls the listeners in the order they were added; one that throws is logged and the rest still
 * run.
 */
namespace LapRacer.Engine;

/// <summary>A list of listeners called with the widget's new value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public int listenerCount => listeners.Count;
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // Iterating over a copy lets a listener add or remove listeners; the change counts from
        // the next call.
        foreach (var a in listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Error($"UI listener: {e}"); }
        }
    }
}
