namespace LapRacer.Engine;

/// <summary>
/// Named templates ("resources"): each is built once, lives outside every scene without lifecycle calls, and is
/// copied into the scene by <see cref="EngineObject.Instantiate(GameObject)"/>.
/// </summary>
public sealed class TemplateRegistry
{
    readonly GameHost host;
    readonly Dictionary<string, Func<GameObject>> factories = new();
    readonly Dictionary<string, GameObject> built = new();

    internal TemplateRegistry(GameHost host) => this.host = host;

    public void Register(string name, Func<GameObject> build)
    {
        factories[name] = build;
        built.Remove(name);
    }

    public bool Has(string name) => factories.ContainsKey(name);

    /// <summary>The template, or null (logged) when no template has that name.</summary>
    public GameObject? Load(string name)
    {
        if (built.TryGetValue(name, out var go)) return go;
        if (!factories.TryGetValue(name, out var f))
        {
            Log.Error($"No template named '{name}'");
            return null;
        }
        go = Build(f);
        built[name] = go;
        return go;
    }

    /// <summary>Builds an object tree as a template: no scene, no lifecycle calls.</summary>
    public GameObject Build(Func<GameObject> factory)
    {
        host.World.BeginTemplate();
        try { return factory(); }
        finally { host.World.EndTemplate(); }
    }
}

/// <summary>Static view of the current host's templates.</summary>
public static class Templates
{
    public static GameObject? Load(string name) => GameHost.Current.Templates.Load(name);
    public static T? Load<T>(string name) where T : class => Load(name)?.GetComponent<T>();
}
