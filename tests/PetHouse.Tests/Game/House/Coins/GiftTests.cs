/*
 * Follows gift boxes, room items, trash and trophies from their saved state to what the house
 * shows and stores. A box or piece of trash is tied to a record in one of the world's lists;
 * touching it hands out its content, removes the record and saves the shortened list. Room items
 * and trophies are shown from save keys, so the tests set those keys first, load the house and
 * then call the display methods. Doubles for the coin spawner and the seasonal tree record calls
 * in place of the real effects.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Infrastructure.Touches;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House.Coins;

public sealed class GiftTests
{
    /// <summary>A seasonal tree that counts the toy-car boxes opened.</summary>
    private sealed class CountingTree(Action onGift) : IHouseSeasonalWindows
    {
        public void HideTreePopup()
        {
        }

        public void HideCalendarPopup()
        {
        }

        public void OnChristmasGiftTouched() => onGift();
    }

    /// <summary>
    /// Records the requested drops and makes no coins, so a test can check count and bounce without
    /// coin objects or coin ids coming into play.
    /// </summary>
    private sealed class SpawnerProbe : CoinSpawner
    {
        public readonly List<(Vector3 At, float Bounce, int Count)> Calls = [];

        public override void SpawnCoins(Vector3 point, float bounciness, int count) => Calls.Add((point, bounciness, count));
    }

    /// <summary>
    /// Sets up a box as the game would hold it: the record is in the world's list and saved, and
    /// box and record point at each other. Opening the box relies on that link to find which record
    /// to remove.
    /// </summary>
    private static Giftbox Box(TestHouse house, GiftboxType type, string giftName = "", byte coinAmount = 0)
    {
        var entry = new GiftData(3f, 1.5f, (byte)type, coinAmount, giftName);
        house.World.listGifts.list.Add(entry);
        house.World.SaveGifts();
        var box = new SceneObject("Gift", house.World.gameParent).AddComponent<Giftbox>();
        box.type = type;
        box.giftData = entry;
        entry.go = box.SceneObject;
        return box;
    }

    [Theory]
    [InlineData(GiftboxType.Coins, "CoinGiftActive", 0)]
    [InlineData(GiftboxType.ItemLevel, "Item_Lamp_claimed", 1)]
    [InlineData(GiftboxType.MatchingMachine, "MatchingMachine", 1)]
    [InlineData(GiftboxType.ClothesRack, "ClothesRackOwned", 1)]
    [InlineData(GiftboxType.ToyCar, "Item_ToyCar_claimed", 1)]
    public void OpeningABoxGivesWhatItsTypeSaysAndLeavesTheList(GiftboxType type, string key, int saved)
    {
        using var house = TestHouse.Booted();
        // Set to 1 beforehand so that the coin box is seen to clear it to 0; the other types are
        // checked by a key that becomes 1.
        SavedData.SetInt("CoinGiftActive", 1);
        SpawnerProbe? spawner = null;
        ItemsDisplay? items = null;
        SceneObject? lamp = null;
        int toyCars = 0;
        house.Load(h =>
        {
            spawner = new SceneObject("Spawner").AddComponent<SpawnerProbe>();
            items = new SceneObject("Items").AddComponent<ItemsDisplay>();
            lamp = new SceneObject("Lamp");
            // The room item's name must equal the gift name "Lamp" given to the box, as the claim
            // is looked up and saved under that name.
            items.roomItems.Add(new RoomItem { name = "Lamp", item = lamp });
            items.HideAll();
            h.World.ClothesRack = new SceneObject("Rack");
            // The rack starts hidden, so that finding it active later can only come from its gift.
            h.World.ClothesRack.SetActive(false);
            // The template is kept detached, so the only machine in the scene is the one the gift
            // makes, and the other box types can be checked for having none.
            var machineTemplate = SceneObject.CreateDetached("MachineTemplate");
            machineTemplate.AddComponent<Machine>();
            h.World.prefabMatchingMachine = machineTemplate;
        });
        HouseNeighbours.tree = new CountingTree(() => toyCars++);
        // A second box that is not opened. It shows that only the touched box's record leaves the
        // list, and its record makes up the whole saved JSON below.
        Giftbox other = Box(house, GiftboxType.Coins, coinAmount: 10);
        Giftbox box = Box(house, type, type == GiftboxType.ItemLevel ? "Lamp" : "", coinAmount: 10);
        house.Step();
        bool touched = false;
        box.onTouched = () => touched = true;

        box.Touched();
        house.Step();

        Assert.Equal(saved, SavedData.GetInt(key, -1));
        Assert.True(touched);
        // Uses the engine's own equality, under which a destroyed object equals null although the
        // variable still holds a reference; Assert.Null would look at the reference and fail.
        Assert.True(box == null);
        GiftData left = Assert.Single(house.World.listGifts.list);
        Assert.Same(other.giftData, left);
        Assert.Equal("{\"list\":[{\"x\":3,\"z\":1.5,\"type\":0,\"coinAmount\":10,\"giftName\":\"\"}]}", SavedData.GetJSON("GiftList", null));

        // Coin gifts always drop five single coins, whatever the record says.
        Assert.Equal(type == GiftboxType.Coins ? [(5, 0.9f)] : Array.Empty<(int, float)>(), spawner!.Calls.Select(c => (c.Count, c.Bounce)));
        Assert.Equal(type == GiftboxType.ItemLevel, lamp!.ActiveSelf);
        Assert.Equal(type == GiftboxType.ClothesRack, house.World.ClothesRack!.ActiveSelf);
        Assert.Equal(type == GiftboxType.ToyCar ? 1 : 0, toyCars);
        if (type == GiftboxType.MatchingMachine)
        {
            Machine machine = Assert.IsType<Machine>(house.World.machine);
            // The new machine has to carry its save key and hang below the game parent.
            Assert.Equal("MatchingMachine", machine.GetComponent<Saveable>()!.key);
            Assert.Same(house.World.gameParent!.Transform, machine.Transform.Parent);
        }
        else
        {
            Assert.Null(house.World.machine);
        }
    }

    [Fact]
    public void ABoxGrowsInAndShowsTheLookOfItsType()
    {
        using var house = TestHouse.Booted();
        house.Load();
        var box = new SceneObject("Gift", house.World.gameParent).AddComponent<Giftbox>();
        box.type = GiftboxType.ClothesRack;
        var looks = new SceneObject("Looks", box.SceneObject);
        // All six looks start hidden, so the single one found active afterwards, child 4 for the
        // clothes rack, was switched on by the box.
        for (int i = 0; i < 6; i++)
        {
            new SceneObject("Look" + i, looks).SetActive(false);
        }

        // The scale is already zero before any frame has run, so the box does not flash up at full
        // size before it grows.
        Assert.Equal(Vector3.Zero, box.Transform.LocalScale);
        house.StepSeconds(1f);

        Assert.True(looks.Transform.GetChild(4).SceneObject.ActiveSelf);
        Assert.Equal(1, Enumerable.Range(0, 6).Count(i => looks.Transform.GetChild(i).SceneObject.ActiveSelf));
        Assert.InRange(box.Transform.LocalScale.X, 0.99f, 1.01f);
    }

    [Fact]
    public void TwoItemGiftsPointAtTwoItemsAndWonItemsStayShownAfterARestart()
    {
        using var house = TestHouse.Booted();
        // Builds the same three items for both runs. Their names have to stay equal, because the
        // claims are saved by name and matched to new objects after the restart.
        ItemsDisplay Build(World w)
        {
            var display = new SceneObject("Items").AddComponent<ItemsDisplay>();
            display.roomItems.Add(new RoomItem { name = "Lamp", item = new SceneObject("Lamp") });
            display.roomItems.Add(new RoomItem { name = "Rug", item = new SceneObject("Rug") });
            display.roomItems.Add(new RoomItem { name = "Sofa", item = new SceneObject("Sofa") });
            display.HideAll();
            return display;
        }

        ItemsDisplay? items = null;
        house.Load(h => items = Build(h.World));
        RoomItem first = items!.GetNextItemInLine()!;
        // The first call marks Lamp as pending, so the second skips it and returns Rug; two open
        // gifts thus do not promise the same item.
        RoomItem second = items.GetNextItemInLine()!;
        Assert.Equal(("Lamp", "Rug"), (first.name, second.name));
        Assert.Equal(1, SavedData.GetInt("Item_Rug_pending", 0));
        Assert.Equal("Rug", items.GetToyGiftNameByItem(second.item));
        Assert.Equal(string.Empty, items.GetToyGiftNameByItem(new SceneObject("Stranger")));

        second.item!.Transform.Position = new Vector3(7f, 0f, 0f);
        items.SetItemOwnedByName("Rug");
        items.DisplayItems();
        // Lamp is pending and Rug claimed, so Sofa is the item still locked; pending items do not
        // count as locked, as the last check of this test shows.
        Assert.True(items.LockedItemExists());
        Assert.Equal(1, items.ClaimedItemCount());
        // The range starts at 0 and reaches to the claimed Rug, which was moved to 7.
        Assert.Equal((0f, 7f), items.GetMinMax());
        // Claiming clears the pending mark; the default of 1 makes sure that the 0 was written.
        Assert.Equal(0, SavedData.GetInt("Item_Rug_pending", 1));

        house.Restart();
        house.Load(h => items = Build(h.World));
        items!.DisplayItems();
        Assert.Equal([false, true, false], items.roomItems.Select(r => r.item!.ActiveSelf));

        // Pending is not kept: the restored gift takes the first free item again.
        Assert.Equal("Lamp", items.GetNextItemInLine()!.name);
        Assert.Equal("Sofa", items.GetNextItemInLine()!.name);
        Assert.Null(items.GetNextItemInLine());
        Assert.False(items.LockedItemExists());
    }

    [Fact]
    public void TrashGetsItsRecordOnItsTouchTargetAndPaysWhenPickedUp()
    {
        using var house = TestHouse.Booted();
        house.Load();
        var trash = new SceneObject("Trash", house.World.gameParent);
        var targetObject = new SceneObject("Target", trash);
        // The target is kept inactive until its type is set, so it is already trash when it first
        // becomes active.
        targetObject.SetActive(false);
        var target = targetObject.AddComponent<Touchable>();
        target.type = TouchableTypes.Trash;
        targetObject.SetActive(true);
        var entry = new TrashData(1f, 0f, 3, 2) { go = trash };
        // Attach is given the outer object but puts the record on the touch target below it, which
        // is the part that receives the touch.
        HouseTrash.Attach(trash, entry);
        house.World.listTrash.list.Add(entry);
        house.World.SaveTrash();

        Assert.Same(entry, target.trashData);
        house.Step();
        target.Touch(new QuoxaTouch(0f, 0f, null));
        // The record's two coins have to fly to the bar before they count, so a second passes
        // before the saved total is read.
        house.StepSeconds(1f);

        Assert.Empty(house.World.listTrash.list);
        Assert.Equal("{\"list\":[]}", SavedData.GetJSON("TrashList", null));
        Assert.Equal(2, SavedData.GetInt("Coins", 0));
    }

    [Theory]
    [InlineData(0, new bool[] { false, false, false }, false, new bool[] { false, false, false })]
    [InlineData(3, new bool[] { true, true, false }, true, new bool[] { true, true, true })]
    [InlineData(9, new bool[] { true, true, true }, true, new bool[] { true, true, true })]
    public void TheShelfShowsTheTrophiesWonAndTheNewestOnItsOwn(int level, bool[] atStart, bool shelfShown, bool[] afterNewest)
    {
        using var house = TestHouse.Booted();
        SavedData.SetInt("trophieLevel", level);
        Trophies? shelf = null;
        house.Load(_ =>
        {
            shelf = new SceneObject("Trophies").AddComponent<Trophies>();
            shelf.shelf = new SceneObject("Shelf");
            shelf.trophies = [.. Enumerable.Range(0, 3).Select(i => new SceneObject("T" + i) { })];
            for (int i = 0; i < 3; i++)
            {
                shelf.trophies[i]!.Transform.Position = new Vector3(30f + i, 0f, 0f);
            }
        });

        shelf!.InitTrophies();
        Assert.Equal(atStart, shelf.trophies.Select(t => t!.ActiveSelf));
        Assert.Equal(shelfShown, shelf.shelf!.ActiveSelf);
        // With the shelf shown the room reaches to 37, 5 beyond the third trophy at 32, even at
        // level 3 where that trophy is still hidden. Without it the width stays 20.
        Assert.Equal(shelfShown ? 37f : 20f, house.World.roomWidthRight);

        shelf.DisplayNewTrophy();
        Assert.Equal(afterNewest, shelf.trophies.Select(t => t!.ActiveSelf));
        // The range starts at 0 and ends at the last trophy shown, 30 + 2 = 32; with no trophies
        // it is empty at 0.
        Assert.Equal(level > 0 ? (0f, 32f) : (0f, 0f), shelf.GetMinMax());
    }

    [Fact]
    public void TheWinPopupShowsTheLastTrophyOnlyOnce()
    {
        using var house = TestHouse.Booted();
        Sprite[] sprites = [.. Enumerable.Range(0, 3).Select(_ => Sprite.FromTexture(new Texture2D(4, 4)))];
        TrophyForPopUp? popup = null;
        void Build(World _)
        {
            var image = new SceneObject("Trophy").AddComponent<Image>();
            // Switched off before the popup component is added, so its enabling code runs when the
            // test activates the object, after sprites and image are set.
            image.SceneObject.SetActive(false);
            popup = image.SceneObject.AddComponent<TrophyForPopUp>();
            popup.trophies = sprites;
            popup.trophy = image;
        }

        SavedData.SetInt("trophieLevel", 2);
        house.Load(h => Build(h.World));
        popup!.SceneObject.SetActive(true);
        // The sprite index is the level minus one: level 2 shows sprites[1]. The last trophy has
        // not been reached, so the collected flag stays unset.
        Assert.Same(sprites[1], popup.trophy!.Sprite);
        Assert.Equal(0, SavedData.GetInt("AllTrophiesCollected", 0));

        SavedData.SetInt("trophieLevel", 3);
        // Switching off and on again makes the popup read the level anew. Level 3 is the last of
        // three sprites, so it is shown once and the flag is saved.
        popup.SceneObject.SetActive(false);
        popup.SceneObject.SetActive(true);
        Assert.Same(sprites[2], popup.trophy.Sprite);
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal(1, SavedData.GetInt("AllTrophiesCollected", 0));

        popup.SceneObject.SetActive(false);
        popup.SceneObject.SetActive(true);
        // With the flag already saved, the popup switches itself off as soon as it is activated.
        Assert.False(popup.SceneObject.ActiveSelf);
    }
}
