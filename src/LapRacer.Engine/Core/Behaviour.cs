using System.Collections;

namespace LapRacer.Engine;

/// <summary>A component with a lifecycle: the engine calls these methods as the object lives.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken, started, enabledCalled;
    internal List<Coroutine> coroutines = new();

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.host.World.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy && !IsDestroyed;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }

    // Overridden flags let the world skip behaviours that do not use a phase.
    internal readonly bool hasUpdate, hasFixedUpdate, hasLateUpdate;

    protected Behaviour()
    {
        var t = GetType();
        hasUpdate = Overrides(t, nameof(Update));
        hasFixedUpdate = Overrides(t, nameof(FixedUpdate));
        hasLateUpdate = Overrides(t, nameof(LateUpdate));
    }

    static readonly Dictionary<(Type, string), bool> overrideCache = new();
    static bool Overrides(Type t, string method)
    {
        lock (overrideCache)
        {
            if (overrideCache.TryGetValue((t, method), out var v)) return v;
            var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            v = m is not null && m.DeclaringType != typeof(Behaviour);
            overrideCache[(t, method)] = v;
            return v;
        }
    }

    /// <summary>Runs a timed sequence owned by this behaviour; it stops when the behaviour is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var c = new Coroutine(this, routine);
        if (!isActiveAndEnabled) { c.Finished = true; return c; }
        coroutines.Add(c);
        host.World.Coroutines.Add(c);
        c.Advance(); // runs up to its first yield now, as callers expect
        return c;
    }

    public void StopCoroutine(Coroutine? c)
    {
        if (c is null) return;
        c.Finished = true;
        coroutines.Remove(c);
    }

    public void StopAllCoroutines()
    {
        foreach (var c in coroutines) c.Finished = true;
        coroutines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, unless the behaviour is destroyed first.</summary>
    public void Invoke(Action action, float delay) => host.World.ScheduleInvoke(this, action, delay, 0f);
    public void InvokeRepeating(Action action, float delay, float repeatRate) => host.World.ScheduleInvoke(this, action, delay, repeatRate);
    public void CancelInvoke() => host.World.CancelInvokes(this, null);
    public void CancelInvoke(Action action) => host.World.CancelInvokes(this, action);
    public bool IsInvoking() => host.World.IsInvoking(this);

    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        awoken = started = enabledCalled = false;
        coroutines = new List<Coroutine>(); // the copy must not share the original's running sequences
    }
}
