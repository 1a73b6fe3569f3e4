/*
 * Covers the matching machine from filled pods to the egg. Build loads a house with a cat, a
 * puppy, a recipe scheme and a machine; the tests put pets into the pods, start the match and step
 * time past its two seconds. Putting in the second pet settles the result, BeginMatching starts
 * only on a correct one, and the finished match adds an egg, writes the save keys and frees the
 * pods. The pets' state is shared with the machine: a pet that leaves the InPod state also frees
 * its pod.
 */
using Engine.Core;
using PetHouse.Game.House;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House.Breeding;

public sealed class BreedingTests
{
    private static (Machine Machine, AnimalBehaviour Cat, AnimalBehaviour Puppy) Build(TestHouse house, params AnimalTypes[] alsoOwned)
    {
        Machine? machine = null;
        AnimalBehaviour? cat = null;
        AnimalBehaviour? puppy = null;
        // Everything is made inside the load callback, so that the objects belong to the house
        // scene; the locals carry them out to the test.
        house.Load(h =>
        {
            var scheme = new SceneObject("Scheme").AddComponent<MatchingScheme>();
            // Both recipes use the same pair in opposite order but with different results.
            // Whichever way the pods are filled the answer must be the dragon, which shows that
            // parent order is ignored and the first match in the list wins.
            scheme.combinations =
            [
                new AnimalCombination { type1 = AnimalTypes.cat, type2 = AnimalTypes.puppy, resultType = AnimalTypes.dragon },
                new AnimalCombination { type1 = AnimalTypes.puppy, type2 = AnimalTypes.cat, resultType = AnimalTypes.zebra },
            ];
            scheme.combineArray = scheme.combinations;
            // A detached template stays out of the running scene and serves only as the source for
            // the egg.
            var eggTemplate = SceneObject.CreateDetached("EggTemplate");
            eggTemplate.AddComponent<AnimalBabyBehaviour>();
            h.World.prefabAnimalBaby = eggTemplate;
            // The next free id. Cat and puppy take 1 and 2 and further pets take 3, so the egg is
            // expected to get 4.
            h.World.animalId = 4;
            cat = Pet(h.World, AnimalTypes.cat, 1);
            puppy = Pet(h.World, AnimalTypes.puppy, 2);
            foreach (AnimalTypes kind in alsoOwned)
            {
                Pet(h.World, kind, 3);
            }

            machine = new SceneObject("Machine").AddComponent<Machine>();
            h.World.machine = machine;
        });
        return (machine!, cat!, puppy!);
    }

    /// <summary>
    /// Fills the data, id included, before handing it to the pet, then lists the pet in the world,
    /// where the machine's check for kinds already owned can find it.
    /// </summary>
    private static AnimalBehaviour Pet(World world, AnimalTypes kind, int id)
    {
        var pet = new SceneObject(kind.ToString(), world.gameParent).AddComponent<AnimalBehaviour>();
        var data = new AnimalData();
        data.Init(kind, AnimalLifeTypes.Adult);
        data.id = id;
        pet.Init(data);
        world.animals.Add(pet);
        return pet;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EitherParentOrderFindsTheFirstRecipeAndTheEggComesAfterTwoSeconds(bool swapped)
    {
        using var house = TestHouse.Booted();
        (Machine machine, AnimalBehaviour cat, AnimalBehaviour puppy) = Build(house);
        house.Step();
        machine.putAnimalInPod1(swapped ? puppy : cat);
        machine.putAnimalInPod2(swapped ? cat : puppy);
        Assert.Equal(MachineResults.Correct, machine.result);
        Assert.Equal(AnimalTypes.dragon, machine.matchingResult);

        machine.BeginMatching();
        Assert.True(machine.working);
        Assert.Equal(1, SavedData.GetInt("MatchingMachineActive", 0));
        // The saved value is the id of the pet in pod 1, so it follows the order: 1 for the cat, 2
        // for the puppy.
        Assert.Equal(swapped ? 2 : 1, SavedData.GetInt("MatchingAnimal1", 0));

        // Stops just short of the two seconds to show that no egg comes early; the further 0.15
        // takes the total to 2.05.
        house.StepSeconds(1.9f);
        Assert.Empty(house.World.babyAnimals);
        house.StepSeconds(0.15f);

        AnimalBabyBehaviour egg = Assert.Single(house.World.babyAnimals);
        Assert.Equal(AnimalTypes.dragon, egg.animalData!.type);
        Assert.Equal(4, egg.animalData.id);
        Assert.Equal(4, SavedData.GetInt("dragonNumber", -1));
        // The egg used id 4, so the saved counter has moved on to 5.
        Assert.Equal(5, SavedData.GetInt("AnimalId", 0));
        Assert.Equal(1, SavedData.GetInt("ShopDragon", 0));
        // The default of 1 makes a missing key fail, so the 0 must really have been written.
        Assert.Equal(0, SavedData.GetInt("MatchingMachineActive", 1));
        Assert.Equal(1, SavedData.GetInt("MatchingCount", 0));
        Assert.False(machine.working);
        Assert.False(machine.isPod1Ocupied());
    }

    [Fact]
    public void APairThatMakesAKindAlreadyInTheHouseIsWrongAndDoesNotStart()
    {
        // The house already has a dragon, so the otherwise valid cat and puppy pair gives Wrong
        // and BeginMatching does nothing. The 2.5 seconds run past the normal matching time to
        // prove that no egg follows.
        using var house = TestHouse.Booted();
        (Machine machine, AnimalBehaviour cat, AnimalBehaviour puppy) = Build(house, AnimalTypes.dragon);
        house.Step();
        machine.putAnimalInPod1(cat);
        machine.putAnimalInPod2(puppy);
        Assert.Equal(MachineResults.Wrong, machine.result);

        machine.BeginMatching();
        Assert.False(machine.working);
        house.StepSeconds(2.5f);
        Assert.Empty(house.World.babyAnimals);
    }

    [Fact]
    public void APetTakenOutOfItsPodFreesThePodAndThePetsWalkAwayAfterAMatch()
    {
        using var house = TestHouse.Booted();
        (Machine machine, AnimalBehaviour cat, AnimalBehaviour puppy) = Build(house);
        var pod1 = new SceneObject("pod1_snap", machine.SceneObject);
        machine.pod1Snap = pod1.Transform;
        // The collider marks a free pod: it is switched off while a pet sits inside and on again
        // once the pod is empty.
        machine.pod1Collider = pod1.AddComponent<Engine.Physics2D.BoxCollider2D>();
        pod1.Transform.Position = new System.Numerics.Vector3(4f, 0.5f, 0f);
        house.Step();

        machine.putAnimalInPod1(cat);
        Assert.Equal(AnimalState.InPod, cat.state);
        Assert.Equal(4f, cat.Transform.Position.X);
        Assert.Same(pod1, cat.machinePod);
        Assert.False(machine.pod1Collider.Enabled);

        cat.SetState(AnimalState.Dragging);
        // The machine notices the changed pet state during a frame, so the pod is not free until
        // the house has stepped.
        house.Step();
        Assert.False(machine.isPod1Ocupied());
        Assert.True(machine.pod1Collider.Enabled);

        machine.putAnimalInPod1(cat);
        machine.putAnimalInPod2(puppy);
        machine.BeginMatching();
        house.StepSeconds(2.1f);
        Assert.False(machine.working);
        Assert.Equal((AnimalState.Walking, AnimalState.Walking), (cat.state, puppy.state));
        Assert.Null(cat.machinePod);

        // The freed pets are not mistaken for pets leaving a running match.
        Assert.False(machine.isPod1Ocupied() || machine.isPod2Ocupied());
        Assert.Single(house.World.babyAnimals);
    }
}
