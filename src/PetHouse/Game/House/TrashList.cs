/*
 * Wraps the trash records in a serializable object, starting empty.
 */
namespace PetHouse.Game.House;

[Serializable]
public sealed class TrashList
{
    public List<TrashData> list = [];
}
