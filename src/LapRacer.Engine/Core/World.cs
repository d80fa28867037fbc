/*
 * Tracks a host's objects from registration to destruction and calls the lifecycle methods of
 * their behaviours. Register lists an object, Attach adds components and sorts behaviours into
 * per-frame lists, and Wake and Sleep pair OnEnable with OnDisable; a behaviour gets updates once
 * RunPendingStarts has marked it started. An open batch puts waking off until it ends, and
 * templates stay out of the lists. Destroy queues requests that ProcessDestroys carries out, while
 * timers go by the clock's fixedTime. Hooks may change the world as they run, so the loops that
 * call them walk copies or recheck their bounds.
 */
namespace LapRacer.Engine;

/// <summary>Every live object of a host and the lifecycle calls made on them.</summary>
public sealed class World
{
    readonly GameHost host;
    /// <summary>
    /// In order of registration, which decides the match that the Find methods return when several
    /// objects qualify.
    /// </summary>
    internal readonly List<GameObject> objects = new();
    // Behaviours by the per-frame calls they make, each in the order they were added; a scene holds thousands of
    // behaviours (renderers, colliders) and only a few dozen of them update.
    readonly List<Behaviour> fixedUpdaters = new(), updaters = new(), lateUpdaters = new();
    readonly List<Behaviour> pendingStart = new();
    internal readonly List<Coroutine> Coroutines = new();
    readonly List<Timed> timed = new();
    readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// Mirrors destroyQueue so that a second request for a waiting object is dropped without a
    /// scan.
    /// </summary>
    readonly HashSet<EngineObject> queued = new();
    /// <summary>
    /// Depths rather than flags, so batches and template builds can nest.
    /// </summary>
    int batchDepth, templateDepth;
    readonly List<GameObject> batch = new();
    readonly HashSet<GameObject> inBatch = new();

    /// <summary>
    /// Holds either a destroy target or an owner with an action. A repeat of 0 means the action
    /// runs once.
    /// </summary>
    sealed class Timed
    {
        public required double due;
        public Behaviour? owner;
        public Action? action;
        public float repeat;
        public EngineObject? destroy;
    }

    internal World(GameHost host) => this.host = host;

    internal GameHost Host => host;

    public IReadOnlyList<GameObject> AllObjects => objects;

    internal void Register(GameObject go)
    {
        // A template gets no scene and stays out of objects, so searches and scene unloading do
        // not meet it.
        if (templateDepth > 0) { go.isTemplate = true; return; }
        // While a scene is being built this is the new scene, although ActiveScene still names the
        // old one.
        go.scene = host.Scenes.SceneForNewObjects;
        objects.Add(go);
        if (batchDepth > 0) { batch.Add(go); inBatch.Add(go); }
    }

    /// <summary>Objects made inside a batch wake together at its end, after their fields are wired.</summary>
    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        // Only the outermost end wakes anything.
        if (--batchDepth > 0) return;
        // Copied and cleared before waking, because Awake may open another batch or toggle
        // objects, and RefreshEnabled and ActivationChanged ignore anything still in inBatch.
        var list = batch.ToArray();
        batch.Clear();
        inBatch.Clear();
        foreach (var go in list)
        {
            // An object left inactive is skipped here and wakes through Propagate when it is
            // activated.
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            foreach (var c in go.components.ToArray())
                if (c is Behaviour b) Wake(b);
        }
    }

    internal void BeginTemplate() => templateDepth++;
    internal void EndTemplate() => templateDepth--;

    internal Component Attach(GameObject go, Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one Transform.");
        c.gameObject = go;
        go.components.Add(c);
        if (go.isTemplate || c is not Behaviour b) return c;
        // Listed even if inactive or disabled; the Run methods check the state at each call.
        if (b.hasFixedUpdate) fixedUpdaters.Add(b);
        if (b.hasUpdate) updaters.Add(b);
        if (b.hasLateUpdate) lateUpdaters.Add(b);
        if (batchDepth == 0 && go.activeInHierarchy) Wake(b);
        return c;
    }

    /// <summary>Awake once, then OnEnable if enabled; queue Start.</summary>
    void Wake(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.awoken)
        {
            // Set before the call, so an Awake that toggles its own object cannot run Awake twice.
            b.awoken = true;
            Call(b, static x => x.Awake());
            if (!b.started) pendingStart.Add(b);
        }
        // Checked after Awake, which may have disabled, deactivated or destroyed the behaviour.
        if (b.enabled && !b.enabledCalled && b.gameObject.activeInHierarchy && !b.IsDestroyed)
        {
            b.enabledCalled = true;
            Call(b, static x => x.OnEnable());
        }
    }

    void Sleep(Behaviour b)
    {
        // OnDisable goes only to a behaviour whose OnEnable was called, so the two stay paired.
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        b.StopAllCoroutines();
        Call(b, static x => x.OnDisable());
    }

    internal void RefreshEnabled(Behaviour b)
    {
        // On an inactive object the change needs no action now: Wake reads enabled when the object
        // is activated.
        if (b.gameObject is null || b.gameObject.isTemplate || b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        if (inBatch.Contains(b.gameObject)) return;
        if (b.enabled) Wake(b); else Sleep(b);
    }

    internal void ActivationChanged(GameObject go, bool wasActive)
    {
        // The caller must read wasActive before making its change; comparing it with the present
        // state shows whether the change reached this object. Switching on a child under an
        // inactive parent, for example, changes nothing.
        if (go.isTemplate) return;
        bool now = go.activeInHierarchy;
        if (now == wasActive) return;
        if (inBatch.Contains(go)) return; // wakes at the end of its batch
        Propagate(go, now, true);
    }

    internal void ParentChanged(Transform t, bool wasActive) => ActivationChanged(t.gameObject, wasActive);

    /// <summary>
    /// The root is exempt from the activeSelf test because an object just switched off has
    /// activeSelf false, yet its behaviours must still sleep.
    /// </summary>
    void Propagate(GameObject go, bool active, bool isRoot = false)
    {
        // Below the object that changed, a child that is itself inactive keeps its state.
        if (go.IsDestroyed || !isRoot && !go.activeSelf) return;
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b && !b.IsDestroyed)
            {
                if (active) Wake(b); else Sleep(b);
            }
        foreach (var child in go.transform.children.ToArray()) Propagate(child.gameObject, active);
    }

    static void Call(Behaviour b, Action<Behaviour> phase)
    {
        // A throwing hook is logged and does not stop the others. Wake and RunPendingStarts set
        // their flags beforehand, so a failed Awake or Start is not retried.
        try { phase(b); }
        catch (Exception e) { Log.Error($"{b.GetType().Name} on '{b.gameObject?.name}': {e}"); }
    }

    internal void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Count is read afresh each time, so behaviours woken by a Start are started in the same
        // pass. Those inactive or disabled stay queued.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.IsDestroyed || b.started) { pendingStart.RemoveAt(i--); continue; }
            if (!b.isActiveAndEnabled) continue;
            b.started = true;
            pendingStart.RemoveAt(i--);
            Call(b, static x => x.Start());
        }
    }

    internal void RunFixedUpdate()
    {
        // Behaviours added during the pass wait for the next one; the second bound guards against
        // the list shrinking.
        int n = fixedUpdaters.Count;
        for (int i = 0; i < n && i < fixedUpdaters.Count; i++)
        {
            var b = fixedUpdaters[i];
            if (b.started && b.isActiveAndEnabled) Call(b, static x => x.FixedUpdate());
        }
    }

    internal void RunUpdate()
    {
        int n = updaters.Count;
        for (int i = 0; i < n && i < updaters.Count; i++)
        {
            var b = updaters[i];
            if (b.started && b.isActiveAndEnabled) Call(b, static x => x.Update());
        }
    }

    internal void RunLateUpdate()
    {
        int n = lateUpdaters.Count;
        for (int i = 0; i < n && i < lateUpdaters.Count; i++)
        {
            var b = lateUpdaters[i];
            if (b.started && b.isActiveAndEnabled) Call(b, static x => x.LateUpdate());
        }
    }

    /// <summary>Calls and destroys scheduled in game time, run between physics steps so they land on the same step however frames fall.</summary>
    internal void RunTimers()
    {
        double now = host.Clock.fixedTime;
        for (int i = 0; i < timed.Count; i++)
        {
            var t = timed[i];
            // The tolerance absorbs rounding: with 1e-5, a due time of 1.0 is met at 0.999995.
            if (t.due > now + Clock.Tolerance) continue;
            if (t.destroy is not null)
            {
                timed.RemoveAt(i--);
                // Only queues the object, which lives on until the next ProcessDestroys.
                Destroy(t.destroy, 0f);
                continue;
            }
            // Only destruction cancels a call; a disabled owner still gets it.
            if (t.owner is null || t.owner.IsDestroyed) { timed.RemoveAt(i--); continue; }
            // Advanced from the due time, not from now, so repeats do not drift: due at 1.0 with
            // repeat 0.5, a call made at 1.02 is next due at 1.5. Done before the action so that
            // it can cancel itself.
            if (t.repeat > 0) t.due += t.repeat; else timed.RemoveAt(i--);
            try { t.action!(); }
            catch (Exception e) { Log.Error($"Invoke on '{t.owner.name}': {e}"); }
        }
    }

    /// <summary>
    /// Resumes the sequences whose wait is over: between physics steps those waiting for game time
    /// (<paramref name="steps"/>), once a frame the others.
    /// </summary>
    internal void RunCoroutines(bool steps)
    {
        // Sequences begun by a Tick wait for a later pass, and finished ones are removed after the
        // loop so that indices hold.
        int n = Coroutines.Count;
        for (int i = 0; i < n && i < Coroutines.Count; i++)
            if (Coroutines[i].OnSteps == steps) Coroutines[i].Tick();
        Coroutines.RemoveAll(static c => c.Finished);
    }

    internal void ScheduleInvoke(Behaviour owner, Action action, float delay, float repeat)
        => timed.Add(new Timed { due = host.Clock.fixedTime + Math.Max(0, delay), owner = owner, action = action, repeat = repeat });

    internal void CancelInvokes(Behaviour owner, Action? action)
        => timed.RemoveAll(t => t.owner == owner && (action is null || t.action == action));

    internal bool IsInvoking(Behaviour owner) => timed.Exists(t => t.owner == owner);

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay > 0)
        {
            timed.Add(new Timed { due = host.Clock.fixedTime + delay, destroy = obj });
            return;
        }
        if (queued.Add(obj)) destroyQueue.Add(obj);
    }

    /// <summary>Carries out the destroys asked for during the frame.</summary>
    internal void ProcessDestroys() => ProcessDestroys(0);

    /// <summary>Where the destroys asked for during the running physics step begin in the queue.</summary>
    internal int StepDestroysStart() => destroyQueue.Count;

    /// <summary>Destroys what was queued from <paramref name="start"/> on; earlier requests wait for the end of the frame.</summary>
    internal void ProcessDestroys(int start)
    {
        // Repeats because OnDestroy may queue more. With start 2 and five entries, the last three
        // are taken and the first two stay.
        while (destroyQueue.Count > start)
        {
            var batchNow = destroyQueue.GetRange(start, destroyQueue.Count - start);
            destroyQueue.RemoveRange(start, batchNow.Count);
            foreach (var o in batchNow) queued.Remove(o);
            foreach (var o in batchNow) DestroyNow(o);
        }
    }

    internal void DestroyNow(EngineObject o)
    {
        if (o.IsDestroyed) return;
        switch (o)
        {
            case GameObject go:
                // Detached first, so the parent no longer lists the object while its hooks run.
                go.transform._parent?.children.Remove(go.transform);
                go.transform._parent = null;
                go.transform.InvalidateWorld();
                DestroyTree(go);
                break;
            // Must come before the Component case, since a Transform is a Component; destroying
            // one destroys its whole object.
            case Transform t:
                DestroyNow(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.components.Remove(c);
                break;
        }
    }

    void DestroyTree(GameObject go)
    {
        // Children go before their parent, and an object is marked destroyed after its components'
        // hooks, which can therefore still use it.
        foreach (var child in go.transform.children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go.components.ToArray()) DestroyComponent(c);
        go.IsDestroyed = true;
        objects.Remove(go);
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b && !c.gameObject.isTemplate)
        {
            // Gives OnDisable before OnDestroy. A behaviour that never woke gets neither.
            Sleep(b);
            if (b.awoken) Call(b, static x => x.OnDestroy());
            // Needed again after Sleep, which returns early for a behaviour that was not enabled,
            // and because OnDestroy could start a sequence.
            b.StopAllCoroutines();
            if (b.hasFixedUpdate) fixedUpdaters.Remove(b);
            if (b.hasUpdate) updaters.Remove(b);
            if (b.hasLateUpdate) lateUpdaters.Remove(b);
            timed.RemoveAll(t => t.owner == b);
        }
        c.IsDestroyed = true;
    }

    /// <summary>Destroys at once every object of the scenes being left, except survivors.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (var go in objects.ToArray())
        {
            // Children go with their root, so a survivor flag counts only on a root. The destroyed
            // check covers objects that an earlier hook removed from under this copy.
            if (go.IsDestroyed || go.transform._parent is not null) continue;
            if (go.SurvivesSceneChange) continue;
            DestroyNow(go);
        }
        destroyQueue.Clear();
        queued.Clear();
        // Delayed destroys aimed at survivors stay scheduled.
        timed.RemoveAll(t => t.destroy is not null && t.destroy.IsDestroyed);
    }

    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // "/Track/Gates/Start" becomes root "Track" and child path "Gates/Start". If one root
            // of that name lacks the child, the search goes on to the next.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var go in objects)
                if (go.transform._parent is null && go.name == parts[0] && go.activeInHierarchy)
                {
                    var t = go.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var go in objects)
            if (go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag) => objects.Where(go => go.tag == tag && go.activeInHierarchy).ToArray();

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in objects)
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { enabled: false })) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { enabled: false })) list.Add(t);
        }
        return list;
    }
}
