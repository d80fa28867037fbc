using LapRacer.Engine;

namespace LapRacer.Game.Services;

/// <summary>
/// A service component with one live instance per run: found in the loaded scenes or created on demand, kept
/// across scene changes; a later copy removes its own object when it wakes.
/// </summary>
public abstract class MySingleton<T> : Behaviour where T : MySingleton<T>, new()
{
    // Kept on the host: a host that has been disposed leaves its objects undestroyed, and its instance is not this run's.
    static T? Registered => GameHost.Current.Services.Get<T>() is { } live && EngineObject.Alive(live) ? live : null;

    public static T Instance
    {
        get
        {
            if (Registered is { } live) return live;
            var found = EngineObject.FindObjectOfType<T>();
            if (found is not null) GameHost.Current.Services.Set(found);
            // Waking registers the new component, so it is the instance before this returns.
            return found ?? new GameObject(typeof(T).Name).AddComponent<T>();
        }
    }

    protected virtual void OnCreated() { }

    public override void Awake()
    {
        OnCreated();
        if (Registered is { } live && live != this)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        GameHost.Current.Services.Set((T)this);
    }
}
