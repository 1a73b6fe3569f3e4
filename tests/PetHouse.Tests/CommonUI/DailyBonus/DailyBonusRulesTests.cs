/*
 * Walks the daily bonus through a series of clock changes and checks, at each one, whether a claim
 * is due and how the five tiles look, then claims so that the next step builds on it. Further
 * tests cover the date text that is stored and the colours of the day names. The theories run
 * under each listed culture, because the stored date must not depend on the culture's calendar or
 * digits.
 */
using System.Globalization;
using Engine.Storage;
using Engine.Testing;
using PetHouse.CommonUI.DailyBonus;
using Xunit;

namespace PetHouse.Tests.CommonUI.DailyBonus;

/// <summary>The daily bonus's claim rules over a run of wall-clock days, under cultures that write dates and digits differently.</summary>
public sealed class DailyBonusRulesTests
{
    private static readonly int[] Coins = [10, 20];

    // Each step moves the local clock by some days (negative: set back), says whether a tap claim is due,
    // which tile is claimable, and then claims by tapping when due.
    public static TheoryData<string> Cultures => new() { "en-US", "th-TH", "ar-SA" };

    /// <summary>
    /// The clock starts at 09:00 local time on 7 March. The claims fall on 7, 8, 11, 10, 11 and 12
    /// March: 11 March is claimed twice, so a claim needs only a date other than the last claimed
    /// one, earlier or later.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cultures))]
    public void ADayIsAChangeOfTheLocalDateAndTheStreakNeverResets(string culture)
    {
        using EngineHarness game = EngineHarness.Start(new HarnessOptions
        {
            Culture = CultureInfo.GetCultureInfo(culture),
            StartUtc = new DateTime(2024, 3, 7, 8, 0, 0, DateTimeKind.Utc),
            LocalOffset = TimeSpan.FromHours(1),
        });

        (string Step, double Days, bool Due, int Claimable)[] steps =
        [
            ("first day", 0, true, 0),
            ("the same day again", 0, false, -1),
            ("the next day", 1, true, 1),
            ("a few hours later", 0.1, false, -1),
            ("after a gap of two days", 3, true, 2),
            ("the clock set back a day", -1, true, 3),
            ("the day after the set-back date", 1, true, 4),
            ("after day 5, with a coin list", 1, true, -1),
        ];

        Assert.Equal(-1, C.GotDayInx);
        foreach ((string step, double days, bool due, int claimable) in steps)
        {
            game.AdvanceClock(TimeSpan.FromDays(days));
            Assert.True(due == C.IsShouldClaimed(Coins), step);
            for (int i = 0; i < 5; i++)
            {
                // Tiles up to the last claimed index are Got and the claimable one is PreGot; -1
                // matches no tile. After two claims the index is 1, so tiles 0 and 1 are Got and
                // tile 2 is next.
                ItemState expected = i <= C.GotDayInx ? ItemState.Got : i == claimable ? ItemState.PreGot : ItemState.Normal;
                Assert.True(expected == C.GetItemState(i), $"{step}: tile {i} is {C.GetItemState(i)}");
            }

            // Claiming comes after the checks, which need the state before the tap. At index 4 no
            // tile is left, so only the date is saved.
            if (due && C.GotDayInx < 4)
            {
                C.SetItemGot();
            }
            else if (due)
            {
                C.SaveClaimedDate();
            }

            Assert.Matches(@"^\d{4}-\d{1,2}-\d{1,2}$", Preferences.GetString(C.ClaimDateKey));
        }

        // Day 5 claimed, the box opened today: nothing more today, and nothing ever without a coin list.
        Assert.Equal(4, C.GotDayInx);
        Assert.False(C.IsShouldClaimed(Coins));
        // The date was last saved on 12 March; on 13 March a claim is due again, but only with a
        // list that has coins in it.
        game.AdvanceClock(TimeSpan.FromDays(1));
        Assert.True(C.IsShouldClaimed(Coins));
        Assert.False(C.IsShouldClaimed([]));
        Assert.False(C.IsShouldClaimed(null));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void TheDateTextHasNoLeadingZerosAndWesternDigitsInEveryCulture(string culture)
    {
        // The current culture outlives the test on its thread, so it is put back even when an
        // assertion fails.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal("2024-3-9", C.DateText(new DateTime(2024, 3, 9, 23, 59, 0)));
            Assert.Equal("2024-3-10", C.DateText(new DateTime(2024, 3, 10, 0, 0, 0)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void OnlyTheNextDayIsYellowAndTheFifthDayNeverIs()
    {
        using EngineHarness game = EngineHarness.Start(new HarnessOptions());
        Assert.Equal(C.YellowText, C.GetNameOfDayColor(0));
        Assert.All(Enumerable.Range(1, 4), i => Assert.Equal(C.PinkText, C.GetNameOfDayColor(i)));
        // With 3 saved, tile 4 would be the next day, yet it stays pink.
        Preferences.SetInt(C.BonusKey, 3);
        Assert.Equal(C.PinkText, C.GetNameOfDayColor(4));
    }
}
