/*
 * Decides which bonus day is open and supplies the panel's texts, colours, font and sound names.
 * The state lives in two Preferences values that are read afresh on each call. SetItemGot moves
 * both forward for a day claim, SaveClaimedDate writes only the date for a box claim, and
 * GetItemState and IsShouldClaimed compare them with today's date text. The language is also asked
 * for on each call; only the loaded font is cached.
 */
using System.Globalization;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Resources;
using Engine.Routines;
using Engine.Storage;
using Engine.Timing;

namespace PetHouse.CommonUI.DailyBonus;

/// <summary>
/// The daily bonus's rules and its two stored values: the last claimed day (0 to 4) and the local
/// date of the last claim. A day is a change of the date text; the streak never resets.
/// </summary>
public static class C
{
    public const string BonusKey = "bonus_key";
    public const string ClaimDateKey = "bonus_claim_date";
    public const string ChineseFontPath = "Font/simhei";
    public const string EnglishFontPath = "Font/Berlin X-Bold";

    public const float QuarterSecondSeconds = 0.25f;

    public static readonly Color PinkText = new Color32(120, 36, 73, 255).ToColor();
    public static readonly Color YellowText = new Color32(141, 81, 17, 255).ToColor();

    public static readonly string[] NameOfDay_EN = ["Day 1", "Day 2", "Day 3", "Day 4", "Day 5"];
    public static readonly string[] NameOfDay_ZH = ["第一天", "第二天", "第三天", "第四天", "第五天"];

    public static readonly System.Numerics.Vector2 ITEM_BOUND = new(450f, 300f);
    public static readonly System.Numerics.Vector2 ITEM_BOUND_PORTRAIT = new(460f, 454f);

    private static readonly Dictionary<string, (string English, string Chinese)> Texts = new(StringComparer.Ordinal)
    {
        ["DAILY_BONUS"] = ("Daily Bonus", "每日登录奖励"),
        ["NO_THANKS"] = ("Lose it", "放弃福利"),
    };

    public static readonly Dictionary<string, string[]> AUDIO_NAMES = new(StringComparer.Ordinal)
    {
        ["AUDIO_COME_TOMORROW"] = ["Wumbi_001"],
        ["AUDIO_CHEERS_GIFT"] = ["Wumbi_004", "Wumbi_005"],
        ["AUDIO_CHEERS_BOX"] = ["Wumbi_010", "Wumbi_011", "Wumbi_012"],
    };

    /// <summary>
    /// The language is kept beside the font so that GetFont loads again after a language change.
    /// </summary>
    private static (Font Font, bool Chinese)? fontCache;

    static C() => Engine.Hosting.StaticState.Register(static () => fontCache = null);

    public static WaitForSeconds QuarterSecond => new(QuarterSecondSeconds);

    public static bool IsChinese => FrameworkText.isChinese;

    /// <summary>
    /// -1 stands for no claim yet, which makes index 0 the next day by the same "last + 1" rule as
    /// later on.
    /// </summary>
    public static int GotDayInx => Preferences.GetInt(BonusKey, -1);

    public static string PanelTitle => GetText("DAILY_BONUS");

    public static string BtnThanksText => GetText("NO_THANKS");

    public static string GetClaimedDateString() => Preferences.GetString(ClaimDateKey, string.Empty);

    /// <summary>Today's local date as "year-month-day" without leading zeros, in invariant digits whatever the culture.</summary>
    public static string GetDateString() => DateText(Clock.Now);

    public static string DateText(DateTime local) =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", local.Year, local.Month, local.Day);

    public static void SaveClaimedDate()
    {
        Preferences.SetString(ClaimDateKey, GetDateString());
        Preferences.Save();
    }

    /// <summary>
    /// Moves on by one without looking at the date, which is how a video can open the next day on
    /// the same date. Example: a stored 1 becomes 2, and since the date is now today's, tile 3
    /// stays Normal until the date text changes.
    /// </summary>
    public static void SetItemGot()
    {
        int next = GotDayInx + 1;
        Preferences.SetString(ClaimDateKey, GetDateString());
        Preferences.SetInt(BonusKey, next);
        Preferences.Save();
    }

    /// <summary>
    /// Dates are compared only for equality, so any other date text counts as a new day. At index 4
    /// the five days are used up and only the box is left, which needs a coin entry: index 4 with
    /// an empty list gives false on any date.
    /// </summary>
    public static bool IsShouldClaimed(IReadOnlyList<int>? coins) =>
        GetClaimedDateString() != GetDateString() && (GotDayInx < 4 || (coins is not null && coins.Count > 0));

    /// <summary>
    /// Example with 1 stored: tiles 0 and 1 are Got; tile 2 is PreGot if the last claim has another
    /// date and Normal if it was today; tiles 3 and 4 are Normal. At most one tile is therefore
    /// PreGot.
    /// </summary>
    public static ItemState GetItemState(int inx)
    {
        int got = GotDayInx;
        if (got >= inx)
        {
            return ItemState.Got;
        }

        return inx == got + 1 && GetClaimedDateString() != GetDateString() ? ItemState.PreGot : ItemState.Normal;
    }

    /// <summary>
    /// Takes 0 to 4; both arrays hold five names and any other index throws.
    /// </summary>
    public static string GetNameOfDay(int inx) => IsChinese ? NameOfDay_ZH[inx] : NameOfDay_EN[inx];

    /// <summary>
    /// Does not look at the date, so the next day is yellow even while it is still Normal. Index 4
    /// is pink in every case, also when it is next.
    /// </summary>
    public static Color GetNameOfDayColor(int inx) => inx < 4 && inx == GotDayInx + 1 ? YellowText : PinkText;

    public static string GetText(string key) =>
        Texts.TryGetValue(key, out var pair) ? (IsChinese ? pair.Chinese : pair.English) : string.Empty;

    /// <summary>
    /// A failed load empties the cache rather than storing null, so the next call tries again;
    /// callers have to handle null.
    /// </summary>
    public static Font? GetFont()
    {
        bool chinese = IsChinese;
        if (fontCache is { } cached && cached.Chinese == chinese && cached.Font != null)
        {
            return cached.Font;
        }

        Font? font = PackedResources.Load<Font>(chinese ? ChineseFontPath : EnglishFontPath);
        fontCache = font != null ? (font, chinese) : null;
        return font;
    }

    /// <summary>
    /// The key must be in AUDIO_NAMES, as the indexer throws on an unknown one. The result is
    /// relative to the panel's SoundFolder, for example "English/Wumbi_001".
    /// </summary>
    public static string GetSoundName(string key)
    {
        string[] clips = AUDIO_NAMES[key];
        return (IsChinese ? "Chinese/" : "English/") + clips[Rng.Range(0, clips.Length)];
    }
}
