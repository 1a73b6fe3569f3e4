using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.Randomness;

namespace PetHouse.Game.House;

// What the pets need of the house controller. Members the house file already declares win: drop them here.
public partial class World
{
    public IToyBall? ball;
    public object?[] skeletons = [];
    public int skeletonIndex;
    public SceneObject? draggingObject;
    public bool isDraggingObject;
    public SceneObject? uiGames;
    public SceneObject? prefabFXStars;
    public SceneObject? prefabPoof;
    public SceneObject?[] prefabsTrash = [];
    public Camera? gameCamera;
    public int groundMask = Physics.AllLayers;
    public List<IAnimalBed> beds = [];

    /// <summary>Where a walking pet heads for: the ball when it is interesting and near, else a random spot.</summary>
    public static Vector2 newDestinationForAnimal(AnimalBehaviour animal)
    {
        World? world = instance;
        if (world?.ball is { } toy && toy.interestTimer > 0f
            && Vector3.Distance(toy.Transform.Position, animal.Transform.Position) < 4f)
        {
            Vector3 b = toy.Transform.Position;
            return new Vector2(b.X, b.Z);
        }

        float left = world?.roomWidthLeft ?? 20f;
        float right = world?.roomWidthRight ?? 20f;
        return new Vector2(Rng.Range(2f - left, right - 2f), Rng.Range(0.4f, 3f));
    }

    public static Vector2 newDestinationWithClearPath(AnimalBehaviour animal) => newDestinationForAnimal(animal);

    public static void OnAnimalRelease(AnimalBehaviour animal, Vector3 worldPoint)
    {
    }

    /// <summary>True when the object's x lies within the main camera's view.</summary>
    public static bool ObjIsInCameraArea(SceneObject obj)
    {
        Camera? cam = Camera.Main;
        if (cam is null)
        {
            return false;
        }

        float h = cam.OrthographicSize * cam.Aspect;
        float cx = cam.Transform.Position.X;
        float x = obj.Transform.Position.X;
        return x >= cx - h && x <= cx + h;
    }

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
