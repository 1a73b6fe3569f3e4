using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.House.Ports;

namespace PetHouse.Game.House.Panels;

/// <summary>
/// Places the banner and keeps the listed UI elements clear of it: while the banner is up they
/// glide away from it by 6 % of its height a frame, and they jump back when it disappears.
/// </summary>
public class BannerLogic : Behaviour
{
    public bool showAds;
    public List<RectTransform> moveObjs = [];
    public Common.AdsPosition adPos = Common.AdsPosition.Top;
    public List<Vector3> _pos = [];

    protected override void Awake()
    {
        // The house asks for its top banner and interstitials through these hooks.
        HouseAds.topBanner = static () => ShowBanner(Common.AdsPosition.Top, false, false);
        HouseAds.interstitialOutGame = Common.ShowChartBoostOutGame;
    }

    public static void ShowBanner(Common.AdsPosition adsPosition, bool resetMoveObj, bool isHideAds)
    {
        BannerLogic? logic = SceneObject.FindObjectOfType<BannerLogic>();
        if (logic is null)
        {
            return;
        }

        if (isHideAds)
        {
            QVUtils.HideAds();
        }
        else
        {
            Common.ShowAds(adsPosition);
        }

        Log.Error(adsPosition + "------->>");
        if (resetMoveObj || isHideAds)
        {
            logic.ResetMoveObj();
        }
        else
        {
            logic.showAds = true;
        }
    }

    /// <summary>
    /// How far up (+) or down (−) the banner keeps <paramref name="rect"/> from its recorded place while it
    /// shows, in the element's canvas units: one banner height for a listed element while the banner is
    /// really up, 0 for an element the banner does not move or while no banner shows.
    /// </summary>
    public static float OffsetOf(RectTransform rect)
    {
        BannerLogic? logic = SceneObject.FindObjectOfType<BannerLogic>();
        if (logic is null || !logic.showAds || !logic.moveObjs.Contains(rect))
        {
            return 0f;
        }

        Vector2 size = Common.GetAdsRealSize();
        if (size == Vector2.Zero || !QVUtils.IsAdsReallyVisible())
        {
            return 0f;
        }

        float b = size.Y / Math.Max(1, Screen.Height) * ReferenceHeight(rect);
        return logic.adPos == Common.AdsPosition.Bottom ? b : -b;
    }

    public void ResetMoveObj()
    {
        showAds = false;
        PutBack();
    }

    protected override void Start()
    {
        _pos.Clear();
        foreach (RectTransform rect in moveObjs)
        {
            _pos.Add(rect is null ? Vector3.Zero : new Vector3(rect.AnchoredPosition, 0f));
        }
    }

    protected override void Update()
    {
        if (moveObjs.Count == 0 || !showAds)
        {
            return;
        }

        Vector2 size = Common.GetAdsRealSize();
        if (size == Vector2.Zero || !QVUtils.IsAdsReallyVisible())
        {
            PutBack();
            return;
        }

        for (int i = 0; i < moveObjs.Count && i < _pos.Count; i++)
        {
            RectTransform rect = moveObjs[i];
            if (rect is null)
            {
                continue;
            }

            float b = size.Y / Math.Max(1, Screen.Height) * ReferenceHeight(rect);
            float y = rect.AnchoredPosition.Y;
            float p = _pos[i].Y;
            if (rect.SceneObject.GetComponent<IHouseDraggedState>() is { IsDragging: true })
            {
                return;
            }

            if (adPos == Common.AdsPosition.Bottom && y < p + b)
            {
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y + 0.06f * b);
            }
            else if (adPos == Common.AdsPosition.Top && y > p - b)
            {
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y - 0.06f * b);
            }
        }
    }

    private void PutBack()
    {
        for (int i = 0; i < moveObjs.Count && i < _pos.Count; i++)
        {
            if (moveObjs[i] is { } rect)
            {
                rect.AnchoredPosition = new Vector2(_pos[i].X, _pos[i].Y);
            }
        }
    }

    /// <summary>The reference height of the nearest parent canvas scaler; the screen height without one.</summary>
    public static float ReferenceHeight(Component component) =>
        component.SceneObject.GetComponentInParent<CanvasScaler>() is { } scaler ? scaler.ReferenceResolution.Y : Screen.Height;
}
