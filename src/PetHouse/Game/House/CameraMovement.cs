/*
 * Follows one finger: BeginDragging stores its id and starting point, and each Update moves the
 * camera by the change in GetMousePoint until the touch ends, is cancelled or disappears. Points
 * are measured relative to the camera, so its own movement is not mistaken for the finger's.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;

namespace PetHouse.Game.House;

/// <summary>Drags the house camera with a finger on the floor, inside the room.</summary>
public class CameraMovement : Behaviour
{
    public bool dragging;
    public float last_x;
    public int fingerId = -1;

    private Camera? Cam => GetComponent<Camera>() ?? World.instance?.gameCamera;

    public void BeginDragging(int touchFingerId)
    {
        fingerId = touchFingerId;
        dragging = true;
        // Needs fingerId set first, since GetMousePoint looks the touch up by it.
        last_x = GetMousePoint();
    }

    protected override void Update()
    {
        if (!dragging)
        {
            return;
        }

        Touch? touch = FindTouch();
        if (touch is null || touch.Value.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            dragging = false;
        }

        float p = GetMousePoint();
        // The minus sign makes the floor follow the finger: from 1.0 to 1.4 the camera moves by
        // -0.4. If the touch is gone, GetMousePoint answers last_x and the move is zero.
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
        Touch? touch = FindTouch();
        if (cam is null || touch is null)
        {
            return last_x;
        }

        Vector2 screen = touch.Value.Position;
        return cam.ScreenToWorldPoint(new Vector3(screen, 0f)).X - cam.Transform.Position.X;
    }

    private Touch? FindTouch()
    {
        foreach (Touch t in Input.Touches)
        {
            if (t.FingerId == fingerId)
            {
                return t;
            }
        }

        return null;
    }
}
