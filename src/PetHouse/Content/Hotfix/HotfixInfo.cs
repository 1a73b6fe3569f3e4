namespace PetHouse.Content.Hotfix;

/// <summary>The summary's hot-fix entry: the package's zip address, the Lua command to run once it is deployed, and the zip's MD5.</summary>
public sealed class HotfixInfo
{
    public string url = string.Empty;
    public string luaCmd = string.Empty;

    /// <summary>MD5 of the zip as the summary announces it; a package that does not match is never deployed or run.</summary>
    public string md5 = string.Empty;
}
