namespace PetHouse.Game.House.Coins;

/// <summary>One trophy level and whether it is owned; the shelf reads the saved level instead, so nothing fills it yet.</summary>
[Serializable]
public sealed class TrophyData
{
    public int level;
    public bool owned;
}
