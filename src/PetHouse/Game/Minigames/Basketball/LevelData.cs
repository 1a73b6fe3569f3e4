namespace PetHouse.Game.Minigames.Basketball;

/// <summary>One row of the authored level table; the game indexes the table by position.</summary>
[Serializable]
public sealed class LevelData
{
    public int level;

    /// <summary>Coins a clear shot pays, 1 to 5.</summary>
    public int coinValue;

    public RewardType rewardType;
    public BasketPosition basketPosition;
    public BasketSize basketSize;
    public BasketMovement basketMovement;
}
