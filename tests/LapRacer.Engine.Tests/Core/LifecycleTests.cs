/*
 * Drives a GameHost by hand, one frame with Step or a span of time with Run, and checks the order
 * and timing of Behaviour callbacks, coroutines, delayed calls and copied object trees. Small
 * nested behaviours do the observing: they list their calls, note times, count resumptions or hold
 * references. GameObjects are created without naming a host, so the host is made in a field,
 * before a test body runs.
 */
using System.Collections;
using LapRacer.Engine;

namespace LapRacer.Engine.Tests;

public class LifecycleTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    sealed class Recorder : Behaviour
    {
        public readonly List<string> calls = new();
        public override void Awake() => calls.Add("Awake");
        public override void OnEnable() => calls.Add("OnEnable");
        public override void Start() => calls.Add("Start");
        public override void Update() => calls.Add("Update");
        public override void FixedUpdate() => calls.Add("FixedUpdate");
        public override void LateUpdate() => calls.Add("LateUpdate");
        public override void OnDisable() => calls.Add("OnDisable");
        public override void OnDestroy() => calls.Add("OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_pairs_enable_with_disable()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Both calls happen inside AddComponent because the object is active; Start waits for the
        // first frame.
        Assert.Equal(["Awake", "OnEnable"], r.calls);
        host.Step(0.02f);
        // A frame of 0.02 s holds exactly one physics step, hence the single FixedUpdate, which
        // comes before Update.
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.calls);
        r.calls.Clear();
        go.SetActive(false);
        // A frame spent inactive adds no calls, and the frame after reactivation, checked further
        // down, does not run Start again.
        host.Step(0.02f);
        go.SetActive(true);
        Assert.Equal(["OnDisable", "OnEnable"], r.calls);
        r.calls.Clear();
        // Destroy only marks the object. It still gets its whole next frame, and OnDisable and
        // OnDestroy follow at the end of it.
        EngineObject.Destroy(go);
        Assert.Empty(r.calls);
        Assert.False(go.IsDestroyed);
        host.Step(0.02f);
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.calls);
        Assert.True(go.IsDestroyed);
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Child_of_inactive_parent_wakes_when_parent_activates()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        // The child is active itself, but its parent is not, so even Awake is put off until the
        // whole chain is active.
        Assert.Empty(r.calls);
        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.calls);
    }

    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// -1 stands for "not yet", as game time never goes below 0.
        /// </summary>
        public double doneAt = -1, invokedAt = -1;
        public override void Start()
        {
            StartCoroutine(Run());
            Invoke(() => invokedAt = Time.timeAsDouble, 2f);
        }
        IEnumerator Run()
        {
            yield return Wait.Seconds(2f);
            doneAt = Time.timeAsDouble;
        }
    }

    [Fact]
    public void Waits_and_invokes_are_held_up_by_a_pause()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        host.Step(0.02f); // Start at t = 0.02, before the frame's physics step
        host.Run(1f);
        Time.timeScale = 0;
        host.Run(3f);
        Assert.Equal(-1, w.doneAt);
        Time.timeScale = 1;
        // 49 frames should do: game time stands at 0.02 + 1 = 1.02 and has to reach 2.0. The limit
        // of 500 makes a wait that never ends fail the assert below instead of hanging the run.
        int frames = 0;
        while (w.doneAt < 0 && frames++ < 500) host.Step(0.02f);
        // 2 s of game time after the start, with 3 s of real time paused in between. Game time counts physics
        // steps: the first frame's start came before its step, so the 2 s run from the step before, at 0.
        Assert.Equal(2.0, w.doneAt, 3);
        Assert.Equal(2.0, w.invokedAt, 3);
        // Unscaled time includes the pause: 0.02 + 1 + 3 + 49 × 0.02 = 5.0.
        Assert.Equal(5.0, Time.unscaledTime, 2);
    }

    sealed class Counter : Behaviour
    {
        public int ticks;
        public override void Start() => StartCoroutine(Tick());
        /// <summary>
        /// Counts once when started and once more for each frame it is resumed in.
        /// </summary>
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void Sequences_stop_with_their_behaviour()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        host.Run(0.1f);
        int before = c.ticks;
        c.enabled = false;
        // Disabling ends the coroutine for good: enabling neither resumes it nor runs Start again,
        // so the count stands still.
        c.enabled = true;
        host.Run(0.1f);
        Assert.Equal(before, c.ticks);
    }

    sealed class Holder : Behaviour
    {
        public GameObject? child;
        public List<Transform> list = new();
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_references_at_the_copies()
    {
        // Objects made inside Build become a template outside the scene, which is why Find("T")
        // gives null below while the copy is found and active.
        var template = host.Templates.Build(() =>
        {
            var root = new GameObject("T");
            var child = new GameObject("child");
            child.transform.SetParent(root.transform);
            var h = root.AddComponent<Holder>();
            h.child = child;
            h.list.Add(child.transform);
            return root;
        });
        var copy = EngineObject.Instantiate(template);
        var hc = copy.GetComponent<Holder>()!;
        Assert.Equal("T(Clone)", copy.name);
        // A reference to an object inside the copied tree is redirected to that object's copy. The
        // list is a new one as well, with its elements redirected the same way; a shared list
        // would let a copy change its template.
        Assert.Same(copy.transform.GetChild(0).gameObject, hc.child);
        Assert.Same(copy.transform.GetChild(0), hc.list[0]);
        Assert.NotSame(template.GetComponent<Holder>()!.list, hc.list);
        Assert.True(hc.isActiveAndEnabled);
        Assert.Null(GameObject.Find("T"));
        Assert.NotNull(GameObject.Find("T(Clone)/child"));
    }

    [Fact]
    public void Instantiating_a_component_below_a_root_returns_its_copy()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var h = child.AddComponent<Holder>();
        // Copies the object the component sits on, not the root above it, and returns the matching
        // component. The copy has no parent, and the component's name is that of its object.
        var copy = EngineObject.Instantiate(h);
        Assert.NotSame(h, copy);
        Assert.Equal("child(Clone)", copy.name);
        Assert.Null(copy.transform.parent);
    }
}
