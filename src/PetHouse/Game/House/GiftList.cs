/*
 * Wraps the gift records in one serializable object that starts with an empty list.
 */
namespace PetHouse.Game.House;

[Serializable]
public sealed class GiftList
{
    public List<GiftData> list = [];
}
