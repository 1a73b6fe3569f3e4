using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics2D;
using Engine.Rendering;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>
/// Keeps a box touch area over what a renderer draws, so a finger reaches the object wherever its
/// picture is: at any size, in any pose, whatever the art.
/// </summary>
public class TouchAreaOnPicture : Behaviour
{
    public Renderer? picture;
    public BoxCollider2D? area;

    protected override void Start() => Fit();

    // After the frame's animation has posed the picture, ready for the next frame's touches.
    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (!IsAlive(picture) || !IsAlive(area))
        {
            return;
        }

        Bounds drawn = picture.Bounds;
        if (drawn.Size.X <= 0f || drawn.Size.Y <= 0f)
        {
            // Nothing drawn yet: the area keeps what it had.
            return;
        }

        // The four corners one by one: this runs for every pet every frame and allocates nothing.
        Matrix4x4 toLocal = area.Transform.WorldToLocalMatrix;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        float z = drawn.Center.Z;
        Include(new Vector3(drawn.Min.X, drawn.Min.Y, z));
        Include(new Vector3(drawn.Max.X, drawn.Min.Y, z));
        Include(new Vector3(drawn.Min.X, drawn.Max.Y, z));
        Include(new Vector3(drawn.Max.X, drawn.Max.Y, z));

        void Include(Vector3 corner)
        {
            Vector3 p = Vector3.Transform(corner, toLocal);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        area.Offset = (min + max) / 2f;
        area.Size = max - min;
    }
}
