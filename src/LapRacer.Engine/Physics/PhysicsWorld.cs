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
public sealed partial class PhysicsWorld
{
    readonly GameHost host;
    readonly JWorld world;
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> statics = new();
    // Settled in the order they were marked: that order gives Jitter its body and shape ids, which decide the
    // order it meets and solves pairs in, so it must not come from hash codes that differ between processes.
    readonly HashSet<Collider> dirty = new();
    readonly List<Collider> dirtyOrder = new();
    readonly int[] ignoredLayers = new int[32], contactFreeLayers = new int[32];
    readonly ContactFilter filter;
    int nextSerial;

    // Trigger overlaps of this step and the last, compared after each step for enter and exit.
    HashSet<(Collider, Collider)> overlaps = new(), overlapsBefore = new();
    readonly List<(Collider, Collider)> entered = new(), exited = new();
    readonly HashSet<Arbiter> begun = new();
    // The solid shape pairs the narrow phase let through this step, by Jitter's shape ids: Jitter raises a new
    // pair's BeginCollide after its whole narrow phase, so the pair is looked up rather than taken as the last seen.
    readonly Dictionary<(ulong, ulong), Touch> touches = new();
    readonly List<ContactRecord> contacts = new();
    readonly Action<Arbiter> onBeginCollide;

    // Ray filter state; the delegate is made once because a method group allocates per call.
    int rayMask;
    JBody? rayIgnore;
    readonly DynamicTree.RayCastFilterPre rayFilter;

    readonly record struct Touch(RigidBodyShape a, RigidBodyShape b, Vector3 point, Vector3 normal);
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
}
