/*
 * Checks when the marker for room items shows and how it pulses. House builds a HouseRun with a
 * shelf of items in chosen states and an inactive marker; a test prepares the saved data and then
 * activates the marker, which decides at that moment whether to show its pivot.
 */
using Engine.Core;
using PetHouse.Game.House.Shop;
using Xunit;
using SavedData = Quoxabee.SavedData;

namespace PetHouse.Tests.Game.House.Popups;

public sealed class RoomItemNotificationTests
{
    /// <summary>
    /// Items are claimed from the front, then pending, and the rest are locked: with 4, 2 and 1,
    /// items 0 and 1 are claimed, 2 is pending and 3 is locked. The caller must dispose the
    /// returned run.
    /// </summary>
    private static (HouseRun Run, RoomItemNotification Notice) House(int items, int claimed, int pending, bool display = true)
    {
        RoomItemNotification? notice = null;
        var run = new HouseRun(build: _ =>
        {
            if (display)
            {
                ItemsDisplay shelf = new SceneObject("Items").AddComponent<ItemsDisplay>();
                for (int i = 0; i < items; i++)
                {
                    shelf.roomItems.Add(new RoomItem { name = "item" + i, claimed = i < claimed, pending = i >= claimed && i < claimed + pending });
                }
            }

            var marker = new SceneObject("RoomItemNotice");
            marker.SetActive(false);
            notice = marker.AddComponent<RoomItemNotification>();
            notice.pivot = new SceneObject("pivot", marker);
        });
        return (run, notice!);
    }

    /// <summary>
    /// Of four items exactly two must be claimed, so 1 and 3 both fail. Two claimed and two pending
    /// leave none locked, which hides the marker too, as does a played jumper or a missing shelf.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 0, 0, true, true)]
    [InlineData(4, 2, 1, 0, true, true)]
    [InlineData(4, 1, 0, 0, true, false)]
    [InlineData(4, 3, 0, 0, true, false)]
    [InlineData(4, 2, 2, 0, true, false)]
    [InlineData(4, 2, 0, 1, true, false)]
    [InlineData(4, 2, 0, 0, false, false)]
    public void TheMarkerShowsTwoItemsBeforeTheEndWhileOneIsStillLockedAndTheJumperUnplayed(
        int items, int claimed, int pending, int jumperPlayed, bool display, bool shown)
    {
        (HouseRun run, RoomItemNotification notice) = House(items, claimed, pending, display);
        using (run)
        {
            SavedData.SetInt(RoomItemNotification.PlayedJumperKey, jumperPlayed);
            notice.SceneObject.SetActive(true);
            Assert.Equal(shown, notice.pivot!.ActiveSelf);
        }
    }

    [Fact]
    public void TheMarkerPulsesToOnePointTwoAndBackEverySecondWithoutStackingOnReopening()
    {
        (HouseRun run, RoomItemNotification notice) = House(4, 2, 0);
        using (run)
        {
            Transform pivot = notice.pivot!.Transform;
            notice.SceneObject.SetActive(true);
            run.StepSeconds(0.5f);
            // Closed and reopened in mid-pulse, the marker must start again from scale 1. A pulse
            // left over from before would be half a second ahead and spoil the values at 1, 2 and
            // 3 s.
            notice.SceneObject.SetActive(false);
            notice.SceneObject.SetActive(true);

            run.StepSeconds(1f);
            Assert.Equal(1.2f, pivot.LocalScale.X, 2);
            run.StepSeconds(1f);
            Assert.Equal(1f, pivot.LocalScale.X, 2);
            run.StepSeconds(1f);
            Assert.Equal(1.2f, pivot.LocalScale.X, 2);
        }
    }
}
