/*
 * Dresses one form of the doll and remembers what it wears. init does its work once, from Awake:
 * it fetches the skeleton components, starts the default animation, then puts on either the outfit
 * listed in the preferences or the form's defaults. Outfit changes go through changeDressUp, which
 * turns an item index into a cloth number, swaps the skin or the slot textures, records the index
 * in m_savedDataMap and rebuilds the category's effect. m_slotFiles and m_effectList mirror what
 * is on the skeleton now, so they must change together with it. The outfit is written to the
 * preferences by saveDataToFile.
 */
using System.Globalization;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Skeletal;
using Engine.Storage;
using Engine.Timing;
using PetHouse.Content.Dynamic;
using PetHouse.Game.Dressup.Config;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Config;

namespace PetHouse.Game.Dressup;

/// <summary>
/// The dress-up doll in one of its two forms: keeps the outfit (category key -> item index), puts
/// items on by skin switch (hair) or slot textures (the rest) with their effect objects, plays idle
/// and tap animations, and saves and restores the outfit in the preferences under its model name.
/// </summary>
public sealed partial class Model : ModelBase
{
    public const string ClothFolder = "Sprites/P001/girls/";
    public const string DressPrefix = "dress_";
    public const string SavedListPrefix = "wirtedress_";
    /// <summary>
    /// Human and Fish are the values SetNpcState stores for P001Scene.initModel, which compares
    /// with Human exactly and takes anything else as the fish form.
    /// </summary>
    public const string Human = "Human";
    public const string Fish = "Fish";
    public const int DefaultMinInterval = 13;

    public bool m_autoSoundEnable;
    public bool m_clickSoundEnable;
    public bool m_initAuto;
    public string m_modelName = string.Empty;
    public bool m_autoAniEnable;
    public bool m_clickAniEnable;
    public int m_aniIdx;
    public eModelDirection m_eModelDirection;
    public ED_Void? m_clickModelCallback;
    public string m_idleAniName = string.Empty;
    public double m_lastSpecialTime;
    public long m_minInterval = DefaultMinInterval;
    public SkeletonAnimation? m_skeletonAnimation;
    public SkeloAttachmentChange2? m_skeloAttachmentChange;
    public string m_curCategory = string.Empty;

    private readonly Dictionary<SceneObject, int> effectOrders = [];
    private SceneObject? node;
    private bool initialised;

    /// <summary>
    /// Category to item index, not to cloth number. The order is kept because saveDataToFile lists
    /// the entries in it and a restore puts them on in the same order.
    /// </summary>
    public OrderedDictionary<string, int> m_savedDataMap { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Slot name to the texture path last put on it; changeDressItem skips a slot whose path has
    /// not changed. It has to be emptied when the skin is switched, or the skipped slots would not
    /// be textured again.
    /// </summary>
    public Dictionary<string, string> m_slotFiles { get; private set; } = new(StringComparer.Ordinal);

    public Dictionary<string, List<SceneObject>> m_effectList { get; private set; } = new(StringComparer.Ordinal);

    public List<string> m_autoAniNames { get; private set; } = [];

    public List<string> m_clickAniNames { get; private set; } = [];

    /// <summary>Seconds on the game's clock: the doll's "now".</summary>
    private static double Now => Time.UnscaledElapsed;

    protected override void Awake() => init();

    protected override void Start()
    {
        if (ModelConfig.Tem(m_modelName) is { defaultAnimation.Length: > 2 } row)
        {
            playAnimation(row.defaultAnimation, true, 0);
        }

        // The doll's own layer can change after its effects were made, as when P001Scene.initModel
        // gives a new doll the placeholder's layer, so the effects are lined up with it once more.
        updataEffectOrder();
    }

    protected override void OnCloned(Component original)
    {
        // A copy keeps its template's settings only: outfit, files and effects are its own.
        m_savedDataMap = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        m_slotFiles = new Dictionary<string, string>(StringComparer.Ordinal);
        m_effectList = new Dictionary<string, List<SceneObject>>(StringComparer.Ordinal);
        m_autoAniNames = [];
        m_clickAniNames = [];
        // With the component references dropped and the flag down, the copy's init looks up the
        // components on its own object and does not go on driving the template's skeleton.
        m_skeletonAnimation = null;
        m_skeloAttachmentChange = null;
        initialised = false;
    }

    public void init()
    {
        if (initialised)
        {
            return;
        }

        // Raised before the work starts, so a second call, even one made while init is still
        // running, returns at once.
        initialised = true;
        node = SceneObject;
        m_skeloAttachmentChange = SceneObject.GetComponent<SkeloAttachmentChange2>() ?? SceneObject.AddComponent<SkeloAttachmentChange2>();
        m_skeletonAnimation = SceneObject.GetComponent<SkeletonAnimation>();
        ModelConfig? row = ModelConfig.Tem(m_modelName);
        m_idleAniName = row?.idleAnimation ?? string.Empty;
        m_lastSpecialTime = Now;
        m_minInterval = DefaultMinInterval;
        m_skeletonAnimation?.Initialize();
        if (row is { defaultAnimation.Length: > 2 })
        {
            playAnimation(row.defaultAnimation, true, 0);
        }

        string saved = Preferences.GetString(SavedListPrefix + m_modelName, string.Empty);
        if (saved.Length == 0)
        {
            showWithDefaultConfig(false, false);
        }
        else
        {
            refreshWithDataMap(ReadSavedOutfit(saved));
        }

        GameUtils.saveCurrentPropertys(SceneObject);
        initClickAnimation();
    }

    /// <summary>The doll's own scene object.</summary>
    public SceneObject? getNode() => node;

    public SkeletonAnimation? getSkeletonAnimation() => m_skeletonAnimation;

    public string getCurCategory() => m_curCategory;

    public string getModelName() => m_modelName;

    public OrderedDictionary<string, int> getData() => m_savedDataMap;

    // Outfit ------------------------------------------------------------------------------------

    public void changeDressUp(string category, int index, bool save)
    {
        // The index names a row of the items table, the cloth number names its art. Index 0, or an
        // index without a row, gives cloth 0, the form's own look, while the index itself is still
        // recorded below.
        int cloth = ClothOf(category, index);
        DressConfig? slots = DressConfig.Tem(category);
        m_curCategory = category;
        if (slots is not null && !slots.UsesSkin)
        {
            // Only a real item pushes out the categories it excludes; taking something off leaves
            // them alone. A config text of one or two characters counts as no list.
            if (index > 0 && slots.mutexCategory.Length > 2)
            {
                foreach (string other in slots.mutexCategory.Split('#', StringSplitOptions.RemoveEmptyEntries))
                {
                    m_savedDataMap.Remove(other);
                    // The excluded category goes back to cloth 0, and its entry has left the map
                    // so that a later save or re-dressing does not bring the item back.
                    changeDressItem(other, 0);
                    DestroyEffects(other);
                }
            }

            changeDressItem(category, cloth);
        }
        else if (slots is not null && index != getCategorySelectedIndex(category) && m_skeletonAnimation is not null)
        {
            // An absent category reads as -1, so on a fresh doll even hair 0 passes the check
            // above and the base skin is set. Picking the index already worn skips the switch and
            // only rebuilds the effect.
            m_skeloAttachmentChange?.ChangeSkin(m_skeletonAnimation, SkinOf(cloth), true, true);
            m_slotFiles.Clear();
            // The other categories are copied out and put on again over the new skin. The changed
            // one is left out because the map still holds its old index at this point.
            var others = new OrderedDictionary<string, int>(StringComparer.Ordinal);
            foreach (KeyValuePair<string, int> entry in m_savedDataMap)
            {
                if (entry.Key != category)
                {
                    others.Add(entry.Key, entry.Value);
                }
            }

            refreshWithDataMap(others);
            // Dressing the others again moved m_curCategory on to the last of them, so it is set
            // back.
            m_curCategory = category;
        }

        // Recorded only after the dressing, since the skin check above compares the new index with
        // the one still stored.
        m_savedDataMap[category] = index;
        if (save)
        {
            saveDataToFile();
        }

        if (cloth > 0)
        {
            changeDressUpEffect(category, cloth);
        }
        else
        {
            DestroyEffects(category);
        }
    }

    /// <summary>Puts on the form's default item of the category (or takes the category off).</summary>
    public void resetCloth(string category)
    {
        int? index = DefaultIndex(m_modelName, category);
        if (index is { } i)
        {
            changeDressUp(category, i, false);
        }
    }

    public void showWithDefaultConfig(bool save, bool notUsed)
    {
        _ = save;
        _ = notUsed;
        string[] categories = m_modelName switch
        {
            kModelWumbi => [kWumbiHair, kWumbiDress, kWumbiShoes],
            kModelWumbiM => [kWumbiHair, kWumbiTop, kWumbiTail],
            _ => [],
        };
        // Hair comes first in both lists, so on a fresh doll its skin switch is over before the
        // other items go on and they need not be put on twice.
        foreach (string category in categories)
        {
            resetCloth(category);
        }
    }

    public void refreshWithDataMap(OrderedDictionary<string, int> map)
    {
        // A snapshot is walked because changeDressUp writes to m_savedDataMap, and a caller may
        // pass that very map, for instance from getData.
        foreach (KeyValuePair<string, int> entry in map.ToList())
        {
            changeDressUp(entry.Key, entry.Value, false);
        }
    }

    public void changeDressItem(string category, int cloth)
    {
        DressConfig? slots = DressConfig.Tem(category);
        if (slots is null || m_skeletonAnimation is null || m_skeloAttachmentChange is null)
        {
            return;
        }

        string[] names = SlotNamesOf(slots);
        bool multi = names.Length > 1;
        foreach (string slot in names)
        {
            string file = getSlotFile(category, slot, cloth, multi);
            if (m_slotFiles.TryGetValue(slot, out string? last) && last == file)
            {
                continue;
            }

            Texture2D? texture = file.Length == 0 ? null : PackedResources.Load<Texture2D>(file);
            m_skeloAttachmentChange.ChangeTexture(m_skeletonAnimation, slot, texture, SkeloAttachmentChange2.StencilAlways, 0, false);
            m_slotFiles[slot] = file;
        }
    }

    public void changeDressUpEffect(string category, int cloth)
    {
        // The old effect goes first, even when the new cloth has none. This call also leaves an
        // empty list for the category, which the Add below relies on.
        DestroyEffects(category);
        // Cloth 7 of p001_wing looks for the row p001_wing_7_1; the key takes the cloth number,
        // not the item index.
        EffectConfig? row = EffectConfig.Tem(category + "_" + cloth.ToString(CultureInfo.InvariantCulture) + "_1");
        if (row is null)
        {
            return;
        }

        SceneObject? effect = DQCommon.InstantiateDump(row.path, SceneObject, true);
        if (effect is null)
        {
            return;
        }

        // Kept inactive until its layer, bone and animation are set, so that it is not drawn half
        // set up.
        effect.SetActive(false);
        SkeletonAnimation? skeleton = effect.GetComponent<SkeletonAnimation>();
        if (skeleton is not null)
        {
            skeleton.PremultipliedVertexColors = false;
        }

        GameUtils.setUGUISortLayerNameAndOrder(effect, SceneObject, row.order);
        effectOrders[effect] = row.order;
        m_effectList[category].Add(effect);
        BoneFollowerEx follower = effect.AddComponent<BoneFollowerEx>();
        follower.boneName = row.boneName;
        follower.skeletonRenderer = m_skeletonAnimation;
        if (skeleton is not null)
        {
            skeleton.Initialize();
            skeleton.AnimationState?.SetAnimation(0, row.aniName, true);
        }

        effect.SetActive(true);
    }

    /// <summary>Every effect object takes the doll's drawing layer and order plus its own offset.</summary>
    public void updataEffectOrder()
    {
        foreach (List<SceneObject> effects in m_effectList.Values)
        {
            foreach (SceneObject effect in effects)
            {
                if (IsAlive(effect) && effectOrders.TryGetValue(effect, out int order))
                {
                    GameUtils.setUGUISortLayerNameAndOrder(effect, SceneObject, order);
                }
            }
        }
    }

    public void saveDataToFile()
    {
        // Hair 2 and shoes 1 on wumbi are stored under dress_wumbi_p001_hair and
        // dress_wumbi_p001_shoes, and the list reads
        // #dress_wumbi_p001_hair#dress_wumbi_p001_shoes. A category that has left the map drops
        // out of the list, so its old value is no longer read.
        var list = new System.Text.StringBuilder();
        foreach (KeyValuePair<string, int> entry in m_savedDataMap)
        {
            string key = DressPrefix + m_modelName + "_" + entry.Key;
            Preferences.SetString(key, entry.Value.ToString(CultureInfo.InvariantCulture));
            list.Append('#').Append(key);
        }

        Preferences.SetString(SavedListPrefix + m_modelName, list.ToString());
    }

    /// <summary>
    /// Both forms share one key, because the family of wumbi_m is also wumbi; the last call decides
    /// which form the scene opens with.
    /// </summary>
    public void SetNpcState(string state) => Preferences.SetString(DQCommon.NpcStatePrefix + FormFamily(m_modelName), state);

    public int getCategorySelectedIndex(string category)
    {
        if (!m_savedDataMap.TryGetValue(category, out int index))
        {
            return -1;
        }

        // A negative entry is dropped on reading: the caller gets the stored value this once and
        // -1, the answer for no entry, from then on.
        if (index < 0)
        {
            m_savedDataMap.Remove(category);
        }

        return index;
    }

    /// <summary>
    /// Returns the item index despite its name, and gives 0 both for an absent category and for the
    /// default look.
    /// </summary>
    public int getClothByName(string category) => m_savedDataMap.TryGetValue(category, out int index) ? index : 0;

    public string getSlotFile(string category, string slot, int cloth, bool multiSlot)
    {
        if (m_modelName is not (kModelWumbi or kModelWumbiM))
        {
            return string.Empty;
        }

        // The texture is loaded here just to learn whether it is packed; when it is not, the slot
        // falls back to its cloth000 file.
        string file = SlotFilePath(m_modelName, category, slot, cloth, multiSlot);
        return PackedResources.Load<Texture2D>(file) is null ? getSlotEmputyFile(category, slot, multiSlot) : file;
    }

    /// <summary>Where the texture of cloth <paramref name="cloth"/> (0: the form's own look) of a slot is packed, whether or not it is.</summary>
    public static string SlotFilePath(string model, string category, string slot, int cloth, bool multiSlot)
    {
        // Cloth 15 of p001_top on a slot named body gives
        // Sprites/P001/girls/top/body/cloth015_body when the category has several slots, and
        // Sprites/P001/girls/body/cloth015_body when it has one. Cloth 0 on wumbi_m ends in
        // cloth_wumbi_m_body instead.
        string folder = SlotFolder(category, slot, multiSlot);
        return cloth > 0
            ? folder + "/cloth" + cloth.ToString("000", CultureInfo.InvariantCulture) + "_" + slot
            : folder + "/cloth_" + model + "_" + slot;
    }

    public string getSlotEmputyFile(string category, string slot, bool multiSlot) =>
        m_modelName is kModelWumbi or kModelWumbiM ? SlotFolder(category, slot, multiSlot) + "/cloth000_" + slot : string.Empty;

    public string getSlotAttchmentName(string category, string slot, bool multiSlot)
    {
        _ = multiSlot;
        return m_modelName switch
        {
            kModelWumbi => "wumbi/" + SubOf(category) + "/" + slot + "/clothes000",
            kModelMguest1 or kModelMguest2 => slot + "/clothes000",
            _ => "guest/" + slot + "/clothes000",
        };
    }

    public void setCurCategory(string category) => m_curCategory = category;

    // Reading the stored outfit -------------------------------------------------------------------

    /// <summary>
    /// The outfit the stored list names. Entries that are not whole numbers, name a category the
    /// doll does not know or an item with no row are skipped with a log line; the rest is kept.
    /// </summary>
    private OrderedDictionary<string, int> ReadSavedOutfit(string saved)
    {
        var map = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        string prefix = DressPrefix + m_modelName + "_";
        foreach (string part in saved.Split('#', StringSplitOptions.RemoveEmptyEntries))
        {
            // dress_wumbi_m_p001_top becomes p001_top. An entry without this form's prefix keeps
            // its whole text and is then judged as a category name.
            string category = part.Replace(prefix, string.Empty, StringComparison.Ordinal);
            string value = Preferences.GetString(part, string.Empty);
            // A value missing from the preferences reads as empty text and fails to parse, while
            // -1 parses and is turned away by the range check. Index 0 needs no item row because
            // it stands for the default look.
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index)
                || index < 0
                || DressConfig.Tem(category) is null
                || (index > 0 && ScrollItemsConfig.Tem(category + "_" + index.ToString(CultureInfo.InvariantCulture)) is null))
            {
                Log.Warning($"Model {m_modelName}: the stored outfit entry '{part}' = '{value}' is not an item and was skipped", this);
                continue;
            }

            map[category] = index;
        }

        return map;
    }

    // Helpers -----------------------------------------------------------------------------------

    private static int ClothOf(string category, int index) =>
        index > 0 ? ScrollItemsConfig.Tem(category + "_" + index.ToString(CultureInfo.InvariantCulture))?.ClothNumber ?? 0 : 0;

    /// <summary>
    /// Cloth 3 gives the skin 03; cloth 0 gives the base skin, which is wumbi for both forms.
    /// </summary>
    private string SkinOf(int cloth) => cloth > 0 ? cloth.ToString("00", CultureInfo.InvariantCulture) : FormFamily(m_modelName);

    /// <summary>The part of the model name before its first "_": "wumbi" for both forms.</summary>
    public static string FormFamily(string model)
    {
        int cut = model.IndexOf('_', StringComparison.Ordinal);
        return cut < 0 ? model : model[..cut];
    }

    private static string[] SlotNamesOf(DressConfig slots) => slots.slotNames.Split('#', StringSplitOptions.RemoveEmptyEntries);

    private static string SubOf(string category)
    {
        int cut = category.LastIndexOf('_');
        return cut < 0 ? category : category[(cut + 1)..];
    }

    /// <summary>The folder of a slot's cloth textures: the category's sub-folder first when it covers several slots.</summary>
    public static string SlotFolder(string category, string slot, bool multiSlot) =>
        ClothFolder + (multiSlot ? SubOf(category) + "/" : string.Empty) + slot;

    /// <summary>The index a reset puts on for the form and category; null for a model that is neither form.</summary>
    public static int? DefaultIndex(string model, string category) => model switch
    {
        kModelWumbi => category == kWumbiShoes ? 1 : 0,
        kModelWumbiM => category switch
        {
            kWumbiTop => 15,
            kWumbiTail => 20,
            _ => 0,
        },
        _ => null,
    };

    private void DestroyEffects(string category)
    {
        if (m_effectList.TryGetValue(category, out List<SceneObject>? effects))
        {
            foreach (SceneObject effect in effects)
            {
                // The offset is removed first so that effectOrders does not keep a destroyed
                // object as a key.
                effectOrders.Remove(effect);
                if (IsAlive(effect))
                {
                    DestroyImmediate(effect);
                }
            }
        }

        m_effectList[category] = [];
    }
}
