/*
 * Keeps the data of one menu cell and draws it on the cell's child objects. Awake looks those
 * children up and takes the template's frame scale and picture name; Start then draws the badges,
 * the icon and the frame from whatever has been stored by that time. Most setters only store a
 * value, so a change made after Start becomes visible only when a drawing method such as doFresh,
 * doFreshIcon or setSelectedIcon runs again. A child that is not found stays null, and the drawing
 * methods skip it.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.Dressup.Config;
using PetHouse.Game.Infrastructure;

namespace PetHouse.Game.Dressup;

/// <summary>
/// A cell of the dress-up menu (a category cell or an items-bar cell): its identity, its icon and
/// frame with their selected looks, its lock state with the badges that show it, and the flags of
/// the gesture in progress.
/// </summary>
public sealed class ScrollItemUtil : Behaviour
{
    /// <summary>
    /// Appended to a frame picture's name to get its selected look: "frame1" becomes "frame1_l".
    /// The atlas needs a picture under both names.
    /// </summary>
    public const string SelectedSuffix = "_l";
    public const string GetFreeBadge = "tryfree";

    public SceneObject? m_bg;
    public SceneObject? m_Sprite;
    public SceneObject? m_Sprite_02;
    public SceneObject? m_GetFree;
    public SceneObject? m_Lock;
    public SceneObject? m_heartjiaobiao;
    public SceneObject? m_gift;
    public SceneObject? m_new;
    public SceneObject? m_cloneNode;
    public SceneObject? m_itemNode;
    public string m_itemKey = string.Empty;
    public string m_category = string.Empty;
    public string m_iconName = string.Empty;
    public string m_atlasPath = string.Empty;
    /// <summary>
    /// Icon picture for the selected state. While it is empty, selecting the cell changes the frame
    /// but leaves the icon as it is.
    /// </summary>
    public string m_changedIconName = string.Empty;
    public string m_normalIconName = string.Empty;
    public string m_selectedIconName = string.Empty;
    public string m_bgAtlas = string.Empty;
    public bool m_isSelected;
    public bool m_isAtlas;
    public bool m_isCanDrag;
    public bool m_isMoved;
    public bool m_isCloned;
    public bool m_isClick;
    public eItemState m_eItemState = eItemState.eItemEnable;
    /// <summary>
    /// Uniform local scale given to the icon each time its picture is set, replacing the template's
    /// scale rather than multiplying it.
    /// </summary>
    public float m_initSpriteScale = 0.5f;
    public float m_bgScale = 1f;
    public int m_index;

    /// <summary>
    /// Scale that doFreshIcon gives the frame: the template's own until setBgScale replaces it.
    /// </summary>
    private Vector3 frameScale = Vector3.One;
    private Vector3 iconScale = Vector3.One;

    protected override void Awake()
    {
        m_bg = Find("frame");
        m_Sprite = Find("Sprite");
        m_Sprite_02 = Find("Sprite_02");
        // This badge comes from the frame's language switcher, not from a search by name, so it
        // stays null when the frame or that component is missing.
        m_GetFree = m_bg?.GetComponent<SwitchObjectByLanguage>()?.GetTargetLanguageObject(GetFreeBadge);
        m_Lock = Find("lock");
        m_heartjiaobiao = Find("price");
        m_new = Find("new");
        m_gift = Find("gift");
        if (m_bg is not null)
        {
            frameScale = m_bg.Transform.LocalScale;
            // Overwrites both frame names, so names set before Awake are lost when the cell has a
            // frame.
            m_normalIconName = m_bg.GetComponent<Image>()?.Sprite?.Name ?? string.Empty;
            m_selectedIconName = m_normalIconName + SelectedSuffix;
        }
    }

    protected override void Start()
    {
        doFresh();
        doFreshIcon();
    }

    public void init(string category, int index)
    {
        // Category "hat" with index 3 gives the key "hat_3". The state goes back to enabled, so
        // call setItemState after this. Selection, gesture flags and picture names are left alone
        // and must be reset separately if a cell is reused.
        m_index = index;
        m_category = category;
        m_itemKey = category + "_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_eItemState = eItemState.eItemEnable;
    }

    public void updateAtlasPath(string atlasName, string iconName)
    {
        m_atlasPath = atlasName;
        m_iconName = iconName;
    }

    public void setBgIcon(string path, string spritename)
    {
        // Derives the selected name again, so a special one passed to setSelectedIconName has to
        // be set after this call.
        m_bgAtlas = path;
        m_normalIconName = spritename;
        m_selectedIconName = spritename + SelectedSuffix;
    }

    public void setBgScale(float scale)
    {
        // Both stored scales are updated together because setSelectedIcon applies m_bgScale while
        // doFreshIcon applies frameScale; if they differed, the frame would change size between
        // the two.
        m_bgScale = scale;
        if (m_bg is not null)
        {
            m_bg.Transform.LocalScale = Vector3.One * scale;
            frameScale = m_bg.Transform.LocalScale;
        }
    }

    public void setItemName(string name) => SceneObject.Name = name;

    public void setSelectedIcon(bool isSelected)
    {
        m_isSelected = isSelected;
        if (m_bg is not null)
        {
            GameUtils.setDynamicSprite(m_bg, m_bgAtlas, isSelected ? m_selectedIconName : m_normalIconName);
            m_bg.Transform.LocalScale = Vector3.One * m_bgScale;
        }

        if (m_changedIconName.Length > 0 && m_Sprite is not null)
        {
            SetIcon(m_Sprite, m_atlasPath, isSelected ? m_changedIconName : m_iconName, m_isAtlas);
            m_Sprite.Transform.LocalScale = Vector3.One * m_initSpriteScale;
        }

        // The second picture shows only on an unselected cell whose category row has IsRightIcon;
        // a category without a row hides it.
        m_Sprite_02?.SetActive(ScrollCategoryConfig.Tem(m_category) is { IsRightIcon: true } && !isSelected);
    }

    /// <summary>Shows the badge of the lock state and hides the others (the "new" badge is the bar's).</summary>
    public void doFresh()
    {
        // At most one of these two badges shows, since each needs a different state; an enabled
        // item shows neither.
        m_GetFree?.SetActive(m_eItemState == eItemState.eItemNeedGetfree);
        m_heartjiaobiao?.SetActive(m_eItemState == eItemState.eItemNeedStar);
        m_Lock?.SetActive(false);
        m_gift?.SetActive(false);
    }

    public void doFreshIcon()
    {
        if (m_Sprite is not null)
        {
            m_Sprite.SetActive(true);
            iconScale = m_Sprite.Transform.LocalScale;
            // With no atlas path the icon keeps the picture and scale it has, and the selected
            // look is not applied here.
            if (m_atlasPath.Length > 0)
            {
                SetIcon(m_Sprite, m_atlasPath, m_iconName, m_isAtlas);
                m_Sprite.Transform.LocalScale = Vector3.One * m_initSpriteScale;
                iconScale = m_Sprite.Transform.LocalScale;
                setSelectedIcon(m_isSelected);
            }
        }

        if (m_bg is not null && m_bgAtlas.Length > 0)
        {
            GameUtils.setDynamicSprite(m_bg, m_bgAtlas, m_normalIconName);
            m_bg.Transform.LocalScale = frameScale;
        }
    }

    public void refreshHeartNumber()
    {
        // The label text comes from the config row found by m_itemKey, so the key must be set
        // first. With no badge, row or label, nothing changes.
        if (m_heartjiaobiao is not null && ScrollItemsConfig.Tem(m_itemKey) is { } row
            && QVUtils.FindComponent<Text>(m_heartjiaobiao, "pricetext") is { } label)
        {
            label.Value = row.getTypeValue;
        }
    }

    public void setNewIconVisible(bool isVisible) => m_new?.SetActive(isVisible);

    public void refreshGetfreeStatus(string path, string spriteName)
    {
        if (m_GetFree is not null)
        {
            GameUtils.setDynamicSprite(m_GetFree, path, spriteName);
        }
    }

    /// <summary>True while the item waits for a rewarded video: it may not be pulled out.</summary>
    public bool CheckItemLock() => m_eItemState == eItemState.eItemNeedGetfree;

    /// <summary>
    /// Lasts only until showIcon or doFreshIcon, which both switch the icon on again.
    /// </summary>
    public void hideIcon() => m_Sprite?.SetActive(false);

    public void showIcon() => m_Sprite?.SetActive(true);

    public SceneObject? getSpriteIcon() => m_Sprite;

    public SceneObject? getItemIcon() => m_Sprite;

    public string getCategory() => m_category;

    public string getUserString() => m_category;

    public int getUserTag() => m_index;

    public bool isSelected() => m_isSelected;

    public void SetSpriteInitScale(float scale) => m_initSpriteScale = scale;

    public float GetSpriteInitScale() => m_initSpriteScale;

    public void setIsAtlas(bool isAtlas) => m_isAtlas = isAtlas;

    public void setChangedIconName(string name) => m_changedIconName = name;

    public void setSelectedIconName(string name) => m_selectedIconName = name;

    public void setIsCanDrag(bool canDrag) => m_isCanDrag = canDrag;

    public bool getIsCanDrag() => m_isCanDrag;

    public void setIsMoved(bool moved) => m_isMoved = moved;

    public bool getIsMoved() => m_isMoved;

    public void setIsCloned(bool cloned) => m_isCloned = cloned;

    public bool getIsCloned() => m_isCloned;

    public void setIsClick(bool click) => m_isClick = click;

    public bool getIsClick() => m_isClick;

    public void setCloneNode(SceneObject? node) => m_cloneNode = node;

    public SceneObject? getCloneNode() => m_cloneNode;

    public void setItemNode(SceneObject? node) => m_itemNode = node;

    public SceneObject? getItemNode() => m_itemNode;

    /// <summary>
    /// Replaces the key alone; category and index keep their values, so the key need not match them
    /// afterwards.
    /// </summary>
    public void setItemKey(string key) => m_itemKey = key;

    public string getItemKey() => m_itemKey;

    /// <summary>
    /// Stores the state without touching the badges; call doFresh to show it. CheckItemLock sees
    /// the new state at once.
    /// </summary>
    public void setItemState(eItemState state) => m_eItemState = state;

    public eItemState getItemState() => m_eItemState;

    /// <summary>Loads an icon picture by the setter the flag names; both load the same way here.</summary>
    public static void SetIcon(SceneObject target, string folder, string name, bool isAtlas)
    {
        if (isAtlas)
        {
            GameUtils.setDynamicSprite(target, folder, name);
        }
        else
        {
            GameUtils.changeDynamicSprite(target, folder, name);
        }
    }

    private SceneObject? Find(string name) => QVUtils.FindGameObjectByNameInAllChildren(SceneObject, name);
}
