using Engine.Core;

namespace PetHouse.Game.House.Coins;

/// <summary>One thing to pick up from the floor, as kept in "TrashList"; type 3 is a coin.</summary>
[Serializable]
public sealed class TrashData
{
    public float x;
    public float z;
    public byte type;
    public byte coinAmount;

    [NonSerialized]
    public SceneObject? go;

    public TrashData()
    {
    }

    public TrashData(float x, float z, byte type, byte coinAmount)
    {
        this.x = x;
        this.z = z;
        this.type = type;
        this.coinAmount = coinAmount;
    }
}
