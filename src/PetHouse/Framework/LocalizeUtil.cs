/*
 * Works out the app language on first request and caches its lower-case name until the callback
 * registered with StaticState clears it. Calling SetLanuage directly recomputes it.
 */
using Engine.Device;
using Engine.Hosting;

namespace PetHouse.Framework;

/// <summary>The app language as a lower-case name, computed once per run.</summary>
public static class LocalizeUtil
{
    private static string? currentLanguage;

    static LocalizeUtil() => StaticState.Register(static () => currentLanguage = null);

    public static string GetLanguage()
    {
        if (currentLanguage is null)
        {
            SetLanuage();
        }

        return currentLanguage!;
    }

    public static bool IsChinese() => GetLanguage() == "chinese";

    public static void SetLanuage()
    {
        SettingAsset? settings = SettingReader.ScriptableObject;
        // The setting, or English without one, stands in the editor and on other platforms; iPhone
        // and Android override it below.
        SystemLanguage language = settings?.Language ?? SystemLanguage.English;
        if (!Application.IsEditor)
        {
            if (Application.Platform == RuntimePlatform.IPhone)
            {
                // Folds the Chinese variants into one value, because IsChinese compares with
                // exactly "chinese".
                language = Application.SystemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional
                    ? SystemLanguage.Chinese
                    : Application.SystemLanguage;
            }
            else if (Application.Platform == RuntimePlatform.Android)
            {
                language = QVChannelUtils.GetLanguageByChannel();
            }
        }

        if (settings is not null)
        {
            // Written back so that the setting agrees with the cached name.
            settings.Language = language;
        }

        currentLanguage = language.ToString().ToLowerInvariant();
    }
}
