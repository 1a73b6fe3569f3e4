using Engine.Core;
using Engine.Hosting;
using PetHouse.Game.House.Pets;
using Quoxabee;

namespace PetHouse.Game.House.Shop;

/// <summary>
/// The room items the child wins one by one through item gifts, in the order they are won. A won
/// item is saved by name; "pending" lives only while its gift lies in the house.
/// </summary>
public class ItemsDisplay : Behaviour
{
    public static ItemsDisplay? instance;

    public List<RoomItem> roomItems = [];
    public SceneObject[] sortedObjects = [];
    public SceneObject? toiletObject;

    static ItemsDisplay() => StaticState.Register(static () => instance = null);

    protected override void Awake()
    {
        instance = this;
        HideAll();
    }

    /// <summary>The next item a gift can grant, now marked pending; null when every item is won or pending.</summary>
    public virtual RoomItem? GetNextItemInLine()
    {
        foreach (RoomItem item in roomItems)
        {
            if (!item.claimed && !item.pending)
            {
                item.pending = true;
                SavedData.SetInt(SaveKeys.ItemPending(item.name), 1);
                return item;
            }
        }

        return null;
    }

    public void SetItemOwnedByName(string name)
    {
        foreach (RoomItem item in roomItems)
        {
            if (item.name == name)
            {
                item.claimed = true;
                item.pending = false;
            }
        }

        SavedData.SetInt(SaveKeys.ItemClaimed(name), 1);
        SavedData.SetInt(SaveKeys.ItemPending(name), 0);
    }

    /// <summary>Shows the won items; a won toilet changes the toilet schedule, so it is reloaded.</summary>
    public virtual void DisplayItems()
    {
        DisplayUnlockedItems();
        AIManager.instance?.LoadToiletTimeout();
    }

    public void DisplayUnlockedItems()
    {
        foreach (RoomItem item in roomItems)
        {
            item.claimed = SavedData.GetInt(SaveKeys.ItemClaimed(item.name), 0) == 1;
            item.item?.SetActive(item.claimed);
        }
    }

    public void HideAll()
    {
        foreach (RoomItem item in roomItems)
        {
            item.item?.SetActive(false);
        }
    }

    public virtual string GetToyGiftNameByItem(SceneObject? item)
    {
        if (item is null)
        {
            return string.Empty;
        }

        return roomItems.Find(r => r.item == item)?.name ?? string.Empty;
    }

    public bool LockedItemExists() => roomItems.Exists(r => !r.claimed && !r.pending);

    public int ClaimedItemCount() => roomItems.Count(r => r.claimed);

    /// <summary>The x extent of the won items, both ends starting at 0, for the room width.</summary>
    public virtual (float min, float max) GetMinMax()
    {
        float min = 0f;
        float max = 0f;
        foreach (RoomItem item in roomItems)
        {
            if (item.claimed && item.item is { } shown)
            {
                float x = shown.Transform.Position.X;
                min = MathF.Min(min, x);
                max = MathF.Max(max, x);
            }
        }

        return (min, max);
    }

    public SceneObject? GetToiletItem() => toiletObject;
}
