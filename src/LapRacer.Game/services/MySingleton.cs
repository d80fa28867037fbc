using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>
/// A service component with one live instance per run: found in the loaded scenes or created on demand, kept
/// across scene changes; a later copy removes its own object when it wakes.
/// </summary>
public abstract class MySingleton<T> : Behaviour where T : MySingleton<T>, new()
{
    static T? instance;

    public static T Instance
    {
        get
        {
            if (EngineObject.Alive(instance)) return instance!;
            instance = EngineObject.FindObjectOfType<T>();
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
        if (EngineObject.Alive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        instance = (T)this;
    }
}
