namespace PetHouse.Game.House.Shop;

/// <summary>The mini-games offered in the house; name + "_isPlayed" records that one was entered.</summary>
public enum GamesList
{
    Jumper = 0,
    Drawing = 1,
    Basketball = 2,
    Postcard = 3,
    Football = 4,
}
