using Engine.Core;
using Quoxabee;

namespace PetHouse.Game.Toys.Items;

/// <summary>A room item won through a gift; claimed once the save says so.</summary>
public class Item : Behaviour
{
    public bool IsClaimed() => SavedData.GetInt(SaveKeys.ItemClaimed(SceneObject.Name), 0) == 1;
}
