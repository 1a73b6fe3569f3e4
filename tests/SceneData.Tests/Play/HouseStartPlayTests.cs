using Engine.Core;
using Engine.Scenes;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>What the house does once as it opens, and on the way back to its title.</summary>
public sealed class HouseStartPlayTests
{
    [Fact]
    public void TheOldRoomItemUnlocksAreMovedOnceAtTheFirstStart()
    {
        // A store from before room items were kept by name: the house moves it over once and records that.
        using Play play = Play.Launch(() => SavedData.SetInt("SortedItemUnlocked0", 1));
        Assert.True(play.SavesWithin("ItemMigrationHappened", "1"));
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void TheWayBackToTheTitleShowsThisHouseUntilBlackThenTheTitleWithEveryPetKept()
    {
        using Play play = Play.House(() => HouseSeed.GrownPets((AnimalTypes.cow, -4f, 1f), (AnimalTypes.cat, 4f, 1f)));
        World house = World.instance!;
        Scene shown = SceneManager.ActiveScene;
        Assert.Equal(2, house.animals.Count);

        // A second press on the way out changes nothing.
        house.Back();
        house.Back();
        int frames = 0;
        while (house.fade < 1f)
        {
            // The title's house comes behind the fade: nothing of it is found or runs meanwhile.
            Assert.Same(shown, SceneManager.ActiveScene);
            Assert.Same(house, World.instance);
            Assert.Same(house, Assert.Single(SceneObject.FindObjectsOfType<World>()));
            Assert.Equal(2, house.animals.Count);
            play.Game.Step();
            Assert.True(++frames < 120, "the house never faded out");
        }

        Assert.True(play.Game.StepUntil(() => World.instance is { } title && title != house, 1f), "the title did not come");
        Assert.NotSame(shown, SceneManager.ActiveScene);
        play.Game.Step(2);
        Assert.True(Play.Object(HouseScene.MenuName).ActiveInHierarchy);
        Assert.False(World.inGame);
        play.WaitForFade();

        // Play again finds the same pets, and the house can be left for the title once more.
        play.Tap(HouseScene.PlayButtonName);
        Assert.True(play.Game.StepUntil(() => World.inGame && World.instance!.animals.Count == 2, 5f), "the pets were not restored");
        World again = World.instance!;
        again.Back();
        Assert.True(play.Game.StepUntil(() => World.instance is { } title && title != again && !World.inGame, 3f), "the second way back did not arrive");
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }
}
