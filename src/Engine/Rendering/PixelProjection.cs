/*
 * Reduces a camera to a view matrix, a scale and a centre, so projecting a point takes one
 * transform and little arithmetic. For derives these values up front, and Project reads only them,
 * so later camera changes need a new value. Overlay bypasses the transform and passes X and Y
 * through.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>World points to target pixels (from the bottom-left) for one camera, computed once per picture.</summary>
internal readonly struct PixelProjection
{
    private readonly Matrix4x4 view;
    private readonly bool identity;
    private readonly bool orthographic;
    private readonly float scaleX;
    private readonly float scaleY;
    private readonly float centerX;
    private readonly float centerY;

    private PixelProjection(Matrix4x4 view, bool identity, bool orthographic, float scaleX, float scaleY, float centerX, float centerY)
    {
        this.view = view;
        this.identity = identity;
        this.orthographic = orthographic;
        this.scaleX = scaleX;
        this.scaleY = scaleY;
        this.centerX = centerX;
        this.centerY = centerY;
    }

    /// <summary>Screen-overlay space, where world units are pixels.</summary>
    public static PixelProjection Overlay => new(Matrix4x4.Identity, true, true, 1f, 1f, 0f, 0f);

    public static PixelProjection For(Camera camera)
    {
        Rect r = camera.PixelRect;
        // Half the visible height, in world units when orthographic, or at depth 1 for
        // perspective, which is why Project divides by depth.
        float halfH = camera.Orthographic ? camera.OrthographicSize : MathF.Tan(camera.FieldOfView * Mathematics.Rotation.Deg2Rad / 2f);
        float halfW = halfH * camera.Aspect;
        // Pixels per unit; a zero extent gives scale 0, putting points on the centre. Orthographic
        // size 5 over 1080 pixels gives 1080 / 10 = 108.
        float sx = halfW == 0f ? 0f : r.Width / (2f * halfW);
        float sy = halfH == 0f ? 0f : r.Height / (2f * halfH);
        return new PixelProjection(camera.WorldToCameraMatrix, false, camera.Orthographic, sx, sy, r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public Vector2 Project(Vector3 world)
    {
        if (identity)
        {
            return new Vector2(world.X, world.Y);
        }

        Vector3 v = Vector3.Transform(world, view);
        if (!orthographic)
        {
            // Points behind the camera are not rejected; holding depth at 0.0001 avoids dividing
            // by zero or mirroring them.
            float z = v.Z <= 1e-4f ? 1e-4f : v.Z;
            return new Vector2(centerX + v.X / z * scaleX, centerY + v.Y / z * scaleY);
        }

        return new Vector2(centerX + v.X * scaleX, centerY + v.Y * scaleY);
    }
}
