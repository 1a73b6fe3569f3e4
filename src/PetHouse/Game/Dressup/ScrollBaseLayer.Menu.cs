using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.Dressup.Config;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Dressup;

/// <summary>
/// The menu's layout and its category bar: the side holder and layout variant, the slide in and
/// out, and the category cells whose taps rebuild the items bar.
/// </summary>
public sealed partial class ScrollBaseLayer
{
    public const string CategoryCellTemplate = "Prefabs/ScrollItemUtil01";
    public const string ItemCellTemplate = "Prefabs/ScrollItemUtil02";
    public const string UiFolder = "P001/UI";
    public const float SlideSeconds = 0.6f;
    public const float RefreshSeconds = 0.5f;

    /// <summary>Pixels between cells in a bar, top to bottom.</summary>
    public const float CellStep = 120f;

    /// <summary>The ten categories share one bar's height: their cells are drawn smaller.</summary>
    public const float CategoryStep = 60f;

    public int m_scrollType = 1;
    public int m_categoryCount;
    public List<string> m_categoryArray = [];
    public float m_CategorySpace;
    public string m_curClickItemId = string.Empty;
    public string m_lastClickedCategoryKey = string.Empty;
    public bool m_isScorllBack;
    public SceneObject? m_uiLayer;
    public SceneObject? m_itemsScroll;
    public SceneObject? m_categoryBar;
    public SceneObject? m_categoryScroll;
    public List<SceneObject> m_CategoryItemList = [];
    public ScrollItemUtil? m_clickedCategoryItemIcon;
    public Action<ScrollItemUtil>? OnItemCategoryCallback;

    private Vector3 shownPosition;
    private float uiWidth;
    private bool setUp;
    private float nextItemRefresh = float.PositiveInfinity;

    public void init(int scrollType, eDirection outDirection)
    {
        m_scrollType = scrollType;
        m_direction = outDirection;
    }

    public void initCategoryIcons(int categoryCount, float padding, float originSpace, string[] values, float categorySpace, float categoryOffset)
    {
        _ = (padding, originSpace, categoryOffset);
        m_categoryCount = categoryCount;
        m_categoryArray.AddRange(values);
        m_CategorySpace = categorySpace;
    }

    public void updataCloseBtn() => m_isScorllBack = true;

    protected override void Start() => SetUp();

    /// <summary>Finds the template's objects, parks the menu off-screen and builds the category cells.</summary>
    public void SetUp()
    {
        if (setUp)
        {
            return;
        }

        setUp = true;

        QVUtils.OnGetFreeRewardVideoClose += OnNotifyGetFree;
        string side = m_direction == eDirection.eDirectionLeft ? "Left" : "Right";
        Find("Screen_" + (side == "Left" ? "Right" : "Left"))?.SetActive(false);
        SceneObject? holder = Find("Screen_" + side);
        Find(side + "UI" + (m_scrollType == 1 ? "2" : "1"), holder)?.SetActive(false);
        m_uiLayer = Find(side + "UI" + m_scrollType.ToString(System.Globalization.CultureInfo.InvariantCulture), holder);
        m_uiLayer?.SetActive(true);
        m_itemsBar = Find("c001", m_uiLayer);
        m_itemsScroll = Find("itemsScroll", m_itemsBar);
        m_categoryBar = Find("a001", m_uiLayer);
        m_categoryScroll = m_scrollType == 2 ? Find("categoryScroll", m_categoryBar) : null;
        m_dragLayer = Find("draglayer", Find("Screen_Center"));
        uiWidth = ((m_itemsBar?.Transform as RectTransform)?.SizeDelta.X ?? 0f) + (m_scrollType == 1 ? 80f : 165f);
        if (m_uiLayer is not null)
        {
            shownPosition = m_uiLayer.Transform.LocalPosition;
            m_uiLayer.Transform.LocalPosition = Parked();
        }

        setIsRefresh(true, 0f);
        if (m_scrollType == 2)
        {
            loadCategoryIcons();
        }
    }

    protected override void Update()
    {
        if (Engine.Timing.Time.UnscaledElapsed >= nextItemRefresh)
        {
            nextItemRefresh = Engine.Timing.Time.UnscaledElapsed + RefreshSeconds;
            refreshItems();
        }
    }

    protected override void OnDestroy()
    {
        QVUtils.OnGetFreeRewardVideoClose -= OnNotifyGetFree;
        Tween.Kill(SceneObject);
    }

    /// <summary>Stops the repeating item refresh and, when asked, starts it again after <paramref name="delay"/> seconds.</summary>
    public void setIsRefresh(bool isRefresh, float delay)
    {
        nextItemRefresh = float.PositiveInfinity;
        if (!isRefresh)
        {
            return;
        }

        if (delay <= 0f)
        {
            refreshItems();
            delay = RefreshSeconds;
        }

        nextItemRefresh = Engine.Timing.Time.UnscaledElapsed + delay;
    }

    /// <summary>Slides the menu in; the seconds until the slide ends.</summary>
    public float show(bool animate, float delay, bool playSound)
    {
        SetUp();
        Tween.Kill(SceneObject);
        if (m_uiLayer is not { } layer)
        {
            return 0f;
        }

        Transform t = layer.Transform;
        if (!animate)
        {
            t.LocalPosition = shownPosition;
            SceneObject.SetActive(true);
            return 0f;
        }

        Tween.NewSequence().SetId(SceneObject).AppendInterval(delay).AppendCallback(() =>
        {
            SceneObject.SetActive(true);
            if (playSound)
            {
                DQCommon.PlaySoundEffect("Common:005");
            }
        }).Append(Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, shownPosition, SlideSeconds).SetEase(Ease.InOutBack));
        return delay + SlideSeconds;
    }

    /// <summary>Slides the menu out (all the way with <paramref name="hideAll"/>).</summary>
    public void hide(bool animate, bool hideAll, float delay, bool playSound)
    {
        m_curClickItemId = string.Empty;
        Tween.Kill(SceneObject);
        if (playSound)
        {
            DQCommon.PlaySoundEffect("Common:005");
        }

        if (m_uiLayer is not { } layer)
        {
            return;
        }

        float right = m_direction == eDirection.eDirectionLeft ? -1f : 1f;
        float dx = hideAll ? uiWidth * 1.5f * right : uiWidth * (m_scrollType == 1 ? (right > 0 ? 0.58f : -0.82f) : (right > 0 ? 0.78f : -0.92f));
        Vector3 target = shownPosition + new Vector3(dx, 0f, 0f);
        Transform t = layer.Transform;
        if (!animate)
        {
            t.LocalPosition = target;
            SceneObject.SetActive(!hideAll);
            return;
        }

        Tween.NewSequence().SetId(SceneObject).AppendInterval(delay)
            .Append(Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, target, SlideSeconds).SetEase(Ease.InOutBack))
            .AppendCallback(() =>
            {
                if (hideAll)
                {
                    SceneObject.SetActive(false);
                }
            });
    }

    public void loadCategoryIcons()
    {
        for (int i = 0; i < m_categoryCount && i < m_categoryArray.Count; i++)
        {
            string key = m_categoryArray[i];
            SceneObject? cellObject = DQCommon.InstantiateDump(CategoryCellTemplate, m_categoryScroll, true);
            if (cellObject is null)
            {
                continue;
            }

            cellObject.Name = key;
            cellObject.SetActive(true);
            Place(cellObject, i, CategoryStep);
            if (ScrollCategoryConfig.Tem(key) is { } row && cellObject.GetComponent<ScrollItemUtil>() is { } cell)
            {
                cellObject.GetComponent<DragScrollRect>()?.setScrollRect(QVUtils.FindComponent<ScrollRect>(m_categoryBar, ScrollViewName));
                cell.init(key, i);
                cell.updateAtlasPath(row.iconPath, row.IconName);
                cell.setBgScale(1f);
                cell.setItemState(row.getType == 1 ? eItemState.eItemNeedGetfree : eItemState.eItemEnable);
                cell.setBgIcon(UiFolder, "b002a");
                cell.SetSpriteInitScale(1f);
                cell.setIsAtlas(row.isAtlas);
                cell.setChangedIconName(row.IconName + "_s");
                cell.setIsCanDrag(false);
                GameUtils.AddClickEvent(cellObject, (sender, _) => clickedCategoryItem(sender.GetComponent<ScrollItemUtil>(), sender));
            }

            m_CategoryItemList.Add(cellObject);
        }

        SetContentHeight(m_categoryScroll, m_CategoryItemList.Count, CategoryStep);
    }

    /// <summary>Taps the category tapped last, or <paramref name="key"/> while none has been tapped.</summary>
    public void clickedCategoryByKey(string key)
    {
        if (key.Length == 0)
        {
            return;
        }

        string wanted = m_lastClickedCategoryKey.Length > 0 ? m_lastClickedCategoryKey : key;
        if (m_CategoryItemList.FirstOrDefault(o => IsAlive(o) && o.GetComponent<ScrollItemUtil>()?.getCategory() == wanted) is { } cellObject)
        {
            clickedCategoryItem(cellObject.GetComponent<ScrollItemUtil>(), cellObject);
        }
    }

    public void clickedCategoryItem(ScrollItemUtil? cell, SceneObject sender)
    {
        if (cell is null || !QVUtils.CanClick("Category", 0.5f))
        {
            return;
        }

        m_clickedCategoryItemIcon = cell;
        GameUtils.playBounceAction(sender, 1f, false);
        if (cell.isSelected())
        {
            return;
        }

        m_lastClickedCategoryKey = cell.getCategory();
        m_curClickItemId = cell.getCategory();
        if (cell.getItemState() == eItemState.eItemNeedGetfree)
        {
            RequestVideo(ScrollCategoryConfig.Tem(cell.getCategory())?.getTypeValue ?? string.Empty);
            return;
        }

        if (cell.getItemState() != eItemState.eItemEnable)
        {
            return;
        }

        DQCommon.PlaySoundEffect("Common:019");
        OnItemCategoryCallback?.Invoke(cell);
        setCategoryIconIsSelected(cell, true);
        loadItemsWithCategory(cell.getCategory());
        if (ItemsScrollView is { } view)
        {
            view.NormalizedPosition = new Vector2(0f, 1f);
        }
    }

    public void setCategoryIconIsSelected(ScrollItemUtil item, bool isSelected)
    {
        foreach (SceneObject o in m_CategoryItemList)
        {
            o.GetComponent<ScrollItemUtil>()?.setSelectedIcon(false);
        }

        item.setSelectedIcon(isSelected);
    }

    /// <summary>Where the menu waits off-screen, beside its side.</summary>
    private Vector3 Parked()
    {
        float right = m_direction == eDirection.eDirectionLeft ? -1f : 1f;
        return shownPosition + new Vector3(right * (uiWidth + 100f), 0f, 0f);
    }

    /// <summary>Puts a cell at its place in a bar's column, top first.</summary>
    private static void Place(SceneObject cellObject, int position, float step = CellStep)
    {
        if (cellObject.Transform is RectTransform rect)
        {
            rect.AnchorMin = new Vector2(0.5f, 1f);
            rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = new Vector2(0f, -step / 2f - position * step);
        }

        cellObject.Transform.LocalScale = Vector3.One * (step / CellStep);
    }

    private static void SetContentHeight(SceneObject? content, int cells, float step = CellStep)
    {
        if (content?.Transform is RectTransform rect)
        {
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, Math.Max(0, cells) * step);
        }
    }

    private SceneObject? Find(string name, SceneObject? under = null) => QVUtils.FindGameObjectByNameInAllChildren(under ?? SceneObject, name);
}
