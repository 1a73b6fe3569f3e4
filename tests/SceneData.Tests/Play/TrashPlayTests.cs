/*
 * Checks that dropping and picking up trash reuses scene objects and records instead of making new
 * ones. Each test seeds the saved data in the callback given to Play.House, steps the game so that
 * World.instance is up, and drops trash by calling CreateTrash on a pet. Results are read from
 * world.listTrash, from the count of scene objects and, in the first test, from the save file and
 * a restarted house. The two cap tests need the object count taken after setup and before the
 * first drop, because comparing it afterwards is what shows that no drop made an object.
 */
using Engine.Core;
using Engine.Json;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Touches;
using Quoxabee;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>Trash dropped and picked up in play: the pieces are reused, and the room, the list and the save agree.</summary>
public sealed class TrashPlayTests
{
    [Fact]
    public void APickedUpPieceComesBackForTheNextDropOfItsKindAndARestartFindsWhatLies()
    {
        using Play play = Play.House(() =>
        {
            HouseSeed.GrownPets((AnimalTypes.cat, 6f, 1f));
            // The last argument is 4, while the later drop must carry a coinAmount of 1, so a
            // reused record that kept its old values would show.
            var trash = new TrashList { list = [new TrashData(-2f, 1.9f, 0, 4)] };
            SavedData.SetJSON("TrashList", JsonUtility.ToJson(trash));
        });
        play.Game.Step();
        World world = World.instance!;
        TrashData pickedUp = world.listTrash.list.Single();
        // Record and object are both held before the tap, because the tap empties the list and the
        // identity checks below need the old references.
        SceneObject first = pickedUp.go!;
        play.Tap(first);
        Assert.Empty(world.listTrash.list);
        Assert.False(first.ActiveInHierarchy, "the picked-up piece still shows");

        // The next poop is the same piece, put down where the pet is, with the new record.
        AnimalBehaviour cat = world.animals.Single();
        cat.CreateTrash(forcePoop: true);
        TrashData dropped = world.listTrash.list.Single();
        Assert.Same(first, dropped.go);
        Assert.True(first.ActiveInHierarchy);
        Assert.Same(dropped, first.GetComponentInChildren<Touchable>(true)!.trashData);
        Assert.Equal(cat.Transform.Position.X, first.Transform.Position.X, 3);
        Assert.Equal(dropped.x, first.Transform.Position.X);

        // The picked-up record serves the drop, with nothing of its first piece left in it.
        Assert.Same(pickedUp, dropped);
        Assert.Equal((first.Transform.Position.X, first.Transform.Position.Z, (byte)0, (byte)1), (dropped.x, dropped.z, dropped.type, dropped.coinAmount));

        // With the drop above, these make three pieces lying at once; three distinct objects prove
        // that a piece still on the floor is not handed out again.
        cat.CreateTrash(forcePoop: true);
        cat.CreateTrash(forcePoop: false);
        Assert.Equal(3, world.listTrash.list.Select(t => t.go).Distinct().Count());
        Assert.All(world.listTrash.list, t => Assert.True(t.go!.ActiveInHierarchy));

        (float X, float Z, byte Type)[] lying = world.listTrash.list.Select(t => (t.x, t.z, t.type)).ToArray();
        // The expected values are copied before this wait, so both the save and the restarted
        // house are compared, in order, with what lay in memory.
        play.Game.StepSeconds(1.5f);
        Assert.Equal(lying, JsonUtility.FromJson<TrashList>(play.SaveFile()["TrashList"]).list.Select(t => (t.x, t.z, t.type)));

        play.RestartHouse();
        List<TrashData> restored = World.instance!.listTrash.list;
        Assert.Equal(lying, restored.Select(t => (t.x, t.z, t.type)));
        Assert.All(restored, t => Assert.True(t.go!.ActiveInHierarchy && Math.Abs(t.go.Transform.Position.X - t.x) < 1e-3f));
    }

    [Fact]
    public void TheWholeTrashCapOfOneKindComesFromTheStockMadeAtTheStart()
    {
        using Play play = Play.House(() => HouseSeed.GrownPets((AnimalTypes.cat, 6f, 1f), (AnimalTypes.bunny, 2f, 1f)));
        play.Game.Step();
        World world = World.instance!;
        AnimalBehaviour cat = world.animals.First();
        // Inactive objects must be counted, since pieces waiting for a drop are hidden; counting
        // only active ones would make each reuse look like a new object.
        int objects = SceneObject.AllObjects(includeInactive: true).Count();

        int cap = World.TrashCap(world.animals.Count);
        for (int i = 0; i < cap; i++)
        {
            cat.CreateTrash(forcePoop: true);
        }

        Assert.Equal(objects, SceneObject.AllObjects(includeInactive: true).Count());
        Assert.Equal(cap, world.listTrash.list.Select(t => t.go).Distinct().Count());
        Assert.Equal(cap, world.listTrash.list.Distinct().Count());
        Assert.All(world.listTrash.list, t => Assert.Same(t, t.go!.GetComponentInChildren<Touchable>(true)!.trashData));
    }

    /// <summary>A pet that joins the running house (a newborn grown up) raises the cap, and the stock with it.</summary>
    [Fact]
    public void APetJoiningLaterGetsItsShareOfTheStock()
    {
        using Play play = Play.House(() => HouseSeed.GrownPets((AnimalTypes.cat, 6f, 1f), (AnimalTypes.bunny, 2f, 1f)));
        play.Game.Step();
        World world = World.instance!;
        SceneObject made = SceneObject.Instantiate(world.prefabAnimal!, new System.Numerics.Vector3(-2f, 0.3f, 1f), System.Numerics.Quaternion.Identity, world.gameParent?.Transform);
        AnimalBehaviour puppy = made.GetComponent<AnimalBehaviour>()!;
        puppy.forceInit = true;
        puppy.initAs = AnimalTypes.puppy;
        puppy.lifeType = AnimalLifeTypes.Adult;
        puppy.InitStart();
        World.AddNewAnimal(puppy);
        play.Game.Step();
        // Counted only after the pet has joined and a frame has run, so the stock added for it
        // belongs to the baseline.
        int objects = SceneObject.AllObjects(includeInactive: true).Count();

        int cap = World.TrashCap(world.animals.Count);
        // If the pet did not raise the cap, the loop below would fit in the stock for two pets and
        // prove nothing.
        Assert.True(cap > World.TrashCap(world.animals.Count - 1));
        for (int i = 0; i < cap; i++)
        {
            puppy.CreateTrash(forcePoop: true);
        }

        Assert.Equal(objects, SceneObject.AllObjects(includeInactive: true).Count());
        Assert.Equal(cap, world.listTrash.list.Select(t => t.go).Distinct().Count());
    }
}
