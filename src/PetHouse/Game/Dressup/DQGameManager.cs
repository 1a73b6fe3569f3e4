/*
 * Keeps the player's item records in preferences and spawns particle effects. Obtained and waiting
 * items are each one string of keys joined by "#"; every query splits it again through ListOf, and
 * every change writes the whole list back through saveVectorValue. Obtaining an item also takes it
 * off the waiting list, and an obtained item is not put back there. Clicked flags are separate
 * integers per item, while played unlock effects live only in memory.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Storage;
using PetHouse.Game.Infrastructure.Audio;
using Quoxabee;

namespace PetHouse.Game.Dressup;

/// <summary>
/// The dress-up menu's records: items obtained with coins, items waiting to be obtained and a
/// clicked flag per item in the preferences; for the run, the items whose unlock effect has played.
/// Also spawns the menu's particle effects.
/// </summary>
public static class DQGameManager
{
    public const string ClickItemSuffix = "_ClickItem";
    public const string UnlockEffect = "Particles/linshi/common/unlock";

    /// <summary>
    /// Held only in memory, and replaced by a new list when the registered reset runs, so don't
    /// keep a reference to it.
    /// </summary>
    public static List<string> m_getfreePlayedList = [];

    static DQGameManager() => StaticState.Register(static () => m_getfreePlayedList = []);

    /// <summary>
    /// The length test matters because splitting an empty or gappy text yields empty elements,
    /// which an empty key would match.
    /// </summary>
    public static bool isItemGetted(string itemKey) => ListOf(SaveKeys.GottenItems).Contains(itemKey, StringComparer.Ordinal) && itemKey.Length > 0;

    public static void setItemGetted(string itemKey)
    {
        if (isItemGetted(itemKey))
        {
            return;
        }

        saveVectorValue(ListOf(SaveKeys.GottenItems), itemKey, SaveKeys.GottenItems);
        // This runs after the item is saved as obtained, so the waiting list drops a key only once
        // it is on record.
        setItemWaitGet(itemKey, false);
    }

    /// <summary>
    /// Adds or removes a waiting key. Adding a key that is already waiting changes nothing, and
    /// adding one already obtained leaves it out.
    /// </summary>
    public static void setItemWaitGet(string itemKey, bool add)
    {
        string[] list = ListOf(SaveKeys.WaitingItems);
        int at = itemKey.Length == 0 ? -1 : Array.IndexOf(list, itemKey);
        if (at >= 0)
        {
            if (!add)
            {
                // Blanking the element is enough to remove it, since saveVectorValue skips empty
                // ones.
                list[at] = string.Empty;
                saveVectorValue(list, string.Empty, SaveKeys.WaitingItems);
            }

            return;
        }

        saveVectorValue(list, add && !isItemGetted(itemKey) ? itemKey : string.Empty, SaveKeys.WaitingItems);
    }

    public static bool isWaitItemGetted(string itemKey) => itemKey.Length > 0 && ListOf(SaveKeys.WaitingItems).Contains(itemKey, StringComparer.Ordinal);

    /// <summary>
    /// The result can hold empty strings, even when nothing is waiting, so callers must skip them.
    /// </summary>
    public static List<string> getWaitGetItems() => [.. ListOf(SaveKeys.WaitingItems)];

    public static void setClickItem(string itemKey)
    {
        if (itemKey.Length > 0)
        {
            Preferences.SetInt(itemKey + ClickItemSuffix, 1);
        }
    }

    /// <summary>
    /// An empty key counts as clicked, although setClickItem stores nothing for it.
    /// </summary>
    public static bool isClickItem(string itemKey) => itemKey.Length == 0 || Preferences.GetInt(itemKey + ClickItemSuffix, 0) == 1;

    public static void setGetFreePlayedParticles(string itemKey)
    {
        if (!m_getfreePlayedList.Contains(itemKey, StringComparer.Ordinal))
        {
            m_getfreePlayedList.Add(itemKey);
        }
    }

    public static bool isGetFreePlayedParticles(string itemKey) => m_getfreePlayedList.Contains(itemKey, StringComparer.Ordinal);

    /// <summary>Writes the non-empty elements joined by "#", then "#" + <paramref name="addstr"/> when it is not empty.</summary>
    public static void saveVectorValue(IReadOnlyList<string> vec, string addstr, string key)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < vec.Count; i++)
        {
            if (vec[i].Length == 0)
            {
                continue;
            }

            text.Append(vec[i]);
            if (i != vec.Count - 1)
            {
                text.Append('#');
            }
        }

        if (addstr.Length > 0)
        {
            text.Append('#').Append(addstr);
        }

        Preferences.SetString(key, text.ToString());
    }

    /// <summary>
    /// Returns the playing system, or null after logging an error when the resource can't be
    /// created or has no ParticleSystem on its root object.
    /// </summary>
    public static ParticleSystem? PlayParticleFromResource(string particlesPath, SceneObject? parent, Vector3 position, float scale,
        string sortingLayerName, int sortingOrder, bool autoDestroy)
    {
        SceneObject? created = DQCommon.InstantiateDump(particlesPath, parent, true);
        ParticleSystem? particles = created?.GetComponent<ParticleSystem>();
        if (created is null || particles is null)
        {
            Log.Error("[" + particlesPath + "] cannot find the particle system component");
            if (created is not null)
            {
                // The object was already created, so it is destroyed here instead of being left in
                // the scene without an effect.
                EngineObject.Destroy(created);
            }

            return null;
        }

        created.Transform.Position = position;
        // This replaces the resource's own scale with a uniform one instead of multiplying it.
        created.Transform.LocalScale = Vector3.One * scale;
        particles.SortingLayerName = sortingLayerName;
        particles.SortingOrder = sortingOrder;
        if (autoDestroy)
        {
            created.AddComponent<ParticleAutoDestruction>();
        }

        created.SetActive(true);
        particles.Play();
        return particles;
    }

    private static string[] ListOf(string key) => Preferences.GetString(key, string.Empty).Split('#');
}
