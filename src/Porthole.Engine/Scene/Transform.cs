using System.Numerics;

namespace Porthole.Engine;

/// <summary>Position, rotation and scale of a scene object, and its place among its parent's children.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localEulerDegrees;
    private Vector3 _localScale = Vector3.One;

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent => _parent;

    /// <summary>The top-most ancestor (this transform when it is a root).</summary>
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

    /// <summary>The direct children in hierarchy order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Position relative to the parent.</summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _localEulerDegrees = EulerMath.ToEulerDegrees(_localRotation);
        }
    }

    /// <summary>Rotation relative to the parent as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEulerDegrees;
        set
        {
            _localEulerDegrees = value;
            _localRotation = EulerMath.FromEulerDegrees(value);
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Matrix from this transform's local space to world space (row-vector convention).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale)
                * Matrix4x4.CreateFromQuaternion(_localRotation)
                * Matrix4x4.CreateTranslation(LocalPosition);
            return _parent is null ? local : local * _parent.LocalToWorldMatrix;
        }
    }

    /// <summary>Matrix from world space to this transform's local space.</summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set => LocalRotation = _parent is null
            ? value
            : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>Rotation in world space as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => _parent is null ? _localEulerDegrees : EulerMath.ToEulerDegrees(Rotation);
        set => Rotation = EulerMath.FromEulerDegrees(value);
    }

    /// <summary>Approximate world scale: the product of the scales up the hierarchy.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    /// <summary>This transform's index among its parent's children (or among its scene's roots).</summary>
    public int SiblingIndex
    {
        get => SiblingList.IndexOf(this);
        set
        {
            var list = SiblingList;
            var index = Math.Clamp(value, 0, list.Count - 1);
            list.Remove(this);
            list.Insert(index, this);
        }
    }

    private List<Transform> SiblingList => _parent?._children ?? GameObject.SceneRoots;

    /// <summary>Makes this transform the last child of its parent, so it draws in front of its siblings.</summary>
    public void SetAsLastSibling() => SiblingIndex = SiblingList.Count - 1;

    /// <summary>Makes this transform the first child of its parent.</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Gets the child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Whether this transform is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null makes it a root of its scene). When
    /// <paramref name="worldPositionStays"/> is true the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        SiblingList.Remove(this);
        _parent = parent;
        if (parent is null)
        {
            GameObject.SceneRoots.Add(this);
        }
        else
        {
            parent._children.Add(this);
        }

        if (worldPositionStays)
        {
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            Position = worldPosition;
        }

        GameObject.OnParentChanged();
    }

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'; null when absent.</summary>
    public Transform? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        var current = this;
        foreach (var part in nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return ReferenceEquals(current, this) && nameOrPath.Length > 0 ? null : current;
    }

    /// <summary>Transforms a point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>Transforms a point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    internal void DetachFromParentForDestroy() => SiblingList.Remove(this);

    private static float SafeDivide(float a, float b) => b == 0 ? a : a / b;
}
