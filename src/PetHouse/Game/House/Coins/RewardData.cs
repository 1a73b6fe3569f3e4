namespace PetHouse.Game.House.Coins;

/// <summary>What a mini-game hands to its results window.</summary>
[Serializable]
public sealed class RewardData
{
    public int score;
    public int highscore;
    public int coinsCollected;
}
