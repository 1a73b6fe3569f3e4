/*
 * Generates one row per clothing item from compact lists of cloth numbers. BuildRows walks the
 * categories in order and Item derives each row's key, icons, unlock rule and effect count from
 * the item's index and cloth number. The index is the 1-based place in the list and goes into the
 * key; the cloth number goes into the icon name. The two often differ, so moving a number within a
 * list changes which key, unlock rule and effect that cloth has.
 */
using System.Globalization;
using PetHouse.Game.Infrastructure.Config;

namespace PetHouse.Game.Dressup.Config;

/// <summary>The clothing items of the dress-up menu: one row per item of the ten clothing categories.</summary>
public sealed class ScrollItemsConfig : ConfigTable<ScrollItemsConfig>, IConfigRows<ScrollItemsConfig>
{
    public const string IconFolder = "Sprites/P001/icon/girls/";
    public const string VideoPackSuffix = "#dresspack";

    /// <summary>The categories in table order with the cloth numbers of their items, index 1 first.</summary>
    public static readonly (string Category, int[] Cloths)[] Categories =
    [
        ("dress", [1, 2, 4, 5, 6, 8, 11, 12, 13, 14, 15, 16, 17, 18, 20, 21, 27, 30, 36, 46, 3, 7, 9, 10, 19, 22, 23, 24, 25, 26, 28, 29, 31, 32, 33, 34, 35, 37, 38, 39, 40, 41, 42, 43, 44, 45, 47]),
        ("hair", [9, 2, 3, 5, 6, 7, 8, 1, 10, 11, 12, 14, 16, 17, 31, 4, 13, 15, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 32, 33, 34, 35, 36]),
        ("hat", [2, 1, 4, 5, 6, 7, 8, 10, 12, 15, 17, 20, 31, 36, 39, 3, 9, 11, 13, 14, 16, 18, 19, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 32, 33, 34, 35, 37, 38]),
        ("mask", [12, 2, 3, 5, 7, 9, 1, 14, 17, 23, 4, 6, 8, 10, 11, 13, 15, 16, 18, 19, 20, 21, 22]),
        ("shoes", [1, 2, 4, 5, 6, 9, 12, 13, 15, 18, 3, 7, 8, 10, 11, 14, 16, 17, 19, 20, 21, 22, 23, 24, 25, 26]),
        ("tail", [32, 3, 4, 5, 7, 8, 9, 12, 13, 14, 15, 16, 17, 19, 22, 25, 26, 28, 29, 2, 1, 6, 10, 11, 18, 20, 21, 23, 24, 27, 30, 31]),
        ("top", [22, 2, 3, 5, 6, 7, 8, 9, 12, 13, 15, 16, 17, 18, 19, 1, 24, 26, 29, 32, 4, 10, 11, 14, 20, 21, 23, 25, 27, 28, 30, 31]),
        ("waist", [6, 2, 3, 4, 5, 1, 8, 10, 12, 26, 7, 9, 11, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25]),
        ("wing", [26, 2, 5, 8, 11, 13, 15, 17, 19, 21, 23, 24, 25, 1, 28, 3, 4, 6, 7, 9, 10, 12, 14, 16, 18, 20, 22, 27]),
        ("neck", [1, 3, 2, 4, 5, 6, 7, 8, 9, 14, 12, 11, 13, 24, 26, 16, 31, 18, 19, 23, 21, 22, 15, 10, 17, 32, 20, 25, 27, 28, 33, 29, 35, 30, 34]),
    ];

    /// <summary>
    /// These are item indexes, not cloth numbers: the 7 here marks "p001_dress_7", whose cloth
    /// number is 11.
    /// </summary>
    private static readonly int[] DressEffects = [7, 11, 16, 17, 18, 20, 26, 30, 35, 36, 42, 46];
    private static readonly int[] TailEffects = [5, 11, 12, 14, 15, 16, 18, 19, 20, 25, 31, 32];

    // Wing items from 16 on are dragged out with the pictures of the first thirteen.
    private const int WingDragFrom = 16;

    public bool isAtlas;
    public bool isPutGuest;
    public int dragoutType;
    public string modelName = string.Empty;
    /// <summary>
    /// This default and the next reach every row built here, as neither BuildRows nor Item sets
    /// them.
    /// </summary>
    public float IconScale = 0.8f;
    public string IconPosition = "{-30, 30}";
    public string iconPath = string.Empty;
    public bool IsDiyIcon;
    public string IconName = string.Empty;
    public string IconChanged = string.Empty;
    public string IconDrag = string.Empty;
    public string contentFile = string.Empty;
    public string getTypeValue = string.Empty;
    public int getType;
    public string IsUsedNow = string.Empty;
    public int EffectCount;

    /// <summary>The key a rewarded video unlocks this item under; empty for a free item.</summary>
    public string VideoLockKey => VideoLockKeyOf(getTypeValue);

    /// <summary>A video row's lock key: its value up to the first "#" (the whole value without one).</summary>
    public static string VideoLockKeyOf(string getTypeValue)
    {
        int hash = getTypeValue.IndexOf('#', StringComparison.Ordinal);
        // For example, "p001_dress_2#dresspack" gives "p001_dress_2", and an empty value stays
        // empty.
        return hash < 0 ? getTypeValue : getTypeValue[..hash];
    }

    /// <summary>The cloth number the last three characters of the icon name give; 0 when they are not digits.</summary>
    public int ClothNumber =>
        IconName.Length >= 3 && int.TryParse(IconName.AsSpan(IconName.Length - 3), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;

    public static void BuildRows(Action<ScrollItemsConfig> add)
    {
        foreach ((string category, int[] cloths) in Categories)
        {
            // Dress and hair get an extra row ahead of their numbered items. It has no index, is
            // not part of the category's item count, and keeps the default getType 0 and empty
            // value, which makes it free.
            if (category is "dress" or "hair")
            {
                string icon = category + "iconwumbi";
                add(new ScrollItemsConfig
                {
                    key = "p001_" + category + "_wumbi", iconPath = IconFolder + category, IconName = icon, IconDrag = icon, contentFile = icon,
                });
            }

            // Counting starts at 1 because index 0 of an items bar is left for the category's
            // button; Item subtracts 1 to reach the array.
            for (int i = 1; i <= cloths.Length; i++)
            {
                add(Item(category, i, cloths));
            }
        }
    }

    private static ScrollItemsConfig Item(string category, int index, int[] cloths)
    {
        string key = "p001_" + category + "_" + index.ToString(CultureInfo.InvariantCulture);
        string icon = category + "icon" + cloths[index - 1].ToString("000", CultureInfo.InvariantCulture);
        // Wing 16 takes the first cloth number, 26, so its icon is "wingicon003" but its drag
        // picture is "wingicon026"; wing 28 takes the thirteenth, 25. The contentFile follows the
        // drag picture too, not the icon.
        string drag = category == "wing" && index >= WingDragFrom
            ? category + "icon" + cloths[index - WingDragFrom].ToString("000", CultureInfo.InvariantCulture)
            : icon;
        // One item in three is free, starting with the first: indexes 1, 4, 7 and so on. The
        // others get getType 1 and a lock key.
        bool free = index % 3 == 1;
        // An item is normally unlocked under its own key. These two dress items use the key of the
        // item before them, so dress 44 carries "p001_dress_43#dresspack".
        string lockKey = key switch
        {
            "p001_dress_44" => "p001_dress_43",
            "p001_dress_45" => "p001_dress_44",
            _ => key,
        };
        bool effect = (category == "dress" && DressEffects.Contains(index)) || (category == "tail" && TailEffects.Contains(index));
        return new ScrollItemsConfig
        {
            key = key,
            iconPath = IconFolder + category,
            IconName = icon,
            IconDrag = drag,
            contentFile = drag,
            getType = free ? 0 : 1,
            getTypeValue = free ? string.Empty : lockKey + VideoPackSuffix,
            EffectCount = effect ? 1 : 0,
        };
    }
}
