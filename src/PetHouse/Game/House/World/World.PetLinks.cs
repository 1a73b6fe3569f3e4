using Engine.Core;
using Engine.Physics;
using PetHouse.Game.House.Ports;

namespace PetHouse.Game.House;

// What the pets and toys need of the house controller beyond what it declares itself.
public partial class World
{
    public int groundMask = Physics.AllLayers;

    /// <summary>Shown above a pet when the child touches the toy it sits in.</summary>
    public SceneObject? toyInteractFX;

    /// <summary>The beds pets may walk to; the same list as <see cref="bedBehaviours"/>.</summary>
    public List<ISleepSpot> beds => bedBehaviours;

    /// <summary>Scrolls the house camera along the room while a pet is dragged at the screen edge.</summary>
    public void MoveCameraBy(float dx)
    {
        // The camera drag's own move keeps the view inside the walls.
        if (camMovement is not null)
        {
            camMovement.MovePosition(dx);
            return;
        }

        SetCameraXClamped(CameraX + dx);
    }
}
