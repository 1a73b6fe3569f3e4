/*
 * Installs a sample pack over HTTP from the host's own content server, then publishes a second
 * version and downloads again. The local Download function runs both passes: it posts the start to
 * the host's loop and turns the manager's completion event into a task the test can await. The
 * shared version variable decides which pack the URL names, so a pass must be prepared by writing
 * the pack and raising the number before Download is called. Installed files are compared byte for
 * byte with the published ones, and the server's request log shows what was fetched.
 */
using AssetBundlePacker;
using PetHouse.Content;
using PetHouse.Content.Bundles;
using PetHouse.Content.Downloads;
using PetHouse.Content.Packing;
using Xunit;

namespace Host.Tests;

/// <summary>The host's content stand-in serves a sub-game pack that the running game installs and then updates.</summary>
[Collection(InProcess.Name)]
public sealed class ContentDownloadTests
{
    [Fact]
    public async Task TheSamplePackInstallsAndUpdatesFromTheHostsContentStandIn()
    {
        // Declared before the host, so it is disposed after it: the folder outlives everything the
        // host may still write.
        using var data = new TempFolder("pethouse-host-");
        var options = new HostOptions { Port = HostRun.FreePort(), DataFolder = data, Headless = true, ServersPort = HostRun.FreePort() };
        await using GameHost host = await GameHost.StartAsync(options, GameBoot.Boot) ?? throw new InvalidOperationException("the host did not start");
        Servers.StandInServers servers = host.StandIns!;
        // Captured by the URL function below, which reads it when called; assigning 2 later
        // redirects the next download.
        uint version = 1;

        async Task<(GameDownloader.emState State, string Folder)> Download()
        {
            // Continuations run asynchronously so that SetResult, called from the manager's event,
            // does not run the rest of the test inside that handler.
            var ended = new TaskCompletionSource<(GameDownloader.emState, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
            host.Loop.Post(_ =>
            {
                ContentSettings.IsNeedHotFix = true;
                Common.GetAssetBundleDownloadURLBySubGameFunc = (baseUrl, pack) => ContentServer.SubGamePackURL(baseUrl, pack, version);
                GameDownloaderManager manager = GameDownloaderManager.Instance!;
                void Done(GameDownloader d)
                {
                    // The handler removes itself because the manager serves both passes; left in
                    // place, the first one would set its finished task again during the second
                    // download, and SetResult throws on that.
                    manager.OnDone -= Done;
                    ended.SetResult((d.CurrentState, Common.PATH + "/" + ContentPublishing.SamplePack));
                }

                manager.OnDone += Done;
                manager.StartDownload(ContentServer.BaseUrl, ContentPublishing.SamplePack);
            });
            return await ended.Task.WaitAsync(TimeSpan.FromSeconds(30));
        }

        (GameDownloader.emState state, string installed) = await Download();

        Assert.Equal(GameDownloader.emState.Completed, state);
        string published = ContentPublishing.PackFolder(host.ContentFolder!, ContentPublishing.SamplePack, 1);
        Assert.Equal(File.ReadAllBytes(Path.Combine(published, "sample/words")), File.ReadAllBytes(Path.Combine(installed, "sample/words")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(published, "sample/picture")), File.ReadAllBytes(Path.Combine(installed, "sample/picture")));
        // The picture was requested as a .7z archive, yet the installed file equals the published
        // plain bundle, so it was unpacked on the way in.
        Assert.Contains(servers.Received(Servers.ContentStandIn.DefaultName), r => r.Path.EndsWith("sample/picture.7z", StringComparison.Ordinal));

        // Version 2 changes the words; only they are fetched again.
        new PackBuilder { Version = 2 }
            .AddBundle("sample/words", b => b.Text("Assets/Sample/Words.txt", "hello again"))
            .AddBundle("sample/picture", b => b.Texture("Assets/Sample/Picture.png", Servers.PngPicture.Solid(8, 8, 120, 200, 160)), compressed: true)
            .Write(ContentPublishing.PackFolder(host.ContentFolder!, ContentPublishing.SamplePack, 2));
        version = 2;
        // Forgets the first pass's requests, so the list checked at the end holds the update's
        // alone.
        servers.ClearReceived();

        (state, installed) = await Download();

        Assert.Equal(GameDownloader.emState.Completed, state);
        Assert.Equal(File.ReadAllBytes(Path.Combine(ContentPublishing.PackFolder(host.ContentFolder!, ContentPublishing.SamplePack, 2), "sample/words")), File.ReadAllBytes(Path.Combine(installed, "sample/words")));
        Assert.Equal(2u, ResourcesManifest.Load(Path.Combine(installed, Common.RESOURCES_MANIFEST_FILE_NAME))!.RawData.Version);
        // Each path is cut after the version 2 prefix, so
        // "/game/sample/2/AssetBundle/sample/words" counts as "sample/words". The picture is
        // absent because its content is the same in both versions.
        Assert.Equal(
            new[] { "AssetBundle", "ResourcesManifest.cfg", "sample/words" },
            servers.Received(Servers.ContentStandIn.DefaultName).Select(r => r.Path["/game/sample/2/AssetBundle/".Length..]).Order());
    }
}
