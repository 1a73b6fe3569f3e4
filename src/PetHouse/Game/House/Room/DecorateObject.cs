/*
 * Drags an object over the floor with one finger. OnTouch records the finger, the object's
 * position and the pointer's floor point, and Update then moves the object by the pointer's total
 * travel until that finger lifts or disappears. A touch that can't be found, or a missing camera,
 * keeps a drag from starting.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.House.Room;

/// <summary>A decoration the child drags about the floor; moving the finger up moves it back in depth.</summary>
public class DecorateObject : Behaviour, ITouchReceiver
{
    public const float MinZ = 0.4f;
    public const float MaxZ = 2.8f;

    public bool dragging;
    public int fingerId = -1;
    public Vector3 startMousePos;
    public Vector3 startPos;

    public void OnTouch(QuoxaTouch touch) => OnTouch(touch.touch.FingerId);

    public void OnTouch(int touchFingerId)
    {
        if (FindTouch(touchFingerId) is not { } touch || PointerOnFloor(touch) is not { } p)
        {
            return;
        }

        fingerId = touchFingerId;
        dragging = true;
        startPos = Transform.Position;
        startMousePos = p;
    }

    protected override void Update()
    {
        if (!dragging)
        {
            return;
        }

        Touch? touch = FindTouch(fingerId);
        if (touch is { } t && PointerOnFloor(t) is { } p)
        {
            // Measured from the start of the drag, not from the last frame, so clamping adds up no
            // error: start x 1 with the pointer going from 3 to 5 gives 3.
            Vector3 pos = startPos + (p - startMousePos);
            World? world = World.instance;
            float left = world?.roomWidthLeft ?? 20f;
            float right = world?.roomWidthRight ?? 20f;
            float x = Math.Clamp(pos.X, -left, right);
            float z = Math.Clamp(pos.Z, MinZ, MaxZ);
            Transform.Position = new Vector3(x, World.GetYFromZ(z), z);
        }

        // Checked after the move, so the finger's last position still counts. Without a camera the
        // object stands still but the drag goes on.
        if (touch is null || touch.Value.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            dragging = false;
        }
    }

    // The pointer's world point as (x, 0, y): a vertical movement becomes a move in depth.
    private static Vector3? PointerOnFloor(Touch touch)
    {
        if (World.instance?.gameCamera is not { } cam)
        {
            return null;
        }

        Vector3 w = cam.ScreenToWorldPoint(new Vector3(touch.Position, 0f));
        return new Vector3(w.X, 0f, w.Y);
    }

    private static Touch? FindTouch(int id)
    {
        foreach (Touch t in Input.Touches)
        {
            if (t.FingerId == id)
            {
                return t;
            }
        }

        return null;
    }
}
