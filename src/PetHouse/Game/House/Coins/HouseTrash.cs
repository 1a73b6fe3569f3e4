using Engine.Core;
using Engine.Logging;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.House.Coins;

/// <summary>
/// Hands a piece of trash its record, so that picking it up removes the right entry: the record
/// goes on the piece's touch target.
/// </summary>
public static class HouseTrash
{
    public static void Attach(SceneObject piece, TrashData data)
    {
        Touchable? touchable = piece.GetComponentInChildren<Touchable>(true);
        if (touchable is null)
        {
            // Without a touch target the piece cannot be picked up; its record stays listed.
            Log.Warning($"HouseTrash: '{piece.Name}' has no touch target");
            return;
        }

        touchable.trashData = data;
    }
}
