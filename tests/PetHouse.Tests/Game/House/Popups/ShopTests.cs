/*
 * Tests buying a puppy in the house shop through World.Shop and ShopController.BuyPuppy. The Shop
 * helper builds a scene with one slot priced at 150 and hands back the run together with that
 * slot. A test then buys with a chosen balance and compares the coins, the slot's owned flag, the
 * SavedData keys and the Timer objects found in the scene.
 */
using Engine.Core;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Shop;
using Xunit;
using SavedData = Quoxabee.SavedData;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace PetHouse.Tests.Game.House.Popups;

public sealed class ShopTests
{
    private const int Price = 150;

    // A shop with one puppy slot: picture at child 0/0, price button last with its label second to last.
    private static HouseRun Shop(int coins, out ShopItemData slot)
    {
        // Kept in a local because a lambda cannot capture an out parameter; slot receives the same
        // object once the scene is built.
        ShopItemData made = new() { name = nameof(ShopItem.Puppy), price = Price, canPurchase = true };
        var run = new HouseRun(build: world =>
        {
            var window = new SceneObject("Shop", null, new RectTransform());
            world.uiShop = window;
            world.shopController = window.AddComponent<ShopController>();
            SceneObject ui = new("PuppySlot", window, new RectTransform());
            new SceneObject("puppy", new SceneObject("frame", ui, new RectTransform()), new RectTransform()).AddComponent<Image>();
            SceneObject button = new("price", ui, new RectTransform());
            button.AddComponent<Button>();
            new SceneObject("label", button, new RectTransform()).AddComponent<Text>();
            // Added after the label so that the label is child 0 of 2, which makes it second to
            // last under the button.
            new SceneObject("shine", button, new RectTransform());
            made.uiGO = ui;
            made.spawnData = new SpawnData { name = "Puppy", spawnType = SpawnType.Animal, animalType = AnimalTypes.puppy, prefab = EggTemplate() };
            world.shopItems = [made];
        });
        run.Coins.SetValue(coins);
        slot = made;
        return run;
    }

    private static SceneObject EggTemplate()
    {
        SceneObject template = SceneObject.CreateDetached("egg");
        // The Timer is what the tests count to learn how many eggs were spawned.
        template.AddComponent<Timer>();
        return template;
    }

    [Fact]
    public void BuyingWithExactlyThePriceLeavesNothingAndSavesOwnership()
    {
        using HouseRun run = Shop(Price, out ShopItemData slot);
        run.World.Shop();
        run.Step();
        Assert.Equal("150", slot.priceField?.Value);

        run.World.shopController!.BuyPuppy();
        run.Step();

        Assert.Equal(0, run.Coins.value);
        // The default of -1 tells a stored 0 from a key that was never written; the "puppy" key
        // below is read the same way.
        Assert.Equal(0, SavedData.GetInt("Coins", -1));
        Assert.Equal(1, SavedData.GetInt("ShopPuppy", 0));
        Assert.Equal(0, SavedData.GetInt("puppy", -1));
        Assert.True(slot.owned);
        // Child 0 of the slot is the picture's frame, so child 1 is the price button, which goes
        // away once the puppy is owned.
        Assert.False(slot.uiGO!.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.False(run.World.uiShop!.ActiveSelf);
        Assert.False(run.World.popupActive);
        Assert.Equal("5,-2,-1,0,0,,0,0", run.Layer.CallsOf(12).Last().Param);
        Assert.Single(SceneObject.FindObjectsOfType<Timer>());
    }

    [Fact]
    public void TooFewCoinsOpensTheCoinsWindowAndSavesNothing()
    {
        using HouseRun run = Shop(Price - 1, out ShopItemData slot);
        run.World.Shop();
        run.World.shopController!.BuyPuppy();
        run.Step();

        Assert.Equal(Price - 1, run.Coins.value);
        Assert.False(slot.owned);
        Assert.Equal(0, SavedData.GetInt("ShopPuppy", 0));
        Assert.Equal(-1, SavedData.GetInt("puppy", -1));
        Assert.NotNull(run.World.watchAdGetCoinsPopup);
        Assert.True(run.Game.LogContains("House sound 'NotEnough'"));
    }

    [Fact]
    public void AnOwnedSlotIsNotBoughtAgainEvenWithTooFewCoins()
    {
        using HouseRun run = Shop(Price * 2, out ShopItemData slot);
        // The first purchase takes 300 coins down to 150. Setting the balance to 1 then makes the
        // second call unaffordable, so testing the price before ownership would open the coins
        // window and fail the last assertion.
        run.World.shopController!.BuyPuppy();
        run.Coins.SetValue(1);
        run.World.shopController.BuyPuppy();
        run.Step();

        Assert.Equal(1, run.Coins.value);
        Assert.Single(SceneObject.FindObjectsOfType<Timer>());
        Assert.Null(run.World.watchAdGetCoinsPopup);
    }
}
