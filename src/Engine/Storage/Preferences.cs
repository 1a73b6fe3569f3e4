using Engine.Hosting;

namespace Engine.Storage;

/// <summary>
/// The engine's key/value preferences: int, float and string values kept in one file in the
/// app's data folder. A value read as another type than it was written reads as the default.
/// Changes reach the file on <see cref="Save"/> and when the app quits.
/// </summary>
public static class Preferences
{
    private static PreferencesStore Store => EngineRuntime.Current.GetService(static r => PreferencesStore.Open(r));

    public static int GetInt(string? key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string? key, int value) => Store.Set(key, value);

    public static float GetFloat(string? key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string? key, float value) => Store.Set(key, value);

    public static string GetString(string? key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string? key, string? value) => Store.Set(key, value ?? string.Empty);

    public static bool HasKey(string? key) => Store.HasKey(key);

    public static void DeleteKey(string? key) => Store.Delete(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// Writes the preferences file now. False when it could not be written: the failure is logged,
    /// the values stay as set, and the next save (at the latest the one at quit) writes them.
    /// </summary>
    public static bool Save() => Store.Save();
}
