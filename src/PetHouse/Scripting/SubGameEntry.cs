using Engine.Core;
using Engine.Logging;
using Engine.Scenes;
using AssetBundlePacker;
using PetHouse.Content.Bundles;
using PetHouse.Content.Downloads;

namespace PetHouse.Scripting;

/// <summary>
/// A container's entry to one sub-game: a tap fetches (or updates) its pack from the content
/// server, starts it through the game manager and opens its first scene from its bundles.
/// </summary>
public sealed class SubGameEntry : Behaviour
{
    public string gameName = string.Empty;
    public string sceneName = string.Empty;

    /// <summary>What the entry is doing: idle, fetching the pack, starting the sub-game.</summary>
    public enum Step
    {
        Idle,
        Downloading,
        Starting,
    }

    public Step CurrentStep { get; private set; }

    /// <summary>The end state of the last download, once one ended.</summary>
    public GameDownloader.emState? LastDownload { get; private set; }

    /// <summary>The button's call.</summary>
    public void Open()
    {
        if (CurrentStep != Step.Idle || string.IsNullOrEmpty(gameName) || GameDownloaderManager.Instance is not { } downloads)
        {
            return;
        }

        CurrentStep = Step.Downloading;
        GameManager.Instance?.Startup();
        downloads.OnDone += Downloaded;
        downloads.StartDownload(ContentServer.BaseUrl, gameName);
    }

    protected override void OnDestroy()
    {
        if (GameDownloaderManager.Current is { } downloads)
        {
            downloads.OnDone -= Downloaded;
        }

        if (GameManager.Current is { } games)
        {
            games.onStartGameCallback -= Started;
        }
    }

    private void Downloaded(GameDownloader downloader)
    {
        if (downloader.GamePackName != gameName)
        {
            return;
        }

        GameDownloaderManager.Instance!.OnDone -= Downloaded;
        LastDownload = downloader.CurrentState;
        bool installed = File.Exists(Path.Combine(Common.PATH, gameName.ToLowerInvariant(), Common.RESOURCES_MANIFEST_FILE_NAME));
        if (downloader.CurrentState != GameDownloader.emState.Completed && !installed)
        {
            Log.Warning("Sub-game " + gameName + " could not be fetched and is not installed");
            CurrentStep = Step.Idle;
            return;
        }

        CurrentStep = Step.Starting;
        GameManager games = GameManager.Instance!;
        games.onStartGameCallback += Started;
        games.StartGame(gameName);
    }

    private void Started()
    {
        GameManager.Instance!.onStartGameCallback -= Started;
        CurrentStep = Step.Idle;
        if (!SceneResourcesManager.LoadSceneAsync(sceneName, null, LoadSceneMode.Single))
        {
            Log.Error("Sub-game " + gameName + " has no scene " + sceneName);
        }
    }
}
