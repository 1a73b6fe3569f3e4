using Engine.Core;
using Engine.Hosting;

namespace PetHouse.Game.House;

/// <summary>
/// Hands a piece of trash its record: the touch routing installs <see cref="attacher"/> to put it
/// on the piece's touch target, so that picking it up removes the right entry.
/// </summary>
public static class HouseTrash
{
    public static Action<SceneObject, TrashData>? attacher;

    static HouseTrash() => StaticState.Register(static () => attacher = null);

    public static void Attach(SceneObject piece, TrashData data) => attacher?.Invoke(piece, data);
}
