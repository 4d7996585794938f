using System.Numerics;

namespace Rotorstrike.Engine;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are cached and
/// recomputed only after a write to this transform or one of its parents.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    [NonSerialized] private Transform? _parent;
    [NonSerialized] private readonly List<Transform> _children = new();
    // Position in the parent's list, valid unless the parent's numbering is stale (a child left).
    [NonSerialized] private int _siblingSlot;
    [NonSerialized] private bool _childSlotsStale;

    [NonSerialized] private bool _worldDirty = true;
    [NonSerialized] private Vector3 _worldPosition;
    [NonSerialized] private Quaternion _worldRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 _lossyScale = Vector3.One;

    /// <summary>Set on every write to this transform or a parent; physics clears it when it has taken the pose.</summary>
    [NonSerialized] internal bool MovedSinceSync = true;

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    // The list itself for engine loops: foreach over the interface would box its enumerator.
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>Position of this child among its siblings (or of a root among the scene roots).</summary>
    public int SiblingIndex => _parent is null ? GameObject.Game.RootIndexOf(GameObject) : ChildSlot;

    /// <summary>Position among the parent's children; sorting by hierarchy asks for it on every comparison.</summary>
    internal int ChildSlot
    {
        get
        {
            var parent = _parent!;
            if (parent._childSlotsStale)
            {
                var list = parent._children;
                for (int i = 0; i < list.Count; i++) list[i]._siblingSlot = i;
                parent._childSlotsStale = false;
            }
            return _siblingSlot;
        }
    }

    private void AddChild(Transform child)
    {
        child._siblingSlot = _children.Count;
        _children.Add(child);
    }

    private void RemoveChild(Transform child)
    {
        // Removing the last keeps the others' numbers; any other renumbers on the next ask.
        int last = _children.Count - 1;
        if (last >= 0 && !_childSlotsStale && ReferenceEquals(_children[last], child)) { _children.RemoveAt(last); return; }
        // By reference, not List.Remove: its default comparer is made at the first removal of a fight.
        for (int i = last; i >= 0; i--)
            if (ReferenceEquals(_children[i], child))
            {
                _children.RemoveAt(i);
                _childSlotsStale = true;
                return;
            }
    }

    /// <summary>Finds a direct child by name; a path "a/b" walks down.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        // Walks the segments in place (no split): searches by path are made every frame.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            Transform? next = null;
            foreach (var c in current._children)
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents, keeping the world pose when <paramref name="worldPositionStays"/>.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException("cannot parent a transform to its own descendant");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        var game = GameObject.Game;
        bool wasActive = GameObject.ActiveInHierarchy;

        if (_parent is not null) _parent.RemoveChild(this);
        else game.RemoveRoot(GameObject);
        _parent = parent;
        if (parent is not null) parent.AddChild(this);
        else game.AddRoot(GameObject);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        game.Index.OrderChanged();
        game.Lifecycle.HierarchyChanged(GameObject, wasActive);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        AddChild(child);
        child.MarkDirty();
    }

    internal void DetachFromParentRaw()
    {
        _parent?.RemoveChild(this);
        _parent = null;
    }

    // ---- local values ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (Refuses(Finite(value), "position", 0, value)) return; _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (Refuses(Finite(q), "rotation", 1, value)) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (Refuses(Finite(value), "scale", 2, value)) return; _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    // ---- world values ----

    public Vector3 Position
    {
        get { UpdateWorld(); return _worldPosition; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { UpdateWorld(); return _lossyScale; } }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathUtil.Forward, Rotation);
        set => Rotation = MathUtil.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(MathUtil.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathUtil.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Writes the world pose without raising <see cref="MovedSinceSync"/> (physics write-back).</summary>
    internal void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        MarkDirty();
        MovedSinceSync = false;
    }

    // ---- movement ----

    /// <summary>Moves by <paramref name="translation"/>, in local axes unless told otherwise.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by Euler angles (degrees), about local axes unless told otherwise.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion q = MathUtil.Euler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates about an axis by degrees; the axis is local unless told otherwise.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        Quaternion q = MathUtil.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = MathUtil.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, MathUtil.Up);
    public void LookAt(Transform target) => LookAt(target.Position, MathUtil.Up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return _worldPosition + Vector3.Transform(local * _lossyScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        Vector3 v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(Div(v.X, _lossyScale.X), Div(v.Y, _lossyScale.Y), Div(v.Z, _lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Local vector to world, with scale (unlike a direction).</summary>
    public Vector3 TransformVector(Vector3 local) { UpdateWorld(); return Vector3.Transform(local * _lossyScale, _worldRotation); }

    public Vector3 InverseTransformVector(Vector3 world)
    {
        UpdateWorld();
        Vector3 v = Vector3.Transform(world, Quaternion.Inverse(_worldRotation));
        return new Vector3(Div(v.X, _lossyScale.X), Div(v.Y, _lossyScale.Y), Div(v.Z, _lossyScale.Z));
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    private void MarkDirty()
    {
        MovedSinceSync = true;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.UpdateWorld();
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._worldRotation);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldDirty = false;
    }

    /// <summary>Copies the local pose of another transform (used when cloning templates).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
