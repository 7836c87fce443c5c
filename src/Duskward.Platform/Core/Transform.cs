/*
 * Keeps a tree of poses in which local values are the source of truth and world values are derived
 * from them. Every change of local pose or parent ends in MarkDirty, which flags this node and its
 * whole subtree. Reading a world value calls UpdateWorld, which rebuilds a flagged node from its
 * parent and so climbs the tree as far as needed. World setters work the other way: they convert
 * the value into the parent's space and store it locally. Code that writes the local fields
 * directly must call MarkDirty afterwards, or readers keep getting the old cached pose.
 */
using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// World values are computed lazily and cached until this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    /// <summary>
    /// Stays a unit quaternion: each write either normalizes or stores an already normalized world
    /// rotation.
    /// </summary>
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    /// <summary>
    /// While true, _localToWorld and _worldRotation are both stale. It starts true so that the
    /// first read fills them.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    /// <summary>Bumped whenever this transform's world pose may have changed (its own or an ancestor's change).</summary>
    public int version { get; private set; }

    /// <summary>Set on every change; others may clear it to notice the next one.</summary>
    public bool hasChanged;

    /// <summary>Hears of every change of the world pose (the physics world watches its bodies and colliders).</summary>
    internal PoseWatch? poseWatch;

    public GameObject gameObject { get; }

    internal Transform(GameObject owner) { gameObject = owner; }

    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag => gameObject.tag;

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

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> ChildList => _children;

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        // The count is taken after the removal, so the upper clamp means the end of the list: with
        // three siblings, int.MaxValue becomes 2 and appends. No pose depends on sibling order, so
        // nothing is marked dirty.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform? Find(string childName)
    {
        // Searches direct children only, in sibling order; the first match wins.
        foreach (var c in _children)
            if (c.name == childName) return c;
        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself, which is how SetParent also refuses to parent an
    /// object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept,
    /// otherwise the local values are kept and the world pose follows the new parent.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");

        // The world pose must be read before the relink, because these getters go through _parent.
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays) { pos = position; rot = rotation; scale = lossyScale; }

        // Also read before the relink, so OnParentChanged gets the active state held under the old
        // parent.
        bool wasActive = gameObject.activeInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        gameObject.OnParentChanged(wasActive);

        if (worldPositionStays)
        {
            var parentScale = _parent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 2 under a parent of 4 gives local
            // 0.5. An axis where the parent's scale is 0 gets 0 instead of an infinity or NaN.
            _localScale = new Vector3(
                parentScale.X != 0 ? scale.X / parentScale.X : 0,
                parentScale.Y != 0 ? scale.Y / parentScale.Y : 0,
                parentScale.Z != 0 ? scale.Z / parentScale.Z : 0);
            // World rotation is parent * local, so local is inverse(parent) * world.
            _localRotation = _parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * rot);
            _localPosition = _parent is null ? pos : _parent.InverseTransformPoint(pos);
        }
        // Needed even when the local values were kept, since the world pose now passes through a
        // different parent.
        MarkDirty();
    }

    // ---- local values ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => localRotation = Mathf.Euler(value);
    }

    // ---- world values ----

    public Matrix4x4 localToWorldMatrix
    {
        get { UpdateWorld(); return _localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        // Inverted anew on each read; only the forward matrix is cached.
        get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 position
    {
        get { UpdateWorld(); return _localToWorld.Translation; }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            _localRotation = _parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            // Walks up to the root on each read, multiplying per axis.
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Mathf.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Each setter converts against the parent alone, so the order is free, but watchers are
        // notified twice. SetLocalPositionAndRotation notifies once.
        rotation = rot;
        position = pos;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Uses rotation only, so scale and position have no effect and the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>
    /// By default delta follows the object's own axes: after a 90° turn about Y, (0, 0, 1) moves it
    /// along world +X.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false)
        => position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, in local space unless asked otherwise.</summary>
    public void Rotate(Vector3 euler, bool inWorldSpace = false)
    {
        var q = Mathf.Euler(euler);
        // The right-hand factor applies first: q on the left turns about world axes, q on the
        // right about the object's own.
        if (inWorldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool inWorldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Mathf.Normalized(axis), degrees * Mathf.Deg2Rad);
        if (inWorldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() > 1e-12f) rotation = Mathf.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    private void MarkDirty()
    {
        hasChanged = true;
        version++;
        _worldDirty = true;
        poseWatch?.Changed();
        // Descends even when a child is already dirty, because version and poseWatch must register
        // each change, not just the first since the last read.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        // Vectors multiply from the left, so scale applies first, then rotation, then translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes any stale ancestors first.
            _localToWorld = local * _parent.localToWorldMatrix;
            // Tracked apart from the matrix, which also carries scale; normalizing stops rounding
            // error from building up down the chain.
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
    }
}
