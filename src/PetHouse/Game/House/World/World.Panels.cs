/*
 * Opens and closes the house's windows and handles the service buttons and the developer panel.
 * CreatePopup builds a popup from a template and hands it the egg or machine it concerns; the two
 * ad popups keep their controller in a field, so a second click opens no second one. Opening the
 * shop or the games list calls DeactivateNoDecorateGroup, which lets go of the food box and milk
 * bottle and hides the notifications, and closing calls ActivateNoDecorateGroup, which has them
 * worked out again. Service actions run as callbacks of ParentalGate.Pass, or through a link
 * opener that passes the gate itself.
 */
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Panels;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.House;

public partial class World
{
    public const string DefaultDeveloperPass = "house-dev";

    /// <summary>
    /// Indexed by the numbers of the Popups enum, so the order matters; an empty slot is treated
    /// like a missing template.
    /// </summary>
    public SceneObject?[] prefabsPopup = [];
    public VideoBox? videoBox;
    public PopupController? watchAdGetCoinsPopup;
    public PopupController? watchAdToSpeedupPopup;
    public PopupController? privacyPolicy;

    /// <summary>The start-panel ad's controller; it waits as long as the publisher's ad services are off.</summary>
    public PanelAdController? panelAd;
    public InputField? debugPass;
    public SceneObject? debugObj;

    // Settings of the service buttons and the developer panel.
    public string developerPass = DefaultDeveloperPass;
    public string customerServiceEmail = "service@example.com";
    public string termsOfUseUrl = "https://example.com/terms";
    public string videoChannelUrl = "https://example.com/videos";

    /// <summary>
    /// Gives null, with a warning, when the number is out of range or its slot is empty, so callers
    /// chain with "?.". The egg and machine are set only when given; a null leaves the controller's
    /// own value alone.
    /// </summary>
    public SceneObject? CreatePopup(int popup, AnimalBabyBehaviour? abb, Machine? machine)
    {
        SceneObject? template = popup >= 0 && popup < prefabsPopup.Length ? prefabsPopup[popup] : null;
        if (template is null)
        {
            Log.Warning($"World: no popup template {popup}");
            return null;
        }

        SceneObject created = SceneObject.Instantiate(template, canvas?.Transform, keepWorld: false);
        if (created.GetComponent<PopupController>() is { } controller)
        {
            if (abb is not null)
            {
                controller.abb = abb;
            }

            if (machine is not null)
            {
                controller.machine = machine;
            }
        }

        return created;
    }

    [MessageHandler]
    public void OpenWatchAdGetCoinsPopUp()
    {
        SoundController.Play(Sounds.ButtonClick);
        // The click sound plays even when the popup is already there, but nothing more is built.
        if (watchAdGetCoinsPopup != null)
        {
            return;
        }

        watchAdGetCoinsPopup = CreatePopup((int)Popups.WatchAdGetCoins, null, null)?.GetComponent<PopupController>();
        videoBox?.PlayAniClicked();
        // The popup has just joined the canvas, so the fade image is moved back to the end of its
        // siblings.
        imgFade?.Transform.SetAsLastSibling();
        DeactivateNoDecorateGroup();
    }

    public void OpenWatchAdToSpeedUpPopUp(AnimalBabyBehaviour egg)
    {
        SoundController.Play(Sounds.ButtonClick);
        if (watchAdToSpeedupPopup != null)
        {
            return;
        }

        watchAdToSpeedupPopup = CreatePopup((int)Popups.AdSkipEggHatching, null, null)?.GetComponent<PopupController>();
        // The egg goes through SetAnimalBaby rather than CreatePopup's argument, which would only
        // fill the controller's abb field.
        watchAdToSpeedupPopup?.SetAnimalBaby(egg);
        imgFade?.Transform.SetAsLastSibling();
        DeactivateNoDecorateGroup();
    }

    [MessageHandler]
    public void Shop()
    {
        selectedShop?.SetActive(true);
        DeactivateNoDecorateGroup();
        shopController?.RefreshShop();
        // DeactivateNoDecorateGroup has hidden this notification for the moment; opening the shop
        // also dismisses it for good.
        shopController?.newItemNotification?.HidePermanent();
        SoundController.Play(Sounds.ButtonClick);
        if (uiShopButton is not null)
        {
            uiShopButton.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    [MessageHandler]
    public void ShopClose()
    {
        selectedShop?.SetActive(false);
        ActivateNoDecorateGroup();
        // While this flag is set, OnNpcDrag ignores the finger, so a close that left it set would
        // keep the character from being dragged.
        popupActive = false;
        shopController?.RefreshShop();
        // Asked once more after RefreshShop, because the call inside ActivateNoDecorateGroup ran
        // before the slots were refreshed.
        shopController?.CanPurchaseNewEgg();
    }

    [MessageHandler]
    public void GamesOpen()
    {
        uiGamesList?.SetActive(true);
        gamesManager?.ActivateGameList();
        DeactivateNoDecorateGroup();
        SoundController.Play(Sounds.ButtonClick);
    }

    [MessageHandler]
    public void GamesClose()
    {
        uiGamesList?.SetActive(false);
        ActivateNoDecorateGroup();
        popupActive = false;
    }

    [MessageHandler]
    public void PrivacyPolicy()
    {
        SoundController.Play(Sounds.ButtonClick);
        // The policy window is a standing object that is switched on, not a popup made from a
        // template.
        privacyPolicy?.SceneObject.SetActive(true);
    }

    [MessageHandler]
    public void ClosePrivacyPolicy()
    {
    }

    [MessageHandler]
    public void MoreGames()
    {
    }

    public void CheckForItemsToBuy() => shopController?.CanPurchaseNewEgg();

    /// <summary>
    /// Called whenever a window opens over the room: a bottle or food box still being dragged is
    /// released, and both notifications disappear until ActivateNoDecorateGroup.
    /// </summary>
    public void DeactivateNoDecorateGroup()
    {
        ResetDraggableItems();
        shopController?.newItemNotification?.Hide();
        gamesManager?.gamesNotification?.Hide();
    }

    /// <summary>
    /// Does not simply show the notifications again: the shop and the games manager each decide
    /// afresh whether there is something to announce.
    /// </summary>
    public void ActivateNoDecorateGroup()
    {
        shopController?.CanPurchaseNewEgg();
        gamesManager?.TryShowNotification();
    }

    public void ResetDraggableItems()
    {
        uiFoodBox?.CancelInteraction();
        uiMilkBottle?.CancelInteraction();
    }

    // Service buttons: everything that leaves the app passes the parental gate first.

    [MessageHandler]
    public void ClickMoreExciting()
    {
        Log.Warning("MoreExciting is clicked------------->");
        SoundController.Play(Sounds.ButtonClick);
        // The native action sits in the callback, so it runs only when the gate calls it, not when
        // the button is pressed.
        ParentalGate.Pass("more exciting games", () => QVUtils.CallAction_Void(7000, string.Empty));
    }

    [MessageHandler]
    public void ContactUsButton()
    {
        Log.Warning("ContactUsButton is clicked------------->");
        SoundController.Play(Sounds.ButtonClick);
        ParentalGate.Pass("contact", () => QVUtils.ShowMessageBox("客服邮箱：" + customerServiceEmail));
    }

    [MessageHandler]
    public void CancelAccountButton()
    {
        Log.Warning("CancelAccountButton is clicked-------------> 10012");
        SoundController.Play(Sounds.ButtonClick);
        ParentalGate.Pass("cancel account", () => QVUtils.CallAction_Void(10012, string.Empty));
    }

    [MessageHandler]
    public void TermsOfUseButton()
    {
        Log.Warning("TermsOfUseButton is clicked------------->");
        SoundController.Play(Sounds.ButtonClick);
        // The link opener passes the gate itself; a second gate here would ask twice.
        QVUtils.OpenURL(termsOfUseUrl, true);
    }

    [MessageHandler]
    public void OnPersonalInfoClicked() => ParentalGate.Pass("personal information", () =>
    {
        QVUtils.CallAction_Void(10111, string.Empty);
        Log.Info("callAction_Void : 10111 HUAWEI");
    });

    [MessageHandler]
    public void Youtube()
    {
        SoundController.Play(Sounds.ButtonClick);
        // Unlike QVUtils.OpenURL above, this opener is wrapped in the gate here.
        ParentalGate.Pass("video channel", () => Application.OpenUrl(videoChannelUrl));
    }

    // Developer panel.

    [MessageHandler]
    public void DebugExit() => Application.Quit();

    [MessageHandler]
    public void DebugClick()
    {
    }

    [MessageHandler]
    public void DebugCheckPass()
    {
        // An empty developerPass matches nothing, not even an empty input, so with that setting
        // this check never opens the panel.
        if (debugPass is not null && !string.IsNullOrEmpty(developerPass) && debugPass.Text == developerPass)
        {
            DebugMode(true);
        }
        else
        {
            debugPass?.SceneObject.SetActive(false);
            DebugMode(false);
        }
    }

    /// <summary>
    /// The password field is hidden whichever way the check went; only the panel follows the value.
    /// </summary>
    public void DebugMode(bool value)
    {
        debugObj?.SetActive(value);
        debugPass?.SceneObject.SetActive(false);
    }
}
