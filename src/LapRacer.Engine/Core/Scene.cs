namespace LapRacer.Engine;

/// <summary>A loaded scene: its name, path, build position and objects.</summary>
public sealed class Scene
{
    public string name { get; }
    public string path { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string path, int buildIndex)
    {
        this.path = path;
        this.buildIndex = buildIndex;
        name = SceneNameOf(path);
    }

    /// <summary>The path cut after the last "/" and before the last ".".</summary>
    public static string SceneNameOf(string path)
    {
        int slash = path.LastIndexOf('/');
        var n = slash >= 0 ? path[(slash + 1)..] : path;
        int dot = n.LastIndexOf('.');
        return dot > 0 ? n[..dot] : n;
    }

    public GameObject[] GetRootGameObjects()
        => GameHost.Current.World.objects.Where(o => o.scene == this && o.transform.parent is null).ToArray();
}
