/*
 * Carries unlocks saved under a list index over to keys built from the item's name, then sets a
 * flag that makes later calls return at once. ItemsDisplay must be awake before TryMigrateItems
 * runs, because its instance supplies both the sorted objects and the room items.
 */
using Engine.Core;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.House.Shop;

/// <summary>Moves the old numbered room-item unlocks to the per-name keys, once.</summary>
public class ItemSystemMigrator : Behaviour
{
    public static ItemSystemMigrator? instance;

    protected override void Awake() => instance = this;

    public void TryMigrateItems()
    {
        if (SavedData.GetInt(SaveKeys.ItemMigrationHappened, 0) != 0)
        {
            return;
        }

        SceneObject[] sorted = ItemsDisplay.instance?.sortedObjects ?? [];
        for (int i = 0; i < sorted.Length; i++)
        {
            // The index is part of the old key, so the order of sortedObjects must not change.
            if (SavedData.GetInt(SaveKeys.SortedItemUnlocked + i, 0) == 1 && sorted[i] is { } item)
            {
                SetNewItemAsClaimed(item.Name);
            }
        }

        SavedData.SetInt(SaveKeys.ItemMigrationHappened, 1);
    }

    public void SetNewItemAsClaimed(string name)
    {
        RoomItem? item = ItemsDisplay.instance?.roomItems.Find(r => r.name == name);
        // A name without a room item writes nothing.
        if (item is null)
        {
            return;
        }

        SavedData.SetInt(SaveKeys.ItemClaimed(name), 1);
        item.claimed = true;
    }
}
