using Engine.Hosting;

namespace PetHouse.Content;

/// <summary>
/// The settings flags that content loading reads. They start at the settings record's defaults;
/// launchers may change them in memory for the run (nothing here is saved).
/// </summary>
public static class ContentSettings
{
    static ContentSettings() => StaticState.Register(Reset);

    /// <summary>The persistent pack folders are the active root; else the shipped ones.</summary>
    public static bool IsNeedHotFix { get; set; } = true;

    /// <summary>The first-launch copy skips bundle files (they are copied on first load).</summary>
    public static bool IsRealtimeHotFix { get; set; }

    /// <summary>A new app version copies the shipped pack again.</summary>
    public static bool isSingleGameApp { get; set; }

    /// <summary>The main bundle manager clears its caches once per app version.</summary>
    public static bool IsClearCache { get; set; }

    /// <summary>Scene bundle preloads run.</summary>
    public static bool isLoadFromAssetBundle { get; set; }

    private static void Reset()
    {
        IsNeedHotFix = true;
        IsRealtimeHotFix = false;
        isSingleGameApp = false;
        IsClearCache = false;
        isLoadFromAssetBundle = false;
    }
}
