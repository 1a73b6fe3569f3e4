/*
 * Draws one slot and carries out its purchase or claim. InitShopButton finds the picture and price
 * button by their place among the children, then styles them by canPurchase, owned, the coins and
 * the stage of the pet in the house. Buy and Claim spawn through World, mark the slot owned and
 * close the shop. ShopController calls them, saves the offer afterwards and then redraws, so the
 * slot is drawn with its new owned value.
 */
using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Motion;

namespace PetHouse.Game.House.Shop;

/// <summary>
/// One coin-shop slot. Its UI object holds the slot picture at its first child's first child and
/// the price button as its last child, with the price label at the button's child count minus 2.
/// </summary>
[Serializable]
public sealed class ShopItemData
{
    public string name = string.Empty;
    public int price;
    public SceneObject? uiGO;
    public SpawnData spawnData = new();
    public bool canPurchase;
    public bool owned;
    public Sprite? egg;
    public Sprite? grownUp;
    public Image? active;
    public SceneObject? priceButton;
    public Text? priceField;

    public void InitShopButton()
    {
        if (uiGO is null)
        {
            return;
        }

        Transform ui = uiGO.Transform;
        active = ui.ChildCount > 0 && ui.GetChild(0).ChildCount > 0 ? ui.GetChild(0).GetChild(0).SceneObject.GetComponent<Image>() : null;
        if (active is not null)
        {
            active.OverrideSprite = egg;
            active.Color = Color.White;
            // Resetting to native size first keeps redraws from multiplying: a width of 100
            // becomes 180 each time, not 180 and then 324.
            active.SetNativeSize();
            if (active.RectTransform is { } rect)
            {
                rect.SizeDelta *= 1.8f;
            }
        }

        priceButton = ui.ChildCount > 0 ? ui.GetChild(ui.ChildCount - 1).SceneObject : null;
        if (!canPurchase || owned)
        {
            // Only a last child that has a Button is hidden; anything else in that place stays
            // visible.
            if (priceButton?.GetComponent<Button>() is not null)
            {
                priceButton.SetActive(false);
            }

            if (!canPurchase && active is not null)
            {
                active.Color = active.Color.WithAlpha(0.5f);
            }
        }
        else if (priceButton is not null)
        {
            int coins = World.coinsBar?.value ?? 0;
            if (priceButton.GetComponent<IHousePulse>() is { } pulse)
            {
                // With a price of 50, 50 coins start the pulse and 49 stop one left from an
                // earlier redraw.
                if (coins >= price)
                {
                    pulse.StartCustomLerp(2.8f, 0, 0.2f, 0f);
                }
                else
                {
                    pulse.EndLerp();
                }
            }

            Transform button = priceButton.Transform;
            // With 3 children the label is at index 1; with a single child the index is -1 and no
            // label is set.
            int labelIndex = button.ChildCount - 2;
            priceField = labelIndex >= 0 ? button.GetChild(labelIndex).SceneObject.GetComponent<Text>() : null;
            if (priceField is not null)
            {
                priceField.Value = price.ToString(CultureInfo.InvariantCulture);
            }
        }

        if (active is null || World.instance is not { } world)
        {
            return;
        }

        // A kind that lives in the house is drawn opaque; a grown one with its own picture.
        AnimalLifeTypes stage = world.GetAnimalLifeType(active.SceneObject.Name);
        // Keeps the egg picture and the alpha chosen above. The stage was looked up by the picture
        // object's name, not by the slot's name.
        if (stage == AnimalLifeTypes.Null)
        {
            return;
        }

        if (stage == AnimalLifeTypes.Adult)
        {
            // Dropping the override brings back the image's own sprite, and the new native size
            // also undoes the 1.8 enlargement.
            active.OverrideSprite = null;
            active.SetNativeSize();
        }

        active.Color = active.Color.WithAlpha(1f);
    }

    /// <summary>Places the slot's thing and takes its price; nothing when already owned.</summary>
    public void Buy()
    {
        // Guards against paying twice. Coins are not checked here; ShopController.Buy does that
        // before calling.
        if (owned)
        {
            return;
        }

        World? world = World.instance;
        world?.SpawnObject(spawnData, false);
        if (spawnData.spawnType == SpawnType.Animal)
        {
            // The pet kind's name is the key, so its stage is saved as Egg; other spawn types save
            // nothing here.
            Quoxabee.SavedData.SetInt(spawnData.animalType.ToString(), (int)AnimalLifeTypes.Egg);
        }

        SoundController.Play(Sounds.Buy);
        if (uiGO is { } ui && ui.Transform.ChildCount > 0)
        {
            ui.Transform.GetChild(ui.Transform.ChildCount - 1).SceneObject.SetActive(false);
        }

        World.coinsBar?.RemoveCoins(price);
        // Set in memory only; the caller writes the saved offer key.
        owned = true;
        BannerLogic.ShowBanner(Common.AdsPosition.Top, false, false);
        world?.ShopClose();
    }

    /// <summary>Places the slot's thing without coins; nothing when already owned.</summary>
    public void Claim()
    {
        if (owned)
        {
            return;
        }

        World? world = World.instance;
        world?.SpawnObject(spawnData, false);
        // Neither the coins nor a saved pet stage are touched on this path.
        SoundController.Play(Sounds.Buy);
        owned = true;
        BannerLogic.ShowBanner(Common.AdsPosition.Top, false, false);
        world?.ShopClose();
    }
}
