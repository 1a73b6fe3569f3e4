using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>One egg or newborn in the house.</summary>
public class AnimalBabyBehaviour : Behaviour
{
    public AnimalData? animalData;
    public Timer? timer;
    public AnimalLifeTypes type = AnimalLifeTypes.Egg;

    protected override void Awake() => World.instance?.babyAnimals.Add(this);

    // Counts for the egg slots only from its first frame on.
    protected override void Start() => World.instance?.newborns.Add(this);

    protected override void OnDestroy()
    {
        World? world = World.instance;
        if (world is not null)
        {
            world.babyAnimals.Remove(this);
            world.newborns.Remove(this);
            world.newbornsHatched.Remove(this);
        }
    }

    public virtual void OnTouch()
    {
    }
}
