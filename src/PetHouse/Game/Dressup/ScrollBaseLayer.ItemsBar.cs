/*
 * Fills the items bar for one category, handles taps on its cells and keeps their lock states
 * current. loadItemsWithCategory destroys the old cells, creates new ones, records their states in
 * m_itemsState and restarts the repeating refresh. A tap goes to clickedItem, which selects a free
 * item, asks for a video or tries to pay with coins. Unlocks come back through refreshItems, which
 * works out each locked item's state and hands it to refreshItem; OnNotifyGetFree runs that pass
 * at once when a video closes. Selections are kept per category in m_selectedIconList, apart from
 * the cells, so they outlive a rebuild.
 */
using System.Globalization;
using Engine.Core;
using PetHouse.Framework;
using PetHouse.Game.Dressup.Config;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Config;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Services;
using Quoxabee;
using QuoxabeeRoot = Quoxabee.Quoxabee;

namespace PetHouse.Game.Dressup;

/// <summary>
/// The items bar: one cell per item of the chosen category after its button cell, taps that select
/// or ask for a video, the recorded selection per category, and the refresh that frees unlocked cells.
/// </summary>
public sealed partial class ScrollBaseLayer
{
    /// <summary>
    /// Set by loadItemsWithCategory; taps and selection marks on the bar are applied to this
    /// category.
    /// </summary>
    public string m_selectedCategory = string.Empty;
    public List<SceneObject> m_allItems = [];
    /// <summary>
    /// The state last applied to each cell on the bar, by item key. It is emptied and refilled for
    /// each category, and refreshItem ignores keys it lacks.
    /// </summary>
    public Dictionary<string, eItemState> m_itemsState = new(StringComparer.Ordinal);
    /// <summary>
    /// Selected item keys by category. An absent entry leaves the marks alone, while an empty list
    /// clears them.
    /// </summary>
    public Dictionary<string, List<string>> m_selectedIconList = new(StringComparer.Ordinal);

    /// <summary>
    /// The refresh is stopped while cells are destroyed and replaced, and starts again only once
    /// loadItems has recorded the new states.
    /// </summary>
    public void loadItemsWithCategory(string category)
    {
        setIsRefresh(false, 0f);
        m_selectedCategory = category;
        foreach (SceneObject item in m_allItems)
        {
            if (IsAlive(item))
            {
                DestroyImmediate(item);
            }
        }

        m_allItems = createScrollItems(category);
        SetContentHeight(m_itemsScroll, m_allItems.Count);
        loadItems();
        setIsRefresh(true, 0f);
    }

    public List<SceneObject> createScrollItems(string subCategory)
    {
        var cells = new List<SceneObject>();
        if (ScrollCategoryConfig.Tem(subCategory) is not { } row)
        {
            return cells;
        }

        ScrollCategoryConfig.BarButton button = row.Button;
        // Tag 0 is the button cell, and items count from 1. With ItemCount 8 and no button, tags 1
        // to 8 fill slots 0 to 7; with a button, tags 0 to 8 fill slots 0 to 8. Subtracting first
        // keeps slot 0 filled in both cases.
        int first = button == ScrollCategoryConfig.BarButton.None ? 1 : 0;
        string icon = button switch
        {
            ScrollCategoryConfig.BarButton.Cancel => "cancel",
            ScrollCategoryConfig.BarButton.Camera => "camara",
            ScrollCategoryConfig.BarButton.Reset => GameUtils.IsChinese() ? "reset_zh" : "reset",
            _ => string.Empty,
        };
        for (int i = first; i <= row.ItemCount; i++)
        {
            if (createScrollItem(subCategory, i == 0 ? icon : string.Empty, i) is { } cell)
            {
                Place(cell, i - first);
                cells.Add(cell);
            }
        }

        return cells;
    }

    /// <summary>
    /// Creates the button cell when usertag is 0 and an item cell when it is positive; iconFile is
    /// used only for the button. Returns null only if the template could not be instantiated.
    /// </summary>
    public SceneObject? createScrollItem(string subcategory, string iconFile, int usertag)
    {
        SceneObject? cellObject = DQCommon.InstantiateDump(ItemCellTemplate, m_itemsScroll, true);
        if (cellObject is null)
        {
            return null;
        }

        cellObject.SetActive(true);
        if (cellObject.GetComponent<ScrollItemUtil>() is not { } cell)
        {
            return cellObject;
        }

        cellObject.GetComponent<DragScrollRect>()?.setScrollRect(ItemsScrollView);
        cell.init(subcategory, usertag);
        AttachDragOut(cellObject);
        cell.setItemNode(cellObject);
        if (usertag <= 0)
        {
            // OnMoving ends the gesture on a cell that cannot be dragged, so a button responds
            // only to a touch that ends without a move.
            cell.setIsCanDrag(false);
            cell.setItemName(iconFile);
            cell.setBgIcon(UiFolder, "a001a");
            cell.setItemState(eItemState.eItemEnable);
            cell.updateAtlasPath(UiFolder, iconFile);
        }
        else
        {
            // The row key is category, underscore, tag, such as "x_3" for tag 3 of category "x". A
            // missing row leaves the cell free unless changed later, with empty icon names.
            ScrollItemsConfig? row = ScrollItemsConfig.Tem(subcategory + "_" + usertag.ToString(CultureInfo.InvariantCulture));
            cell.setIsCanDrag(true);
            cell.setItemName(cell.getItemKey());
            // The items of a category freed by its video start free as well.
            cell.setItemState(IsCategoryUnlocked(subcategory) ? eItemState.eItemEnable : StateOf(row));
            cell.setIsAtlas(row?.isAtlas ?? false);
            cell.updateAtlasPath(row?.iconPath ?? string.Empty, row?.IconName ?? string.Empty);
            cell.setBgIcon(UiFolder, "a001a");
            cell.setChangedIconName(row?.IconChanged ?? string.Empty);
        }

        cell.setBgScale(1f);
        cell.SetSpriteInitScale(0.8f);
        return cellObject;
    }

    public void loadItems()
    {
        refreshItemsSelectState(m_selectedCategory);
        // Old keys go first, then the states are read from the new cells. This must precede
        // refreshItems, because refreshItem skips keys without an entry.
        m_itemsState.Clear();
        foreach (SceneObject o in m_allItems)
        {
            if (o.GetComponent<ScrollItemUtil>() is { } cell)
            {
                m_itemsState[cell.getItemKey()] = cell.getItemState();
            }
        }

        refreshItems();
    }

    /// <summary>A tap on an item-bar cell (or a pull on a video-locked one). Item taps have no debounce.</summary>
    public void clickedItem(ScrollItemUtil cell, SceneObject sender)
    {
        m_clickedItemIcon = cell;
        GameUtils.playBounceAction(sender, 1f, false);
        if (cell.getUserTag() <= 0)
        {
            // A button tap empties the recorded selection of a single-select category. In a
            // multi-select one that has a list, only the button's own key would be removed, so the
            // items stay selected.
            setItemIsSelected(m_selectedCategory, cell.getUserTag(), false);
            DQCommon.PlaySoundEffect("Common:019");
            OnItemCustomClick?.Invoke(cell);
            return;
        }

        ScrollItemsConfig? row = ScrollItemsConfig.Tem(cell.getItemKey());
        // Forgets any earlier video request, so OnNotifyGetFree no longer matches it; RequestVideo
        // stores the new key if this tap needs one.
        m_curClickItemId = string.Empty;
        switch (cell.getItemState())
        {
            case eItemState.eItemEnable:
                // Tapping a selected item deselects it only where the category allows cancelling;
                // elsewhere it stays selected. Listeners are called either way, after the
                // selection is recorded.
                bool deselect = ScrollCategoryConfig.Tem(m_selectedCategory) is { clickCancelAble: true } && cell.isSelected();
                setItemIsSelected(m_selectedCategory, cell.getUserTag(), !deselect);
                DQCommon.PlaySoundEffect("Common:019");
                OnItemCustomClick?.Invoke(cell);
                break;
            case eItemState.eItemNeedGetfree when row is not null:
                RequestVideo(row.getTypeValue);
                break;
            case eItemState.eItemNeedStar when row is not null:
                // The next refresh frees the paid cell; no coin-priced item ships, so this waits for one.
                if (int.TryParse(row.getTypeValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int price)
                    && Scene.P001Controller.instance is { } coins && coins.TryUnlockWithCoin(price))
                {
                    DQGameManager.setItemGetted(cell.getItemKey());
                }

                break;
        }
    }

    public void setItemIsSelected(string bigcategory, int usertag, bool isSelected)
    {
        // Tag -1 drops the category's whole record. Without a list, even a multi-select category
        // then takes the else branch below, so passing false leaves an empty list and the marks
        // are cleared.
        if (usertag == -1)
        {
            m_selectedIconList.Remove(bigcategory);
            refreshItemsSelectState(bigcategory);
        }

        // Categories with iconDragRemove keep no selection record, so their taps leave no mark
        // through this method.
        if (ScrollCategoryConfig.Tem(bigcategory) is not { } row || row.iconDragRemove)
        {
            return;
        }

        string key = bigcategory + "_" + usertag.ToString(CultureInfo.InvariantCulture);
        // Picking tags 2 and then 5 in category "x" gives x_2 and x_5 with multi-select, but only
        // x_5 without it. The first pick of a multi-select category finds no list and creates one
        // in the else branch.
        if (row.multiSelect && m_selectedIconList.TryGetValue(bigcategory, out List<string>? list))
        {
            if (isSelected && !list.Contains(key))
            {
                list.Add(key);
            }
            else if (!isSelected)
            {
                list.Remove(key);
            }
        }
        else
        {
            m_selectedIconList[bigcategory] = isSelected ? [key] : [];
        }

        refreshItemsSelectState(bigcategory);
    }

    public void refreshItemsSelectState(string category)
    {
        // Selections of a category not on the bar are only recorded; they show when it is next
        // loaded.
        if (category != m_selectedCategory || !m_selectedIconList.TryGetValue(category, out List<string>? selected))
        {
            return;
        }

        foreach (SceneObject o in m_allItems)
        {
            if (IsAlive(o) && o.GetComponent<ScrollItemUtil>() is { } cell)
            {
                cell.setSelectedIcon(selected.Contains(cell.getItemKey()));
            }
        }
    }

    public void refreshItems()
    {
        // A freed cell can trigger clickedItem and its listeners, which may rebuild the bar; the
        // copy keeps the loop valid and IsAlive skips cells destroyed meanwhile.
        foreach (SceneObject o in m_allItems.ToList())
        {
            if (!IsAlive(o) || o.GetComponent<ScrollItemUtil>() is not { } cell || cell.getUserTag() <= 0
                || ScrollItemsConfig.Tem(cell.getItemKey()) is not { getType: > 0 } row)
            {
                continue;
            }

            eItemState state = eItemState.eItemEnable;
            // Type 1 depends on its video lock and type 3 on having been paid for; other positive
            // types count as free.
            if (row.getType == 1)
            {
                bool unlocked = QVUtils.IsGetFreeUnlocked(row.VideoLockKey);
                state = unlocked ? eItemState.eItemEnable : eItemState.eItemNeedGetfree;
                if (unlocked)
                {
                    cell.setNewIconVisible(DQGameManager.isClickItem(cell.getItemKey()));
                }
            }
            else if (row.getType == 3)
            {
                state = DQGameManager.isItemGetted(cell.getItemKey()) ? eItemState.eItemEnable : eItemState.eItemNeedStar;
            }

            refreshItem(cell.getItemKey(), cell, state, string.Empty);
        }

        refreshItemsSelectState(m_selectedCategory);
    }

    public void refreshItem(string itemKey, ScrollItemUtil item, eItemState state, string getValue)
    {
        _ = getValue;
        // Enabled is final, so an item freed with its category is not locked again by its own row.
        // Unlike the category version, an unchanged locked state is applied again on each pass,
        // which also reruns refreshHeartNumber.
        if (itemKey.Length == 0 || item.getUserTag() <= 0 || !m_itemsState.TryGetValue(itemKey, out eItemState old) || old == eItemState.eItemEnable)
        {
            return;
        }

        if (DQGameManager.isGetFreePlayedParticles(itemKey))
        {
            refreshItem(itemKey, item);
            return;
        }

        // The new state must be in place before clickedItem below, which would otherwise find the
        // cell still locked and request the video again.
        m_itemsState[itemKey] = state;
        item.setItemState(state);
        if (ScrollItemsConfig.Tem(itemKey) is null)
        {
            return;
        }

        if (state == eItemState.eItemNeedStar)
        {
            item.refreshHeartNumber();
        }

        if (state == eItemState.eItemEnable)
        {
            // Repeats the last tap, so an item just unlocked by its video is selected without a
            // second touch. The cell may have been destroyed by a category change since, hence the
            // IsAlive test.
            if (m_clickedItemIcon is { } last && IsAlive(last))
            {
                clickedItem(last, last.SceneObject);
            }

            // Only a video unlock is celebrated; an item paid for with coins becomes free without
            // sound or effect. The marker sends later calls for this key to the quiet overload.
            if (old == eItemState.eItemNeedGetfree)
            {
                DQGameManager.setGetFreePlayedParticles(itemKey);
                PlayUnlock(item);
            }
        }

        item.doFresh();
    }

    /// <summary>Makes a cell free without sound or effect.</summary>
    public void refreshItem(string itemKey, ScrollItemUtil item)
    {
        if (ScrollItemsConfig.Tem(itemKey) is null)
        {
            return;
        }

        m_itemsState[itemKey] = eItemState.eItemEnable;
        item.setItemState(eItemState.eItemEnable);
        item.doFresh();
    }

    /// <summary>The framework's rewarded-video-closed event: a video watched for the cell tapped last frees it at once.</summary>
    public void OnNotifyGetFree(string getfreeLockKey, int rewarded)
    {
        _ = rewarded;
        // The closing video must match the key RequestVideo stored. If the player has tapped
        // something else meanwhile, this does nothing and the repeating refreshes pick up the
        // unlock. Otherwise both bars refresh now and their timers restart 0.2 s later.
        if (QVUtils.IsGetFreeUnlocked(QVUtils.LastWatchGetFreeLockKey) && m_curClickItemId == getfreeLockKey)
        {
            refreshItems();
            refreshCategoryItems();
            setIsRefresh(true, 0.2f);
            setIsCategoryRefresh(true, 0.2f);
        }
    }

    /// <summary>Asks for a rewarded video under the lock key the row's value names; offline, says so instead.</summary>
    private void RequestVideo(string getTypeValue)
    {
        string key = VideoLockKey(getTypeValue);
        // Stored before the video starts, because OnNotifyGetFree compares the key when it closes.
        m_curClickItemId = key;
        if (QuoxabeeRoot.instance is { } root)
        {
            root.getFreeType = GetFreeType.Wumbi;
        }

        // A video already loaded can play offline, and with a network the request is made even if
        // none is ready. The message and the tracking event come only when both tests fail.
        if (QVUtils.IsGetFreeRewardVideoReady(false, key) || QVUtils.IsNetworkAvailable())
        {
            QVUtils.PlayGetFreeRewardVideo(key, true);
            return;
        }

        QVUtils.ShowMessageBox(WumbiStringsTemplate.Tem(WumbiStringsTemplate.NoNetworkKey)?.text ?? string.Empty);
        KestruneHelper.Track("rewardedVideo", 3, (int)GetFreeType.Wumbi, "NetworkNotReachable", KSUtils.GetKSAdsNetState());
    }

    /// <summary>
    /// Starting state before any unlock is looked up; a missing row counts as free. The type
    /// numbers must agree with refreshItems, since a cell that starts enabled is never locked by a
    /// later refresh.
    /// </summary>
    private static eItemState StateOf(ScrollItemsConfig? row) => row?.getType switch
    {
        1 => eItemState.eItemNeedGetfree,
        3 => eItemState.eItemNeedStar,
        _ => eItemState.eItemEnable,
    };
}
