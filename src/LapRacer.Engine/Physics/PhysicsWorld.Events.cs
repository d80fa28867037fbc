using System.Numerics;
using System.Reflection;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace LapRacer.Engine;

// Trigger enter and exit and collision enter, raised after each step.
public sealed partial class PhysicsWorld
{
    // Called inside world.Step, once the narrow phase has met every pair.
    void OnBeginCollide(Arbiter arbiter)
    {
        if (!begun.Add(arbiter)) return;
        var key = arbiter.Handle.Data.Key;
        if (!touches.TryGetValue((key.Key1, key.Key2), out var t) && !touches.TryGetValue((key.Key2, key.Key1), out t)) return;
        var a = ((IColliderShape)t.a).Collider;
        var b = ((IColliderShape)t.b).Collider;
        Vector3 va = t.a.RigidBody.Velocity, vb = t.b.RigidBody.Velocity;
        contacts.Add(new ContactRecord(a, b, va - vb, t.point, t.normal));
    }

    /// <summary>
    /// Ordering by serial makes (a, b) and (b, a) one entry: serials 7 and 3 are stored as (3, 7).
    /// </summary>
    internal void RecordOverlap(Collider a, Collider b) => overlaps.Add(a.serial < b.serial ? (a, b) : (b, a));

    /// <summary>
    /// Reads only a's row, so an ignored pair needs its bit in both rows. Car against Wall tests
    /// bit 3 of row 2.
    /// </summary>
    internal bool LayersCollide(Collider a, Collider b) => (ignoredLayers[a.gameObject.layer & 31] & 1 << b.gameObject.layer) == 0;
    /// <summary>
    /// Checked after the trigger branch of the filter, so triggers on these layers still report.
    /// </summary>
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
        // Hash order differs between processes; handlers run in the colliders' placing order.
        entered.Sort(BySerial);
        exited.Sort(BySerial);
        foreach (var (a, b) in entered) RaisePair(a, b, enter: true);
        foreach (var (a, b) in exited) RaisePair(a, b, enter: false);
    }

    static int BySerial((Collider, Collider) x, (Collider, Collider) y)
        => x.Item1.serial != y.Item1.serial ? x.Item1.serial.CompareTo(y.Item1.serial) : x.Item2.serial.CompareTo(y.Item2.serial);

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
        // Jitter meets pairs in an order of its own; handlers run in the colliders' placing order, then by point.
        var list = contacts.OrderBy(c => c.a.serial).ThenBy(c => c.b.serial).ThenBy(c => c.point.X).ThenBy(c => c.point.Y).ThenBy(c => c.point.Z).ToArray();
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
            // A throwing handler is logged, and the remaining behaviours still get their call.
            try { call(b); }
            catch (Exception e) { Log.Error($"{b.GetType().Name} on '{go.name}': {e}"); }
        }
    }
}
