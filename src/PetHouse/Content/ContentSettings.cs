using Engine.Hosting;
using PetHouse.Framework;

namespace PetHouse.Content;

/// <summary>
/// The settings flags that content loading reads, taken from the framework's settings record.
/// Launchers may change them for the run; a change lives in memory only. Without a record the
/// flags start at the record's own defaults.
/// </summary>
public static class ContentSettings
{
    private static SettingAsset? settings;

    static ContentSettings() => StaticState.Register(static () => settings = null);

    /// <summary>The persistent pack folders are the active root; else the shipped ones.</summary>
    public static bool IsNeedHotFix
    {
        get => Settings.IsNeedHotFix;
        set => Settings.IsNeedHotFix = value;
    }

    /// <summary>The first-launch copy skips bundle files (they are copied on first load).</summary>
    public static bool IsRealtimeHotFix
    {
        get => Settings.IsRealtimeHotFix;
        set => Settings.IsRealtimeHotFix = value;
    }

    /// <summary>A new app version copies the shipped pack again.</summary>
    public static bool isSingleGameApp
    {
        get => Settings.isSingleGameApp;
        set => Settings.isSingleGameApp = value;
    }

    /// <summary>The main bundle manager clears its caches once per app version.</summary>
    public static bool IsClearCache
    {
        get => Settings.IsClearCache;
        set => Settings.IsClearCache = value;
    }

    /// <summary>Scene bundle preloads run.</summary>
    public static bool isLoadFromAssetBundle
    {
        get => Settings.isLoadFromAssetBundle;
        set => Settings.isLoadFromAssetBundle = value;
    }

    // Looked up once a run: the reader logs every miss, and these flags are read at each path
    // the managers build.
    private static SettingAsset Settings => settings ??= SettingReader.ScriptableObject ?? new SettingAsset(nameof(ContentSettings));
}
