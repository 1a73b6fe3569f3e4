using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A transform laid out in its parent's rectangle: anchors (normalised corners in the parent),
/// pivot, anchored position (pivot from the anchor point) and size delta (size beyond what the
/// anchors span). The local position follows when the parent's rectangle changes.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchorReference;
    private Transform? referenceParent;
    private bool referenceSet;

    // Moves on at every change of any rectangle's size, anchors or pivot, which is all a child's
    // place follows: a canvas lays its tree out again only when this or the hierarchy moved since.
    private static long layoutChanges;

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => KeepAnchoredPosition(value, anchorMax, pivot);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => KeepAnchoredPosition(anchorMin, value, pivot);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => KeepAnchoredPosition(anchorMin, anchorMax, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Refresh();
            return new Vector2(LocalPosition.X, LocalPosition.Y) - anchorReference;
        }

        set
        {
            Refresh();
            LocalPosition = new Vector3(anchorReference + value, LocalPosition.Z);
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            LocalPosition = LocalPosition with { Z = value.Z };
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            sizeDelta = value;
            LayoutChanged();
            RefreshChildren();
        }
    }

    /// <summary>This rectangle in its own space: the pivot at the origin.</summary>
    public Rect Rect => RectIn(ParentRect);

    public Vector2 Size => ParentRect.Size * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>Stretches to fill the parent exactly.</summary>
    public void FillParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        LayoutChanged();
        Refresh();
        AnchoredPosition = Vector2.Zero;
        RefreshChildren();
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Vector2 parentSize = ParentRect.Size;
        int i = (int)axis;
        Vector2 d = sizeDelta;
        float span = i == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y);
        if (i == 0)
        {
            d.X = size - span;
        }
        else
        {
            d.Y = size - span;
        }

        SizeDelta = d;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4)
        {
            Logging.Log.Error("GetWorldCorners needs an array of four", this);
            return;
        }

        Rect r = Rect;
        Matrix4x4 m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Where a screen point falls in this rectangle's own space; false when the view ray misses its plane.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, Camera? camera, out Vector2 local)
    {
        if (camera is null)
        {
            Vector3 p = InverseTransformPoint(new Vector3(screen, Position.Z));
            local = new Vector2(p.X, p.Y);
            return true;
        }

        Ray ray = camera.ScreenPointToRay(new Vector3(screen, 0f));
        Vector3 normal = Forward;
        float denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f)
        {
            local = default;
            return false;
        }

        float t = Vector3.Dot(Position - ray.Origin, normal) / denom;
        Vector3 hit = ray.Origin + ray.Direction * t;
        Vector3 l = InverseTransformPoint(hit);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPoint(screen, camera, out Vector2 local) && Rect.Contains(local);

    /// <summary>The count of layout changes so far (see <see cref="SceneChanges.Hierarchy"/> for the rest of what a layout reads).</summary>
    internal static long LayoutStamp => Interlocked.Read(ref layoutChanges);

    private static void LayoutChanged() => Interlocked.Increment(ref layoutChanges);

    /// <summary>Follows a change of the parent's rectangle (the whole subtree).</summary>
    internal void RefreshTree() => RefreshTree(ParentRect);

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>This rectangle within a parent rectangle of <paramref name="parentRect"/>'s size: <see cref="Rect"/> without walking up to the root.</summary>
    private Rect RectIn(Rect parentRect)
    {
        Vector2 size = parentRect.Size * (anchorMax - anchorMin) + sizeDelta;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 ComputeReference() => ComputeReference(ParentRect);

    private Vector2 ComputeReference(Rect parentRect)
    {
        Vector2 a = Vector2.Lerp(anchorMin, anchorMax, pivot);
        return parentRect.Position + a * parentRect.Size;
    }

    private void Refresh() => Refresh(ParentRect);

    private void Refresh(Rect parentRect)
    {
        Vector2 reference = ComputeReference(parentRect);
        if (!referenceSet || !ReferenceEquals(referenceParent, Parent))
        {
            // New parent: the current local position stands, measured from the new anchors.
            referenceSet = true;
            referenceParent = Parent;
            anchorReference = reference;
            return;
        }

        if (reference != anchorReference)
        {
            Vector2 delta = reference - anchorReference;
            anchorReference = reference;
            LocalPosition += new Vector3(delta, 0f);
        }
    }

    // The walk hands each child its parent's rectangle: asking each for its own would walk up to
    // the root again at every level of the tree.
    private void RefreshTree(Rect parentRect)
    {
        Refresh(parentRect);
        RefreshChildren(RectIn(parentRect));
    }

    private void RefreshChildren() => RefreshChildren(Rect);

    // Runs every frame for every canvas: an index loop, as a foreach over the interface would box its enumerator.
    private void RefreshChildren(Rect own)
    {
        IReadOnlyList<Transform> children = Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform rt)
            {
                rt.RefreshTree(own);
            }
        }
    }

    // Canvases set their pivot every frame; taking the new values (not a closure) keeps that free.
    private void KeepAnchoredPosition(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newPivot)
    {
        Vector2 kept = AnchoredPosition;
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        pivot = newPivot;
        LayoutChanged();
        anchorReference = ComputeReference();
        LocalPosition = new Vector3(anchorReference + kept, LocalPosition.Z);
        RefreshChildren();
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        Vector2 size = offsetMax - offsetMin;
        sizeDelta = size;
        LayoutChanged();
        AnchoredPosition = offsetMin + size * pivot;
        RefreshChildren();
    }
}
