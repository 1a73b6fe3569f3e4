/*
 * Pins the dress-up configuration tables to known rows. The tests look rows up by key through Tem,
 * by prefix through Lis and as a whole through Dic, then compare them with literal values, so
 * changed table data has to be matched here. Item and category tables are also checked against
 * each other: a category's ItemCount decides which numbered item keys must exist. No engine or
 * scene is started, because the tables answer from static calls.
 */
using PetHouse.Game.Dressup.Config;
using Xunit;

namespace PetHouse.Tests.Game.Dressup;

public sealed class DressTablesTests
{
    /// <summary>
    /// A lock text such as "p001_dress_43#dresspack" goes with getType 1 and an empty one with 0.
    /// The rows for dress 44 and 45 show that an item's lock may name a different cloth than its
    /// own key does.
    /// </summary>
    [Theory]
    [InlineData("p001_dress_1", "dressicon001", "dressicon001", "", 0)]
    [InlineData("p001_dress_3", "dressicon004", "dressicon004", "p001_dress_3#dresspack", 1)]
    [InlineData("p001_dress_44", "dressicon043", "dressicon043", "p001_dress_43#dresspack", 1)]
    [InlineData("p001_dress_45", "dressicon044", "dressicon044", "p001_dress_44#dresspack", 1)]
    [InlineData("p001_wing_16", "wingicon003", "wingicon026", "", 0)]
    [InlineData("p001_wing_27", "wingicon022", "wingicon024", "p001_wing_27#dresspack", 1)]
    [InlineData("p001_hair_1", "hairicon009", "hairicon009", "", 0)]
    [InlineData("p001_dress_wumbi", "dressiconwumbi", "dressiconwumbi", "", 0)]
    public void ItemRowsGiveTheirIconsDragIconsAndVideoLocks(string key, string icon, string drag, string lockText, int getType)
    {
        ScrollItemsConfig row = ScrollItemsConfig.Tem(key)!;
        Assert.Equal(icon, row.IconName);
        Assert.Equal(drag, row.IconDrag);
        Assert.Equal(drag, row.contentFile);
        Assert.Equal(lockText, row.getTypeValue);
        Assert.Equal(getType, row.getType);
        // The folder is the middle part of the key: "p001_wing_16" splits into p001, wing and 16,
        // so the path ends in "wing".
        Assert.Equal("Sprites/P001/icon/girls/" + key.Split('_')[1], row.iconPath);
    }

    [Fact]
    public void TheItemTableHoldsEveryIndexOfTheTenCategoriesWithEachClothOnceAndNothingBeyond()
    {
        Assert.Equal(326, ScrollItemsConfig.Dic().Count);
        Assert.Equal(113, ScrollItemsConfig.Dic().Values.Count(r => r.getType == 0));
        Assert.Equal(24, ScrollItemsConfig.Dic().Values.Count(r => r.EffectCount == 1));
        Assert.Equal("p001_dress_wumbi", ScrollItemsConfig.Dic().Keys.First());
        // Row order matters here. The wumbi dress comes first and 47 numbered dresses follow,
        // filling positions 0 to 47, so position 48 is the first hair row.
        Assert.Equal("p001_hair_wumbi", ScrollItemsConfig.Dic().Keys.ElementAt(48));
        Assert.Equal("p001_dress_44", ScrollItemsConfig.Tem("p001_dress_45")!.VideoLockKey);
        // Only the second ten of the 21 category rows are walked, in the dictionary's own order,
        // so moving rows about changes which categories are checked.
        foreach (ScrollCategoryConfig category in ScrollCategoryConfig.Dic().Values.Skip(10).Take(10))
        {
            int count = category.ItemCount;
            int[] cloths = Enumerable.Range(1, count).Select(i => ScrollItemsConfig.Tem(category.key + "_" + i)!.ClothNumber).ToArray();
            // Sorting first lets cloths stand in any order along the bar while still catching gaps
            // and repeats: with three items, cloths 2, 3, 1 pass and 1, 1, 3 fail.
            Assert.Equal(Enumerable.Range(1, count), cloths.Order());
            Assert.Null(ScrollItemsConfig.Tem(category.key + "_0"));
            Assert.Null(ScrollItemsConfig.Tem(category.key + "_" + (count + 1)));
        }
    }

    [Fact]
    public void PrefixListsJoinPartsWithColonsSoAnItemKeyIsNoPrefixOfTheNextTen()
    {
        // A prefix has to match whole colon-separated parts, so "p001_dress" finds no item and
        // "p001_dress_1" does not pull in "p001_dress_10".
        Assert.Empty(ScrollItemsConfig.Lis("p001_dress"));
        Assert.Equal("p001_dress_1", Assert.Single(ScrollItemsConfig.Lis("p001_dress_1")).key);
        Assert.Equal(326, ScrollItemsConfig.Lis().Count);
        Assert.Equal("p001_dress", Assert.Single(ScrollCategoryConfig.Lis("p001_dress")).key);
        Assert.Equal(21, ScrollCategoryConfig.Lis().Count);
        Assert.Equal(string.Empty, ScrollCategoryConfig.Lis()[^1].key);
    }

    /// <summary>
    /// The text before the plus sign is the count and the number after it picks the button: "47+3"
    /// gives 47 and Reset, "39+1" gives 39 and Cancel. Without a plus there is no button, and an
    /// empty text counts as 0.
    /// </summary>
    [Theory]
    [InlineData("p001_dress", "47+3", 47, ScrollCategoryConfig.BarButton.Reset)]
    [InlineData("p001_hat", "39+1", 39, ScrollCategoryConfig.BarButton.Cancel)]
    [InlineData("p001_bg", "24", 24, ScrollCategoryConfig.BarButton.None)]
    [InlineData("", "", 0, ScrollCategoryConfig.BarButton.None)]
    public void CategoryRowsGiveTheirCountAndButton(string key, string itemsCount, int count, ScrollCategoryConfig.BarButton button)
    {
        ScrollCategoryConfig row = ScrollCategoryConfig.Tem(key)!;
        Assert.Equal(itemsCount, row.itemsCount);
        Assert.Equal(count, row.ItemCount);
        Assert.Equal(button, row.Button);
        Assert.False(row.IsRightIcon || row.multiSelect || row.clickCancelAble || row.iconDragRemove);
        Assert.Equal(0, row.getType);
    }

    [Fact]
    public void AKeyThatIsNoCategoryOrModelFindsNothing()
    {
        // An item key is valid in the item table only; the category table answers null instead of
        // throwing.
        Assert.Null(ScrollCategoryConfig.Tem("p001_dress_1"));
        Assert.Null(ModelConfig.Tem("mguest001"));
        ModelConfig mermaid = ModelConfig.Tem("wumbi_m")!;
        Assert.Equal("aniIdle", mermaid.idleAnimation);
        string[] taps = mermaid.clickAnimationNames.Split('#');
        Assert.Equal(10, taps.Length);
        Assert.Equal(("aniWait", "aniWow"), (taps[0], taps[^1]));
        Assert.Equal(mermaid.clickAnimationNames, mermaid.normalAnimationNames);
    }
}
