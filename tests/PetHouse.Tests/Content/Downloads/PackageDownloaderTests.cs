/*
 * Checks that a package download asks the server just for bundles missing on disk. The test ships
 * and launches the main pack, publishes copies of its files, then calls Run three times against
 * the same rig: nothing missing, one bundle missing, and that bundle gone from the server too. The
 * order matters, because disk state and the request log carry over from one run to the next.
 */
using Engine.Core;
using PetHouse.Content.Bundles;
using PetHouse.Content.Downloads;
using Xunit;

namespace PetHouse.Tests.Content.Downloads;

public sealed class PackageDownloaderTests : IDisposable
{
    private readonly DownloadRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Adds a fresh downloader and steps the game until it is done, whether it completed or failed;
    /// the caller checks the state.
    /// </summary>
    private PackageDownloader Run()
    {
        var downloader = new SceneObject("packages").AddComponent<PackageDownloader>();
        Assert.True(downloader.StartDownload(new List<string> { rig.BaseUrl }, new List<string> { "mainapp" }));
        Assert.True(rig.Content.StepUntil(() => downloader.IsDone));
        return downloader;
    }

    [Fact]
    public void TheMainAppFetchesOnlyItsMissingBundles()
    {
        rig.Content.ShipMainPack(1, "first");
        Assert.True(rig.Content.StepUntil(AssetBundleManager.Instance!.WaitForLaunch));
        string shipped = rig.Content.Shipped("mainapp");
        foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // Keeping the relative path makes mainapp/words available under
            // /AssetBundle/mainapp/words, the path asserted below.
            string published = Path.Combine(rig.Published, "AssetBundle", Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(published)!);
            File.Copy(file, published);
        }

        // Every bundle present: done without a request.
        Assert.Equal(PackageDownloader.emState.Completed, Run().CurrentState);
        Assert.Empty(rig.Requested());

        string words = Path.Combine(rig.Content.Persistent("mainapp"), "mainapp", "words");
        File.Delete(words);

        Assert.Equal(PackageDownloader.emState.Completed, Run().CurrentState);

        Assert.Equal(File.ReadAllBytes(Path.Combine(shipped, "mainapp", "words")), File.ReadAllBytes(words));
        // The log covers both runs so far, so one entry means the other bundles were not fetched
        // again.
        Assert.Equal(new[] { "/AssetBundle/mainapp/words" }, rig.Requested());

        // A bundle the server does not have fails the run.
        File.Delete(words);
        File.Delete(Path.Combine(rig.Published, "AssetBundle", "mainapp", "words"));
        PackageDownloader failed = Run();
        Assert.Equal(PackageDownloader.emState.Failed, failed.CurrentState);
        Assert.Equal(emErrorCode.DownloadAssetBundleFailed, failed.ErrorCode);
    }
}
