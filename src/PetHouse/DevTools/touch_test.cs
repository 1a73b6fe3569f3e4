using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Timing;

namespace PetHouse.DevTools;

/// <summary>The developers' drag test: the pointer picks the object up and its body is pulled along a plane above where it lay.</summary>
public sealed class touch_test : Behaviour
{
    public bool isDragging;
    public Plane dragPlane;
    public Vector3 moveTo;
    public float dragDamper = 5f;
    public float addToY = 5f;

    private Rigidbody? Body => SceneObject.GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }

        Ray ray = camera.ScreenPointToRay(Input.MousePosition);
        if (Input.GetMouseButtonDown(0)
            && Physics.Raycast(ray, out RaycastHit hit)
            && hit.Transform.Root == Transform
            && Body is { } body)
        {
            isDragging = true;
            body.UseGravity = false;
            Vector3 through = Transform.Position + new Vector3(0f, addToY, 0f);
            dragPlane = new Plane(Vector3.UnitY, -through.Y);

            // Until the ray meets the plane the body is held where it is, not pulled to the world origin.
            moveTo = Transform.Position;
        }

        if (isDragging && Meet(dragPlane, ray) is { } point)
        {
            moveTo = point;
        }

        if (Input.GetMouseButtonUp(0) && isDragging)
        {
            isDragging = false;
            if (Body is { } released)
            {
                released.UseGravity = true;
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (isDragging && Body is { } body)
        {
            body.Velocity = Vector3.Lerp(body.Velocity, moveTo - Transform.Position, dragDamper * Time.DeltaTime);
        }
    }

    /// <summary>Where the ray meets the plane ahead of its origin; null when it runs parallel or away.</summary>
    public static Vector3? Meet(Plane plane, Ray ray)
    {
        float along = Vector3.Dot(plane.Normal, ray.Direction);
        if (MathF.Abs(along) < 1e-6f)
        {
            return null;
        }

        float distance = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D) / along;
        return distance < 0f ? null : ray.GetPoint(distance);
    }
}
