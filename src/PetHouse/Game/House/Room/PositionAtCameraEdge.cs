using Engine.Cameras;
using Engine.Core;

namespace PetHouse.Game.House.Room;

/// <summary>Puts its object at the left or right edge of the main camera's view at start.</summary>
public class PositionAtCameraEdge : Behaviour
{
    public Direction side = Direction.Left;

    protected override void Start()
    {
        if (Camera.Main is not { } cam)
        {
            return;
        }

        float h = cam.OrthographicSize * cam.Aspect;
        float cx = cam.Transform.Position.X;
        float x = side == Direction.Left ? cx - h : cx + h;
        Transform.Position = Transform.Position with { X = x };
    }
}
