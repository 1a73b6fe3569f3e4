/*
 * Checks the room's width, the camera's limits inside it, where bought eggs are placed, and how
 * pet positions are saved. Room tests change gifts or stations, call ExtendRoom and read the
 * widths and walls; camera tests ask for positions inside and outside the range, through both
 * SetCameraXClamped and MovePosition. The egg test depends on frame steps, because eggs bought
 * within one frame do not yet count for the next search. Saved positions are read back as text and
 * as numbers.
 */
using System.Numerics;
using Engine.Core;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House;

public sealed class HouseRoomAndSpawnTests
{
    [Fact]
    public void RoomWidthsFollowTheGiftsAndWidenTemporarily()
    {
        using var house = TestHouse.Playing();
        World world = house.World;

        world.listGifts.list.Clear();
        world.ExtendRoom();
        // Without gifts the room reaches 8 to each side, and the walls stand one unit inside that,
        // at 7.
        Assert.Equal((8f, 8f), (world.roomWidthLeft, world.roomWidthRight));
        Assert.Equal(new Vector3(-7f, 2.1f, 5f), world.leftWall!.Transform.LocalPosition);
        Assert.Equal(new Vector3(7f, 2.1f, 5f), world.rightWall!.Transform.LocalPosition);

        world.listGifts.list.Add(new GiftData(12f, 1.5f, 0, 10, null));
        world.ExtendRoom();
        // The gift at x 12 needs 4 more units beyond it, 12 + 4 = 16; the left side is not
        // affected by it.
        Assert.Equal(16f, world.roomWidthRight);
        Assert.Equal(15f, world.rightWall.Transform.LocalPosition.X);

        // This widening adds 5 to the given x, 20 + 5 = 25, and lasts until ExtendRoom works the
        // width out again from the gifts.
        world.ExtendRoomWidth(20f);
        Assert.Equal(25f, world.roomWidthRight);
        world.ExtendRoom();
        Assert.Equal(16f, world.roomWidthRight);
    }

    /// <summary>
    /// The camera may stand from 2 to 6 in this room; values outside go to the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(4f, 4f)]
    [InlineData(100f, 6f)]
    [InlineData(-100f, 2f)]
    public void TheCameraStaysInsideTheRoom(float wanted, float expected)
    {
        using var house = TestHouse.InRoom();
        World world = house.World;

        world.SetCameraXClamped(wanted);
        Assert.Equal(expected, world.CameraX, 4);
        world.CameraX = 4f;
        // MovePosition takes a shift from the current x and returns the limited position: with the
        // camera at 4 and 0 wanted, the shift is -4 and the answer 2.
        Assert.Equal(expected, world.camMovement!.MovePosition(wanted - 4f), 4);
    }

    /// <summary>
    /// The centre is half of right minus left: (10 - 8) / 2 = 1 and (6 - 12) / 2 = -3.
    /// </summary>
    [Theory]
    [InlineData(8f, 8f, 0f)]
    [InlineData(8f, 10f, 1f)]
    [InlineData(12f, 6f, -3f)]
    public void ARoomNarrowerThanTheViewKeepsTheCameraAtItsCentre(float left, float right, float centre)
    {
        using var house = TestHouse.Playing();
        World world = house.World;
        // The wide aspect makes the view broader than the rooms in the table, so the two camera
        // limits would cross if they were applied one after the other.
        world.gameCamera!.Aspect = 2f;
        world.roomWidthLeft = left;
        world.roomWidthRight = right;

        foreach (float wanted in new[] { -100f, 0f, 100f })
        {
            world.SetCameraXClamped(wanted);
            Assert.Equal(centre, world.CameraX, 4);
            Assert.Equal(centre, world.camMovement!.MovePosition(wanted), 4);
        }
    }

    /// <summary>
    /// A shown station gets 4 units of room beyond it on its own side, so x -9 gives 13 on the
    /// left; a hidden one leaves the basic 8.
    /// </summary>
    [Theory]
    [InlineData(10f, true, 8f, 14f)]
    [InlineData(-9f, true, 13f, 8f)]
    [InlineData(10f, false, 8f, 8f)]
    public void TheRoomReachesPastTheStationsThatStandInIt(float x, bool shown, float left, float right)
    {
        using var house = TestHouse.Playing();
        World world = house.World;
        var bath = new SceneObject("Bath");
        bath.Transform.Position = new Vector3(x, 0f, 2f);
        bath.SetActive(shown);
        world.stations.Add(bath);
        // Gifts also widen the room, so they are cleared to leave the station as the one cause.
        world.listGifts.list.Clear();

        world.ExtendRoom();
        Assert.Equal((left, right), (world.roomWidthLeft, world.roomWidthRight));
    }

    [Fact]
    public void ThreeEggsBoughtInOneFrameShareTheFirstFreeSlotAndLaterOnesSkipTakenSlots()
    {
        using var house = TestHouse.Playing();
        World world = house.World;
        // The free egg stands at the camera's x (0), which takes the middle slot only.
        SpawnData Egg(AnimalTypes kind) => new() { name = kind.ToString(), spawnType = SpawnType.Animal, animalType = kind, prefab = house.EggTemplate };
        int before = world.animalId;

        world.SpawnObject(Egg(AnimalTypes.dragon), false);
        world.SpawnObject(Egg(AnimalTypes.cow), false);
        world.SpawnObject(Egg(AnimalTypes.deer), false);
        AnimalBabyBehaviour[] bought = world.babyAnimals.Skip(1).ToArray();
        // No step ran between the purchases, so each search still saw the middle slot alone as
        // taken and chose -3.
        Assert.All(bought, b => Assert.Equal(-3f, b.Transform.Position.X));
        Assert.Equal(new[] { before, before + 1, before + 2 }, bought.Select(b => b.animalData!.id));
        // Three ids were handed out, and the stored number is the next one to use; the cow, bought
        // second, has before + 1 under its own key.
        Assert.Equal(before + 3, SavedData.GetInt("AnimalId", -1));
        Assert.Equal(before + 1, SavedData.GetInt("cowNumber", -1));

        house.Step();
        // After the step the eggs at 0 and -3 count, which leaves 3; once the horse stands there,
        // the search falls back to the middle.
        Assert.Equal(3f, world.GetEggXPos(-1));
        world.SpawnObject(Egg(AnimalTypes.horse), false);
        house.Step();
        Assert.Equal(0f, world.GetEggXPos(-1));
    }

    [Fact]
    public void PositionsAreSavedWithTwoDecimalsAndReadBack()
    {
        using var house = TestHouse.Furnished(inGame: true);
        World.SavePosition("cat", new Vector3(3.456f, 9f, -1.2f));
        Assert.Equal("3.46", SavedData.GetString("catx", null));
        // Height is not kept: y was 9 and comes back as 0, while x returns rounded.
        Assert.Equal(new Vector3(3.46f, 0f, -1.2f), World.GetPosition("cat"));
        // Text that is not a number reads as 0 and does not throw.
        SavedData.SetString("dogx", "abc");
        Assert.Equal(0f, World.GetPosition("dog").X);
    }

    [Fact]
    public void PetsSavedAtOneSpotShareItsTextAndKeepItWhenAnotherMoves()
    {
        using var house = TestHouse.Furnished(inGame: true);
        World.SavePosition("cat", new Vector3(1.5f, 0f, -0.25f));
        World.SavePosition("dog", new Vector3(1.5f, 0f, -0.25f));
        // The same string instance is expected, not just equal text.
        Assert.Same(SavedData.GetString("catx", null), SavedData.GetString("dogx", null));

        World.SavePosition("cat", new Vector3(-2f, 0f, 0.004f));
        // The cat gets other strings and the shared ones are left as they were, so the dog's place
        // below is unchanged; 0.004 rounds to "0.00".
        Assert.Equal(("-2.00", "0.00"), (SavedData.GetString("catx", null), SavedData.GetString("catz", null)));
        Assert.Equal(new Vector3(1.5f, 0f, -0.25f), World.GetPosition("dog"));
    }
}
