using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree (or, with <see cref="OverrideSorting"/>, a nested tree sorted on its own).
/// Its object needs a <see cref="RectTransform"/>; a screen canvas sizes and places it itself.
/// </summary>
public sealed class Canvas : Behaviour
{
    private string sortingLayerName = "Default";
    private bool warnedTransform;

    // The layout and hierarchy counts the tree was last laid out at.
    private long laidOutAt = -1;
    private int laidOutHierarchy = -1;

    public Canvas() => UiPicture.EnsureRunning();

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public Camera? WorldCamera { get; set; }

    /// <summary>Distance of a camera canvas's plane in front of its camera.</summary>
    public float PlaneDistance { get; set; } = 100f;

    public bool PixelPerfect { get; set; }

    public string SortingLayerName
    {
        get => sortingLayerName;
        set => sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
    }

    public int SortingLayerRank => SortingLayers.RankOf(sortingLayerName);

    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set sorts by its own layer and order instead of its parent's.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Pixels per canvas unit on screen; the canvas scaler sets it.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (SceneObject? o = SceneObject.Parent; o is not null; o = o.Parent)
            {
                Canvas? c = o.GetComponent<Canvas>();
                if (c is not null && c.Enabled)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    /// <summary>The camera whose screen this canvas's points are measured on; null for overlay.</summary>
    internal Camera? EventCamera =>
        RenderMode == RenderMode.ScreenSpaceOverlay || (RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is null) ? null : WorldCamera ?? Camera.Main;

    internal bool DrawsAsOverlay => RenderMode == RenderMode.ScreenSpaceOverlay || (RenderMode == RenderMode.ScreenSpaceCamera && (WorldCamera is null || !WorldCamera.IsActiveAndEnabled));

    protected internal override void Awake()
    {
        if (RectTransform is null)
        {
            WarnTransform();
        }
    }

    /// <summary>Sizes and places a root screen canvas for the current screen or camera.</summary>
    internal void UpdateRootLayout()
    {
        RectTransform? rt = RectTransform;
        if (rt is null)
        {
            WarnTransform();
            return;
        }

        GetComponent<CanvasScaler>()?.Apply(this);
        float scale = ScaleFactor > 0f ? ScaleFactor : 1f;
        var centre = new Vector2(0.5f, 0.5f);

        // Set only when they differ: each setter walks the whole tree again, and the canvas is the
        // same frame after frame. The walk at the end catches whatever else moved.
        if (DrawsAsOverlay)
        {
            float w = Screen.Width;
            float h = Screen.Height;
            SetSizeAndPivot(rt, new Vector2(w / scale, h / scale), centre);
            if (rt.LocalRotation != Quaternion.Identity)
            {
                rt.LocalRotation = Quaternion.Identity;
            }

            SetScaleAndPosition(rt, new Vector3(scale, scale, 1f), new Vector3(w / 2f, h / 2f, 0f));
        }
        else if (RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is Camera cam)
        {
            float w = cam.PixelWidth;
            float h = cam.PixelHeight;
            float worldPerPixel = cam.Orthographic
                ? 2f * cam.OrthographicSize / Math.Max(1f, h)
                : 2f * MathF.Tan(cam.FieldOfView * Mathematics.Rotation.Deg2Rad / 2f) * PlaneDistance / Math.Max(1f, h);
            SetSizeAndPivot(rt, new Vector2(w / scale, h / scale), centre);
            Quaternion rotation = cam.Transform.Rotation;
            if (rt.Rotation != rotation)
            {
                rt.Rotation = rotation;
            }

            float s = worldPerPixel * scale;
            SetScaleAndPosition(rt, new Vector3(s, s, s), cam.Transform.Position + cam.Transform.Forward * PlaneDistance);
        }

        // The walk catches what moved without its parent's setter walking it (a child given a new
        // parent takes its place there); with no change since the last walk it would move nothing.
        long stamp = RectTransform.LayoutStamp;
        int hierarchy = SceneChanges.Hierarchy;
        if (stamp != laidOutAt || hierarchy != laidOutHierarchy)
        {
            rt.RefreshTree();
            laidOutAt = stamp;
            laidOutHierarchy = hierarchy;
        }
    }

    private static void SetSizeAndPivot(RectTransform rt, Vector2 sizeDelta, Vector2 pivot)
    {
        if (rt.SizeDelta != sizeDelta)
        {
            rt.SizeDelta = sizeDelta;
        }

        if (rt.Pivot != pivot)
        {
            rt.Pivot = pivot;
        }
    }

    private static void SetScaleAndPosition(RectTransform rt, Vector3 localScale, Vector3 position)
    {
        if (rt.LocalScale != localScale)
        {
            rt.LocalScale = localScale;
        }

        if (rt.Position != position)
        {
            rt.Position = position;
        }
    }

    private void WarnTransform()
    {
        if (!warnedTransform)
        {
            warnedTransform = true;
            Log.Warning($"Canvas on {SceneObject.Name} has no RectTransform; its UI is not drawn", this);
        }
    }
}
