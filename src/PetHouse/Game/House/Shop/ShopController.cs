/*
 * Handles the shop's slots, which belong to World and are matched by name. The button handlers
 * pass a ShopItem to Buy or Claim; the slot then does the spawning and payment itself, while this
 * class checks the coins, saves the offer key and redraws. RefreshShop places the slots before
 * drawing them. CanPurchaseNewEgg runs apart from the window and steers the shop badge, which
 * calls it again after a quiet time.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.House.Shop;

/// <summary>The coin shop window: draws and lays out the slots, buys and claims them, and decides the shop badge.</summary>
public class ShopController : Behaviour
{
    /// <summary>Slots moved by the seasonal layout, in this order.</summary>
    public static readonly int[] MovedSlots = [7, 8, 4, 10];
    /// <summary>
    /// Runs parallel to MovedSlots, as does DefaultX: at i = 2, slot 4 goes to x 1170 here and to
    /// 1084 by default.
    /// </summary>
    public static readonly float[] SeasonalX = [460f, 710f, 1170f, 1420f];
    public static readonly float[] DefaultX = [505f, 795f, 1084f, 1375f];
    public const float SlotY = -600f;

    public NewItemNotification? newItemNotification;
    public SceneObject? specialWuzzlet;
    public Sprite? specialAdultSprite;
    public Sprite? specialEggSprite;

    /// <summary>
    /// Read afresh at each use; without a world it is empty and the loops below do nothing.
    /// </summary>
    private static ShopItemData[] Slots => World.instance?.selectedShopItems ?? [];

    public virtual void RefreshShop()
    {
        SetLayout();
        foreach (ShopItemData slot in Slots)
        {
            slot.InitShopButton();
        }
    }

    [MessageHandler]
    public void BuyPuppy() => Buy(ShopItem.Puppy);

    [MessageHandler]
    public void BuyElephant() => Buy(ShopItem.Elephant);

    [MessageHandler]
    public void BuyCow() => Buy(ShopItem.Cow);

    [MessageHandler]
    public void BuyHorse() => Buy(ShopItem.Horse);

    [MessageHandler]
    public void BuyBunny() => Buy(ShopItem.Bunny);

    [MessageHandler]
    public void BuyPanda() => Buy(ShopItem.Panda);

    [MessageHandler]
    public void BuyBear() => Buy(ShopItem.Bear);

    [MessageHandler]
    public void BuyBoar() => Buy(ShopItem.Boar);

    [MessageHandler]
    public void ClaimDeer() => Claim(ShopItem.Deer);

    [MessageHandler]
    public void ClaimZebra() => Claim(ShopItem.Zebra);

    [MessageHandler]
    public void ClaimSheep() => Claim(ShopItem.Sheep);

    [MessageHandler]
    public void ClaimUnicorn() => Claim(ShopItem.Unicorn);

    [MessageHandler]
    public void ClaimDragon() => Claim(ShopItem.Dragon);

    [MessageHandler]
    public void ClaimUniCat() => Claim(ShopItem.Unicat);

    public void Buy(ShopItem item)
    {
        // The enum member's name is the key, so it must equal the slot's name, letter case
        // included.
        string name = item.ToString();
        foreach (ShopItemData slot in Slots)
        {
            if (slot.name != name)
            {
                continue;
            }

            int coins = World.coinsBar?.value ?? 0;
            // Having exactly the price is enough. The slot does not check coins itself, so this
            // test has to come before slot.Buy.
            if (coins < slot.price)
            {
                // An owned slot stays silent here, with no refusal and no popup.
                if (!slot.owned)
                {
                    World.coinsBar?.CoinsNotEnough();
                    World.instance?.OpenWatchAdGetCoinsPopUp();
                    SoundController.Play(Sounds.NotEnough);
                }

                continue;
            }

            if (!slot.owned)
            {
                slot.Buy();
                SavedData.SetInt(SaveKeys.ShopOffers(name), 1);
                // Every slot is redrawn because the spent coins may leave others out of reach.
                RefreshShop();
                return;
            }
        }
    }

    public void Claim(ShopItem item)
    {
        string name = item.ToString();
        foreach (ShopItemData slot in Slots)
        {
            if (slot.name == name)
            {
                // Does nothing on an owned slot, yet the offer key is still written and the shop
                // redrawn.
                slot.Claim();
                SavedData.SetInt(SaveKeys.ShopOffers(name), 1);
                RefreshShop();
                return;
            }
        }
    }

    public void SetLayout()
    {
        ShopItemData[] slots = Slots;
        bool seasonal = SavedData.GetInt(SaveKeys.ChristmasGiftCollected, 0) == 1;
        float[] xs = seasonal ? SeasonalX : DefaultX;
        for (int i = 0; i < MovedSlots.Length; i++)
        {
            int index = MovedSlots[i];
            // A shorter slot list or a slot without a RectTransform is skipped, and the others
            // still move.
            if (index < slots.Length && slots[index].uiGO?.Transform is RectTransform rect)
            {
                rect.AnchoredPosition = new Vector2(xs[i], SlotY);
            }
        }

        if (specialWuzzlet is null)
        {
            return;
        }

        specialWuzzlet.SetActive(seasonal);
        if (seasonal)
        {
            Transform t = specialWuzzlet.Transform;
            // The picture sits two levels down, so both child counts are checked before GetChild
            // is used.
            if (t.ChildCount > 0 && t.GetChild(0).ChildCount > 0 && t.GetChild(0).GetChild(0).SceneObject.GetComponent<Image>() is { } image)
            {
                image.Sprite = HasAdultPolarBear() ? specialAdultSprite : specialEggSprite;
            }
        }
    }

    public bool HasAdultPolarBear() =>
        World.instance?.animals.Exists(a => a != null && a.animalData is { type: AnimalTypes.polarBear, lifeType: AnimalLifeTypes.Adult }) ?? false;

    /// <summary>Lets the shop badge announce an egg the coins can now buy.</summary>
    public virtual void CanPurchaseNewEgg()
    {
        NewItemNotification? badge = newItemNotification;
        int coins = World.coinsBar?.value ?? 0;
        int pets = World.instance?.animals.Count ?? 0;
        foreach (ShopItemData slot in Slots)
        {
            if (!slot.canPurchase || slot.owned || coins < slot.price)
            {
                continue;
            }

            // A badge that is up or in its quiet time is left as it is, and the Hide at the end is
            // not reached.
            if (badge is null || badge.state != NotificationState.CanBeEnabled)
            {
                return;
            }

            // Without pets no egg is announced. An egg whose picture was already marked as seen is
            // passed over, and the search goes on to the next slot.
            if (pets > 0 && slot.egg is not null && SavedData.GetInt(SaveKeys.Notified(slot.egg.Name), 0) == 0)
            {
                badge.Show(NotificationType.NewShopItem, slot.egg);
                return;
            }
        }

        // Reached when no affordable slot is worth announcing; the badge goes quiet and repeats
        // this check later.
        badge?.Hide();
    }
}
