using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>Opens the coins-for-a-video dialog.</summary>
public static class ClaimCoinManager
{
    public const string LandscapeTemplate = "ClaimCoinL";
    public const string PortraitTemplate = "ClaimCoinP";

    /// <summary>The dialog under <paramref name="renderCanvas"/> (the first canvas when null), or null when it cannot be shown.</summary>
    public static ClaimCoinScript? Show(bool isLandscape, Texture? coinTex, int coinCount, Action<int>? onVideoPlayed, Canvas? renderCanvas, Transform? tran)
    {
        ClaimCoinScript? dialog = DialogOpener.Create<ClaimCoinScript>(isLandscape ? LandscapeTemplate : PortraitTemplate, renderCanvas, new Vector3(0f, 20f, 0f));
        dialog?.Show(coinTex, onVideoPlayed, coinCount, tran);
        return dialog;
    }
}
