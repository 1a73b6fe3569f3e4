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
    public List<IAnimalBed> beds = [];

    /// <summary>Among the shown beds with a free seat, the one nearest to the pet.</summary>
    public IAnimalBed? ClosestEmptyBed(AnimalBehaviour animal)
    {
        IAnimalBed? best = null;
        float bestDistance = float.MaxValue;
        foreach (IAnimalBed bed in beds)
        {
            if (bed is null || !bed.SceneObject.ActiveInHierarchy || !bed.HasEmptySeat())
            {
                continue;
            }

            float d = Vector3.Distance(bed.SceneObject.Transform.Position, animal.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = bed;
            }
        }

        return best;
    }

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
