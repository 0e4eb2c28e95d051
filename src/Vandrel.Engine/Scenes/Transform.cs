using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// Placement of an entity: local position, rotation and scale relative to its parent, with the
/// world values cached and recomputed lazily when anything above changes. Forward is +Z, right +X, up +Y.
/// A change marks only the transform itself: a child sees that its parent's world version moved
/// when it is next read, so moving a body does not walk everything below it (a crowd moves every
/// body every frame). Only the physics nodes below hear of it at once.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>Changes of this transform's own values (and a jump on every new parent).</summary>
    private int _ownVersion;
    /// <summary>The parent's world version the cached world values were made from.</summary>
    private int _parentSeen;
    private PhysicsNode? _physicsNode;
    /// <summary>Transforms at or below this one whose physics node holds colliders or a body.</summary>
    private int _nodesInSubtree;
    /// <summary>Whether this transform counts itself in <see cref="_nodesInSubtree"/>.</summary>
    private bool _nodeCounted;

    internal Transform(Entity entity) { Entity = entity; }

    /// <summary>The tweens on this transform that are not recycled yet (see <see cref="TweenEngine.MayHaveTweens"/>).</summary>
    internal int TweenCores;

    /// <summary>
    /// Whether <see cref="Entity"/> is destroyed, kept here too: what holds a transform and looks every
    /// frame whether it is still there (an animator and its body) then reads no second object.
    /// </summary>
    internal bool EntityDestroyed;

    /// <summary>Set by the physics world while colliders or a body live on this entity, so it hears of every change.</summary>
    internal PhysicsNode? PhysicsNode
    {
        get => _physicsNode;
        set
        {
            if (ReferenceEquals(_physicsNode, value)) return;
            _physicsNode = value;
            RecountPhysicsNode();
        }
    }

    /// <summary>
    /// Counts this transform's node in the subtrees above while it holds colliders or a body, and only
    /// then: an empty node (a switched-off sensor's sphere keeps one) would send every move of the body
    /// above it through all of that body's children for a call that does nothing. The node calls this
    /// whenever it gains or loses its last collider or its body.
    /// </summary>
    internal void RecountPhysicsNode()
    {
        bool live = _physicsNode != null && !_physicsNode.IsEmpty;
        if (live == _nodeCounted) return;
        _nodeCounted = live;
        int d = live ? 1 : -1;
        for (var t = this; t != null; t = t._parent) t._nodesInSubtree += d;
    }

    public Entity Entity { get; }
    public Transform? Parent => _parent;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> Children => _children;

    /// <summary>Moves on every change of this transform or one above it (the sum of the own versions up the chain); caches compare it.</summary>
    public int Version => _parent == null ? _ownVersion : _ownVersion + _parent.Version;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null)
        {
            // One change, not two: a crowd's bodies are placed this way every frame, and each change
            // walks the whole subtree below.
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
            Changed();
            return;
        }
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees in local space (or world space).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves this transform under <paramref name="parent"/> (null for the root).
    /// With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Entity.Name}' under its own descendant '{parent!.Entity.Name}'.");
        if (parent != null && parent.Entity.World != Entity.World)
            throw new InvalidOperationException($"Cannot parent '{Entity.Name}' under '{parent.Entity.Name}' of another world.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        int before = Version;
        for (var t = _parent; t != null; t = t._parent) t._nodesInSubtree -= _nodesInSubtree;
        if (_parent != null) _parent._children.Remove(this);
        else Entity.World.RemoveRoot(Entity);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else Entity.World.AddRoot(Entity);
        for (var t = _parent; t != null; t = t._parent) t._nodesInSubtree += _nodesInSubtree;
        // The version keeps rising under the new parent, so no cache below can take it for an old one.
        _ownVersion = before - (parent?.Version ?? 0);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
            Changed();
            Rotation = worldRot;
            Position = worldPos;
        }
        else Changed();

        Entity.OnParentChanged();
        // What moves under a canvas may be raycast targets there (see Canvas.HoldsNoTargets).
        if (parent != null) UiLayout.MovedUnder(Entity, parent);
    }

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : Entity.World.RootIndex(Entity);

    public void SetSiblingIndex(int index)
    {
        var list = _parent != null ? _parent._children : null;
        if (list == null) { Entity.World.SetRootIndex(Entity, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a name path such as "Body/Head" (direct children at each step).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.Entity.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    private void Changed()
    {
        _ownVersion++;
        _dirty = true;
        NotifyPhysics(this);
    }

    private static void NotifyPhysics(Transform t)
    {
        t._physicsNode?.TransformChanged();
        if (t._nodesInSubtree <= (t._nodeCounted ? 1 : 0)) return;
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
            if (children[i]._nodesInSubtree > 0) NotifyPhysics(children[i]);
    }

    /// <summary>Brings the cached world values up to date, from the root down; returns the world version.</summary>
    private int Refresh()
    {
        if (_parent == null)
        {
            if (_dirty)
            {
                _localToWorld = LocalMatrix();
                _worldRotation = _localRotation;
                _dirty = false;
            }
            return _ownVersion;
        }
        int parentVersion = _parent.Refresh();
        if (_dirty || parentVersion != _parentSeen)
        {
            _localToWorld = LocalMatrix() * _parent._localToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _parentSeen = parentVersion;
            _dirty = false;
        }
        return _ownVersion + parentVersion;
    }

    /// <summary>Scale, then rotation, then translation (row vectors), composed without the two full matrix products.</summary>
    private Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
        return m;
    }
}
