using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.House.Room;

/// <summary>Drags the house camera with a finger on the floor, inside the room.</summary>
public class CameraMovement : Behaviour
{
    public bool dragging;
    public float last_x;
    public QuoxaTouch? touch;

    private Camera? Cam => GetComponent<Camera>() ?? World.instance?.gameCamera;

    /// <summary>Follows the routed finger; the record is the one the touch router keeps up to date.</summary>
    public void BeginDragging(QuoxaTouch touch)
    {
        this.touch = touch;
        dragging = true;
        last_x = GetMousePoint();
    }

    // After every frame's work: the touch router refreshes the finger in its own step, so moving
    // here puts the room under the finger in the same frame instead of one frame behind it.
    protected override void LateUpdate()
    {
        if (!dragging)
        {
            return;
        }

        // The lifting frame still moves; a cancelled finger ends the drag the same way.
        if (touch is null || touch.HasEnded)
        {
            dragging = false;
        }

        float p = GetMousePoint();
        MovePosition(-(p - last_x));
        last_x = p;
    }

    /// <summary>Moves the camera by dx, clamped to the room, and answers the new x.</summary>
    public float MovePosition(float dx)
    {
        Camera? cam = Cam;
        if (cam is null)
        {
            return 0f;
        }

        Vector3 pos = cam.Transform.Position;
        float x = World.instance?.ClampCameraX(pos.X + dx) ?? pos.X + dx;
        cam.Transform.Position = pos with { X = x };
        return x;
    }

    /// <summary>The drag touch's world x relative to the camera.</summary>
    public float GetMousePoint()
    {
        Camera? cam = Cam;
        if (cam is null || touch is null)
        {
            return last_x;
        }

        return cam.ScreenToWorldPoint(new Vector3(touch.touch.Position, 0f)).X - cam.Transform.Position.X;
    }
}
