/*
 * Checks scene loading: when a requested load takes effect, which objects survive it, and how
 * scenes are found by name or index. AddScenes registers two builders with the host. LoadScene
 * only makes a request, and the next host step carries it out.
 */
using LapRacer.Engine;

namespace LapRacer.Engine.Tests;

public class SceneTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    sealed class Wired : Behaviour
    {
        public GameObject? other;
        public bool sawOtherInAwake;
        /// <summary>
        /// Records whether the reference was already set when Awake ran, which depends on when the
        /// engine calls it.
        /// </summary>
        public override void Awake() => sawOtherInAwake = other is not null;
    }

    void AddScenes()
    {
        // The order of registration sets the build index: Splash is 0 and Main Menu is 1.
        host.Scenes.Add("scenes/Splash.scene", _ => new GameObject("splashThing"));
        host.Scenes.Add("scenes/Main Menu.scene", _ =>
        {
            var a = new GameObject("menuThing");
            var w = a.AddComponent<Wired>();
            w.other = new GameObject("other"); // wired after AddComponent, as a builder does
        });
    }

    [Fact]
    public void Loading_keeps_only_survivors_and_notifies_once()
    {
        AddScenes();
        var loaded = new List<string>();
        SceneManager.sceneLoaded += s => loaded.Add(s.name);
        // The first load goes by index and the later one by name, so both ways of asking are
        // covered.
        SceneManager.LoadScene(0);
        host.Step(0.02f);
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        // Only the parent is marked to survive; the child must be kept through it.
        var child = new GameObject("keeperChild");
        child.transform.SetParent(keeper.transform);

        SceneManager.LoadScene("Main Menu");
        Assert.NotNull(GameObject.Find("splashThing")); // not before the end of the frame
        host.Step(0.02f);

        Assert.Equal(["Splash", "Main Menu"], loaded);
        Assert.Null(GameObject.Find("splashThing"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("keeperChild"));
        Assert.Equal("Main Menu", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // The builder sets the reference after AddComponent, so this holds only if Awake waits
        // until the builder has finished.
        Assert.True(GameObject.Find("menuThing")!.GetComponent<Wired>()!.sawOtherInAwake);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_ignored()
    {
        AddScenes();
        var errors = new List<string>();
        // The event is static, so the listener is cleared in the finally block even when a check
        // fails.
        Log.MessageLogged += (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        try
        {
            SceneManager.LoadScene("Nowhere");
            // Only indices 0 and 1 exist, so 7 must log the second error and leave the active
            // scene as it was.
            SceneManager.LoadScene(7);
            host.Step(0.02f);
            Assert.Equal(2, errors.Count);
            Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
        }
        finally { Log.ClearListeners(); }
    }

    /// <summary>
    /// A path with neither slash nor dot is returned whole, and dots in folder names do not count.
    /// </summary>
    [Theory]
    [InlineData("scenes/Map1.scene", "Map1")]
    [InlineData("Main Menu", "Main Menu")]
    [InlineData("a/b.c/Track.v2.scene", "Track.v2")]
    public void Scene_name_is_the_path_between_last_slash_and_last_dot(string path, string name)
        => Assert.Equal(name, Scene.SceneNameOf(path));
}
