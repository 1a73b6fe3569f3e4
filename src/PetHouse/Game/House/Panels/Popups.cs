namespace PetHouse.Game.House.Panels;

/// <summary>Window kinds; also the index into the house's popup templates. 11 to 15 are unused.</summary>
public enum Popups
{
    MatchingMachine = 0,
    AdToSkipMatching = 1,
    AdSkipEggHatching = 2,
    BonusCoins = 3,
    WatchAdGetCoins = 4,
    PrivacyPolicy = 5,
    Shop = 6,
    Games = 7,
    Win = 8,
    Lose = 9,
    WatchAdToContinue = 10,
    ChristmasTree = 16,
    AdventCalendar = 17,
}
