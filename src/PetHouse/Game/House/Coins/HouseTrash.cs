using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.House.Coins;

/// <summary>
/// Hands a piece of trash its record, so that picking it up removes the right entry. By default
/// the record goes on the piece's touch target; <see cref="attacher"/> replaces that when set.
/// </summary>
public static class HouseTrash
{
    public static Action<SceneObject, TrashData>? attacher;

    static HouseTrash() => StaticState.Register(static () => attacher = null);

    public static void Attach(SceneObject piece, TrashData data) => (attacher ?? AttachToTouchable)(piece, data);

    private static void AttachToTouchable(SceneObject piece, TrashData data)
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
