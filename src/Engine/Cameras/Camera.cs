using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>
/// A camera looking along its forward (+z) axis. Screen coordinates are pixels from the
/// bottom-left of its target (the screen, or its target texture, times its viewport rectangle);
/// the z of a screen point is the distance along the view axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public float Depth { get; set; }

    /// <summary>Bit mask of the object layers this camera draws; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Where the camera draws; null for the screen.</summary>
    public Texture? TargetTexture { get; set; }

    /// <summary>The part of the target drawn into, in normalised coordinates.</summary>
    public Rect ViewportRect { get; set; } = new(0f, 0f, 1f, 1f);

    private float? aspectOverride;

    // The view matrix is asked for every item drawn; it changes only when a transform does.
    private long viewStamp = -1;
    private Matrix4x4 view;

    /// <summary>Width over height; follows the target unless set.</summary>
    public float Aspect
    {
        get => aspectOverride ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = null;

    public int TargetWidth => TargetTexture?.Width ?? Screen.Width;

    public int TargetHeight => TargetTexture?.Height ?? Screen.Height;

    public int PixelWidth => (int)MathF.Round(TargetWidth * ViewportRect.Width);

    public int PixelHeight => (int)MathF.Round(TargetHeight * ViewportRect.Height);

    public Rect PixelRect => new(TargetWidth * ViewportRect.X, TargetHeight * ViewportRect.Y, PixelWidth, PixelHeight);

    /// <summary>The first enabled camera tagged "MainCamera" in the loaded scenes.</summary>
    public static Camera? Main
    {
        get
        {
            // Asked every frame: an index loop, as foreach over the interface would box an enumerator.
            IReadOnlyList<Camera> all = All;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].IsActiveAndEnabled && all[i].CompareTag(MainCameraTag))
                {
                    return all[i];
                }
            }

            return null;
        }
    }

    /// <summary>Every created camera, in creation order.</summary>
    public static IReadOnlyList<Camera> All => Hosting.EngineRuntime.Current.Tracked<Camera>();

    /// <summary>Active cameras in drawing order (depth, then creation order).</summary>
    public static List<Camera> InDrawOrder()
    {
        var result = new List<Camera>();
        InDrawOrder(result);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> with the active cameras in drawing order (the frame picture reuses one list).</summary>
    internal static void InDrawOrder(List<Camera> result)
    {
        result.Clear();
        IReadOnlyList<Camera> all = All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsActiveAndEnabled)
            {
                result.Add(all[i]);
            }
        }

        // Stable by depth: insertion sort keeps creation order among equals.
        for (int i = 1; i < result.Count; i++)
        {
            Camera key = result[i];
            int j = i - 1;
            while (j >= 0 && result[j].Depth > key.Depth)
            {
                result[j + 1] = result[j];
                j--;
            }

            result[j + 1] = key;
        }
    }

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>
    /// Renders into the target texture now, disabled or not, keeping what is there unless the
    /// clear flags clear it; a screen camera is drawn with the frame instead, so this does nothing for it.
    /// </summary>
    public void Render() => FramePicture.Current.RenderCamera(this);

    /// <summary>Takes over every setting of <paramref name="other"/>, its target and place included.</summary>
    public void CopyFrom(Camera other)
    {
        Orthographic = other.Orthographic;
        OrthographicSize = other.OrthographicSize;
        FieldOfView = other.FieldOfView;
        NearClipPlane = other.NearClipPlane;
        FarClipPlane = other.FarClipPlane;
        Depth = other.Depth;
        CullingMask = other.CullingMask;
        ClearFlags = other.ClearFlags;
        BackgroundColor = other.BackgroundColor;
        TargetTexture = other.TargetTexture;
        ViewportRect = other.ViewportRect;
        aspectOverride = other.aspectOverride;
        Transform.Position = other.Transform.Position;
        Transform.Rotation = other.Transform.Rotation;
    }

    /// <summary>World to view space: x right, y up, z forward from the camera, unscaled.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            long now = Transform.WorldStamp;
            if (viewStamp != now)
            {
                Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
                view = Matrix4x4.Invert(cameraToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
                viewStamp = now;
            }

            return view;
        }
    }

    public float DistanceAlongView(Vector3 world) => Vector3.Transform(world, WorldToCameraMatrix).Z;

    /// <summary>Half extents of the view at a view distance: orthographic size, or the frustum at that depth.</summary>
    private Vector2 HalfExtentsAt(float distance)
    {
        float halfHeight = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * Rotation.Deg2Rad / 2f) * distance;
        return new Vector2(halfHeight * Aspect, halfHeight);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 view = Vector3.Transform(world, WorldToCameraMatrix);
        Vector2 half = HalfExtentsAt(Orthographic ? 1f : view.Z);
        if (half.X == 0f || half.Y == 0f)
        {
            return new Vector3(0.5f, 0.5f, view.Z);
        }

        return new Vector3(view.X / half.X / 2f + 0.5f, view.Y / half.Y / 2f + 0.5f, view.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector2 half = HalfExtentsAt(Orthographic ? 1f : viewport.Z);
        var view = new Vector3((viewport.X - 0.5f) * 2f * half.X, (viewport.Y - 0.5f) * 2f * half.Y, viewport.Z);
        return Vector3.Transform(view, Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position));
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        Rect r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Rect r = PixelRect;
        var viewport = new Vector3(r.Width == 0f ? 0f : (screen.X - r.X) / r.Width, r.Height == 0f ? 0f : (screen.Y - r.Y) / r.Height, screen.Z);
        return ViewportToWorldPoint(viewport);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        Rect r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        Rect r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point, along the view.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector3 near = ScreenToWorldPoint(screen with { Z = NearClipPlane });
        Vector3 far = ScreenToWorldPoint(screen with { Z = Orthographic ? NearClipPlane + 1f : FarClipPlane });
        return new Ray(near, Orthographic ? Transform.Forward : far - near);
    }

    /// <summary>The world rectangle this orthographic camera shows at its view plane (x, y).</summary>
    public Rect OrthographicWorldRect
    {
        get
        {
            Vector2 half = HalfExtentsAt(1f);
            Vector3 p = Transform.Position;
            return new Rect(p.X - half.X, p.Y - half.Y, half.X * 2f, half.Y * 2f);
        }
    }
}
