namespace PetHouse.Game.House.Coins;

/// <summary>What a gift box opens into; stored as one byte in "GiftList".</summary>
public enum GiftboxType : byte
{
    Coins = 0,
    ItemLevel = 1,
    MatchingMachine = 2,
    ClothesRack = 3,
    ToyCar = 4,
}
