/*
 * Holds one scene object's name, tag, layer, own active flag and component list, and leaves
 * lifecycle work to the host's World. Construction registers the object there, and attaching
 * components or switching it on or off passes through the same World. Whether the object counts as
 * active, and the searches in parents and children, are worked out on each call by walking the
 * Transform tree, with nothing cached.
 */
namespace LapRacer.Engine;

public sealed class GameObject : EngineObject
{
    string _name;
    bool _activeSelf = true;
    /// <summary>
    /// The constructor puts the transform in first, so searches that match by type meet it before
    /// any other component.
    /// </summary>
    internal readonly List<Component> components = new();
    internal Scene? scene;
    /// <summary>Set on template objects and their children: they get no lifecycle calls.</summary>
    internal bool isTemplate;
    /// <summary>
    /// Set on the root of a hierarchy by DontDestroyOnLoad, whichever object below it was passed
    /// in.
    /// </summary>
    internal bool SurvivesSceneChange;

    public override string name { get => _name; set => _name = value ?? ""; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    /// <summary>The host whose world holds this object.</summary>
    public GameHost host { get; }

    public GameObject(string name = "GameObject") : this(name, GameHost.Current.World) { }

    /// <summary>
    /// The transform bypasses Attach and is in place before Register, so the world never receives
    /// an object without one.
    /// </summary>
    internal GameObject(string name, World world)
    {
        _name = name ?? "";
        host = world.Host;
        transform = new Transform { gameObject = this };
        components.Add(transform);
        world.Register(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public bool activeSelf => _activeSelf;
    /// <summary>
    /// One inactive ancestor is enough for false: a child with its own flag on under a switched-off
    /// root is inactive. IsDestroyed is checked for this object only, not its ancestors.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public Scene? Scene => scene;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Must be read before the flag changes, because activeInHierarchy reads that flag; the
        // world needs the earlier state to tell whether anything really changed.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        host.World.ActivationChanged(this, wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)host.World.Attach(this, new T());
    public Component AddComponent(Type t) => host.World.Attach(this, (Component)Activator.CreateInstance(t)!);

    /// <summary>
    /// T may be an interface or base class; the first match in list order wins, and components
    /// marked destroyed are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Searches depth first, this object before its children, and an inactive object hides its
    /// whole branch unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in go.transform.children) Collect(child.gameObject, list, includeInactive);
    }

    /// <summary>
    /// Starts at this object and, unlike the child searches, ignores whether objects are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>The active object with this name; a path "a/b" searches below a root named "a".</summary>
    public static GameObject? Find(string name) => GameHost.Current.World.Find(name);
    public static GameObject? FindWithTag(string tag) => GameHost.Current.World.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameHost.Current.World.FindAllWithTag(tag);
}
