namespace Platform.Android;

/// <summary>The main class of the Android layer: numbered actions with one text parameter.</summary>
public static class KRLibraryAndroidEngyn
{
    public static void android_callaction_void(int action, string? param) => AndroidLayer.Current.CallVoid(action, param);

    /// <summary>The layer's answer, or null when it has none.</summary>
    public static string? android_callaction_retstring(int action, string? param) => AndroidLayer.Current.CallReturnString(action, param);

    /// <summary>An action whose answer comes later as a callback message carrying <paramref name="callbackTag"/>.</summary>
    public static void android_callaction_void_callback(int action, int callbackTag, string? param) =>
        AndroidLayer.Current.CallVoidCallback(action, callbackTag, param);
}
