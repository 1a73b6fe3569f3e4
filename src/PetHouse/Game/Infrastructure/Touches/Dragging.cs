/*
 * Moves its own object under a held finger and lets a spring joint tow the connected body.
 * dragObject attaches the body and stores the shared touch, Update re-reads that touch's position
 * each frame, and stopDragging detaches the body. Update does not look at the touch phase, so the
 * caller must end the drag.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>
/// Follows a finger across the plane at depth <see cref="z"/> under the tilted camera; its spring
/// joint pulls the dragged body after it.
/// </summary>
public class Dragging : Behaviour
{
    public QuoxaTouch? touch;
    public SpringJoint? joint;
    public bool isDragging;
    public float z;

    protected override void Awake() => joint ??= GetComponent<SpringJoint>();

    public void dragObject(Rigidbody? rb, QuoxaTouch? touch)
    {
        if (IsAlive(joint))
        {
            joint.ConnectedBody = rb;
        }

        isDragging = true;
        this.touch = touch;
    }

    public void stopDragging()
    {
        if (IsAlive(joint))
        {
            joint.ConnectedBody = null;
        }

        isDragging = false;
    }

    protected override void Update()
    {
        if (!isDragging || touch is null || Camera.Main is not { } cam)
        {
            return;
        }

        Vector2 screen = touch.touch.Position;
        Vector3 p = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        float pitch = cam.Transform.EulerAngles.X;
        float sin = MathF.Sin((90f - pitch) * MathF.PI / 180f);
        if (MathF.Abs(sin) > 1e-6f)
        {
            // Slides along the view line until depth equals z: at pitch 60 the sine is 0.5, so a
            // depth gap of 5 takes 10 units of travel.
            Vector3 back = -cam.Transform.Forward;
            p += back * ((p.Z - z) / sin);
        }

        Transform.Position = p;
    }
}
