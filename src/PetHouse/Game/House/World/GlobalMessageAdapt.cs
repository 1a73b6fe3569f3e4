/*
 * Moves the toast down by the banner's height while a top banner is visible, each frame reckoned
 * from the place Awake recorded, so that shifts do not add up.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.UI;
using PetHouse.Game.House.Panels;

namespace PetHouse.Game.House;

/// <summary>Keeps the toast below a top banner.</summary>
public class GlobalMessageAdapt : Behaviour
{
    public RectTransform? Rect;
    public Vector2 anchorPos;

    protected override void Awake()
    {
        Rect ??= Transform as RectTransform;
        if (Rect is not null)
        {
            anchorPos = Rect.AnchoredPosition;
        }
    }

    protected override void Update()
    {
        if (Rect is null)
        {
            return;
        }

        float h = Common.GetAdsRealSize().Y;
        if (h == 0f || Common.s_lastAdPos == Common.AdsPosition.Bottom || !Common.IsAdsReallyVisible())
        {
            Rect.AnchoredPosition = anchorPos;
            return;
        }

        // Pixels become reference units: a banner of 100 in 1000 screen pixels shifts the toast by
        // a tenth of the reference height.
        Rect.AnchoredPosition = anchorPos - new Vector2(0f, h / Math.Max(1, Screen.Height) * BannerLogic.ReferenceHeight(this));
    }
}
