using Engine.Logging;
using Engine.Resources;
using PetHouse.Content.Bundles;

namespace PetHouse.Scripting;

/// <summary>The script host of the main application; its scripts come from the packed resources and the main pack.</summary>
public sealed class LumoManagerMain : LumoBaseManager<LumoManagerMain>
{
    public const string containerPathFolder = "Assets/MainApp/LuaScripts/";

    /// <summary>
    /// Module "ui.menu" is looked for as the packed "LuaScripts/ui/menu.lua", then as
    /// "Assets/MainApp/LuaScripts/ui/menu.lua.txt" in the main pack, then under "ui/menu.lua.txt".
    /// </summary>
    public static byte[]? CustomLoader(ref string filepath)
    {
        filepath = filepath.Replace('.', '/');
        if (PackedResources.Load<TextAsset>(frameworkPathFolder + filepath + ".lua") is { } packed)
        {
            return packed.Bytes;
        }

        filepath += ".lua.txt";
        if (ResourcesManager.Load<TextAsset>(containerPathFolder + filepath, true) is { } inMain)
        {
            return inMain.Bytes;
        }

        if (ResourcesManager.Load<TextAsset>(filepath, true) is { } bare)
        {
            return bare.Bytes;
        }

        Log.Error("Load lua script error with all paths:" + filepath);
        return null;
    }

    protected override LuaScriptLoader GetCustomLoader() => CustomLoader;
}
