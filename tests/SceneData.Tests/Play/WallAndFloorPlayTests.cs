/*
 * Checks the trophy shelf, the scrolling front strip and the pet shadows by running the house and
 * measuring what is drawn and where. Each test seeds a cat and any other saved values before the
 * game starts, then drives play with taps, swipes or a held finger. Positions are compared both in
 * the world and on screen, so readings taken before a gesture serve as the baseline for those
 * after it. Three of the tests end by requiring an empty list of problems, so an error logged
 * along the way fails them too.
 */
using System.Numerics;
using Engine.Core;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Pets;
using Quoxabee;
using SceneData.House;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The basketball trophy shelf on the wall, the strip in front of the room, and the pets' shadows.</summary>
public sealed class WallAndFloorPlayTests
{
    /// <summary>
    /// In each row cups[i] is true exactly when i is below the level: level 2 gives true, true,
    /// false.
    /// </summary>
    [Theory]
    [InlineData(0, new bool[] { false, false, false })]
    [InlineData(1, new bool[] { true, false, false })]
    [InlineData(2, new bool[] { true, true, false })]
    [InlineData(3, new bool[] { true, true, true })]
    public void TheShelfShowsTheTrophiesWon(int level, bool[] cups)
    {
        using Play play = Play.House(() =>
        {
            Seed.Pet(AnimalTypes.cat, 0, 2f);
            SavedData.SetInt("trophieLevel", level);
        });
        play.Game.StepSeconds(0.5f);

        Assert.Equal(level > 0, Play.IsDrawn(HouseWall.PlankName));
        for (int i = 0; i < cups.Length; i++)
        {
            // The array counts from 0 and the object names from 1, so cups[0] belongs to the name
            // ending in 1.
            Assert.Equal(cups[i], Play.IsDrawn(HouseWall.TrophyName + (i + 1)));
        }

        // The room reaches past the shelf once it holds a trophy.
        if (level > 0)
        {
            // The bound uses the last trophy's place whatever the level, so one trophy already
            // needs the full width. If TrophyX gave -20, roomWidthLeft would have to be at least
            // 24.99.
            Assert.True(World.instance!.roomWidthLeft >= -World.instance.trophies!.TrophyX(HouseTuning.TrophyCount - 1) + 5f - 0.01f);
        }
    }

    [Fact]
    public void ANewTrophyIsShownAfterTheScrollToTheShelf()
    {
        using Play play = Play.Launch(() =>
        {
            Seed.Pet(AnimalTypes.cat, 0, 2f);
            SavedData.SetInt("trophieLevel", 2);
            // With the level at 2 and this flag at 1, the second trophy counts as new and the
            // first as already shown.
            SavedData.SetInt("scrollToTrophy", 1);
        });
        SceneObject older = Play.Object(HouseWall.ShelfName).Transform.GetChild(1).SceneObject;
        SceneObject newer = Play.Object(HouseWall.ShelfName).Transform.GetChild(2).SceneObject;
        play.Tap(HouseScene.PlayButtonName);
        // The mark is set before the waits, so a BoxOpen found later was played after the tap on
        // the play button.
        int mark = Play.SoundMark();

        // When the house starts, the camera stands at the shelf and the older trophy is up; the new one
        // comes half a second later, with the box-open sound.
        Assert.True(play.Game.StepUntil(() => older.ActiveSelf, 5f));
        float started = Engine.Timing.Time.Elapsed;
        Assert.Equal(World.instance!.trophies!.Transform.Position.X, World.instance.CameraX, 0.01f);
        Assert.False(newer.ActiveSelf);
        Assert.True(play.Game.StepUntil(() => newer.ActiveSelf, 1f));
        // Time runs from the step where the older trophy was first seen active; the tolerance
        // accepts 0.45 to 0.55 seconds, as the waits only look between steps.
        Assert.Equal(0.5f, Engine.Timing.Time.Elapsed - started, 0.05f);
        Assert.Contains("BoxOpen", Play.SoundsSince(mark));
        play.WaitForFade();
        Assert.True(Play.IsWhollyOnScreen(newer));
        Assert.True(play.SavesWithin("scrollToTrophy", "0"));
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void TheFrontStripPassesFasterThanTheRoom()
    {
        // A gift far to the right makes the room wider than the view, so that it scrolls.
        using Play play = Play.House(() =>
        {
            Seed.Pet(AnimalTypes.cat, 0, 2f);
            Seed.Gifts((12f, 1.5f, (int)GiftboxType.MatchingMachine));
        });
        play.Game.StepSeconds(1f);
        SceneObject strip = Play.Object(HouseWall.FrontLayerName);
        SceneObject bed = Play.Object(HouseStations.BedName);
        float camera0 = World.instance!.CameraX, strip0 = strip.Transform.Position.X;
        float bedScreen0 = Play.ScreenOf(bed.Transform.Position).X;
        float tuftScreen0 = Play.ScreenOf(strip.Transform.GetChild(20).Position).X;

        play.SwipeRoom(300f);
        play.Game.StepSeconds(1.5f);

        float moved = World.instance.CameraX - camera0;
        // This also guards the ratio below, which divides by the bed's shift and would mean
        // nothing if the room had not moved.
        Assert.True(MathF.Abs(moved) > 0.5f, $"the room did not scroll: {camera0} -> {World.instance.CameraX}, room {World.instance.roomWidthLeft} {World.instance.roomWidthRight}");
        Assert.Equal(HouseTuning.FrontLayerFollow * moved, strip.Transform.Position.X - strip0, 0.01f);

        // On screen the strip slides further than the room does, the same way.
        float bedShift = Play.ScreenOf(bed.Transform.Position).X - bedScreen0;
        float tuftShift = Play.ScreenOf(strip.Transform.GetChild(20).Position).X - tuftScreen0;
        // When the camera moves by m, the bed shifts on screen in proportion to -m and the tuft to
        // (follow - 1) * m, so the ratio is 1 - follow. A follow of -0.3, for instance, would give
        // 1.3.
        Assert.Equal(1f - HouseTuning.FrontLayerFollow, tuftShift / bedShift, 0.02f);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void APetLiftedOffTheFloorLeavesItsShadowOnTheFloorBelowIt()
    {
        using Play play = Play.House(() => Seed.Pet(AnimalTypes.cat, 0, 1f));
        AnimalBehaviour cat = World.instance!.animals.Single();
        Assert.True(play.Game.StepUntil(() => cat.state is AnimalState.Walking or AnimalState.Waiting, 10f));
        // The shadow hangs under a shared parent, not under the pet; Single works because only one
        // pet is seeded.
        SceneObject shadow = Play.Object(World.instance.shadowParent!.Name).Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == "Shadow");
        Assert.NotEmpty(Play.DrawnItems(shadow));

        Finger finger = play.Press(cat.SceneObject);
        finger.MoveBy(new Vector2(0f, 200f), 20).Hold(0.2f);
        // Both positions are read while the finger still holds the pet, since lifting it would let
        // go of the pet.
        Vector3 pet = cat.Transform.Position;
        Vector3 under = shadow.Transform.Position;
        // GetYFromZ gives the floor's height at the pet's depth, so lift is measured from there
        // and not from zero.
        Assert.True(pet.Y > World.GetYFromZ(pet.Z) + 1f, "the pet was not lifted: " + pet + ", " + cat.state);
        Assert.Equal(pet.X, under.X, 0.01f);
        Assert.Equal(World.GetYFromZ(pet.Z), under.Y, 0.01f);
        // Screen y grows upwards here: the shadow's top edge may pass the pet's lower edge by less
        // than one unit.
        Assert.True(Play.ScreenRectOf(shadow).YMax < Play.ScreenRectOf(cat.SceneObject).Y + 1f, "the shadow is not below the lifted pet");
        finger.Lift();
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }
}
