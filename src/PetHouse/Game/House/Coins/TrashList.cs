namespace PetHouse.Game.House.Coins;

[Serializable]
public sealed class TrashList
{
    public List<TrashData> list = [];
}
