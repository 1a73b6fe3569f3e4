using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Tweening;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Dressup;

/// <summary>
/// The menu's layout: the side holder and layout variant, the slide in and out, the close button
/// that alternates between shown and partly hidden, the items bar's collapse, and the scroll
/// demonstrations that show a child once per run that a bar holds more than it shows.
/// </summary>
public sealed partial class ScrollBaseLayer
{
    public const string CategoryCellTemplate = "Prefabs/ScrollItemUtil01";
    public const string ItemCellTemplate = "Prefabs/ScrollItemUtil02";
    public const string UiFolder = "P001/UI";
    public const string ScrollbarName = "Scrollbar";
    public const string CloseButtonName = "close";
    public const string BackButtonName = "back";
    public const float SlideSeconds = 0.6f;
    public const float RefreshSeconds = 0.5f;
    public const float DemoSeconds = 0.5f;

    /// <summary>The menu is laid out for a screen that also shows the bottom banner.</summary>
    public const float ShownScale = 0.88f;

    /// <summary>Pixels between cells in a bar, top to bottom.</summary>
    public const float CellStep = 120f;

    /// <summary>Category cells are drawn smaller than item cells; ten of them overflow their bar a little.</summary>
    public const float CategoryStep = 75f;

    /// <summary>Demo keys whose scroll demonstration has played in this run (not saved).</summary>
    public static List<string> s_demoInfos = [];

    /// <summary>Demo keys whose move back of the category bar has played in this run.</summary>
    public static List<string> s_demoInfos2 = [];

    public float m_fScrollScale = 1f;
    public float m_uiWidth = 1f;
    public float mItemSpace = 90f;
    public int m_scrollType = 1;
    public string m_itemCategory = string.Empty;
    public bool m_isScorllBack;
    public SceneObject? m_uiLayer;
    public SceneObject? m_shrinkBtn;
    public SceneObject? m_back;
    public SceneObject? m_itemsScroll;
    public Action? m_clickBackCallback;

    private Vector3 shownPosition;
    private Vector3 itemsBarScale = Vector3.One;
    private readonly Dictionary<SceneObject, Vector3> buttonScales = [];
    private bool closeListening = true;
    private bool setUp;
    private float nextItemRefresh = float.PositiveInfinity;

    static ScrollBaseLayer() => StaticState.Register(static () =>
    {
        s_demoInfos = [];
        s_demoInfos2 = [];
    });

    public void init(int scrollType, eDirection outDirection)
    {
        m_scrollType = scrollType;
        m_direction = outDirection;
    }

    public void initItemIcons(string category) => m_itemCategory = category;

    public void updataCloseBtn() => m_isScorllBack = true;

    public void setItemsDistance(float dis) => mItemSpace = dis;

    protected override void Start() => SetUp();

    /// <summary>Finds the template's objects, parks the menu off-screen and builds the category cells.</summary>
    public void SetUp()
    {
        if (setUp)
        {
            return;
        }

        setUp = true;
        if (SceneObject.Transform is RectTransform own)
        {
            own.SizeDelta = Vector2.Zero;
        }

        QVUtils.OnGetFreeRewardVideoClose += OnNotifyGetFree;
        AutoInitUI();
        setIsRefresh(true, 0f);
        if (m_scrollType == 2)
        {
            loadCategoryIcons();
            GameUtils.DelayToInvokeDo(() => SetBarValue(CategoryScrollbar, 0f), 0.05f);
        }
        else
        {
            loadItemsWithCategory(m_itemCategory);
        }

        refreshScrollBack();
    }

    public void AutoInitUI()
    {
        m_fScrollScale = ShownScale;
        string side = m_direction == eDirection.eDirectionLeft ? "Left" : "Right";
        Find("Screen_" + (side == "Left" ? "Right" : "Left"))?.SetActive(false);
        SceneObject? holder = Find("Screen_" + side);
        Find(side + "UI" + (m_scrollType == 1 ? "2" : "1"), holder)?.SetActive(false);
        m_uiLayer = Find(side + "UI" + m_scrollType.ToString(CultureInfo.InvariantCulture), holder);
        if (m_uiLayer is not { } layer)
        {
            return;
        }

        layer.SetActive(true);
        layer.Transform.LocalScale = Vector3.One * m_fScrollScale;
        layer.Transform.LocalPosition += new Vector3(0f, 30f, 0f);
        m_itemsBar = Find("c001", layer);
        itemsBarScale = m_itemsBar?.Transform.LocalScale ?? Vector3.One;
        m_shrinkBtn = Find(CloseButtonName, layer);
        m_back = Find(BackButtonName, layer);
        foreach (SceneObject? button in new[] { m_shrinkBtn, m_back })
        {
            if (button is not null)
            {
                GameUtils.AddClickEvent(button, (sender, data) => onClickCloseBtn(sender, data));
                buttonScales[button] = button.Transform.LocalScale;
            }
        }

        m_back?.SetActive(false);
        if (m_isScorllBack && m_back is not null)
        {
            m_shrinkBtn?.SetActive(false);
            m_back.SetActive(true);
            m_shrinkBtn = m_back;
            GameUtils.setDynamicSprite(m_shrinkBtn, UiFolder, "close02");
        }

        m_itemsScroll = Find("itemsScroll", m_itemsBar);
        m_categoryBar = Find("a001", layer);
        m_categoryScroll = m_categoryBar is not null && m_scrollType == 2 ? Find("categoryScroll", m_categoryBar) : null;
        m_uiWidth = ((m_itemsBar?.Transform as RectTransform)?.SizeDelta.X ?? 0f) + (m_scrollType == 1 ? 80f : 165f);
        shownPosition = layer.Transform.LocalPosition;
        layer.Transform.LocalPosition = ParkedPosition;
        if (m_scrollType == 2)
        {
            setItemsBar(false, false);
        }

        m_dragLayer = Find("draglayer", Find("Screen_Center"));
    }

    /// <summary>Where the layer waits off-screen before its first slide in.</summary>
    public Vector3 ParkedPosition => shownPosition + new Vector3(Side * m_fScrollScale * (m_uiWidth + 100f), 0f, 0f);

    /// <summary>Where the layer stands while the menu is shown.</summary>
    public Vector3 ShownPosition => shownPosition;

    /// <summary>Where the layer goes when hidden, all the way or partly.</summary>
    public Vector3 HiddenPosition(bool hideAll)
    {
        bool right = m_direction != eDirection.eDirectionLeft;
        float dx = hideAll
            ? m_uiWidth * 1.5f * Side
            : m_fScrollScale * m_uiWidth * (m_scrollType == 1 ? (right ? 0.58f : -0.82f) : (right ? 0.78f : -0.92f));
        return shownPosition + new Vector3(dx, 0f, 0f);
    }

    protected override void Update()
    {
        float now = Engine.Timing.Time.UnscaledElapsed;
        if (now >= nextItemRefresh)
        {
            nextItemRefresh = now + RefreshSeconds;
            refreshItems();
        }

        if (now >= nextCategoryRefresh)
        {
            nextCategoryRefresh = now + RefreshSeconds;
            refreshCategoryItems();
        }
    }

    protected override void OnDestroy()
    {
        QVUtils.OnGetFreeRewardVideoClose -= OnNotifyGetFree;
        nextItemRefresh = float.PositiveInfinity;
        nextCategoryRefresh = float.PositiveInfinity;
        Tween.Kill(SceneObject);
        if (m_uiLayer is not null)
        {
            Tween.Kill(m_uiLayer.Transform);
        }
    }

    /// <summary>Stops the repeating item refresh and, when asked, starts it again after <paramref name="delay"/> seconds.</summary>
    public void setIsRefresh(bool isRefresh, float delay) => nextItemRefresh = Restart(isRefresh, delay, refreshItems);

    /// <summary>Slides the menu in; the seconds until the slide ends.</summary>
    public float show(bool animate, float delay, bool playSound)
    {
        SetUp();
        if (m_uiLayer is not { } layer)
        {
            return 0f;
        }

        Transform t = layer.Transform;
        Tween.Kill(t);
        if (m_scrollType == 2)
        {
            SetCloseImage(m_isScorllBack ? "down" : "close02");
            RestoreCloseScale();
            closeListening = true;
        }

        Tween.Kill(SceneObject);
        float result = 0f;
        if (animate)
        {
            Tween.NewSequence().SetId(SceneObject).AppendInterval(delay).AppendCallback(() =>
            {
                SceneObject.SetActive(true);
                if (playSound)
                {
                    DQCommon.PlaySoundEffect("Common:005");
                }
            }).Append(Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, shownPosition, SlideSeconds).SetEase(Ease.Linear).SetTarget(t))
                .SetEase(Ease.InOutBack);
            result = delay + SlideSeconds;
        }
        else
        {
            t.LocalPosition = shownPosition;
        }

        if (m_scrollType == 1)
        {
            playScrollBarDemoAction(ItemsScrollbar, result + 0.5f, m_selectedCategory);
        }

        return result;
    }

    /// <summary>Slides the menu out: all the way with <paramref name="hideAll"/>, else so that its button stays on screen.</summary>
    public void hide(bool animate, bool hideAll, float delay, bool playSound)
    {
        m_curClickItemId = string.Empty;
        Tween.Kill(SceneObject);
        if (m_uiLayer is not { } layer)
        {
            return;
        }

        Transform t = layer.Transform;
        Tween.Kill(t);
        if (playSound)
        {
            DQCommon.PlaySoundEffect("Common:005");
        }

        if (m_scrollType == 2)
        {
            SetCloseImage(m_isScorllBack ? "open" : "close02");
            RestoreCloseScale();
            closeListening = false;
        }

        Vector3 target = HiddenPosition(hideAll);
        if (!animate)
        {
            t.LocalPosition = target;
            closeListening = true;
            if (hideAll)
            {
                SceneObject.SetActive(false);
            }

            return;
        }

        Tween.NewSequence().SetId(SceneObject).AppendInterval(delay)
            .Append(Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, target, SlideSeconds).SetEase(Ease.Linear).SetTarget(t))
            .AppendCallback(() =>
            {
                if (hideAll)
                {
                    SceneObject.SetActive(false);
                }

                if (m_scrollType == 2)
                {
                    RestoreCloseScale();
                    closeListening = true;
                }
            })
            .SetEase(Ease.InOutBack);
    }

    /// <summary>The close (or back) button: on the right it alternates between shown and partly hidden.</summary>
    public void onClickCloseBtn(SceneObject sender, PointerEventData? data)
    {
        _ = (sender, data);
        if (!closeListening || !QVUtils.CanClick("scroll_shrink", 0.5f))
        {
            return;
        }

        m_clickBackCallback?.Invoke();
        if (m_direction == eDirection.eDirectionRight)
        {
            switch (CloseImageName)
            {
                case "close02":
                    hide(true, true, 0f, true);
                    break;
                case "down":
                    SetCloseImage("up");
                    hide(true, false, 0f, true);
                    break;
                default:
                    SetCloseImage("down");
                    show(true, 0f, true);
                    break;
            }
        }
        else if (m_direction == eDirection.eDirectionLeft)
        {
            hide(true, true, 0f, true);
        }
    }

    /// <summary>The name of the picture the close button shows now.</summary>
    public string CloseImageName => m_shrinkBtn?.GetComponent<Image>()?.Sprite?.Name ?? string.Empty;

    public void refreshScrollBack()
    {
        if (m_isScorllBack && m_scrollType == 2 && m_back is not null)
        {
            if (m_shrinkBtn is not null && m_shrinkBtn != m_back)
            {
                m_shrinkBtn.SetActive(false);
            }

            m_back.SetActive(true);
            m_shrinkBtn = m_back;
        }
    }

    /// <summary>Scales the items bar to its own size or to nothing, in 0.2 s when animated.</summary>
    public void setItemsBar(bool isShow, bool animate)
    {
        if (m_itemsBar is not { } bar)
        {
            return;
        }

        Transform t = bar.Transform;
        Tween.Kill(t);
        Vector3 target = isShow ? itemsBarScale : Vector3.Zero;
        if (animate)
        {
            Tween.To(() => t.LocalScale, v => t.LocalScale = v, target, 0.2f).SetTarget(t);
        }
        else
        {
            t.LocalScale = target;
        }
    }

    /// <summary>Collapses the items bar at once; the category cells then all show unselected.</summary>
    public void resetItemsBarScale()
    {
        if (m_scrollType != 2)
        {
            return;
        }

        setItemsBar(false, false);
        if (m_clickedCategoryItemIcon is not null)
        {
            foreach (SceneObject o in m_CategoryItemList)
            {
                o.GetComponent<ScrollItemUtil>()?.setSelectedIcon(false);
            }
        }
    }

    /// <summary>True unless the demonstration under <paramref name="demoKey"/> has played in this run.</summary>
    public static bool isPlayScroll(string demoKey) => demoKey.Length == 0 || !s_demoInfos.Contains(demoKey, StringComparer.Ordinal);

    /// <summary>Jumps the bar to 0 and glides it to 1 the first time under a key; later it is put at 1 at once.</summary>
    public float playScrollBarDemoAction(Scrollbar? scrollbar, float delay, string demoKey) => PlayDemo(scrollbar, delay, demoKey, jumpFirst: true);

    /// <summary>As <see cref="playScrollBarDemoAction"/>, but from where the bar is, and a key already played leaves the bar alone.</summary>
    public float playScrollBarDemoActionSpecal(Scrollbar? scrollbar, float delay, string demoKey) => PlayDemo(scrollbar, delay, demoKey, jumpFirst: false);

    public float moveCategoryScrollToValue(Scrollbar? scrollbar, float value, float delay, string demoKey)
    {
        if (scrollbar is null || value is < 0f or > 1f || (demoKey.Length > 0 && !Remember(s_demoInfos2, demoKey)))
        {
            return delay;
        }

        GameUtils.moveScroll(scrollbar, value, DemoSeconds, delay, null);
        return delay + DemoSeconds;
    }

    /// <summary>The category bar's demonstration and its move to <paramref name="backValue"/>; when it all ends.</summary>
    public float playCategoryScrollBarDemoAction(float delay, string demoKey, float backValue)
    {
        if (CategoryScrollbar is not { } bar)
        {
            return delay;
        }

        float d = playScrollBarDemoAction(bar, delay, demoKey);
        return moveCategoryScrollToValue(bar, backValue, d, demoKey);
    }

    public void playScrollItemBarDemoAction(float value) => GameUtils.moveScroll(ItemsScrollbar, Math.Clamp(value, 0f, 1f), DemoSeconds, 0f, null);

    public Scrollbar? CategoryScrollbar => QVUtils.FindComponent<Scrollbar>(m_categoryBar, ScrollbarName);

    public Scrollbar? ItemsScrollbar => QVUtils.FindComponent<Scrollbar>(m_itemsBar, ScrollbarName);

    private static float PlayDemo(Scrollbar? scrollbar, float delay, string demoKey, bool jumpFirst)
    {
        if (scrollbar is null)
        {
            return delay;
        }

        if (demoKey.Length > 0 && !Remember(s_demoInfos, demoKey))
        {
            if (jumpFirst)
            {
                SetBarValue(scrollbar, 1f);
            }

            return delay;
        }

        if (jumpFirst)
        {
            SetBarValue(scrollbar, 0f);
        }

        GameUtils.moveScroll(scrollbar, 1f, DemoSeconds, delay, null);
        return delay + DemoSeconds;
    }

    /// <summary>Adds the key; false when it was there already.</summary>
    private static bool Remember(List<string> played, string key)
    {
        if (played.Contains(key, StringComparer.Ordinal))
        {
            return false;
        }

        played.Add(key);
        return true;
    }

    private static void SetBarValue(Scrollbar? bar, float value)
    {
        if (IsAlive(bar))
        {
            bar.Value = value;
        }
    }

    private void SetCloseImage(string name) => GameUtils.setDynamicSprite(m_shrinkBtn, UiFolder, name);

    private void RestoreCloseScale()
    {
        if (m_shrinkBtn is { } button && buttonScales.TryGetValue(button, out Vector3 scale))
        {
            Tween.Kill(button);
            button.Transform.LocalScale = scale;
        }
    }

    /// <summary>The next time a repeating refresh runs: never when stopped; with no delay it runs now.</summary>
    private static float Restart(bool isRefresh, float delay, Action refresh)
    {
        if (!isRefresh)
        {
            return float.PositiveInfinity;
        }

        if (delay <= 0f)
        {
            refresh();
            delay = RefreshSeconds;
        }

        return Engine.Timing.Time.UnscaledElapsed + delay;
    }

    private float Side => m_direction == eDirection.eDirectionLeft ? -1f : 1f;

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
