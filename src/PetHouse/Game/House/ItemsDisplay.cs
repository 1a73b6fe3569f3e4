using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>The room items won through gifts.</summary>
public class ItemsDisplay : Behaviour
{
    public static ItemsDisplay? instance;

    public List<RoomItem> roomItems = [];
    public SceneObject[] sortedObjects = [];
    public SceneObject? toiletObject;

    protected override void Awake() => instance = this;

    public virtual void DisplayItems()
    {
    }

    /// <summary>The next item a gift can grant (marked pending), or null when all are claimed or pending.</summary>
    public virtual RoomItem? GetNextItemInLine() => null;

    public virtual string GetToyGiftNameByItem(SceneObject? item) => string.Empty;

    public virtual (float min, float max) GetMinMax() => (0f, 0f);
}
