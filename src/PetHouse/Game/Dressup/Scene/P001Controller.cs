/*
 * Handles coins for the dress-up scene and offers itself to the house code through
 * HouseNeighbours.dressUp. Awake registers the controller and OnDestroy takes it back; in between,
 * TryUnlockWithCoin either pays from the coins bar or leads to the coins window. Opening and
 * hiding that window also turn inputBlock on and off, so the two must stay in step.
 */
using Engine.Core;
using Engine.UI;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Services;
using Quoxabee;

namespace PetHouse.Game.Dressup.Scene;

/// <summary>
/// The dress-up scene's coin side: coin-priced items are paid here, and short coins open the
/// watch-a-video-for-coins window. It stays off unless the developer's split puts the device in group D or E.
/// </summary>
public sealed class P001Controller : Behaviour, IHouseDressUpCoins
{
    public static P001Controller? instance;

    public SceneObject? canvas;
    public SceneObject? coinTemplate;
    public CoinsBar? coinsBar;
    public PopupController? watchAdGetCoinsPopup;
    public Image? inputBlock;

    CoinsBar? IHouseDressUpCoins.CoinsBar => coinsBar;

    SceneObject? IHouseDressUpCoins.FlyingCoinTemplate => coinTemplate;

    SceneObject? IHouseDressUpCoins.CoinCanvas => canvas;

    public static bool SwitchedOn => DrombUtils.IsOpenABTest && (DrombUtils.IsDType() || DrombUtils.IsEType());

    protected override void Awake()
    {
        if (!SwitchedOn)
        {
            SceneObject.SetActive(false);
        }

        instance = this;
        HouseNeighbours.dressUp = this;
        if (IsAlive(inputBlock))
        {
            // The image lets taps through until the coins window opens and makes it catch them.
            inputBlock.RaycastTarget = false;
        }
    }

    protected override void Start()
    {
        if (IsAlive(coinsBar))
        {
            coinsBar.SetValue(SavedData.GetInt(SaveKeys.Coins, 0));
        }
    }

    protected override void OnDestroy()
    {
        // Each reference is cleared only if it still points here, so a controller that registered
        // later is not wiped out by the end of an older one.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }

        if (ReferenceEquals(HouseNeighbours.dressUp, this))
        {
            HouseNeighbours.dressUp = null;
        }
    }

    /// <summary>Pays <paramref name="price"/> when the counter holds it; otherwise the counter flashes and the coins window opens.</summary>
    public bool TryUnlockWithCoin(int price)
    {
        // A price of zero or less is refused without sound or window; it does not count as a free
        // unlock.
        if (price <= 0)
        {
            return false;
        }

        // A counter of exactly the price is enough: 50 coins pay for 50, while a price of 60 makes
        // the counter flash and opens the window.
        if (IsAlive(coinsBar) && coinsBar.value >= price)
        {
            coinsBar.RemoveCoins(price);
            SoundController.Play(Sounds.Buy);
            return true;
        }

        coinsBar?.CoinsNotEnough();
        SoundController.Play(Sounds.NotEnough);
        OpenWatchAdGetCoinsPopup();
        return false;
    }

    [MessageHandler]
    public void OpenWatchAdGetCoinsPopup()
    {
        SoundController.Play(Sounds.ButtonClick);
        if (IsAlive(watchAdGetCoinsPopup))
        {
            watchAdGetCoinsPopup.SceneObject.SetActive(true);
        }

        if (IsAlive(inputBlock))
        {
            inputBlock.RaycastTarget = true;
        }
    }

    [MessageHandler]
    public void HideWatchAdGetCoinsPopup()
    {
        SoundController.Play(Sounds.ButtonClick);
        if (IsAlive(inputBlock))
        {
            inputBlock.RaycastTarget = false;
        }

        if (IsAlive(watchAdGetCoinsPopup))
        {
            watchAdGetCoinsPopup.SceneObject.SetActive(false);
        }
    }
}
