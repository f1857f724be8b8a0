using System.Numerics;
using Hunker.Engine.Maths;

namespace Hunker.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object's place in the
/// hierarchy (parent and ordered children). World values are derived on demand and cached until this
/// transform or one of its ancestors changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    // World cache: valid while _worldDirty is false. Marking is pushed down to the children, so a read
    // only recomputes the chain that changed. A transform is cleaned only by a read, which cleans its
    // ancestors first, so every descendant of a dirty transform is dirty too and marking stops there.
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(SceneObject owner)
    {
        Owner = owner;
    }

    /// <summary>The scene object this transform belongs to.</summary>
    public SceneObject Owner { get; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent => _parent;

    /// <summary>The topmost ancestor (this transform when it is a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>
    /// Change counter: differs from any value read while the world placement was as it is now. It is bumped by
    /// every change of this transform's own, and by an ancestor's change that finds it up to date (one that
    /// finds it already out of date leaves it, since it has changed since it was last read anyway).
    /// </summary>
    public int Version { get; private set; }

    /// <summary>The first enabled collider on this object (the physics world links them), told when the placement changes.</summary>
    internal Physics.Collider? Colliders { get; set; }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return _worldPosition;
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(_parent.LocalToWorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = _parent is null
                ? value
                : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => VectorMath.ToEulerDegrees(Rotation);
        set => Rotation = VectorMath.FromEulerDegrees(value);
    }

    /// <summary>The accumulated scale of this transform and its ancestors (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    /// <summary>The object's forward axis (+Z) in world space; setting it turns the object to face that way with +Y up.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = VectorMath.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The object's up axis (+Y) in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's right axis (+X) in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The matrix from local to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>Direct child by index, in order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.Owner.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// A descendant by a path of names separated by '/', each step a direct child ("Level 1/Cover Positions").
    /// </summary>
    public Transform? FindPath(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.Find(part);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>The first descendant at any depth with this name (depth first, in child order), or null.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Owner.Name == name)
            {
                return child;
            }

            var found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Index of this transform among its parent's children (0 for a root).</summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? 0;

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: make it a root of its scene), appended
    /// after the existing children. With <paramref name="worldPositionStays"/> the world placement is kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant '{parent.Owner.Name}'.");
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = Owner.ActiveInHierarchy;

        var oldParent = _parent;
        oldParent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        Owner.OnParentChanged(oldParent, parent);

        if (worldPositionStays)
        {
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? 0 : scale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : scale.Z / parentScale.Z);
            MarkDirty();
            Position = position;
        }
        else
        {
            MarkDirty();
        }

        Owner.Runtime.Lifecycle.OnHierarchyActivityMaybeChanged(Owner, wasActive);
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by <paramref name="translation"/>, along the object's own axes or the world axes.</summary>
    public void Translate(Vector3 translation, Space space = Space.Self)
    {
        if (space == Space.Self)
        {
            translation = Vector3.Transform(translation, Rotation);
        }

        Position += translation;
    }

    /// <summary>
    /// Rotates by Euler angles in degrees, about the object's own axes (<see cref="Space.Self"/>) or the world axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var delta = VectorMath.FromEulerDegrees(eulerDegrees);
        if (space == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>A point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>A direction from local to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>A direction from world to local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    internal void RemoveChildForDestroy(Transform child)
    {
        // By reference: List.Remove would make the type's default equality comparer the first time, during play.
        for (var i = 0; i < _children.Count; i++)
        {
            if (ReferenceEquals(_children[i], child))
            {
                _children.RemoveAt(i);
                return;
            }
        }
    }

    internal void DetachForDestroy() => _parent = null;

    private void MarkDirty()
    {
        Version++;
        if (_worldDirty)
        {
            // The children were marked when this one was, and nothing has read them since.
            return;
        }

        _worldDirty = true;
        for (var c = Colliders; c is not null; c = c.NextOnTransform)
        {
            c.PlacementChanged();
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }

        _worldPosition = _localToWorld.Translation;
        _worldDirty = false;
    }
}
