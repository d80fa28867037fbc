namespace LapRacer.Engine;

/// <summary>The build list of code-built scenes and the loading of one at a time.</summary>
public sealed class SceneRegistry
{
    readonly GameHost host;
    readonly List<(string path, Action<Scene> build)> buildList = new();
    readonly Scene survivors = new("DontDestroyOnLoad", -1);
    int? pending;

    public Scene ActiveScene { get; private set; } = new("Untitled", -1);
    internal Scene SceneForNewObjects => loading ?? ActiveScene;
    Scene? loading;

    /// <summary>Raised once after each scene has been built and its objects have woken.</summary>
    public event Action<Scene>? Loaded;

    internal SceneRegistry(GameHost host) => this.host = host;

    public int Count => buildList.Count;

    /// <summary>Adds a scene at the next build position; <paramref name="build"/> creates its objects.</summary>
    public void Add(string path, Action<Scene> build) => buildList.Add((path, build));

    public string PathOf(int buildIndex) => buildIndex >= 0 && buildIndex < buildList.Count ? buildList[buildIndex].path : "";

    public int IndexOf(string nameOrPath)
    {
        for (int i = 0; i < buildList.Count; i++)
            if (buildList[i].path == nameOrPath || Scene.SceneNameOf(buildList[i].path) == nameOrPath) return i;
        return -1;
    }

    /// <summary>Asks for a load at the end of the current frame. An unknown scene is logged and ignored.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            Log.Error($"Scene {buildIndex} is not in the build list");
            return;
        }
        pending = buildIndex;
    }

    public void Load(string nameOrPath)
    {
        int i = IndexOf(nameOrPath);
        if (i < 0) { Log.Error($"Scene '{nameOrPath}' is not in the build list"); return; }
        pending = i;
    }

    public bool IsLoadPending => pending is not null;

    internal void ProcessPendingLoad()
    {
        if (pending is not int index) return;
        pending = null;
        LoadNow(index);
    }

    /// <summary>Leaves the active scene (keeping survivors) and builds the scene at <paramref name="index"/>.</summary>
    public void LoadNow(int index)
    {
        var world = host.World;
        foreach (var go in world.objects)
            if (go.SurvivesSceneChange && go.transform.parent is null) Reparent(go, survivors);
        ActiveScene.isLoaded = false;
        world.UnloadSceneObjects();
        var scene = new Scene(buildList[index].path, index);
        loading = scene;
        world.BeginBatch();
        try { buildList[index].build(scene); }
        catch (Exception e) { Log.Error($"Building scene '{scene.name}' failed: {e}"); }
        finally
        {
            loading = null;
            ActiveScene = scene;
            scene.isLoaded = true;
            world.EndBatch();
        }
        Loaded?.Invoke(scene);
    }

    static void Reparent(GameObject go, Scene s)
    {
        go.scene = s;
        foreach (var c in go.transform.children) Reparent(c.gameObject, s);
    }
}

/// <summary>Static view of the current host's scenes.</summary>
public static class SceneManager
{
    static SceneRegistry R => GameHost.Current.Scenes;
    public static void LoadScene(string nameOrPath) => R.Load(nameOrPath);
    public static void LoadScene(int buildIndex) => R.Load(buildIndex);
    public static Scene GetActiveScene() => R.ActiveScene;
    public static int sceneCountInBuildSettings => R.Count;
    public static string GetScenePathByBuildIndex(int i) => R.PathOf(i);
    public static event Action<Scene> sceneLoaded
    {
        add => R.Loaded += value;
        remove => R.Loaded -= value;
    }
}
