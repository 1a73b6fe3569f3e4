using System.Collections;
using Engine.Logging;
using Engine.Resources;
using PetHouse.Content.Bundles;
using PetHouse.Framework;

namespace PetHouse.Scripting;

/// <summary>The script host of the sub-game that runs now; its scripts come from that sub-game's pack.</summary>
public sealed class LumoManager : LumoBaseManager<LumoManager>
{
    /// <summary>
    /// Module "ui.menu" is looked for as "ui/menu.lua.txt" in the sub-game's script folder, then
    /// as the packed "LuaScripts/ui/menu.lua", then under its bare path.
    /// </summary>
    public static byte[]? CustomLoader(ref string filepath)
    {
        filepath = filepath.Replace('.', '/') + ".lua.txt";
        if (ResourcesManager.Load<TextAsset>(gamePathFolder + filepath, false) is { } inGame)
        {
            return inGame.Bytes;
        }

        if (PackedResources.Load<TextAsset>(frameworkPathFolder + filepath.Replace(".lua.txt", ".lua", StringComparison.Ordinal)) is { } packed)
        {
            return packed.Bytes;
        }

        if (ResourcesManager.Load<TextAsset>(filepath, false) is { } bare)
        {
            return bare.Bytes;
        }

        Log.Error("Load lua script error with all paths:" + filepath);
        return null;
    }

    /// <summary>Rebuilds the machine for the sub-game folder set now, once that sub-game's bundles have launched.</summary>
    public IEnumerator RestartGame()
    {
        if (CurrentGameFolder == ResourcesManager.GAME_FOLDER)
        {
            yield break;
        }

        CurrentGameFolder = ResourcesManager.GAME_FOLDER;
        StopHotfix();
        Dispose();
        while (AssetBundleSubGameManager.Instance is { } manager && !manager.WaitForLaunch())
        {
            yield return null;
        }

        InitLuaEnv();
        OnInit();
        StartGame();
        StartHotfix(false);
    }

    /// <summary>Forgets the folder, so the next <see cref="RestartGame"/> builds a new machine.</summary>
    public void QuitGame() => CurrentGameFolder = string.Empty;

    protected override void Init()
    {
        if (string.IsNullOrEmpty(ResourcesManager.GAME_FOLDER))
        {
            ResourcesManager.SetGameFolderName(SettingReader.ScriptableObject?.GameName ?? string.Empty);
        }

        CurrentGameFolder = ResourcesManager.GAME_FOLDER;
        base.Init();
    }

    protected override LuaScriptLoader GetCustomLoader() => CustomLoader;
}
