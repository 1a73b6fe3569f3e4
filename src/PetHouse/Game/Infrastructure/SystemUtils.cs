using Engine.Device;

namespace Quoxabee;

public static class SystemUtils
{
    /// <summary>The given id, or the app's identifier when none is given, without a leading "air.".</summary>
    public static string GetBundleID(string? id)
    {
        string bundle = id ?? Application.Identifier;
        return bundle.StartsWith("air.", StringComparison.Ordinal) ? bundle[4..] : bundle;
    }
}
