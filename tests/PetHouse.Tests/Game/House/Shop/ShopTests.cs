/*
 * Buys the puppy slot through ShopController in a house with the popup preset, whose recording
 * coins bar changes its value at once. The Shop helper builds the window, slot and controller from
 * the house's extra hook, which runs while the World object is still switched off, so they are in
 * place when it wakes. The tests then set the purse around the price, call BuyPuppy and read the
 * result from the coins, the saved keys, the slot and the scene.
 */
using Engine.Core;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Shop;
using Xunit;
using SavedData = Quoxabee.SavedData;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace PetHouse.Tests.Game.House.Shop;

public sealed class ShopTests
{
    private const int Price = 150;

    // A shop with one puppy slot: picture at child 0/0, price button last with its label second to last.
    private static TestHouse Shop(int coins, out ShopItemData slot)
    {
        // A lambda cannot capture an out parameter, so a local holds the slot; the controller's
        // list and the test end up sharing this one object.
        ShopItemData made = new() { name = nameof(ShopItem.Puppy), price = Price, canPurchase = true };
        var house = TestHouse.Popups(extra: h =>
        {
            var window = new SceneObject("Shop", null, new RectTransform());
            h.World.uiShop = window;
            h.World.shopController = window.AddComponent<ShopController>();
            SceneObject ui = new("PuppySlot", window, new RectTransform());
            new SceneObject("puppy", new SceneObject("frame", ui, new RectTransform()), new RectTransform()).AddComponent<Image>();
            SceneObject button = new("price", ui, new RectTransform());
            button.AddComponent<Button>();
            new SceneObject("label", button, new RectTransform()).AddComponent<Text>();
            new SceneObject("shine", button, new RectTransform());
            made.uiGO = ui;
            made.spawnData = new SpawnData { name = "Puppy", spawnType = SpawnType.Animal, animalType = AnimalTypes.puppy, prefab = EggTemplate() };
            h.World.shopItems = [made];
        });
        // The popup preset loads the house and runs one frame inside the constructor, so the bar
        // exists by now.
        house.Coins.SetValue(coins);
        slot = made;
        return house;
    }

    private static SceneObject EggTemplate()
    {
        SceneObject template = SceneObject.CreateDetached("egg");
        template.AddComponent<Timer>();
        return template;
    }

    [Fact]
    public void BuyingWithExactlyThePriceLeavesNothingAndSavesOwnership()
    {
        using TestHouse house = Shop(Price, out ShopItemData slot);
        house.World.Shop();
        house.Step();
        Assert.Equal("150", slot.priceField?.Value);

        house.World.shopController!.BuyPuppy();
        house.Step();

        Assert.Equal(0, house.Coins.value);
        // The bar saves on removal, 150 - 150 = 0, and the default of -1 tells that stored zero
        // from a missing key.
        Assert.Equal(0, SavedData.GetInt("Coins", -1));
        Assert.Equal(1, SavedData.GetInt("ShopPuppy", 0));
        Assert.Equal(0, SavedData.GetInt("puppy", -1));
        Assert.True(slot.owned);
        // Child 0 is the picture's frame, so child 1 is the price button, hidden once the slot is
        // owned.
        Assert.False(slot.uiGO!.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.False(house.World.uiShop!.ActiveSelf);
        Assert.False(house.World.popupActive);
        Assert.Equal("5,-2,-1,0,0,,0,0", house.Layer.CallsOf(12).Last().Param);
        Assert.Single(SceneObject.FindObjectsOfType<Timer>());
    }

    [Fact]
    public void TooFewCoinsOpensTheCoinsWindowAndSavesNothing()
    {
        using TestHouse house = Shop(Price - 1, out ShopItemData slot);
        house.World.Shop();
        house.World.shopController!.BuyPuppy();
        house.Step();

        Assert.Equal(Price - 1, house.Coins.value);
        Assert.False(slot.owned);
        Assert.Equal(0, SavedData.GetInt("ShopPuppy", 0));
        // Getting the default of -1 back shows that the key was not written.
        Assert.Equal(-1, SavedData.GetInt("puppy", -1));
        Assert.NotNull(house.World.watchAdGetCoinsPopup);
        Assert.True(house.Harness.LogContains("House sound 'NotEnough'"));
    }

    [Fact]
    public void AnOwnedSlotIsNotBoughtAgainEvenWithTooFewCoins()
    {
        using TestHouse house = Shop(Price * 2, out ShopItemData slot);
        house.World.shopController!.BuyPuppy();
        // One coin is far below the price, so a second purchase that reached the price check would
        // open the coins window; the null popup below shows that ownership is decided first.
        house.Coins.SetValue(1);
        house.World.shopController.BuyPuppy();
        house.Step();

        Assert.Equal(1, house.Coins.value);
        Assert.Single(SceneObject.FindObjectsOfType<Timer>());
        Assert.Null(house.World.watchAdGetCoinsPopup);
    }
}
