using Engine.Core;

namespace PetHouse.Game.House.Coins;

/// <summary>One gift lying in the house, as kept in "GiftList".</summary>
[Serializable]
public sealed class GiftData
{
    public float x;
    public float z;
    public byte type;
    public byte coinAmount;
    public string giftName = string.Empty;

    [NonSerialized]
    public SceneObject? go;

    public GiftData()
    {
    }

    public GiftData(float x, float z, byte type, byte coinAmount, string? giftName)
    {
        this.x = x;
        this.z = z;
        this.type = type;
        this.coinAmount = coinAmount;
        this.giftName = giftName ?? string.Empty;
    }
}
