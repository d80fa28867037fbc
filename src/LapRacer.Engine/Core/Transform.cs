/*
 * Stores an object's local position, rotation and scale and derives its world values through the
 * chain of parents. Setters change the local fields and call InvalidateWorld; the world getters
 * call DeriveWorld, which refills the cache. Writing a world position or rotation converts it to a
 * local one through the parent, so the local fields stay the one source. SetParent links both
 * sides and then tells the World, because a move in the tree can change whether an object is
 * active.
 */
using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Position, rotation and scale in a hierarchy. The world is right-handed with +Y up; an object faces +Z
/// (<see cref="forward"/>) and its right hand is -X (<see cref="right"/>), so a positive yaw turns it left.
/// </summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    internal Transform? _parent;
    internal readonly List<Transform> children = new();

    // World values, derived once and kept until this transform or an ancestor changes. A valid transform always has
    // valid ancestors (deriving one derives its parent first), so an invalid one has no valid descendants.
    Vector3 _position, _lossyScale;
    Quaternion _rotation;
    bool _worldValid;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; InvalidateWorld(); } }
    /// <summary>
    /// Normalised on each write, so that repeated products, as in Rotate, do not let the length
    /// drift away from 1.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); InvalidateWorld(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; InvalidateWorld(); } }

    /// <summary>Drops the derived world values of this transform and its descendants.</summary>
    internal void InvalidateWorld()
    {
        // After one write, further writes with no read in between stop here, so a run of setters
        // walks the subtree only once.
        if (!_worldValid) return;
        _worldValid = false;
        foreach (var c in children) c.InvalidateWorld();
    }

    void DeriveWorld()
    {
        if (_worldValid) return;
        if (_parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Must come first: the lines below read the parent's cached rotation and scale
            // directly.
            _parent.DeriveWorld();
            _position = _parent.TransformPoint(_localPosition);
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            // A product per axis: local (2,1,1) under a parent of (3,1,1) gives (6,1,1). It cannot
            // express the skew that a turned child gets under an unevenly scaled parent.
            _lossyScale = _localScale * _parent._lossyScale;
        }
        _worldValid = true;
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent.children.Remove(this);
        _parent.children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent.children.Remove(this);
        // The count is read after the removal. With three children and index 5, two remain, the
        // index becomes 2 and this one lands last.
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    /// <summary>A direct child by name, or a path "a/b/c" of children.</summary>
    public Transform? Find(string path)
    {
        // Takes the first match for each part and does not go back: with two children named "a",
        // only the first is searched for the next part. Inactive children are found too.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself, which lets SetParent refuse both itself and its
    /// descendants with one test.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent is not null && newParent.IsChildOf(this)) throw new InvalidOperationException("A transform cannot be parented under itself.");
        // World values and the active state are read while the old parent is still linked; after
        // the relink they could no longer be derived.
        var pos = position; var rot = rotation; var scale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        // The getters above left the cache valid, so this call does not stop early and really
        // clears the values derived from the old parent.
        InvalidateWorld();
        if (worldPositionStays)
        {
            position = pos; rotation = rot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 6 under a parent of 2 becomes
            // 3. Where the parent's scale is 0, Div returns the world value unchanged.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        GameHost.Current.World.ParentChanged(this, wasActive);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Vectors are rows here, so the leftmost factor applies first: scale, rotation,
            // translation, then the parent's matrix.
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? m : m * _parent.localToWorldMatrix;
        }
    }

    /// <summary>
    /// A matrix that cannot be inverted, such as one with a zero scale, gives the identity.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get { DeriveWorld(); return _position; }
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { DeriveWorld(); return _rotation; }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 lossyScale { get { DeriveWorld(); return _lossyScale; } }

    public Vector3 eulerAngles { get => Mathf.ToEuler(rotation); set => rotation = Mathf.FromEuler(value); }
    public Vector3 localEulerAngles { get => Mathf.ToEuler(_localRotation); set => localRotation = Mathf.FromEuler(value); }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Mathf.LookRotation(value, Vector3.UnitY);
    }
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(-Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 p)
    {
        var w = _localPosition + Vector3.Transform(p * _localScale, _localRotation);
        return _parent is null ? w : _parent.TransformPoint(w);
    }

    /// <summary>
    /// Undoes TransformPoint from the root down, in reverse order. With local position 1 and scale
    /// 2 on an axis and no rotation, 1 maps to 3, and back to (3 - 1) / 2 = 1.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        var local = _parent is null ? p : _parent.InverseTransformPoint(p);
        var v = Vector3.Transform(local - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(v.X, _localScale.X), Div(v.Y, _localScale.Y), Div(v.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool selfSpace = true) => position += selfSpace ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool selfSpace = true)
    {
        var q = Mathf.FromEuler(eulerDegrees);
        // A factor on the right turns about the object's own axes, one on the left about the
        // world's.
        if (selfSpace) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // A target within a millionth of a unit gives no usable direction, so the rotation is
        // kept.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Mathf.LookRotation(dir, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }
}
