/*
 * Decides which of BasketballReward's two sprites the basket shows.
 */
namespace PetHouse.Game.Minigames.Basketball;

public enum RewardType
{
    Coin = 0,
    Gift = 1,
}
