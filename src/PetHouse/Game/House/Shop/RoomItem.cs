using Engine.Core;

namespace PetHouse.Game.House.Shop;

/// <summary>One room item won through item gifts.</summary>
[Serializable]
public sealed class RoomItem
{
    public string name = string.Empty;
    public SceneObject? item;
    public bool pending;
    public bool claimed;
}
