/*
 * Builds a cell per category key and turns a tap on one into a rebuilt items bar. Taps pass the
 * debounce in clickedCategoryItem and reach OpenCategory, which either asks for a video or shrinks
 * the items bar, calls loadItemsWithCategory and grows the bar back. A repeating
 * refreshCategoryItems compares the video locks with m_itemsCategoryState and frees cells whose
 * lock has gone. The items bar reads that same dictionary through IsCategoryUnlocked, so a new
 * state must be stored before its category opens. initCategoryIcons has to run before
 * loadCategoryIcons, which reads the keys it stores.
 */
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
/// The category bar: one cell per category, whose tap collapses the items bar, rebuilds it for the
/// category and grows it back. A category locked behind a rewarded video follows the rules of a
/// locked item: once its video is watched the cell frees itself with the unlock sound and effect,
/// opens, and lets its items start free.
/// </summary>
public sealed partial class ScrollBaseLayer
{
    /// <summary>
    /// Length of the shrink, of the pause before growing and of the growth, so with the 0.02 s gap
    /// a full switch takes 0.62 s.
    /// </summary>
    public const float ItemsBarSeconds = 0.2f;

    public int m_categoryCount;
    public List<string> m_categoryArray = [];
    public float m_CategorySpace;
    public string m_curClickItemId = string.Empty;
    public string m_lastClickedCategoryKey = string.Empty;
    public SceneObject? m_categoryBar;
    public SceneObject? m_categoryScroll;
    public List<SceneObject> m_CategoryItemList = [];
    public ScrollItemUtil? m_clickedCategoryItemIcon;
    public Action<ScrollItemUtil>? OnItemCategoryCallback;

    /// <summary>The state last applied to each category cell, by category key.</summary>
    public Dictionary<string, eItemState> m_itemsCategoryState = new(StringComparer.Ordinal);

    /// <summary>
    /// Infinity means no refresh is due; setIsCategoryRefresh replaces it with the time Restart
    /// returns.
    /// </summary>
    private float nextCategoryRefresh = float.PositiveInfinity;

    /// <summary>
    /// Only stores values for loadCategoryIcons and creates nothing. The keys are appended, so a
    /// second call adds to the earlier ones, while the count is overwritten.
    /// </summary>
    public void initCategoryIcons(int categoryCount, float padding, float originSpace, string[] values, float categorySpace, float categoryOffset)
    {
        _ = (padding, originSpace, categoryOffset);
        m_categoryCount = categoryCount;
        m_categoryArray.AddRange(values);
        m_CategorySpace = categorySpace;
    }

    public void setCategoryDistance(float dis) => m_CategorySpace = dis;

    public void setLastClickCategoryKey(string key) => m_lastClickedCategoryKey = key;

    public void loadCategoryIcons()
    {
        // Both limits matter: a count of 5 with 3 keys makes 3 cells, and a count of 3 with 5 keys
        // also makes 3.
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
            // A key without a config row still gets a visible cell, but no tap handler and no
            // recorded state, so the refresh passes over it.
            if (ScrollCategoryConfig.Tem(key) is { } row && cellObject.GetComponent<ScrollItemUtil>() is { } cell)
            {
                cellObject.GetComponent<DragScrollRect>()?.setScrollRect(QVUtils.FindComponent<ScrollRect>(m_categoryBar, ScrollViewName));
                cell.init(key, i);
                cell.updateAtlasPath(row.iconPath, row.IconName);
                cell.setBgScale(1f);
                // Type 1 starts locked even if its video was watched earlier; the refresh started
                // at the end of this method finds that out and frees it.
                cell.setItemState(row.getType == 1 ? eItemState.eItemNeedGetfree : eItemState.eItemEnable);
                cell.setBgIcon(UiFolder, "b002a");
                cell.SetSpriteInitScale(1f);
                cell.setIsAtlas(row.isAtlas);
                cell.setChangedIconName(row.IconName + "_s");
                cell.setIsCanDrag(false);
                GameUtils.AddClickEvent(cellObject, (sender, _) => clickedCategoryItem(sender.GetComponent<ScrollItemUtil>(), sender));
                // refreshCategoryItem ignores keys missing from this dictionary, so a cell without
                // an entry could not be freed.
                m_itemsCategoryState[key] = cell.getItemState();
            }

            m_CategoryItemList.Add(cellObject);
        }

        SetContentHeight(m_categoryScroll, m_CategoryItemList.Count, CategoryStep);
        setIsCategoryRefresh(true, 0.2f);
    }

    /// <summary>Stops the repeating category refresh and, when asked, starts it again after <paramref name="delay"/> seconds.</summary>
    public void setIsCategoryRefresh(bool isRefresh, float delay) => nextCategoryRefresh = Restart(isRefresh, delay, refreshCategoryItems);

    /// <summary>Taps the category tapped last, or <paramref name="key"/> while none has been tapped.</summary>
    public void clickedCategoryByKey(string key)
    {
        if (key.Length == 0)
        {
            return;
        }

        // With "b" tapped last, asking for "a" taps "b". The tap goes through clickedCategoryItem
        // and so can be swallowed by its debounce.
        string wanted = m_lastClickedCategoryKey.Length > 0 ? m_lastClickedCategoryKey : key;
        if (m_CategoryItemList.FirstOrDefault(o => IsAlive(o) && o.GetComponent<ScrollItemUtil>()?.getCategory() == wanted) is { } cellObject)
        {
            clickedCategoryItem(cellObject.GetComponent<ScrollItemUtil>(), cellObject);
        }
    }

    public void OnCategoryIconClick(SceneObject sender, object? data)
    {
        _ = data;
        clickedCategoryItem(sender.GetComponent<ScrollItemUtil>(), sender);
    }

    public void clickedCategoryItem(ScrollItemUtil? cell, SceneObject sender)
    {
        // The "Category" debounce is shared by the cells, so tapping a second category within 0.5
        // s of the first does nothing. The null test comes first so that a missing cell does not
        // use up the debounce.
        if (cell is null || !QVUtils.CanClick("Category", 0.5f))
        {
            return;
        }

        // Remembered for locked cells too, because refreshCategoryItem opens this cell once its
        // video has freed it.
        m_clickedCategoryItemIcon = cell;
        GameUtils.playBounceAction(sender, 1f, false);
        OpenCategory(cell);
    }

    public void setCategoryIconIsSelected(ScrollItemUtil item, bool isSelected)
    {
        // Clearing the whole bar first keeps at most one category marked; passing false therefore
        // leaves none marked.
        foreach (SceneObject o in m_CategoryItemList)
        {
            o.GetComponent<ScrollItemUtil>()?.setSelectedIcon(false);
        }

        item.setSelectedIcon(isSelected);
    }

    /// <summary>Frees category cells whose video has been watched.</summary>
    public void refreshCategoryItems()
    {
        // Iterates over a copy because freeing a cell can open its category and run outside
        // callbacks, which might change the list.
        foreach (SceneObject o in m_CategoryItemList.ToList())
        {
            if (!IsAlive(o) || o.GetComponent<ScrollItemUtil>() is not { } cell || ScrollCategoryConfig.Tem(cell.getCategory()) is not { getType: 1 } row)
            {
                continue;
            }

            eItemState state = QVUtils.IsGetFreeUnlocked(VideoLockKey(row.getTypeValue)) ? eItemState.eItemEnable : eItemState.eItemNeedGetfree;
            refreshCategoryItem(cell.getCategory(), cell, state, string.Empty);
        }
    }

    /// <summary>Applies a category cell's new state; a cell just freed by its video celebrates once per run and opens.</summary>
    public void refreshCategoryItem(string itemKey, ScrollItemUtil item, eItemState state, string getValue)
    {
        _ = getValue;
        // Free is final: once a key is recorded as enabled, later calls return here. Unknown keys
        // and unchanged states stop here as well, so the repeating refresh does no work for them.
        if (itemKey.Length == 0 || !m_itemsCategoryState.TryGetValue(itemKey, out eItemState old) || old == eItemState.eItemEnable || state == old)
        {
            return;
        }

        // A key already celebrated takes the quiet overload, which neither plays the effect nor
        // opens the category.
        if (state == eItemState.eItemEnable && DQGameManager.isGetFreePlayedParticles(itemKey))
        {
            refreshCategoryItem(itemKey, item);
            return;
        }

        // Both the dictionary and the cell must change before OpenCategory below: it would ask for
        // the video again if the cell still read as locked, and the new items take their free
        // state from the dictionary.
        m_itemsCategoryState[itemKey] = state;
        item.setItemState(state);
        if (state == eItemState.eItemEnable)
        {
            if (old == eItemState.eItemNeedGetfree)
            {
                DQGameManager.setGetFreePlayedParticles(itemKey);
                PlayUnlock(item);
            }

            // Only the category the player tapped last opens by itself; others freed in the same
            // pass just become available.
            if (m_clickedCategoryItemIcon == item)
            {
                OpenCategory(item);
            }
        }

        item.doFresh();
    }

    /// <summary>Makes a category cell free without sound or effect.</summary>
    public void refreshCategoryItem(string itemKey, ScrollItemUtil item)
    {
        m_itemsCategoryState[itemKey] = eItemState.eItemEnable;
        item.setItemState(eItemState.eItemEnable);
        item.doFresh();
    }

    /// <summary>True when the category's cell was locked behind a video and has been freed.</summary>
    private bool IsCategoryUnlocked(string category) =>
        ScrollCategoryConfig.Tem(category) is { getType: 1 } && m_itemsCategoryState.TryGetValue(category, out eItemState state) && state == eItemState.eItemEnable;

    /// <summary>The tap past its debounce: a free category opens, a locked one asks for its video.</summary>
    private void OpenCategory(ScrollItemUtil cell)
    {
        // Tapping the category already shown neither rebuilds its items nor replays the sound.
        if (cell.isSelected())
        {
            return;
        }

        string category = cell.getCategory();
        // Recorded before the lock is checked, so clickedCategoryByKey returns to a category that
        // was only asked for. For a locked one, RequestVideo then overwrites m_curClickItemId with
        // the lock key.
        m_lastClickedCategoryKey = category;
        m_curClickItemId = category;
        if (cell.getItemState() == eItemState.eItemNeedGetfree)
        {
            RequestVideo(ScrollCategoryConfig.Tem(category)?.getTypeValue ?? string.Empty);
            return;
        }

        if (cell.getItemState() != eItemState.eItemEnable)
        {
            return;
        }

        DQCommon.PlaySoundEffect("Common:019");
        // Listeners run before the rebuild, so m_selectedCategory still names the previous
        // category here.
        OnItemCategoryCallback?.Invoke(cell);
        setCategoryIconIsSelected(cell, true);
        if (m_itemsBar is not { } bar)
        {
            loadItemsWithCategory(category);
            return;
        }

        Transform t = bar.Transform;
        // The 0.5 s debounce is shorter than the 0.62 s switch, so a second tap can land while the
        // bar is still moving. Killing the running sequence, found through SetTarget, stops two of
        // them from scaling the same transform.
        Tween.Kill(t);
        Tween.NewSequence().SetTarget(t)
            .Append(Tween.To(() => t.LocalScale, v => t.LocalScale = v, Vector3.One * 0.01f, ItemsBarSeconds))
            .AppendCallback(() => loadItemsWithCategory(category))
            .AppendInterval(0.02f)
            .AppendCallback(() =>
            {
                // Runs after the rebuild because m_selectedCategory is set by
                // loadItemsWithCategory.
                if (ItemsScrollView is { } view)
                {
                    view.NormalizedPosition = isPlayScroll(m_selectedCategory) ? Vector2.Zero : new Vector2(0f, 1f);
                }
            })
            .AppendInterval(ItemsBarSeconds)
            .Append(Tween.To(() => t.LocalScale, v => t.LocalScale = v, itemsBarScale, ItemsBarSeconds))
            .AppendCallback(() =>
            {
                // Marks the selection again on the regrown bar; the call does nothing if another
                // category has become current.
                refreshItemsSelectState(category);
                if (m_scrollType == 2)
                {
                    playScrollBarDemoActionSpecal(ItemsScrollbar, 0f, m_selectedCategory);
                }
            });
    }

    /// <summary>The unlock sound (unless it is playing already) and the unlock effect at the cell.</summary>
    private static void PlayUnlock(ScrollItemUtil cell)
    {
        // Several cells freed in one pass would otherwise stack the same sound; the effect still
        // plays at each of them.
        if (!DQCommon.IsPlaySoundEffect("Common:011"))
        {
            DQCommon.PlaySoundEffect("Common:011");
        }

        DQGameManager.PlayParticleFromResource(DQGameManager.UnlockEffect, cell.SceneObject, cell.Transform.Position, 1f, "Default", 0, true);
    }

    /// <summary>
    /// The request in RequestVideo and the check in refreshCategoryItems must derive the key the
    /// same way, or a watched video would not be recognised.
    /// </summary>
    private static string VideoLockKey(string getTypeValue) => ScrollItemsConfig.VideoLockKeyOf(getTypeValue);
}
