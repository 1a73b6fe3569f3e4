using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under its parent, and the
/// ordered list of its children. World values are derived through the parent chain, and kept until
/// the transform or one of its parents changes: a frame reads them far more often than it moves
/// things (drawing, contacts), and the pets walking about leave the room and the rest of the house
/// where they are.
/// </summary>
public class Transform : Component
{
    // Moves on at every change of any transform's local values or parent. Only ever grows, so a
    // cache stamped with an earlier value is stale, on whichever thread the change was made.
    private static long changes;

    /// <summary>Moves on at every change of any transform: a value derived from world placements and stamped with it is current while the two agree.</summary>
    internal static long ChangeStamp => Volatile.Read(ref changes);

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private List<Transform> children = new();
    // The change that last moved this transform's own values or parent. Changes are numbered in
    // order, so the world values are current while they were derived at the newest stamp on the
    // chain of parents.
    private long localStamp;
    private long worldStamp = -1;
    private Matrix4x4 world;

    // The count of all changes when the world matrix was last known current: while no transform
    // has changed since (the whole of a frame's picture building), it is current without a walk up
    // the parents.
    private long worldCheckedAt = -1;
    private long rotationStamp = -1;
    private Quaternion worldRotation;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>Room for <paramref name="more"/> children beyond those it has, so parenting them later makes no garbage.</summary>
    public void ReserveChildren(int more) => children.EnsureCapacity(children.Count + more);

    internal List<Transform> ChildList => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition != value)
            {
                localPosition = value;
                Touch();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                localScale = value;
                Touch();
            }
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(localRotation);
        set => SetLocalRotation(Mathematics.Rotation.Euler(value));
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent is null)
            {
                return localRotation;
            }

            return WorldRotation(out _);
        }

        set => SetLocalRotation(parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value));
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    /// <summary>The world scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>
    /// The newest change of this transform's own values or of any parent's: a value derived from the
    /// world placement and stamped with it is current while the two agree.
    /// </summary>
    internal long WorldStamp
    {
        get
        {
            _ = WorldMatrix(out long stamp);
            return stamp;
        }
    }

    /// <summary>Row-vector matrix: a world point is <c>Vector3.Transform(local, LocalToWorldMatrix)</c>.</summary>
    public Matrix4x4 LocalToWorldMatrix => WorldMatrix(out _);

    /// <summary><see cref="LocalToWorldMatrix"/> where it is kept, and its <see cref="WorldStamp"/>, found in one walk up the chain.</summary>
    internal ref readonly Matrix4x4 LocalToWorld(out long stamp) => ref WorldMatrix(out stamp);

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 by, bool inWorldSpace = false) =>
        Position += inWorldSpace ? by : TransformDirection(by);

    /// <summary>Rotates by Euler degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        Quaternion by = Mathematics.Rotation.Euler(eulerDegrees);
        if (inWorldSpace)
        {
            Rotation = by * Rotation;
        }
        else
        {
            localRotation = Quaternion.Normalize(localRotation * by);
            Touch();
        }
    }

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => parent is null ? SceneObject.SceneRootIndex() : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            SceneObject.SetSceneRootIndex(index);
            return;
        }

        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform? ancestor)
    {
        for (Transform? t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by a slash path of child names ("Scroll View/Viewport/Content").</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            foreach (Transform child in current!.children)
            {
                if (child.SceneObject.Name == part)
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

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world placement stays, else the local values stay.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            Logging.Log.Error($"Cannot parent {SceneObject.Name} under its own descendant {newParent.SceneObject.Name}", this);
            return;
        }

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;

        SceneObject.ReparentInternal(parent, newParent);

        if (keepWorld)
        {
            parent = newParent;
            Position = worldPosition;
            Rotation = worldRotation;
            Vector3 parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        Touch();
    }

    internal void LinkParent(Transform? newParent)
    {
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        Touch();
        SceneChanges.HierarchyChanged();
    }

    internal void ResetHierarchyAfterClone()
    {
        parent = null;
        children = new List<Transform>();
        Touch();
        SceneChanges.HierarchyChanged();
    }

    internal override void DestroyNow() => SceneObject.DestroyNow();

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;

    // A value set again as it stands changes nothing derived from it: the world values (and what
    // is kept from them, such as a still collider's shape) stay current. Many objects are placed
    // every frame where they already are.
    private void SetLocalRotation(Quaternion value)
    {
        if (localRotation != value)
        {
            localRotation = value;
            Touch();
        }
    }

    // Atomic: runtimes on other threads count on the same number, and a lost update could take it
    // back to a value a kept world matrix was checked at.
    private void Touch() => localStamp = Interlocked.Increment(ref changes);

    /// <summary>The world matrix, derived again only when this transform or a parent changed since; <paramref name="stamp"/> is the newest change on the chain.</summary>
    private ref readonly Matrix4x4 WorldMatrix(out long stamp)
    {
        long now = Volatile.Read(ref changes);
        if (worldCheckedAt == now)
        {
            stamp = worldStamp;
            return ref world;
        }

        worldCheckedAt = now;
        if (parent is null)
        {
            stamp = localStamp;
            if (worldStamp != stamp)
            {
                world = LocalMatrix;
                worldStamp = stamp;
            }

            return ref world;
        }

        ref readonly Matrix4x4 above = ref parent.WorldMatrix(out long parentStamp);
        stamp = Math.Max(localStamp, parentStamp);
        if (worldStamp != stamp)
        {
            world = LocalMatrix * above;
            worldStamp = stamp;
        }

        return ref world;
    }

    private Quaternion WorldRotation(out long stamp)
    {
        if (parent is null)
        {
            stamp = localStamp;
            return localRotation;
        }

        Quaternion above = parent.WorldRotation(out long parentStamp);
        stamp = Math.Max(localStamp, parentStamp);
        if (rotationStamp != stamp)
        {
            worldRotation = Quaternion.Normalize(above * localRotation);
            rotationStamp = stamp;
        }

        return worldRotation;
    }
}
