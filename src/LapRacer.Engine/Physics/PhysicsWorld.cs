using System.Numerics;
using System.Reflection;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LapRacer.Engine;

/// <summary>
/// The physics world of a host, on Jitter2, stepped at the fixed rate. Colliders and bodies register themselves
/// when enabled; their placement in the Jitter world is settled lazily before the next step or query, so the order
/// in which components wake does not matter.
/// </summary>
public sealed class PhysicsWorld
{
    readonly GameHost host;
    readonly JWorld world;
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> statics = new();
    readonly HashSet<Collider> dirty = new();
    readonly int[] ignoredLayers = new int[32], contactFreeLayers = new int[32];
    readonly ContactFilter filter;
    int nextSerial;

    // Trigger overlaps of this step and the last, compared after each step for enter and exit.
    HashSet<(Collider, Collider)> overlaps = new(), overlapsBefore = new();
    readonly List<(Collider, Collider)> entered = new(), exited = new();
    readonly HashSet<Arbiter> begun = new();
    readonly List<ContactRecord> contacts = new();
    readonly Action<Arbiter> onBeginCollide;

    // Ray filter state; the delegate is made once because a method group allocates per call.
    int rayMask;
    JBody? rayIgnore;
    readonly DynamicTree.RayCastFilterPre rayFilter;

    readonly record struct ContactRecord(Collider a, Collider b, Vector3 relativeVelocity, Vector3 point, Vector3 normal);

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        world = new JWorld();
        world.DynamicTree.Filter = MayMeet;
        ShrinkPairSet(world.DynamicTree);
        // Static bodies sleep, so each step walks only the moving ones (a track has over a thousand static shapes);
        // moving bodies never sleep (see Add), since a sleeping body would stop reporting the triggers it rests in.
        world.AllowDeactivation = true;
        world.SolverIterations = (4, 2); // cars ride on rays; the few real contacts (walls, bumps) need no more
        // The regular mode solves contacts in an order that differs between processes; a race must replay.
        world.SolveMode = Jitter2.SolveMode.Deterministic;
        filter = new ContactFilter(this, world.NarrowPhaseFilter);
        world.NarrowPhaseFilter = filter;
        world.BroadPhaseFilter = filter;
        rayFilter = RayAccepts;
        onBeginCollide = OnBeginCollide;
    }

    /// <summary>
    /// The broad phase's pair filter: Jitter's own (not two shapes of one body), and never two static bodies. Jitter
    /// would drop a static pair before testing it anyway, but a track's touching road and wall triangles would
    /// otherwise fill the pair table with thousands of entries while it loads.
    /// </summary>
    static bool MayMeet(IDynamicTreeProxy a, IDynamicTreeProxy b)
        => JWorld.DefaultDynamicTreeFilter(a, b)
           && !(a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static });

    /// <summary>
    /// Jitter's narrow phase walks every slot of its table of broad-phase pairs each step, and that table never has
    /// fewer than 16384 slots: about 20 µs a step, while a race holds some 100 pairs. A fresh world's empty table is
    /// swapped for a smaller one of the same kind; should it ever fill half, Jitter grows it back to its own size.
    /// Left as it is when this Jitter version keeps the table elsewhere.
    /// </summary>
    static void ShrinkPairSet(DynamicTree tree)
    {
        if (tree.HashSetInfo.Count != 0) return;
        const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Instance;
        var set = typeof(DynamicTree).GetField("potentialPairs", Hidden)?.GetValue(tree);
        var slots = set?.GetType().GetField("Slots");
        if (set is null || slots?.GetValue(set) is not Array { Length: > PairSlots } current || current.GetType().GetElementType() is not { } pair) return;
        slots.SetValue(set, Array.CreateInstance(pair, PairSlots));
    }

    const int PairSlots = 2048;

    /// <summary>Frees the Jitter world's unmanaged memory; the host calls it when it shuts down.</summary>
    internal void Dispose() => world.Dispose();

    public Vector3 gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Stops (or restarts) contacts and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32) return;
        if (ignore) { ignoredLayers[layerA] |= 1 << layerB; ignoredLayers[layerB] |= 1 << layerA; }
        else { ignoredLayers[layerA] &= ~(1 << layerB); ignoredLayers[layerB] &= ~(1 << layerA); }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
        => (uint)layerA < 32 && (uint)layerB < 32 && (ignoredLayers[layerA] & 1 << layerB) != 0;

    /// <summary>
    /// Lets solid colliders of two layers pass through each other while triggers between them still report, so a
    /// line that switches in and out of trigger mode never blocks the cars.
    /// </summary>
    public void IgnoreLayerContacts(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32) return;
        if (ignore) { contactFreeLayers[layerA] |= 1 << layerB; contactFreeLayers[layerB] |= 1 << layerA; }
        else { contactFreeLayers[layerA] &= ~(1 << layerB); contactFreeLayers[layerB] &= ~(1 << layerA); }
    }

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> along the ray; triggers and the colliders of
    /// <paramref name="ignore"/> are passed through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, RigidBody? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return false;
        Sync();
        var dir = direction / len;
        rayMask = layerMask;
        rayIgnore = ignore?.body;
        bool found = world.DynamicTree.RayCast(origin, dir, float.IsFinite(maxDistance) ? maxDistance : float.MaxValue,
            rayFilter, null, out var proxy, out var normal, out var lambda);
        rayIgnore = null;
        if (!found || proxy is not IColliderShape shape) return false;
        // A ray that starts inside a shape hits at once with no normal; face it back along the ray.
        Vector3 n = normal;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        hit = new RaycastHit { point = origin + dir * lambda, normal = n, distance = lambda, collider = shape.Collider };
        return true;
    }

    bool RayAccepts(IDynamicTreeProxy proxy)
        => proxy is IColliderShape s && !s.Collider.isTrigger && (rayMask & 1 << s.Collider.gameObject.layer) != 0
           && (rayIgnore is null || ((RigidBodyShape)proxy).RigidBody != rayIgnore);

    internal void MarkDirty(Collider c) => dirty.Add(c);

    internal void Add(RigidBody rb)
    {
        if (rb.body is not null) return;
        var b = world.CreateRigidBody();
        b.Damping = (0f, 0f); // drag is ours, per second rather than per step
        b.DeactivationTime = TimeSpan.MaxValue;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.useGravity;
        b.Position = rb.transform.TransformPoint(rb.centerOfMass);
        b.Orientation = rb.transform.rotation;
        if (!rb.isKinematic)
        {
            b.Velocity = rb.velocityBeforeBody;
            b.AngularVelocity = rb.angularVelocityBeforeBody;
        }
        b.BeginCollide += onBeginCollide;
        rb.body = b;
        rb.massDirty = true;
        rb.syncedPosition = rb.transform.position;
        rb.syncedRotation = rb.transform.rotation;
        bodies.Add(rb);
        foreach (var c in rb.GetComponentsInChildren<Collider>(true)) dirty.Add(c);
    }

    internal void Remove(RigidBody rb)
    {
        if (rb.body is null) return;
        foreach (var c in rb.parts.ToArray()) { Forget(c); dirty.Add(c); }
        rb.parts.Clear();
        rb.velocityBeforeBody = rb.body.Velocity;
        rb.angularVelocityBeforeBody = rb.body.AngularVelocity;
        rb.body.BeginCollide -= onBeginCollide;
        world.Remove(rb.body);
        rb.body = null;
        bodies.Remove(rb);
    }

    /// <summary>Re-places the body's colliders, after its centre of mass moved.</summary>
    internal void Rebuild(RigidBody rb)
    {
        if (rb.body is null) return;
        Teleport(rb);
        foreach (var c in rb.parts) dirty.Add(c);
    }

    internal void Teleport(RigidBody rb)
    {
        if (rb.body is null) return;
        rb.body.Position = rb.transform.TransformPoint(rb.centerOfMass);
        rb.body.Orientation = rb.transform.rotation;
        rb.syncedPosition = rb.transform.position;
        rb.syncedRotation = rb.transform.rotation;
    }

    internal void TriggerModeChanged(Collider c)
    {
        // Leaving or entering trigger mode ends the collider's passages without an exit report.
        DropOverlaps(c);
        c.jitterBody?.ClearContactCache();
    }

    /// <summary>Settles every collider whose state changed since the last step.</summary>
    void Sync()
    {
        if (dirty.Count > 0)
        {
            var list = dirty.ToArray();
            dirty.Clear();
            foreach (var c in list)
            {
                Forget(c);
                if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
                try { Place(c); }
                catch (Exception e) { Log.Error($"Collider on '{c.name}' left out of the physics: {e.Message}"); }
            }
        }
        foreach (var rb in bodies)
        {
            if (!rb.massDirty) continue;
            rb.massDirty = false;
            try { rb.body!.SetMassInertia(rb.mass); }
            catch (Exception) { rb.body!.SetMassInertia(JSymmetricMatrix.CreateScale(JVector.One), rb.mass, false); }
        }
    }

    void Place(Collider c)
    {
        var rb = BodyFor(c);
        var ct = c.transform;
        if (rb is not null)
        {
            var inv = Quaternion.Inverse(rb.transform.rotation);
            var origin = rb.transform.TransformPoint(rb.centerOfMass);
            var shapes = c.CreateShapes(ct.lossyScale, Vector3.Transform(ct.position - origin, inv), Quaternion.Normalize(inv * ct.rotation));
            if (shapes.Length == 0) return;
            rb.body!.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            c.shapes = shapes;
            c.jitterBody = rb.body;
            c.attached = rb;
            rb.parts.Add(c);
            rb.massDirty = true;
        }
        else
        {
            var shapes = c.CreateShapes(ct.lossyScale, Vector3.Zero, Quaternion.Identity);
            if (shapes.Length == 0) return;
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            b.Position = ct.position;
            b.Orientation = ct.rotation;
            c.shapes = shapes;
            c.jitterBody = b;
            c.ownsBody = true;
            c.syncedPose = LocalPoses(ct);
            statics.Add(c);
        }
        c.serial = ++nextSerial;
    }

    static RigidBody? BodyFor(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<RigidBody>();
            if (rb is not null && rb.body is not null) return rb;
        }
        return null;
    }

    void Forget(Collider c)
    {
        if (c.jitterBody is null) return;
        if (c.ownsBody)
        {
            world.Remove(c.jitterBody);
            statics.Remove(c);
        }
        else if (c.attached is { body: not null } rb && rb.body == c.jitterBody)
        {
            rb.body.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            rb.parts.Remove(c);
            rb.massDirty = true;
        }
        c.shapes = [];
        c.jitterBody = null;
        c.attached = null;
        c.ownsBody = false;
        DropOverlaps(c);
    }

    void DropOverlaps(Collider c)
    {
        overlaps.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
        overlapsBefore.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
    }

    internal void Step(float dt)
    {
        Sync();
        foreach (var rb in bodies) BeforeStep(rb, dt);
        foreach (var c in statics)
        {
            var t = c.transform;
            if (Unmoved(t, c.syncedPose)) continue;
            c.jitterBody!.Position = t.position;
            c.jitterBody.Orientation = t.rotation;
            c.syncedPose = LocalPoses(t);
        }

        world.Step(dt, false);

        foreach (var rb in bodies) AfterStep(rb);
        begun.Clear();
        RaiseTriggers();
        RaiseContacts();
    }

    /// <summary>One transform's local position and rotation, and the parent they were relative to.</summary>
    internal readonly record struct LocalPose(Transform? parent, Vector3 position, Quaternion rotation);

    // A track has hundreds of static colliders that never move. Comparing the local poses up the hierarchy is
    // far cheaper than deriving every world pose each step.
    static LocalPose[] LocalPoses(Transform t)
    {
        int depth = 0;
        for (var a = t; a is not null; a = a._parent) depth++;
        var poses = new LocalPose[depth];
        int i = 0;
        for (var a = t; a is not null; a = a._parent) poses[i++] = new LocalPose(a._parent, a.localPosition, a.localRotation);
        return poses;
    }

    static bool Unmoved(Transform t, LocalPose[] poses)
    {
        Transform? a = t;
        foreach (var pose in poses)
        {
            if (a is null || a._parent != pose.parent || a.localPosition != pose.position || a.localRotation != pose.rotation) return false;
            a = a._parent;
        }
        return a is null;
    }

    static void BeforeStep(RigidBody rb, float dt)
    {
        var b = rb.body!;
        var t = rb.transform;
        if (rb.isKinematic)
        {
            // A kinematic body travels to where its Transform was put, so it pushes what it meets on the way.
            b.Velocity = ((JVector)t.TransformPoint(rb.centerOfMass) - b.Position) * (1f / dt);
            b.Orientation = t.rotation;
            return;
        }
        if (t.position != rb.syncedPosition || t.rotation != rb.syncedRotation)
        {
            b.Position = t.TransformPoint(rb.centerOfMass);
            b.Orientation = t.rotation;
        }
        var v = b.Velocity;
        var w = b.AngularVelocity;
        if (rb.force != Vector3.Zero) v += (JVector)(rb.force * (dt / rb.mass));
        if (rb.torque != Vector3.Zero) w += JVector.Transform((JVector)(rb.torque * dt), b.Data.InverseInertiaWorld);
        rb.force = rb.torque = Vector3.Zero;
        if (rb.drag > 0) v *= Math.Max(0f, 1f - rb.drag * dt);
        if (rb.angularDrag > 0) w *= Math.Max(0f, 1f - rb.angularDrag * dt);
        b.Velocity = v;
        b.AngularVelocity = w;
    }

    static void AfterStep(RigidBody rb)
    {
        var b = rb.body!;
        var t = rb.transform;
        Quaternion rot = b.Orientation;
        var comOffset = Vector3.Transform(rb.centerOfMass * t.lossyScale, rot);
        t.rotation = rot;
        t.position = (Vector3)b.Position - comOffset;
        rb.syncedPosition = t.position;
        rb.syncedRotation = t.rotation;
    }

    // Called inside world.Step by the narrow phase, right after the filter saw the same pair.
    void OnBeginCollide(Arbiter arbiter)
    {
        if (!begun.Add(arbiter)) return;
        var sa = filter.lastA; var sb = filter.lastB;
        if (sa is null || sb is null) return;
        bool same = sa.RigidBody == arbiter.Body1 && sb.RigidBody == arbiter.Body2 || sa.RigidBody == arbiter.Body2 && sb.RigidBody == arbiter.Body1;
        if (!same) return;
        var a = ((IColliderShape)sa).Collider;
        var b = ((IColliderShape)sb).Collider;
        Vector3 va = sa.RigidBody.Velocity, vb = sb.RigidBody.Velocity;
        contacts.Add(new ContactRecord(a, b, va - vb, filter.lastPoint, filter.lastNormal));
    }

    internal void RecordOverlap(Collider a, Collider b) => overlaps.Add(a.serial < b.serial ? (a, b) : (b, a));

    internal bool LayersCollide(Collider a, Collider b) => (ignoredLayers[a.gameObject.layer & 31] & 1 << b.gameObject.layer) == 0;
    internal bool LayersTouch(Collider a, Collider b) => (contactFreeLayers[a.gameObject.layer & 31] & 1 << b.gameObject.layer) == 0;

    void RaiseTriggers()
    {
        if (overlaps.Count == 0 && overlapsBefore.Count == 0) return;
        // Collected before any handler runs: a handler may switch a trigger's mode, which edits the sets.
        entered.Clear();
        exited.Clear();
        foreach (var p in overlaps)
            if (!overlapsBefore.Contains(p)) entered.Add(p);
        foreach (var p in overlapsBefore)
            if (!overlaps.Contains(p) && Live(p.Item1) && Live(p.Item2)) exited.Add(p);
        (overlapsBefore, overlaps) = (overlaps, overlapsBefore);
        overlaps.Clear();
        foreach (var (a, b) in entered) RaisePair(a, b, enter: true);
        foreach (var (a, b) in exited) RaisePair(a, b, enter: false);
    }

    static bool Live(Collider c) => !c.IsDestroyed && c.isActiveAndEnabled && c.jitterBody is not null;

    static void RaisePair(Collider a, Collider b, bool enter)
    {
        if (enter)
        {
            Raise(a, x => x.OnTriggerEnter(b));
            Raise(b, x => x.OnTriggerEnter(a));
        }
        else
        {
            Raise(a, x => x.OnTriggerExit(b));
            Raise(b, x => x.OnTriggerExit(a));
        }
    }

    void RaiseContacts()
    {
        if (contacts.Count == 0) return;
        var list = contacts.ToArray();
        contacts.Clear();
        foreach (var c in list)
        {
            if (!Live(c.a) || !Live(c.b)) continue;
            var toA = c.a.attached?.worldCenterOfMass ?? c.a.transform.position;
            var n = Vector3.Dot(c.normal, toA - c.point) >= 0 ? c.normal : -c.normal;
            var forA = new Collision { collider = c.b, relativeVelocity = c.relativeVelocity, point = c.point, normal = n };
            var forB = new Collision { collider = c.a, relativeVelocity = -c.relativeVelocity, point = c.point, normal = -n };
            Raise(c.a, x => x.OnCollisionEnter(forA));
            Raise(c.b, x => x.OnCollisionEnter(forB));
        }
    }

    /// <summary>Calls every live behaviour of the collider's object, and of its body's object when that is another one.</summary>
    static void Raise(Collider self, Action<Behaviour> call)
    {
        Each(self.gameObject, call);
        var rbObject = self.attached?.gameObject;
        if (rbObject is not null && rbObject != self.gameObject) Each(rbObject, call);
    }

    static void Each(GameObject go, Action<Behaviour> call)
    {
        foreach (var b in go.GetComponents<Behaviour>())
        {
            if (!b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Log.Error($"{b.GetType().Name} on '{go.name}': {e}"); }
        }
    }

    /// <summary>
    /// Layer matrix and the triangle plane test (<see cref="MeshTriangle.Clears"/>) in the broad phase; triggers
    /// recorded and turned away in the narrow phase. Real contacts still go through Jitter's own filter (it smooths
    /// bumps on the inner edges of triangle meshes).
    /// </summary>
    sealed class ContactFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter, IBroadPhaseFilter
    {
        public RigidBodyShape? lastA, lastB;
        public Vector3 lastPoint, lastNormal;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            if (!owner.LayersCollide(a.Collider, b.Collider)) return false;
            if (proxyA is MeshTriangle ta && proxyB is RigidBodyShape sb) return !ta.Clears(sb);
            if (proxyB is MeshTriangle tb && proxyA is RigidBodyShape sa) return !tb.Clears(sa);
            return true;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b) return true;
            if (a.Collider.isTrigger || b.Collider.isTrigger)
            {
                if (penetration >= 0) owner.RecordOverlap(a.Collider, b.Collider);
                return false;
            }
            if (!owner.LayersTouch(a.Collider, b.Collider)) return false;
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            lastA = shapeA;
            lastB = shapeB;
            lastPoint = (pointA + pointB) * 0.5f;
            lastNormal = normal;
            return true;
        }
    }
}
