/*
 * Copies a game object with its live components and children, and returns the root of the copy.
 * Instantiate makes three passes over one map from source object to copy: CopyTree builds the tree
 * and fills the map, Remap redirects reference fields through it, then ResetAfterClone runs on the
 * copied components. Remap needs the complete map, since a field may point at an object that is
 * copied later. Counterpart is for callers that passed in a component and want its copy back.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace LapRacer.Engine;

/// <summary>
/// Copies an object tree like an editor copies a template: every component field is copied, references into the
/// copied tree are pointed at the copies, and lists and arrays get their own storage.
/// </summary>
static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var world = GameHost.Current.World;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        world.BeginBatch();
        try
        {
            var copy = CopyTree(original, world, map);
            copy.name = original.name + "(Clone)";
            if (parent is not null) copy.transform.SetParent(parent, false);
            // Position and rotation follow SetParent, so the change of parent cannot shift what
            // the caller asked for.
            if (position is Vector3 p) copy.transform.position = p;
            if (rotation is Quaternion r) copy.transform.rotation = r;
            foreach (var (from, to) in map)
                if (to is Component c && c is not Transform) Remap(c, map);
            // A second loop, so a hook that follows a field into another copied component finds
            // that one remapped too.
            foreach (var (_, to) in map)
                if (to is Component c && c is not Transform) c.ResetAfterClone();
            return copy;
        }
        finally { world.EndBatch(); }
    }

    /// <summary>The copy of <paramref name="original"/>, whose object was copied as <paramref name="copyRoot"/>.</summary>
    public static T Counterpart<T>(T original, GameObject copyRoot) where T : Component
    {
        // Matches by position among the components of type T: the second of three has index 1 on
        // both sides. This works because GetComponents and CopyTree both skip destroyed components
        // and keep their order, so the original must not be destroyed.
        int index = Array.IndexOf(original.gameObject.GetComponents<T>(), original);
        return copyRoot.GetComponents<T>()[index];
    }

    static GameObject CopyTree(GameObject src, World world, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new GameObject(src.name, world) { tag = src.tag, layer = src.layer };
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            // The GameObject constructor has already made the copy's Transform, so only its local
            // values are carried over above.
            if (c is Transform || c.IsDestroyed) continue;
            // A shallow copy: values and strings are done, but other references still point at the
            // source's objects until Remap runs.
            var cc = (Component)memberwiseClone.Invoke(c, null)!;
            cc.IsDestroyed = false;
            map[c] = cc;
            world.Attach(dst, cc);
        }
        foreach (var child in src.transform.children)
        {
            if (child.IsDestroyed) continue;
            var cdst = CopyTree(child.gameObject, world, map);
            // Links both directions by hand. Until then the child copy is a root, and its
            // activeInHierarchy ignores the parent.
            cdst.transform._parent = dst.transform;
            cdst.transform.InvalidateWorld();
            dst.transform.children.Add(cdst.transform);
        }
        return dst;
    }

    /// <summary>
    /// References to objects outside the copied tree are kept, so a shared target stays shared.
    /// Types without a case here, such as dictionaries, also stay shared with the source.
    /// </summary>
    static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var v = f.GetValue(c);
            switch (v)
            {
                case null: break;
                case EngineObject eo:
                    if (map.TryGetValue(eo, out var m)) f.SetValue(c, m);
                    break;
                case Array arr:
                    var copy = (Array)arr.Clone();
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                    f.SetValue(c, copy);
                    break;
                case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var l = (IList)Activator.CreateInstance(v.GetType(), list)!;
                    for (int i = 0; i < l.Count; i++)
                        if (l[i] is EngineObject e2 && map.TryGetValue(e2, out var me2)) l[i] = me2;
                    f.SetValue(c, l);
                    break;
            }
        }
    }

    static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Reflection does not return the private fields of base classes, so each level is
            // asked for its own. Stopping at Component keeps gameObject out of the remapping.
            for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && !f.FieldType.IsValueType && f.FieldType != typeof(string))
                        list.Add(f);
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }
}
