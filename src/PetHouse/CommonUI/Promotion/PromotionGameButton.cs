/*
 * Shows one of the partner's games on a single button. Start finds the widgets by child name,
 * shows entry 0 and starts Rotate, which picks a random place at intervals. ShowEntry does the
 * work for both: it takes the entry from PromotionItemManager, sets the name and loads the icon.
 * itemData holds the entry on show, and OnClickGameIcon opens that one.
 */
using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Randomness;
using Engine.Routines;
using Engine.UI;

namespace PetHouse.CommonUI.Promotion;

/// <summary>A single promotion button that shows one partner mini-game and changes it every 20 seconds.</summary>
public sealed class PromotionGameButton : Behaviour
{
    public const float FirstChange = 4f;
    public const float ChangeEvery = 20f;
    /// <summary>
    /// Random picks run from 0 to 6: with three games loaded, places 3 to 6 give no entry.
    /// </summary>
    public const int Places = 7;

    public RawImage? rawImage;
    public Text? textGameName;
    public Button? btnNavigate;
    public PromotionGameData? itemData;

    protected override void Start()
    {
        rawImage = SceneObject.Transform.Find("RawImage")?.SceneObject.GetComponent<RawImage>();
        textGameName = SceneObject.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        btnNavigate = rawImage?.SceneObject.GetComponent<Button>();
        btnNavigate?.OnClick.AddListener(OnClickGameIcon);
        // Checked once: with no manager in the scene at this moment, no entry is shown and
        // rotation does not start later.
        if (PromotionItemManager.Get is null)
        {
            return;
        }

        ShowEntry(0);
        StartRoutine(Rotate());
    }

    private IEnumerator Rotate()
    {
        yield return new WaitForSeconds(FirstChange);
        while (true)
        {
            RefreshPromotionGame();
            yield return new WaitForSeconds(ChangeEvery);
        }
    }

    /// <summary>Shows a random one of seven places, whatever the list's length: an empty place shows nothing and disables the button.</summary>
    public void RefreshPromotionGame() => ShowEntry(Rng.Range(0, Places));

    private void ShowEntry(int index)
    {
        itemData = PromotionItemManager.Get?.GetItemDataByIndex(index);
        if (textGameName is not null)
        {
            textGameName.Value = itemData?.GameName ?? string.Empty;
        }

        if (btnNavigate is not null)
        {
            // Switched off before the load starts; only a loaded icon switches it on again.
            btnNavigate.Interactable = false;
        }

        if (itemData is not null)
        {
            StartRoutine(PromotionItemManager.LoadIcon(itemData.GameIcon, rawImage, loaded =>
            {
                if (loaded && btnNavigate is not null)
                {
                    btnNavigate.Interactable = true;
                }
            }));
        }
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
