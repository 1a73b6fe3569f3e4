using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.Randomness;

namespace PetHouse.Game.House;

// What the pets need of the house controller beyond what it declares itself.
public partial class World
{
    public int groundMask = Physics.AllLayers;
    /// <summary>The beds pets may walk to; the same list as <see cref="bedBehaviours"/>.</summary>
    public List<IAnimalBed> beds => bedBehaviours;

    /// <summary>Scrolls the house camera along the room while a pet is dragged at the screen edge.</summary>
    public void MoveCameraBy(float dx)
    {
        Camera? cam = gameCamera ?? Camera.Main;
        if (cam is null)
        {
            return;
        }

        Vector3 p = cam.Transform.Position;
        p.X = Math.Clamp(p.X + dx, -roomWidthLeft, roomWidthRight);
        cam.Transform.Position = p;
    }
}
