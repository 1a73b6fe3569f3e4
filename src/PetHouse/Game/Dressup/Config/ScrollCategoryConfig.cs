/*
 * Builds the table of dress-up menu categories and decodes each row's item count text. That text
 * holds a number of items and, after an optional "+", the number of the button at index 0.
 * ItemCount and Button parse it anew on each read, so the text is the one source for both. The
 * clothing rows pair with the item rows that ScrollItemsConfig builds under the same "p001_"
 * prefix.
 */
using System.Globalization;
using PetHouse.Game.Infrastructure.Config;

namespace PetHouse.Game.Dressup.Config;

/// <summary>The categories of the dress-up menu; the ten clothing ones (from "p001_dress") have items.</summary>
public sealed class ScrollCategoryConfig : ConfigTable<ScrollCategoryConfig>, IConfigRows<ScrollCategoryConfig>
{
    /// <summary>The button at index 0 of an items bar, by the suffix of the row's item count.</summary>
    public enum BarButton
    {
        /// <summary>
        /// The numbers are those written after the "+" in the count text and are cast straight to
        /// this enum, so renumbering a member changes what the rows mean.
        /// </summary>
        None = 0,
        Cancel = 1,
        Camera = 2,
        Reset = 3,
    }

    public bool isAtlas;
    public bool IsDiyIcon;
    public bool isPutGuest;
    public string unicornKey = string.Empty;
    /// <summary>
    /// Either "N" or "N+B": "47+3" means 47 items with the Reset button at index 0, while "24"
    /// means 24 items and no button.
    /// </summary>
    public string itemsCount = string.Empty;
    public bool multiSelect;
    public bool clickCancelAble;
    public bool iconDragRemove;
    public bool isCanDrag;
    public string iconPath = string.Empty;
    public string IconChanged = string.Empty;
    public string IconName = string.Empty;
    public string itemsIconDirectory = string.Empty;
    public bool IsRightIcon;
    public float IconScale;
    public float padding;
    public int getType;
    public string getTypeValue = string.Empty;

    /// <summary>The number of items (indexes 1 to N); 0 when the count text is not a number.</summary>
    public int ItemCount
    {
        get
        {
            string count = itemsCount.Split('+')[0];
            // NumberStyles.None accepts digits alone, so a sign, a space or an empty text gives 0
            // instead of throwing.
            return int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
        }
    }

    /// <summary>The button at index 0, or <see cref="BarButton.None"/> when the bar begins with index 1.</summary>
    public BarButton Button
    {
        get
        {
            string[] parts = itemsCount.Split('+');
            // Exactly one "+" is required and the number must be 1 to 3; "24", "24+0" and "24+1+2"
            // all give None. A new button needs this range widened as well as an enum member.
            return parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int b) && b is >= 1 and <= 3
                ? (BarButton)b
                : BarButton.None;
        }
    }

    /// <summary>
    /// For the ten clothing categories the number before "+" equals the length of the cloth list in
    /// ScrollItemsConfig, such as 47 for dress and 35 for neck. Change the two together, or the
    /// menu's count and the item rows no longer agree.
    /// </summary>
    public static void BuildRows(Action<ScrollCategoryConfig> add)
    {
        const string boys = "UI/P001/icon/boys";
        const string girls = "Sprites/P001/icon/girls";
        add(Row("mbg", "24", "UI/P001/icon/girls", "bg", "UI/P001/icon/girls/bg"));
        add(Row("mclothes", "24+3", boys, "mclothes", boys + "/mclothesicon"));
        add(Row("mhat", "31+1", boys, "mhat", boys + "/mhaticon"));
        add(Row("mmask", "21+1", boys, "mmask", boys + "/mmaskicon"));
        add(Row("mshoes", "23+3", boys, "mshoes", boys + "/mshoesicon"));
        add(Row("mtail", "23+3", boys, "mtail", boys + "/mtailicon"));
        add(Row("mtop", "23+3", boys, "mtop", boys + "/mtopicon"));
        add(Row("mwaist", "22+1", boys, "mwaist", boys + "/mwaisticon"));
        add(Row("mwing", "17+1", boys, "mwing", boys + "/mwingicon"));
        add(Row("bg", "24", girls, "bg", "UI/P001/icon/girls/bg"));
        add(Row("dress", "47+3", girls, "dress", "UI/P001/icon/dressicon"));
        add(Row("hair", "36+3", girls, "hair", "UI/P001/icon/hairicon"));
        add(Row("hat", "39+1", girls, "hat", "UI/P001/icon/haticon"));
        add(Row("mask", "23+1", girls, "mask", "UI/P001/icon/maskicon"));
        add(Row("shoes", "26+3", girls, "shoes", "UI/P001/icon/shoesicon"));
        add(Row("tail", "32+3", girls, "tail", "UI/P001/icon/tailicon"));
        add(Row("top", "32+3", girls, "top", "UI/P001/icon/topicon"));
        add(Row("waist", "26+1", girls, "waist", "UI/P001/icon/waisticon"));
        add(Row("wing", "28+1", girls, "wing", "UI/P001/icon/wingicon"));
        add(Row("neck", "35+1", girls, "neck", "UI/P001/icon/girls/neckicon"));
        // This last row keeps the field defaults; its empty count text reads as 0 items and no
        // button.
        add(new ScrollCategoryConfig());
    }

    private static ScrollCategoryConfig Row(string name, string count, string iconPath, string icon, string itemsDirectory) => new()
    {
        key = "p001_" + name,
        itemsCount = count,
        isCanDrag = true,
        iconPath = iconPath,
        IconName = icon,
        itemsIconDirectory = itemsDirectory,
        IconScale = 1f,
        padding = 30f,
    };
}
