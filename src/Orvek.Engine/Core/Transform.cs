using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Core;

/// <summary>
/// Position, rotation and scale relative to the parent, with ordered children. World values are
/// derived from the parent chain; the world matrix is kept until something along the chain
/// changes, so it is never stale. Main thread only, as every scene object.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    // Every change of a local value or of the parent takes a new number from this clock; a world
    // matrix is kept until a number along its chain of parents is newer than the one it was made at.
    private static long clock;

    /// <summary>The newest change of any transform: while it stands, no world matrix has moved.</summary>
    internal static long ChangeClock => Interlocked.Read(ref clock);

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.identity;
    private Vector3 localScale = Vector3.one;
    private long changedAt = Interlocked.Increment(ref clock);
    private long worldMadeAt = -1;
    private Matrix4x4 world;

    internal Transform()
    {
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    private Transform? parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public int ChildCount => children.Count;

    internal List<Transform> ChildList => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Changed();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localRotation.eulerAngles;
        set
        {
            localRotation = Quaternion.Euler(value);
            Changed();
        }
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.LocalToWorldMatrix.MultiplyPoint3x4(localPosition);
        set
        {
            localPosition = parent is null ? value : parent.WorldToLocalMatrix.MultiplyPoint3x4(value);
            Changed();
        }
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set
        {
            localRotation = Quaternion.Normalize(parent is null ? value : Quaternion.Inverse(parent.Rotation) * value);
            Changed();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotation.eulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale as the product of local scales; exact without skew.</summary>
    public Vector3 LossyScale => parent is null ? localScale : Vector3.Scale(parent.LossyScale, localScale);

    public Vector3 Forward => Rotation * Vector3.forward;

    public Vector3 Up => Rotation * Vector3.up;

    public Vector3 Right => Rotation * Vector3.right;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return world;
        }
    }

    /// <summary>
    /// Makes the world matrices from the root down to this one current, each parent's before its
    /// child's, visiting each transform of the chain once; returns the newest change along it.
    /// </summary>
    private long Refresh()
    {
        var newest = changedAt;
        if (parent is not null)
        {
            var above = parent.Refresh();
            if (above > newest) newest = above;
        }

        if (newest != worldMadeAt)
        {
            var local = Matrix4x4.TRS(localPosition, localRotation, localScale);
            world = parent is null ? local : parent.world * local;
            worldMadeAt = newest;
        }

        return newest;
    }

    public Matrix4x4 WorldToLocalMatrix => LocalToWorldMatrix.inverse;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneOwner.Runtime.Scene.RootIndex(SceneOwner);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            SceneOwner.Runtime.Scene.MoveRoot(SceneOwner, index);
            return;
        }

        parent.children.Remove(this);
        parent.children.Insert(Mathf.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform? ancestor)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by a relative slash path, active or not.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject!.Name == part)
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

        return current;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the scene root), keeping its
    /// world position, rotation and scale when <paramref name="worldPositionStays"/> is true and its
    /// local values otherwise. A parent inside this transform's own subtree is refused.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (IsDestroyed || ReferenceEquals(newParent, parent))
        {
            return;
        }

        if (newParent is not null && (newParent.IsDestroyed || newParent.IsChildOf(this)))
        {
            throw new InvalidOperationException("A transform cannot become a child of itself or of its own descendant.");
        }

        var owner = SceneOwner;
        var wasActive = owner.ActiveInHierarchy;
        Vector3 worldPosition = default;
        Quaternion worldRotation = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        if (parent is null)
        {
            owner.Runtime.Scene.RemoveRoot(owner);
        }
        else
        {
            parent.children.Remove(this);
        }

        parent = newParent;
        Changed();
        if (newParent is null)
        {
            owner.Runtime.Scene.AddRoot(owner);
        }
        else
        {
            newParent.children.Add(this);
        }

        if (worldPositionStays)
        {
            Rotation = worldRotation;
            Position = worldPosition;
            var parentScale = newParent?.LossyScale ?? Vector3.one;
            localScale = new Vector3(Divide(worldScale.x, parentScale.x), Divide(worldScale.y, parentScale.y), Divide(worldScale.z, parentScale.z));
            Changed();
        }

        var isActive = owner.ActiveInHierarchy;
        if (wasActive != isActive)
        {
            if (isActive)
            {
                owner.Runtime.Scene.ActivateTree(owner);
            }
            else
            {
                owner.Runtime.Scene.DeactivateTree(owner);
            }
        }
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? Rotation * translation : translation;
    }

    /// <summary>Turns by Euler degrees about this transform's own axes (Self) or the world's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var turn = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * turn;
        }
        else
        {
            Rotation = turn * Rotation;
        }
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var turn = Quaternion.AngleAxis(angle, axis);
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * turn;
        }
        else
        {
            Rotation = turn * Rotation;
        }
    }

    /// <summary>Points +z at the target, with +y leaning toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var direction = target - Position;
        if (direction.sqrMagnitude > 0f)
        {
            Rotation = Quaternion.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.up);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.up);

    public Vector3 TransformPoint(Vector3 point) => LocalToWorldMatrix.MultiplyPoint3x4(point);

    public Vector3 InverseTransformPoint(Vector3 point) => WorldToLocalMatrix.MultiplyPoint3x4(point);

    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;

    internal void DetachFromParentForDestroy()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent = null;
            Changed();
        }
    }

    private void Changed() => changedAt = Interlocked.Increment(ref clock);

    private SceneObject SceneOwner => SceneObject!;

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
