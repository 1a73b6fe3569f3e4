/*
 * Holds values in one global table and in two sets of tables, scene and user, filed under scene
 * names. Scene and user calls go through TableFor, which picks the table of the scene active at
 * the moment of the call. Scene load and unload events create and drop those tables, while global
 * values stay until removed, cleared or the instance is replaced. The instance is created on first
 * access.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace PetHouse.Game.Infrastructure;

/// <summary>
/// In-memory key/value tables: global data for the whole run, and scene data and user data per
/// scene, dropped when their scene unloads. Nothing is written to disk.
/// </summary>
public sealed class DataManager
{
    private static DataManager? s_Instance;

    private readonly Dictionary<object, object?> m_GlobleData = new();
    private readonly Dictionary<string, Dictionary<object, object?>> m_SceneDataDictionary = new();
    private readonly Dictionary<string, Dictionary<object, object?>> m_UserDataDictionary = new();

    /// <summary>
    /// The registered reset only forgets the instance; the next access builds a new one with empty
    /// tables.
    /// </summary>
    static DataManager() => StaticState.Register(static () => s_Instance = null);

    private DataManager()
    {
        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        // The active scene may have loaded before this instance subscribed, so its tables are made
        // here instead of waiting for a load event.
        string active = SceneManager.ActiveScene.Name;
        m_SceneDataDictionary[active] = new Dictionary<object, object?>();
        m_UserDataDictionary[active] = new Dictionary<object, object?>();
    }

    public static DataManager instance => GetInstance();

    public static DataManager GetInstance() => s_Instance ??= new DataManager();

    // Global scope -----------------------------------------------------------------------------

    public void SaveGlobleData(object key, object? value) => m_GlobleData[key] = value;

    /// <summary>
    /// Null means either a missing key or a stored null; ContainsGlobleData tells the two apart.
    /// </summary>
    public object? GetGlobleData(object key) => m_GlobleData.GetValueOrDefault(key);

    public void RemoveGlobleData(object key) => m_GlobleData.Remove(key);

    public void ClearGlobleData() => m_GlobleData.Clear();

    public bool ContainsGlobleData(object key) => m_GlobleData.ContainsKey(key);

    // Scene scope ------------------------------------------------------------------------------

    public void SaveSceneData(object key, object? value) => TableFor(m_SceneDataDictionary, create: true)![key] = value;

    /// <summary>
    /// Looks only in the active scene's table: a value saved while another scene was active is not
    /// found here, even if that scene is still loaded.
    /// </summary>
    public object? GetSceneData(object key) => TableFor(m_SceneDataDictionary, create: false)?.GetValueOrDefault(key);

    public void RemoveSceneData(object key) => TableFor(m_SceneDataDictionary, create: false)?.Remove(key);

    public void ClearSceneData() => TableFor(m_SceneDataDictionary, create: false)?.Clear();

    public bool ContainsSceneData(object key) => TableFor(m_SceneDataDictionary, create: false)?.ContainsKey(key) ?? false;

    // User scope -------------------------------------------------------------------------------

    public void SaveUserData(object key, object? value) => TableFor(m_UserDataDictionary, create: true)![key] = value;

    public object? GetUserData(object key) => TableFor(m_UserDataDictionary, create: false)?.GetValueOrDefault(key);

    public void RemoveUserData(object key) => TableFor(m_UserDataDictionary, create: false)?.Remove(key);

    public bool ContainsUserData(object key) => TableFor(m_UserDataDictionary, create: false)?.ContainsKey(key) ?? false;

    // Scene notifications ----------------------------------------------------------------------

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // An additive load gets no tables up front; if that scene later becomes active, the first
        // save creates them through TableFor.
        if (mode == LoadSceneMode.Additive)
        {
            return;
        }

        // TryAdd keeps a table that already exists under this name, so values saved before the
        // load event arrives survive it.
        m_SceneDataDictionary.TryAdd(scene.Name, new Dictionary<object, object?>());
        m_UserDataDictionary.TryAdd(scene.Name, new Dictionary<object, object?>());
    }

    public void OnSceneUnloaded(Scene scene)
    {
        // Tables are filed by scene name alone, so scenes with the same name share them and
        // unloading one drops the values of both.
        foreach (Dictionary<string, Dictionary<object, object?>> map in new[] { m_SceneDataDictionary, m_UserDataDictionary })
        {
            if (map.Remove(scene.Name, out Dictionary<object, object?>? table))
            {
                table.Clear();
            }
        }
    }

    /// <summary>
    /// With create true the result is never null, which is why the save methods can use "!" on it.
    /// With create false a missing table gives null, so reads return null or false, and removals do
    /// nothing.
    /// </summary>
    private static Dictionary<object, object?>? TableFor(Dictionary<string, Dictionary<object, object?>> map, bool create)
    {
        string active = SceneManager.ActiveScene.Name;
        if (map.TryGetValue(active, out Dictionary<object, object?>? table))
        {
            return table;
        }

        if (!create)
        {
            return null;
        }

        table = new Dictionary<object, object?>();
        map[active] = table;
        return table;
    }
}
