/*
 * Decides on each enabling whether the pivot is shown and, if so, starts its endless pulse. Item
 * changes made while it is enabled show only at the next enabling.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.House.Shop;

/// <summary>A pulsing marker in the shop for room items still to be won, shown only at one point of the item row.</summary>
public class RoomItemNotification : Behaviour
{

    public SceneObject? pivot;

    private Vector3? restScale;

    protected override void OnEnable()
    {
        if (pivot == null)
        {
            return;
        }

        Transform marker = pivot.Transform;
        // Remembered once, because a killed pulse can leave the marker at any size in between.
        restScale ??= marker.LocalScale;
        Tween.Kill(marker);
        marker.LocalScale = restScale.Value;
        if (!ShouldShow())
        {
            pivot.SetActive(false);
            return;
        }

        pivot.SetActive(true);
        marker.TweenLocalScale(1.2f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static bool ShouldShow()
    {
        ItemsDisplay? display = ItemsDisplay.instance;
        if (display == null || !display.LockedItemExists())
        {
            return false;
        }

        // Exactly two items must be unclaimed, pending ones included: with 10 items it shows at 8
        // claimed, not at 7 or 9.
        return SavedData.GetInt(SaveKeys.PlayedJumperAfterUpdate, 0) == 0 && display.roomItems.Count == display.ClaimedItemCount() + 2;
    }
}
