namespace PetHouse.Game.House.Coins;

[Serializable]
public sealed class GiftList
{
    public List<GiftData> list = [];
}
