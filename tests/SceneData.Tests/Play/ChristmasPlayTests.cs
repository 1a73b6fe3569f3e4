/*
 * Plays the seasonal things of the house from tap to save file and back. Each test opens a house
 * with a grown cat, optionally with extra saved values, acts on the tree, calendar or gift, and
 * checks both what is drawn and what was stored. Restarting the house then shows whether the
 * stored values alone rebuild the same state. Things standing in the room are swiped into view
 * before they are tapped, and saves are waited for because they may land some frames after the
 * action.
 */
using Engine.Core;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.Toys.Seasonal;
using Quoxabee;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The Christmas tree, its gift and the advent calendar in the shipped house, with a grown cat.</summary>
public sealed class ChristmasPlayTests
{
    /// <summary>
    /// The seeds run after the cat is stored and before the house opens, so a test can add to or
    /// overwrite what the cat's seed wrote. GrownPet returns an action, hence the second pair of
    /// brackets.
    /// </summary>
    private static Play HouseWithACat(params Action[] seeds) => Play.House(() =>
    {
        Play.GrownPet(AnimalTypes.cat, 0f)();
        foreach (Action seed in seeds)
        {
            seed();
        }
    });

    /// <summary>
    /// Looked up again on each read, so after a restart it gives the new house's object and not a
    /// Transform kept from the old one.
    /// </summary>
    private static Transform HouseTreeDecorations => Play.Object(HouseSeasonal.HouseDecorationsName).Transform;

    [Fact]
    public void TheTreesLightsComeOnOneByOneAtSteppedPlacesOnItsCrownAndStopAtTheirNumber()
    {
        using Play play = HouseWithACat();
        Transform lights = Play.Object(HouseSeasonal.TwinklesName).Transform;
        // Waits three intervals longer than the lights need, so one light too many would show up
        // in the count below.
        play.Game.StepSeconds(HouseSeasonal.TwinkleSeconds * (HouseSeasonal.TwinkleCount + 3));

        Assert.Equal(HouseSeasonal.TwinkleCount, lights.Children.Count);
        System.Numerics.Vector3? last = null;
        // The first child counts towards the number, but its place is not checked.
        foreach (Transform light in lights.Children.Skip(1))
        {
            System.Numerics.Vector3 at = light.LocalPosition;
            Assert.InRange(Math.Abs(at.X), 0f, HouseSeasonal.TwinkleReach.X);
            Assert.InRange(Math.Abs(at.Y), 0f, HouseSeasonal.TwinkleReach.Y);
            Assert.Equal(0f, at.Z);
            // X must be a whole number of steps: with a step of 0.5, 1.5 gives 3 - 3 = 0, but 1.6
            // gives 3.2 - 3 = 0.2 and fails. The last argument is an int and so means decimal
            // places; as 3f it would be a tolerance and let everything through.
            Assert.Equal(0f, (at.X / HouseSeasonal.TwinkleStep) - MathF.Round(at.X / HouseSeasonal.TwinkleStep), 3);

            // Each light stands off the last one on both axes that have room to.
            Assert.True(last is null || (at.X != last.Value.X && at.Y != last.Value.Y), $"a light repeated the last one's place {at}");
            last = at;
        }

        Assert.Contains(lights.Children, l => l.LocalEulerAngles.Z != 0f);
    }

    [Fact]
    public void ACalendarDoorFillsTheBoxAndTheDecorationDraggedOntoTheTreeIsOnItAfterARestart()
    {
        using Play play = HouseWithACat();
        SceneObject calendar = Play.Object(HouseSeasonal.CalendarName);
        play.SwipeToShow(calendar);
        play.Tap(calendar);
        Assert.True(Play.IsDrawn(HouseSeasonal.CalendarPopupName), "the calendar did not open");
        CalendarPanel first = Play.Object(HouseSeasonal.CalendarPopupName).GetComponentsInChildren<CalendarPanel>().First(d => d.day == 1);
        play.Tap(first.SceneObject);
        // Doors are numbered from 1 but DoorKinds from 0, so day 1 hands out DoorKinds[0], while
        // the key for the opened door uses the day itself.
        Assert.True(play.SavesWithin(BoxDecoration.AmountKeyPrefix + HouseSeasonal.DoorKinds[0], "1"), "the door's decoration was not counted");
        Assert.True(play.SavesWithin(CalendarPanel.OpenKeyPrefix + "1", "1"));
        play.Game.StepSeconds(2f);
        play.Tap(HouseSeasonal.CalendarCloseName);
        Assert.False(Play.IsDrawn(HouseSeasonal.CalendarPopupName));

        SceneObject tree = Play.Object(HouseSeasonal.TreeName);
        play.SwipeToShow(tree);
        play.Tap(tree);
        Assert.True(Play.IsDrawn(HouseSeasonal.TreePopupName), "the tree did not open");
        // Single also proves that the opened door put exactly one active decoration in the box;
        // none or two would throw here.
        TreeDecoration lying = Play.Object(HouseSeasonal.TreePopupName).GetComponentsInChildren<TreeDecoration>()
            .Single(d => d.SceneObject.ActiveInHierarchy && d.Transform.Parent!.SceneObject.Name == "Decorations");
        play.Drag(lying.SceneObject, Play.PointOn(Play.Object(HouseSeasonal.PopupTreeName)));
        play.Game.Step(2);
        // Being on the tree is a matter of parent: the drop moves the decoration from
        // "Decorations" to the placed container.
        Assert.Equal(HouseSeasonal.PlacedName, lying.Transform.Parent!.SceneObject.Name);
        play.Tap(HouseSeasonal.TreeCloseName);
        Assert.False(Play.IsDrawn(HouseSeasonal.TreePopupName));
        // The house tree keeps its decorations in a container of its own, checked once the popup
        // is closed.
        Assert.Equal(1, HouseTreeDecorations.ChildCount);
        Assert.True(play.Game.StepUntil(() => play.SaveFile().ContainsKey(SaveKeys.ChristmasTreeDecorations), 3f), "the tree was not saved");
        Assert.StartsWith("[Decoration" + HouseSeasonal.DoorKinds[0], play.SaveFile()[SaveKeys.ChristmasTreeDecorations]);

        play.RestartHouse();
        Assert.Equal(1, HouseTreeDecorations.ChildCount);
        play.SwipeToShow(Play.Object(HouseSeasonal.TreeName));
        Assert.True(Play.IsDrawn(HouseSeasonal.HouseDecorationsName), "the decoration is not drawn on the house tree");

        // Reopened, the box holds nothing more: the one decoration is on the tree already.
        play.Tap(HouseSeasonal.TreeName);
        Assert.DoesNotContain(Play.Object(HouseSeasonal.TreePopupName).GetComponentsInChildren<TreeDecoration>(),
            d => d.Transform.Parent!.SceneObject.Name == "Decorations");
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void ADamagedStoredDecorationIsLeftOffTheTreeAndTheOthersStay()
    {
        using Play play = HouseWithACat(() => SavedData.SetString(
            SaveKeys.ChristmasTreeDecorations, "[Decoration1;400;360;-0.01][Decoration2;4,5;abc;0][Nothing;1;2;3][Decoration3;420;380;-0.02"));
        // Of the four entries, Decoration1 and the last one, Decoration3, are kept, even though
        // the latter lacks its closing bracket. Decoration2 drops out because abc is no number,
        // and Nothing because it names no decoration, which leaves 2.
        Assert.Equal(2, HouseTreeDecorations.ChildCount);
        Assert.Contains(play.Game.Problems, p => p.Text.Contains("Decoration2;4,5;abc", StringComparison.Ordinal));
        Assert.Contains(play.Game.Problems, p => p.Text.Contains("'Nothing'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheChristmasGiftRevealsTheToyCarForGood()
    {
        using Play play = HouseWithACat();
        // Shows that the car is absent at first, so finding it later can only be the gift's doing.
        Assert.Null(SceneObject.Find(HouseRides.CarName));
        SceneObject gift = Play.Object(HouseSeasonal.GiftName);
        play.SwipeToShow(gift);
        play.Tap(gift);
        play.Game.Step(2);
        Assert.True(play.SavesWithin(SaveKeys.ToyCarClaimed, "1"));
        Assert.True(Play.IsDrawn(HouseRides.CarName), "no toy car by the tree");

        play.RestartHouse();
        // Only existence is asked for, since nothing has swiped the car into view after the
        // restart.
        Assert.NotNull(SceneObject.Find(HouseRides.CarName));
        Assert.Null(SceneObject.Find(HouseSeasonal.GiftName));
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }
}
