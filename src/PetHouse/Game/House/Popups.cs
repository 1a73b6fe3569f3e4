namespace PetHouse.Game.House;

/// <summary>Window kinds; also the index into the house's popup templates.</summary>
public enum Popups
{
    MatchingMachine = 0,
    AdToSkipMatching = 1,
    AdSkipEggHatching = 2,
    BonusCoins = 3,
    WatchAdGetCoins = 4,
    PrivacyPolicy = 5,
}
