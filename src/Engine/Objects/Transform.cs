/*
 * Stores a scene object's pose as local position, rotation and scale, and works out world values
 * by walking the _parent chain on each read, with no cache. World setters convert the value into
 * the parent's space and store it through the local setters, which raise _version. SetParent moves
 * the object between a parent's _children and the scene's _roots, sets the owner's _scene when it
 * becomes a root and clears it when it gains a parent. The order in those two lists is the sibling
 * order.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy.
/// The world is right-handed with +Y up; an unrotated transform faces -Z (<see cref="Forward"/>).
/// </summary>
public sealed class Transform : Component
{
    [NonSerialized] internal Transform? _parent;
    [NonSerialized] internal readonly List<Transform> _children = new();
    [NonSerialized] private Vector3 _localPosition;
    [NonSerialized] private Quaternion _localRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 _localScale = Vector3.One;

    /// <summary>Raised on any change of this transform's local values or parent.</summary>
    [NonSerialized] internal int _version;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; _version++; } }
    /// <summary>
    /// Normalizing on each write keeps the rounding of repeated products, as in Rotate, from
    /// growing into a false scale in LocalMatrix.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); _version++; } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; _version++; } }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>Local-to-parent matrix (row-vector convention: scale, then rotate, then translate).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            // With row vectors the innermost matrix acts first, so each ancestor is multiplied on
            // the right: local * parent * grandparent.
            for (var p = _parent; p is not null; p = p._parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>
    /// A matrix that can't be inverted, as when an axis has scale 0, yields the identity, so
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        // Undoes the parent's whole matrix: under an unrotated parent at (10, 0, 0) with scale 2,
        // world (14, 0, 0) is stored as local (2, 0, 0).
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            var q = _localRotation;
            // A quaternion product applies its right factor first, so each ancestor's rotation
            // goes on the left.
            for (var p = _parent; p is not null; p = p._parent) q = p._localRotation * q;
            return q;
        }
        // The getter yields parent * local, so the parent's inverse on the left leaves just the
        // local part.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(-Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Back => -Forward;
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>
    /// Applies rotation and scale but no translation, whereas TransformDirection applies rotation
    /// alone and keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // The delta is rotated but not scaled, so (0, 0, -1) moves one world unit forward whatever
        // the object's scale.
        if (space == Space.Self) Position += TransformDirection(delta);
        else Position += delta;
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Mathx.Euler(eulerDegrees);
        // A factor on the right turns about the object's own axes; on the left, as in the world
        // case, it turns about the world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        // CreateFromAxisAngle expects a unit axis, so any length will do here except zero.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Mathx.LookRotation(dir, up);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the root of the scene).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // A destroyed parent counts as none, so the object goes to the scene root.
        if (parent is not null && parent._destroyed) parent = null;
        if (ReferenceEquals(parent, _parent)) return;
        // Walks up from the new parent; meeting this transform would close a loop, and the loops
        // over _parent would then never end.
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this))
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // Must be read before the links change, because these getters walk the old _parent chain.
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        // Also read before relinking, since _owner._scene is overwritten below and the root list
        // is still needed.
        var scene = _owner.Scene;
        if (_parent is not null) _parent._children.Remove(this);
        else scene._roots.Remove(_owner);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            _owner._scene = null;
        }
        else
        {
            _owner._scene = scene;
            scene._roots.Add(_owner);
        }

        if (worldPositionStays)
        {
            // The setters now convert against the new parent, so the captured world pose comes out
            // as new local values.
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Counts the change of parent even when worldPositionStays is false and no setter has run.
        _version++;
        // taken out of a subtree destroyed this frame: its teardown no longer reaches this object
        if (_owner._destroyed && !_owner._torn) EngineLoop.QueueTeardown(_owner);
        _owner.RefreshActive();
    }

    /// <summary>
    /// World scale 2 under parent scale 4 gives 0.5; under parent scale 0 no quotient exists and
    /// the world value is kept.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => _parent is not null ? _parent._children.IndexOf(this) : _owner.Scene._roots.IndexOf(_owner);

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null) Move(_parent._children, this, index);
        else Move(_owner.Scene._roots, _owner, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        // The clamp uses the count after removal, so int.MaxValue lands at the end and a negative
        // index at the front.
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public bool IsChildOf(Transform parent)
    {
        // The walk starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, parent)) return true;
        return false;
    }

    /// <summary>A descendant by name or slash-separated path of names, or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Empty parts are dropped, so "/a//b" reads as "a/b" and an empty path returns this
        // transform.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // Takes the first live child of that name and doesn't come back to try a later one if
            // the rest of the path fails below it.
            foreach (var c in t._children)
                if (!c._destroyed && c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        // Works on a copy because SetParent removes each child from _children during the loop.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>Re-parents without keeping world values and without running activation callbacks.</summary>
    internal void SetParentSilently(Transform parent)
    {
        // Has no loop check and no test for a destroyed parent, so the caller must pass a live
        // transform that isn't a descendant.
        if (_parent is not null) _parent._children.Remove(this);
        else _owner._scene?._roots.Remove(_owner);
        _owner._scene = null;
        _parent = parent;
        parent._children.Add(this);
        _version++;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _version++;
    }
}
