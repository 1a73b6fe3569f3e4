/*
 * Fills one row of the partner's page from an entry number. PromotionRows.Fill instantiates the
 * row and calls Init, which wires the tap, reads the entry from PromotionItemManager and starts
 * the icon load. The entry kept in itemData is what a later tap opens.
 */
using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.UI;

namespace PetHouse.CommonUI.Promotion;

/// <summary>A row of the partner's mini-games: icon and name; a tap on the icon opens the mini-game.</summary>
public sealed class PromotionGameItem : Behaviour
{
    public RawImage? rawImage;
    public Text? textGameName;
    public PromotionGameData? itemData;

    public void Init(int index)
    {
        Button? button = rawImage?.SceneObject.GetComponent<Button>();
        if (button is not null)
        {
            // Dropped first, so a repeated Init does not make one tap open the game twice.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OnClickGameIcon);
        }

        PromotionItemManager? manager = PromotionItemManager.Get;
        itemData = manager?.GetItemDataByIndex(index);
        if (itemData is null)
        {
            return;
        }

        if (textGameName is not null)
        {
            textGameName.Value = itemData.GameName;
        }

        StartRoutine(LoadIcon(itemData.GameIcon));
    }

    private IEnumerator LoadIcon(string address)
    {
        yield return null;
        yield return PromotionItemManager.LoadIcon(address, rawImage, loaded =>
        {
            if (loaded && PromotionItemManager.Get is { } manager)
            {
                // Counts only icons that arrived. PromotionGameUI compares it with TotalDataCount
                // on closing, so a failed icon decides how the page closes.
                manager.DownloadIconCount++;
            }
        });
    }

    public void OnClickGameIcon()
    {
        if (itemData is null)
        {
            return;
        }

        Log.Info(itemData.ToString(), this);
        PromotionLinks.NavigateToMiniGame(itemData.GamePackageUrl);
    }
}
