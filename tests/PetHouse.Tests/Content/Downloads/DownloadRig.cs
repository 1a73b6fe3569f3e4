using AssetBundlePacker;
using PetHouse.Content;
using PetHouse.Content.Bundles;
using PetHouse.Content.Downloads;
using PetHouse.Content.Packing;
using Servers;

namespace PetHouse.Tests.Content.Downloads;

/// <summary>
/// A headless game and the stand-ins the host starts, with the content stand-in serving a
/// folder that packs are published into with the pack builder.
/// </summary>
internal sealed class DownloadRig : IDisposable
{
    private readonly Dictionary<string, uint> versions = new(StringComparer.Ordinal);

    public DownloadRig()
    {
        Content = new ContentGame();
        Servers = StandInServers.Start();
        Directory.CreateDirectory(Published);
        Servers.Content.Publish(Published);
        Configure();
    }

    /// <summary>Restarts the game on the same folders, as the next launch of the app.</summary>
    public void Relaunch()
    {
        Content.Relaunch("1.0.0");
        Configure();
    }

    // Settings the game's start-up resets.
    private void Configure()
    {
        ContentSettings.IsNeedHotFix = true;
        Common.GetAssetBundleDownloadURLBySubGameFunc = (baseUrl, pack) => ContentServer.SubGamePackURL(baseUrl, pack, versions.GetValueOrDefault(pack, 1u));
    }

    public ContentGame Content { get; }

    public StandInServers Servers { get; }

    public ContentStandIn Stand => Servers.Content;

    public string BaseUrl => Servers.BaseOf(ContentStandIn.DefaultName);

    public string Published => Path.Combine(Content.Game.DataRoot, "published");

    public string PackFolder(string pack, uint version) => Path.Combine(Published, "game", pack, version.ToString(System.Globalization.CultureInfo.InvariantCulture), "AssetBundle");

    /// <summary>Publishes a version of a pack and makes it the one the downloaders ask for.</summary>
    public ResourcesManifest Publish(string pack, uint version, Action<PackBuilder> fill)
    {
        var builder = new PackBuilder { Version = version };
        fill(builder);
        versions[pack] = version;
        return builder.Write(PackFolder(pack, version));
    }

    public string Installed(string pack, string file) => Path.Combine(Content.Game.Folders.PersistentData, Common.ROOT_FOLDER_NAME, pack, file);

    public string Staging(string pack) => Path.Combine(Content.Game.Folders.PersistentData, Common.ROOT_FOLDER_NAME, "Cache", pack);

    /// <summary>Paths the content stand-in was asked for since the last clear.</summary>
    public List<string> Requested() => Servers.Received(ContentStandIn.DefaultName).Select(r => r.Path).ToList();

    public GameDownloaderManager Manager => GameDownloaderManager.Instance!;

    /// <summary>Queues a download of the pack and steps until its downloader has ended.</summary>
    public GameDownloader Download(string pack)
    {
        GameDownloader? ended = null;
        void Ended(GameDownloader d)
        {
            if (d.GamePackName == pack)
            {
                ended = d;
            }
        }

        Manager.OnDone += Ended;
        try
        {
            Manager.StartDownload(BaseUrl, pack);
            if (!Content.StepUntil(() => ended is not null))
            {
                throw new TimeoutException("the download of " + pack + " did not end; state " + Manager.GetDownloader(pack)?.CurrentState);
            }

            return ended!;
        }
        finally
        {
            Manager.OnDone -= Ended;
        }
    }

    /// <summary>One download of <paramref name="url"/> + <paramref name="name"/> into the folder, waited for; <paramref name="during"/> runs while it is on its way.</summary>
    public static WebRequestDownload Fetch(string url, string folder, string name, Action<WebRequestDownload>? during = null)
    {
        var download = new WebRequestDownload(url);
        download.Start(folder, name, null, null);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!download.isDone)
        {
            Xunit.Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the download did not end");
            during?.Invoke(download);
            Thread.Sleep(1);
        }

        return download;
    }

    public void Dispose()
    {
        Content.Dispose();
        Servers.Dispose();
    }
}
