/*
 * Pins the text of each save key, because a changed text would make the game look for a value
 * under a name that stored files do not have. Stored lists the constants beside their expected
 * texts, and Table reads the real ones from SaveKeys by reflection. Comparing the two in both
 * directions catches a changed text as well as a constant that nobody listed. Keys put together at
 * run time have no constant to read, so they are checked through sample calls.
 */
using System.Reflection;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Save;

/// <summary>The save's keys against the texts files on children's devices already hold.</summary>
public sealed class SaveKeysTests
{
    /// <summary>
    /// The names are taken with nameof, so renaming a constant carries over here, while the
    /// expected text is written out and stays. The texts often differ from the names, as with
    /// GottenItems and "getted_items", and must not be tidied. A new constant needs a row here, or
    /// the completeness test fails.
    /// </summary>
    public static TheoryData<string, string> Stored => new()
    {
        { nameof(SaveKeys.PlayerId), "player_id" },
        { nameof(SaveKeys.SessionNum), "session_num" },
        { nameof(SaveKeys.TotalPlayTime), "total_play_time" },
        { nameof(SaveKeys.FirstLaunchTimestamp), "first_launch_timestamp" },
        { nameof(SaveKeys.AppExitTime), "appExitTime" },
        { nameof(SaveKeys.LastTime), "LastTime" },
        { nameof(SaveKeys.Coins), "Coins" },
        { nameof(SaveKeys.GlobalCoinId), "GlobalCoinId" },
        { nameof(SaveKeys.CoinGiftActive), "CoinGiftActive" },
        { nameof(SaveKeys.GiftCoinCapacity), "GiftCoinCapacity" },
        { nameof(SaveKeys.FirstGiftCoins), "FirstGiftCoins" },
        { nameof(SaveKeys.FirstBonusCoins), "FirstBonusCoins" },
        { nameof(SaveKeys.FirstClickStartGame), "FirstClickStartGame" },
        { nameof(SaveKeys.LastSaveDate), "LastSaveDate" },
        { nameof(SaveKeys.GiftList), "GiftList" },
        { nameof(SaveKeys.TrashList), "TrashList" },
        { nameof(SaveKeys.ToyGiftName), "ToyGiftName" },
        { nameof(SaveKeys.ToyGiftIndex), "ToyGiftIndex" },
        { nameof(SaveKeys.AnimalId), "AnimalId" },
        { nameof(SaveKeys.BabyFeedCounter), "babyFeedCounter" },
        { nameof(SaveKeys.TutorialMode), "tutorialMode" },
        { nameof(SaveKeys.MilkBottleTutorial), "Tutorial_show_milk_bottle" },
        { nameof(SaveKeys.ToiletTimeout), "ToiletTimeout" },
        { nameof(SaveKeys.ToiletDoor), "ToiletDoor" },
        { nameof(SaveKeys.SortedItemUnlocked), "SortedItemUnlocked" },
        { nameof(SaveKeys.ItemMigrationHappened), "ItemMigrationHappened" },
        { nameof(SaveKeys.ClothesRackUnlocked), "ClothesRackUnlocked" },
        { nameof(SaveKeys.ClothesRackOwned), "ClothesRackOwned" },
        { nameof(SaveKeys.GottenItems), "getted_items" },
        { nameof(SaveKeys.WaitingItems), "waitget_items" },
        { nameof(SaveKeys.MatchingMachine), "MatchingMachine" },
        { nameof(SaveKeys.MatchingMachineActive), "MatchingMachineActive" },
        { nameof(SaveKeys.MatchingMachineUnlocked), "MatchingMachineUnlocked" },
        { nameof(SaveKeys.MatchingCount), "MatchingCount" },
        { nameof(SaveKeys.MatchingAnimal1), "MatchingAnimal1" },
        { nameof(SaveKeys.MatchingAnimal2), "MatchingAnimal2" },
        { nameof(SaveKeys.VorlixBoxShowed), "Item_VorlixBox_showed" },
        { nameof(SaveKeys.VorlixBoxClaimed), "Item_VorlixBox_claimed" },
        { nameof(SaveKeys.ToyCarClaimed), "Item_ToyCar_claimed" },
        { nameof(SaveKeys.ReturnFromVorlix), "Return_from_Vorlix" },
        { nameof(SaveKeys.ChristmasGiftCollected), "ChristmasGiftCollected" },
        { nameof(SaveKeys.ChristmasTreeDecorations), "ChristmasTreeDecorationsNew" },
        { nameof(SaveKeys.ChristmasAllDecorationCollected), "Christmas2020_All_Decoration_Collected" },
        { nameof(SaveKeys.GamesUnlocked), "GamesUnlocked" },
        { nameof(SaveKeys.MiniGameTimePending), "MiniGameTimePending" },
        { nameof(SaveKeys.PlayedJumperAfterUpdate), "PlayedJumperAfterUpdate" },
        { nameof(SaveKeys.TrophyLevel), "trophieLevel" },
        { nameof(SaveKeys.ScrollToTrophy), "scrollToTrophy" },
        { nameof(SaveKeys.AllTrophiesCollected), "AllTrophiesCollected" },
        { nameof(SaveKeys.BasketballHighscore), "BasketballHighscore" },
        { nameof(SaveKeys.ScrollToFootballTrophy), "ScrollToFootballTrophy" },
        { nameof(SaveKeys.FootballWins), "FootballWins" },
        { nameof(SaveKeys.LastFootballLevel), "LastFootballRandomLevel" },
        { nameof(SaveKeys.ActiveFootballReward), "ActiveFootballReward" },
        { nameof(SaveKeys.FootballTestLevel), "TestLevelToPlay" },
        { nameof(SaveKeys.CoinsFromPainting), "CoinsFromPainting" },
        { nameof(SaveKeys.JumperHighscore), "JumperHighscoreV2" },
        { nameof(SaveKeys.JumperPlatforms), "JumperPlatforms" },
        { nameof(SaveKeys.MinigameLevel), "MinigameLevel" },
        { nameof(SaveKeys.SequenceLevel), "SequenceLevel" },
        { nameof(SaveKeys.SequenceHighscore), "SequenceHighscore" },
        { nameof(SaveKeys.EggTapToHatchCounter), "tapToHatchCounter" },
        { nameof(SaveKeys.EggFeedToGrowCounter), "feedToGrowCounter" },
        { nameof(SaveKeys.EggBabyState), "babyState" },
        { nameof(SaveKeys.EggBabyStatus), "babyStatus" },
        { nameof(SaveKeys.EggGetToHatch), "GetEggToHatch" },
        { nameof(SaveKeys.EggBabyType), "babyType" },
        { nameof(SaveKeys.EggHatching), "EggHatching" },
        { nameof(SaveKeys.Egg), "Egg" },
        { nameof(SaveKeys.EggSkipMinutes), "EggSkipMinutes" },
        { nameof(SaveKeys.EggStart), "EggStart" },
        { nameof(SaveKeys.EggHatchFinish), "PetEggHatchFinish" },
    };

    /// <summary>
    /// IsLiteral keeps the const fields only; GetRawConstantValue would throw for a static field
    /// that is not a constant. The cast expects each constant to be a string, so one of another
    /// type would break the tests that use this table.
    /// </summary>
    private static Dictionary<string, string> Table() =>
        typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!, StringComparer.Ordinal);

    /// <summary>
    /// Runs once for each row, so a failure names the key concerned. A name without a matching
    /// constant fails in the lookup itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stored))]
    public void EachKeyKeepsTheTextStoredFilesHold(string name, string text) => Assert.Equal(text, Table()[name]);

    [Fact]
    public void EveryKeyIsPinnedAndNoTwoShareAText()
    {
        Dictionary<string, string> table = Table();
        // Both sides are sorted the same way, so the order of rows and fields does not matter,
        // only that the two sets of names agree. A constant without a row and a row without a
        // constant both fail.
        Assert.Equal(Stored.Select(r => (string)r[0]).Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));

        // Two names for one text would make two writers of one value look unrelated.
        Assert.Equal(table.Count, table.Values.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void ComposedKeysKeepTheirStoredShape()
    {
        // The name goes in front of the suffix for played games, but behind the prefix for
        // notifications.
        Assert.Equal("Jumper_isPlayed", SaveKeys.Played("Jumper"));
        Assert.Equal("notif_Egg3", SaveKeys.Notified("Egg3"));

        // The badges ask for these every minute: asking again makes no new text, and another name its own.
        Assert.Same(SaveKeys.Played("Jumper"), SaveKeys.Played("Jumper"));
        // Same compares references, not letters: the second call has to hand back the very string
        // of the first.
        Assert.Same(SaveKeys.Notified("Egg3"), SaveKeys.Notified("Egg3"));
        Assert.Equal("notif_Egg4", SaveKeys.Notified("Egg4"));
        Assert.Equal("Item_ToyCar_claimed", SaveKeys.ItemClaimed("ToyCar"));
        // The composed key and the fixed constant lead to the same stored value, so a claim
        // written through one is seen through the other.
        Assert.Equal(SaveKeys.ToyCarClaimed, SaveKeys.ItemClaimed("ToyCar"));
        Assert.Equal("Item_Drum_pending", SaveKeys.ItemPending("Drum"));
        // The spelling "trophie" is part of the stored key and the number stands in the middle,
        // without separators.
        Assert.Equal("trophie12owned", SaveKeys.TrophyOwned(12));
        Assert.Equal("ShopDragon", SaveKeys.ShopOffers("Dragon"));
        Assert.Equal("catNumber", SaveKeys.PetNumber("cat"));
        // There is no method for this one: the constant itself serves as the prefix and the number
        // is appended to it.
        Assert.Equal("EggSkipMinutes7", SaveKeys.EggSkipMinutes + 7);
        Assert.Equal("catHungerValue", SaveKeys.PetHunger("cat"));
        Assert.Equal("catSleepValue", SaveKeys.PetSleep("cat"));
        Assert.Equal("dogOfflineLoadHappened", SaveKeys.PetOfflineLoadHappened("dog"));
        Assert.Equal("dogMiniGameStart", SaveKeys.PetMiniGameStart("dog"));
        // The space after animalId belongs to the key; without it the stored value would not be
        // found.
        Assert.Equal("animalId 14_first_time_appear", SaveKeys.PetFirstAppear(14));
        Assert.Equal("RewardCoin3", SaveKeys.RewardCoin(3));
        // The position methods add an axis letter to a key that is already complete, so they work
        // on a composed one (RewardCoin3 becomes RewardCoin3x) as well as on a constant.
        Assert.Equal("RewardCoin3x", SaveKeys.PositionX(SaveKeys.RewardCoin(3)));
        Assert.Equal("MatchingMachinez", SaveKeys.PositionZ(SaveKeys.MatchingMachine));
    }

    /// <summary>
    /// The seat always comes before the bed. In three of the keys a word separates them, in the
    /// other two the digits run together: seat 1 and bed 12 give BedSeat112, while swapped
    /// arguments would give BedSeat121. The rows use different numbers for seat and bed so that
    /// such a swap shows.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "BedSeat0Active1", "BedSeat0Animal1", "BedSeat0Self1", "BedSeat01", "BedSeatStart01")]
    [InlineData(2, 3, "BedSeat2Active3", "BedSeat2Animal3", "BedSeat2Self3", "BedSeat23", "BedSeatStart23")]
    [InlineData(1, 12, "BedSeat1Active12", "BedSeat1Animal12", "BedSeat1Self12", "BedSeat112", "BedSeatStart112")]
    public void EachBedSeatKeepsItsStoredKeys(int seat, int bed, string active, string animal, string self, string wake, string start)
    {
        Assert.Equal(active, SaveKeys.BedSeatActive(seat, bed));
        Assert.Equal(animal, SaveKeys.BedSeatAnimal(seat, bed));
        Assert.Equal(self, SaveKeys.BedSeatSelf(seat, bed));
        // The wake key has no word of its own, just the prefix and both numbers, and the start key
        // differs from it only by the word Start before them.
        Assert.Equal(wake, SaveKeys.BedSeatWake(seat, bed));
        Assert.Equal(start, SaveKeys.BedSeatStart(seat, bed));
    }
}
