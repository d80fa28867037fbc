using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>
/// A service component with one live instance per run: found in the loaded scenes or created on demand, kept
/// across scene changes; a later copy removes its own object when it wakes.
/// </summary>
public abstract class MySingleton<T> : Behaviour where T : MySingleton<T>, new()
{
    static T? instance;
    // A host that has been disposed leaves its objects undestroyed; its instance is not this run's.
    static GameHost? instanceHost;

    static bool Registered => EngineObject.Alive(instance) && instanceHost == GameHost.Current;

    public static T Instance
    {
        get
        {
            if (Registered) return instance!;
            instance = EngineObject.FindObjectOfType<T>();
            instanceHost = GameHost.Current;
            if (instance is null)
            {
                // Waking registers the new component, so it is the instance before this returns.
                instance = new GameObject(typeof(T).Name).AddComponent<T>();
            }
            return instance;
        }
    }

    protected virtual void OnCreated() { }

    public override void Awake()
    {
        OnCreated();
        if (Registered && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        instance = (T)this;
        instanceHost = GameHost.Current;
    }
}
