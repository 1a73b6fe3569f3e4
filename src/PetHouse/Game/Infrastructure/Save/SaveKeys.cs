using System.Collections.Concurrent;
using System.Globalization;

namespace Quoxabee;

/// <summary>
/// Every key of the save file, spelled once. The texts are what files already on children's devices
/// hold, odd spellings and all, so a text here never changes; a new key is a new line.
/// </summary>
public static class SaveKeys
{
    /// <summary>The player's id, made on the first run.</summary>
    public const string PlayerId = "player_id";
    /// <summary>How many times the game has been started.</summary>
    public const string SessionNum = "session_num";
    /// <summary>Seconds played over all sessions.</summary>
    public const string TotalPlayTime = "total_play_time";
    /// <summary>When the game first ran.</summary>
    public const string FirstLaunchTimestamp = "first_launch_timestamp";
    /// <summary>When the game was last left.</summary>
    public const string AppExitTime = "appExitTime";
    public const string LastTime = "LastTime";
    /// <summary>The child's coins.</summary>
    public const string Coins = "Coins";
    public const string GlobalCoinId = "GlobalCoinId";
    public const string CoinGiftActive = "CoinGiftActive";
    public const string GiftCoinCapacity = "GiftCoinCapacity";
    public const string FirstGiftCoins = "FirstGiftCoins";
    public const string FirstBonusCoins = "FirstBonusCoins";
    public const string FirstClickStartGame = "FirstClickStartGame";
    /// <summary>The day the coin counter last paid its daily coins.</summary>
    public const string LastSaveDate = "LastSaveDate";
    /// <summary>The gifts lying in the house.</summary>
    public const string GiftList = "GiftList";
    /// <summary>The trash lying in the house.</summary>
    public const string TrashList = "TrashList";
    public const string ToyGiftName = "ToyGiftName";
    public const string ToyGiftIndex = "ToyGiftIndex";
    /// <summary>The id the next pet gets.</summary>
    public const string AnimalId = "AnimalId";
    /// <summary>A pet's feeds as a baby; followed by the pet's id.</summary>
    public const string BabyFeedCounter = "babyFeedCounter";
    public const string TutorialMode = "tutorialMode";
    public const string MilkBottleTutorial = "Tutorial_show_milk_bottle";
    public const string ToiletTimeout = "ToiletTimeout";
    public const string ToiletDoor = "ToiletDoor";
    /// <summary>The old unlock flags; followed by the item's place in the sorted list.</summary>
    public const string SortedItemUnlocked = "SortedItemUnlocked";
    public const string ItemMigrationHappened = "ItemMigrationHappened";
    public const string ClothesRackUnlocked = "ClothesRackUnlocked";
    public const string ClothesRackOwned = "ClothesRackOwned";
    /// <summary>The dress-up items the child has.</summary>
    public const string GottenItems = "getted_items";
    /// <summary>The dress-up items waiting to be handed over.</summary>
    public const string WaitingItems = "waitget_items";
    public const string MatchingMachine = "MatchingMachine";
    public const string MatchingMachineActive = "MatchingMachineActive";
    public const string MatchingMachineUnlocked = "MatchingMachineUnlocked";
    public const string MatchingCount = "MatchingCount";
    public const string MatchingAnimal1 = "MatchingAnimal1";
    public const string MatchingAnimal2 = "MatchingAnimal2";
    public const string VorlixBoxShowed = "Item_VorlixBox_showed";
    public const string VorlixBoxClaimed = "Item_VorlixBox_claimed";
    public const string ToyCarClaimed = "Item_ToyCar_claimed";
    public const string ReturnFromVorlix = "Return_from_Vorlix";
    public const string ChristmasGiftCollected = "ChristmasGiftCollected";
    public const string ChristmasTreeDecorations = "ChristmasTreeDecorationsNew";
    public const string ChristmasAllDecorationCollected = "Christmas2020_All_Decoration_Collected";
    public const string GamesUnlocked = "GamesUnlocked";
    public const string MiniGameTimePending = "MiniGameTimePending";
    public const string PlayedJumperAfterUpdate = "PlayedJumperAfterUpdate";
    /// <summary>How many basketball trophies the shelf shows.</summary>
    public const string TrophyLevel = "trophieLevel";
    public const string ScrollToTrophy = "scrollToTrophy";
    public const string AllTrophiesCollected = "AllTrophiesCollected";
    public const string BasketballHighscore = "BasketballHighscore";
    public const string ScrollToFootballTrophy = "ScrollToFootballTrophy";
    public const string FootballWins = "FootballWins";
    public const string LastFootballLevel = "LastFootballRandomLevel";
    public const string ActiveFootballReward = "ActiveFootballReward";
    public const string FootballTestLevel = "TestLevelToPlay";
    public const string CoinsFromPainting = "CoinsFromPainting";
    public const string JumperHighscore = "JumperHighscoreV2";
    public const string JumperPlatforms = "JumperPlatforms";
    public const string MinigameLevel = "MinigameLevel";
    public const string SequenceLevel = "SequenceLevel";
    public const string SequenceHighscore = "SequenceHighscore";

    // Each egg keeps its own state under these, followed by the egg's id.
    public const string EggTapToHatchCounter = "tapToHatchCounter";
    public const string EggFeedToGrowCounter = "feedToGrowCounter";
    public const string EggBabyState = "babyState";
    public const string EggBabyStatus = "babyStatus";
    public const string EggGetToHatch = "GetEggToHatch";
    public const string EggBabyType = "babyType";
    public const string EggHatching = "EggHatching";
    public const string Egg = "Egg";
    public const string EggSkipMinutes = "EggSkipMinutes";
    public const string EggStart = "EggStart";
    public const string EggHatchFinish = "PetEggHatchFinish";

    // The badges ask for these every minute, for the same few games and pictures: each key is
    // made once and kept, so a house left running makes no garbage for them.
    private static readonly ConcurrentDictionary<string, string> PlayedKeys = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string> NotifiedKeys = new(StringComparer.Ordinal);

    /// <summary>Whether the games list has shown the game <paramref name="game"/> as played.</summary>
    public static string Played(string game) => PlayedKeys.GetOrAdd(game, static g => g + "_isPlayed");

    /// <summary>Whether the badge for <paramref name="name"/> has been seen.</summary>
    public static string Notified(string name) => NotifiedKeys.GetOrAdd(name, static n => "notif_" + n);

    /// <summary>Whether the room item <paramref name="item"/> has been claimed.</summary>
    public static string ItemClaimed(string item) => "Item_" + item + "_claimed";

    /// <summary>A room item won but not yet placed.</summary>
    public static string ItemPending(string item) => "Item_" + item + "_pending";

    /// <summary>Whether the basketball trophy of <paramref name="level"/> is won.</summary>
    public static string TrophyOwned(int level) => "trophie" + Number(level) + "owned";

    /// <summary>Whether the shop offers the pet kind <paramref name="kind"/>.</summary>
    public static string ShopOffers(string kind) => "Shop" + kind;

    /// <summary>The id of the last pet of kind <paramref name="kind"/>.</summary>
    public static string PetNumber(string kind) => kind + "Number";

    /// <summary>The hunger meter of the pet kind <paramref name="kind"/>.</summary>
    public static string PetHunger(string kind) => kind + "HungerValue";

    /// <summary>The sleep meter of the pet kind <paramref name="kind"/>.</summary>
    public static string PetSleep(string kind) => kind + "SleepValue";

    /// <summary>Whether the pet kind's meters already took off the time away.</summary>
    public static string PetOfflineLoadHappened(string kind) => kind + "OfflineLoadHappened";

    /// <summary>When the pet kind left for a mini-game.</summary>
    public static string PetMiniGameStart(string kind) => kind + "MiniGameStart";

    /// <summary>Whether the pet <paramref name="id"/> has greeted the child once.</summary>
    public static string PetFirstAppear(int id) => "animalId " + id + "_first_time_appear";

    /// <summary>Whether the reward coin <paramref name="id"/> is taken (its place under <see cref="PositionX"/> and <see cref="PositionZ"/>).</summary>
    public static string RewardCoin(int id) => "RewardCoin" + Number(id);

    /// <summary>The stored x of what is kept under <paramref name="key"/>.</summary>
    public static string PositionX(string key) => key + "x";

    /// <summary>The stored z of what is kept under <paramref name="key"/>.</summary>
    public static string PositionZ(string key) => key + "z";

    /// <summary>Whether seat <paramref name="seat"/> of the bed of type <paramref name="bed"/> holds a sleeping pet.</summary>
    public static string BedSeatActive(int seat, int bed) => "BedSeat" + Number(seat) + "Active" + Number(bed);

    /// <summary>The id of the pet asleep in the seat.</summary>
    public static string BedSeatAnimal(int seat, int bed) => "BedSeat" + Number(seat) + "Animal" + Number(bed);

    /// <summary>Whether the pet in the seat went to bed by itself.</summary>
    public static string BedSeatSelf(int seat, int bed) => "BedSeat" + Number(seat) + "Self" + Number(bed);

    /// <summary>When the pet in the seat wakes.</summary>
    public static string BedSeatWake(int seat, int bed) => "BedSeat" + Number(seat) + Number(bed);

    /// <summary>When the seat's sleep timer started.</summary>
    public static string BedSeatStart(int seat, int bed) => "BedSeatStart" + Number(seat) + Number(bed);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
