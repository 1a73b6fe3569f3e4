using System.Collections;
using Engine.Logging;
using AssetBundlePacker;
using PetHouse.Content.Bundles;
using PetHouse.Content.Downloads;
using PetHouse.Content.Remote;
using PetHouse.Framework;

namespace PetHouse.Scripting;

/// <summary>
/// Starts sub-games by name: points loading at the sub-game's folder, relaunches the sub-game
/// bundle manager, rebuilds the sub-game's script host and then tells its listeners.
/// </summary>
public sealed class GameManager : NodoSingleton<GameManager>
{
    public delegate void OnStartGameCallback();

    /// <summary>The local sub-game states; set by scripts.</summary>
    public LocalGameStateInfo? localGameStateInfo;

    public event OnStartGameCallback? onStartGameCallback;

    public static SummaryModel? SummaryInfo => SummaryModel.Instance;

    /// <summary>
    /// The address of a sub-game's bundles: url + "game/" + name + "/" + version + "/AssetBundle/", the
    /// version being the summary's for that sub-game, else the summary's main app version, else (no
    /// summary read yet) the version of the main pack that runs.
    /// </summary>
    public static string CalcAssetBundleDownloadURLBySubGame(string url, string gamename)
    {
        SummaryModel? summary = SummaryInfo;
        long version = summary?.gameconfig is { } games && games.TryGetValue(gamename ?? string.Empty, out AppResInfo? info) && info is not null
            ? info.version
            : summary?.mainapp?.version ?? AssetBundleManager.Instance?.Version ?? 0;
        if (version is < 0 or > uint.MaxValue)
        {
            Log.Warning("Sub-game " + gamename + " has an unusable version " + version + "; version 0 is asked for");
            version = 0;
        }

        return ContentServer.SubGamePackURL(url ?? string.Empty, gamename ?? string.Empty, (uint)version);
    }

    public void StartGame(string gameName) => StartRoutine(StartGameYield(gameName));

    public GameStateInfo? GetGameStateInfo(string gameName) =>
        localGameStateInfo?.mLocalGameStateInfo is { } states && states.TryGetValue(gameName, out GameStateInfo? state) ? state : null;

    /// <summary>The summary's entry for a sub-game; null (and a warning) when the summary has none.</summary>
    public AppResInfo? GetAppResInfo(string gameName)
    {
        if (SummaryInfo?.gameconfig is { } games && games.TryGetValue(gameName, out AppResInfo? info))
        {
            return info;
        }

        Log.Warning("The summary announces no sub-game " + gameName);
        return null;
    }

    protected override void Init()
    {
        base.Init();
        Common.GetAssetBundleDownloadURLBySubGameFunc = CalcAssetBundleDownloadURLBySubGame;
    }

    private IEnumerator StartGameYield(string gameName)
    {
        ResourcesManager.SetGameFolderName(gameName);
        AssetBundleSubGameManager? bundles = AssetBundleSubGameManager.Instance;
        bundles?.Relaunch(gameName, false);
        while (bundles is not null && !bundles.WaitForLaunch())
        {
            yield return null;
        }

        if (LumoManager.Instance is { } host)
        {
            yield return host.RestartGame();
        }

        yield return null;
        onStartGameCallback?.Invoke();
    }
}
