/*
 * Each test starts its own GameRun, loads a scene, lets it run for a second and then reads the
 * live objects. The door test follows the X of the skeleton's door bone through opening and
 * closing. The popup test stores its two values before the scene loads, then activates the
 * trophy's parent by hand and looks at what shows.
 */
using Engine.Core;
using Engine.Skeletal;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.Toys.Stations;
using Quoxabee;
using SceneData.House;
using SceneData.House.Toys;
using SceneData.Minigames;
using SceneData.Minigames.Basketball;
using Xunit;

namespace SceneData.Tests;

/// <summary>The toilet door slides by its animations; the basketball win popup shows the trophy of the level reached.</summary>
public sealed class DoorAndTrophyTests
{
    [Fact]
    public void TheToiletDoorSlidesOpenAndShutByItsAnimations()
    {
        using var game = new GameRun();
        World.inGame = true;
        game.Harness.LoadScene(HouseScene.Name);
        game.StepSeconds(1f);
        ToyToilet toilet = SceneObject.Find(HouseStations.ToiletName)!.GetComponent<ToyToilet>()!;
        SkeletonAnimation door = toilet.animList!.skeleton!;
        Assert.NotNull(door.AnimationState);
        float Slide() => door.Skeleton!.FindBone("door")!.X;
        Assert.Equal(0f, Slide(), 2);

        toilet.OpenDoor(true);
        game.StepSeconds(0.2f);
        // At 0.2 s the bone must be between shut (0) and open, at least 0.1 from both ends, so a
        // door that jumps straight to its end position fails here.
        Assert.InRange(Slide(), -ToyToilet.DOOR_COLLIDER_OFFSET + 0.1f, -0.1f);
        game.StepSeconds(1f);
        Assert.Equal(-ToyToilet.DOOR_COLLIDER_OFFSET, Slide(), 2);
        Assert.Equal(HouseStations.DoorAnimationNames[2], door.AnimationState!.GetCurrent(0)?.ToString());

        toilet.CloseDoor(true);
        game.StepSeconds(1.2f);
        Assert.Equal(0f, Slide(), 2);
        Assert.Equal(HouseStations.DoorAnimationNames[0], door.AnimationState!.GetCurrent(0)?.ToString());
    }

    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(3, 1, false)]
    public void TheWinPopupShowsTheTrophyOfTheLevelReachedUntilAllAreCollected(int level, int allCollected, bool shown)
    {
        using var game = new GameRun();
        SavedData.Init();
        SavedData.SetInt("trophieLevel", level);
        SavedData.SetInt("AllTrophiesCollected", allCollected);
        game.Harness.LoadScene(BasketballScene.Name);
        game.StepSeconds(1f);
        // The search includes inactive objects, so it finds the trophy even while its popup is
        // hidden.
        TrophyForPopUp trophy = SceneObject.FindObjectOfType<TrophyForPopUp>(includeInactive: true)!;
        Assert.Equal(MinigameUi.WinPopupName, trophy.SceneObject.Parent!.Name);

        trophy.SceneObject.Parent!.SetActive(true);
        game.Step(2);
        Assert.Equal(shown, trophy.SceneObject.ActiveInHierarchy);
        if (shown)
        {
            // Levels count from 1 and the array from 0, so level 2 must show trophies[1].
            Assert.Same(trophy.trophies[level - 1], trophy.trophy!.Sprite);
        }
    }
}
