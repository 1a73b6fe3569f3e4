/*
 * Installs, updates, cancels and resumes packs through GameDownloaderManager, with real files on
 * both ends. A test publishes a pack version into the rig's folder, may spoil or slow chosen
 * answers with ContentFault, and lets the rig step frames until the downloader ends. It then
 * compares installed files, manifests, the staging cache and the requested paths. Publishing also
 * selects the version the next download asks for, and ClearReceived has to come right before the
 * run whose requests are checked.
 */
using AssetBundlePacker;
using Engine.Bundles;
using PetHouse.Content.Bundles;
using PetHouse.Content.Downloads;
using PetHouse.Content.Packing;
using Servers;
using Xunit;

namespace PetHouse.Tests.Content.Downloads;

/// <summary>Sub-game packs installed and updated from the content stand-in, as the host starts it.</summary>
public sealed class GameDownloaderTests : IDisposable
{
    private const string Pack = "petgame";
    private readonly DownloadRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Covers the kinds of bundle the downloader treats differently: plain ones, a compressed one
    /// that is served as petgame/art.7z, and one under mainapp/, which a sub-game leaves alone.
    /// </summary>
    private static Action<PackBuilder> Version1 => b => b
        .AddBundle("petgame/words", c => c.Text("Assets/Game/Words.txt", "hello"))
        .AddBundle("petgame/art", c => c.Text("Assets/Game/Art.txt", new string('a', 3000)), compressed: true)
        .AddBundle("petgame/old", c => c.Text("Assets/Game/Old.txt", "old"))
        .AddBundle("mainapp/shared", c => c.Text("Assets/MainApp/Shared.txt", "shared"));

    /// <summary>
    /// The art keeps its 3000 characters and only the letter differs, and mainapp/shared is the
    /// same as in Version1.
    /// </summary>
    private static Action<PackBuilder> Version2 => b => b
        .AddBundle("petgame/words", c => c.Text("Assets/Game/Words.txt", "hello again"))
        .AddBundle("petgame/art", c => c.Text("Assets/Game/Art.txt", new string('b', 3000)), compressed: true)
        .AddBundle("petgame/new", c => c.Text("Assets/Game/New.txt", "new"))
        .AddBundle("mainapp/shared", c => c.Text("Assets/MainApp/Shared.txt", "shared"));

    /// <summary>
    /// Reads the unpacked bundle, which the builder leaves in the published folder even for a
    /// compressed one, so it can be compared directly with the installed file.
    /// </summary>
    private byte[] Published(uint version, string bundle) => File.ReadAllBytes(Path.Combine(rig.PackFolder(Pack, version), bundle));

    /// <summary>
    /// Random letters keep a bundle large even if it gets compressed, and the fixed seed gives the
    /// same text on each call. The upper bound of Next is exclusive, so 'z' + 1 lets z occur.
    /// </summary>
    private static string Noise(int length)
    {
        var random = new Random(3);
        return new string(Enumerable.Range(0, length).Select(_ => (char)random.Next('a', 'z' + 1)).ToArray());
    }

    private byte[] Bytes(string bundle) => File.ReadAllBytes(rig.Installed(Pack, bundle));

    [Fact]
    public void APackInstallsThenUpdatesFromTheHostsContentStandIn()
    {
        rig.Publish(Pack, 1, Version1);

        GameDownloader first = rig.Download(Pack);

        Assert.Equal(GameDownloader.emState.Completed, first.CurrentState);
        Assert.Equal(1f, first.CurrentProgress);
        Assert.Equal(Published(1, "petgame/art"), Bytes("petgame/art"));
        Assert.Equal(Published(1, "petgame/words"), Bytes("petgame/words"));
        // The archive is only a means of transport and must be gone once it has been unpacked.
        Assert.False(File.Exists(rig.Installed(Pack, "petgame/art.7z")));
        Assert.False(File.Exists(rig.Installed(Pack, "mainapp/shared")));
        Assert.Equal(1u, ResourcesManifest.Load(rig.Installed(Pack, Common.RESOURCES_MANIFEST_FILE_NAME))!.RawData.Version);
        Assert.False(Directory.Exists(rig.Staging(Pack)));
        Assert.Contains("/game/petgame/1/AssetBundle/petgame/art.7z", rig.Requested());

        // Version 2 changes two bundles, drops one and adds one.
        rig.Publish(Pack, 2, Version2);
        rig.Servers.ClearReceived();

        GameDownloader second = rig.Download(Pack);

        Assert.Equal(GameDownloader.emState.Completed, second.CurrentState);
        Assert.Equal(Published(2, "petgame/words"), Bytes("petgame/words"));
        Assert.Equal(Published(2, "petgame/art"), Bytes("petgame/art"));
        Assert.True(File.Exists(rig.Installed(Pack, "petgame/new")));
        Assert.False(File.Exists(rig.Installed(Pack, "petgame/old")));
        Assert.Equal(2u, ResourcesManifest.Load(rig.Installed(Pack, Common.RESOURCES_MANIFEST_FILE_NAME))!.RawData.Version);
        // Both sides are sorted because the order of the downloads is not part of the check.
        // Cutting the prefix turns "/game/petgame/2/AssetBundle/petgame/new" into "petgame/new".
        // As the lists must match exactly, a bundle fetched twice, or a request for
        // mainapp/shared, would fail here.
        Assert.Equal(
            new[] { "ResourcesManifest.cfg", "AssetBundle", "petgame/art.7z", "petgame/new", "petgame/words" }.Order(),
            rig.Requested().Select(p => p["/game/petgame/2/AssetBundle/".Length..]).Order());

        // Nothing changed: only the manifests are fetched.
        rig.Servers.ClearReceived();
        Assert.Equal(GameDownloader.emState.Completed, rig.Download(Pack).CurrentState);
        Assert.Equal(2, rig.Requested().Count);
    }

    [Fact]
    public void AListedBundleWhoseFileIsMissingIsDownloadedAgain()
    {
        rig.Publish(Pack, 1, Version1);
        rig.Download(Pack);
        // The installed manifest still lists this bundle with the right version, so comparing
        // manifests alone would find nothing to fetch; the missing file itself has to be noticed.
        File.Delete(rig.Installed(Pack, "petgame/words"));
        rig.Servers.ClearReceived();

        Assert.Equal(GameDownloader.emState.Completed, rig.Download(Pack).CurrentState);

        Assert.Equal(Published(1, "petgame/words"), Bytes("petgame/words"));
        Assert.Contains("/game/petgame/1/AssetBundle/petgame/words", rig.Requested());
    }

    /// <summary>
    /// Pairs of a fault and the served file it hits. Both the plain and the compressed path are
    /// covered, since an archive has to be unpacked before its bundle can be installed.
    /// </summary>
    public static TheoryData<string, string> SpoiledAnswers => new()
    {
        { "wrong length", "petgame/words" },
        { "other range", "petgame/words" },
        { "damaged", "petgame/words" },
        { "damaged", "petgame/art.7z" },
        { "wrong length", "petgame/art.7z" },
        { "cut", "petgame/art.7z" },
        { "longer", "petgame/words" },
    };

    [Theory]
    [MemberData(nameof(SpoiledAnswers))]
    public void ASpoiledBundleFailsTheUpdateKeepsTheOldFileAndIsNotCached(string spoil, string file)
    {
        rig.Publish(Pack, 1, Version1);
        rig.Download(Pack);
        byte[] oldWords = Bytes("petgame/words");
        byte[] oldArt = Bytes("petgame/art");
        rig.Publish(Pack, 2, Version2);
        // "cut" has no arm of its own and reaches the default one. "wrong length" and "longer"
        // share one kind of fault, with a negative and a positive number.
        ContentFault fault = spoil switch
        {
            "wrong length" => ContentFault.WrongLength(-7),
            "other range" => ContentFault.OtherRange(3),
            "damaged" => ContentFault.Damaged(),
            "longer" => ContentFault.WrongLength(4096),
            _ => ContentFault.CutAfter(40),
        };
        // Set for five matching answers, so that the fault is not used up if the downloader asks
        // for the file again within the same run. ClearFaults below removes what is left.
        rig.Stand.FailNext(fault with { FileEndsWith = file }, 5);

        GameDownloader run = rig.Download(Pack);

        Assert.Equal(GameDownloader.emState.Failed, run.CurrentState);
        Assert.Equal(emErrorCode.DownloadAssetBundleFailed, run.ErrorCode);
        // Faults name the served file, while installed files and cache entries go by the bundle:
        // "petgame/art.7z" becomes "petgame/art".
        string bundle = file.Replace(".7z", string.Empty, StringComparison.Ordinal);
        Assert.Equal(bundle == "petgame/words" ? oldWords : oldArt, Bytes(bundle));
        Assert.False(File.Exists(rig.Installed(Pack, bundle + ".unpack")));
        // The installed manifest must stay at version 1 after a failed update, because the files
        // on disk are not all those of version 2.
        Assert.Equal(1u, ResourcesManifest.Load(rig.Installed(Pack, Common.RESOURCES_MANIFEST_FILE_NAME))!.RawData.Version);

        // The bundles that arrived whole are cached and skipped by the next attempt; the spoiled one is not.
        var cache = new DownloadCache();
        // The staging folder outlives a failed run, unlike a completed one, and its cache file
        // carries the progress over to the next attempt.
        Assert.True(cache.Load(Path.Combine(rig.Staging(Pack), Common.DOWNLOADCACHE_FILE_NAME)));
        Assert.False(cache.IsExist(bundle));
        Assert.True(cache.IsExist("petgame/new"));
        rig.Stand.ClearFaults();
        rig.Servers.ClearReceived();

        Assert.Equal(GameDownloader.emState.Completed, rig.Download(Pack).CurrentState);

        Assert.DoesNotContain("/game/petgame/2/AssetBundle/petgame/new", rig.Requested());
        Assert.Equal(Published(2, bundle), Bytes(bundle));
    }

    /// <summary>
    /// Three shapes of bad name: one that climbs at once, one that is rooted, and one that starts
    /// like a valid bundle. In the last, the first ".." only cancels "petgame" and the second
    /// leaves the pack folder.
    /// </summary>
    [Theory]
    [InlineData("../escaped")]
    [InlineData("/tmp/pethouse-absolute")]
    [InlineData("petgame/../../escaped")]
    public void AManifestNamingAPathOutsideThePackIsRefused(string name)
    {
        ResourcesManifest manifest = rig.Publish(Pack, 1, Version1);
        string folder = rig.PackFolder(Pack, 1);
        // The name has to be in both manifests. If only the engine's manifest had it, the run
        // would fail because the bundle is unlisted, and the path check would not be what is
        // tested.
        manifest.RawData.AssetBundles[name] = new ResourcesManifestRawData.AssetBundle { AssetBundleName = name, Size = 3 };
        manifest.RawData.Save(Path.Combine(folder, Common.RESOURCES_MANIFEST_FILE_NAME));
        AssetBundleManifest engine = Common.LoadMainManifestByPath(Path.Combine(folder, Common.MAIN_MANIFEST_FILE_NAME))!;
        // Rebuilds the engine's manifest from its own names and hashes, without dependencies, and
        // adds the bad entry at the end.
        File.WriteAllBytes(Path.Combine(folder, Common.MAIN_MANIFEST_FILE_NAME), AssetBundleWriter.ManifestBundle(
            engine.GetAllAssetBundles().Select(b => new AssetBundleManifestEntry(b, engine.GetAssetBundleHash(b), Array.Empty<string>()))
                .Append(new AssetBundleManifestEntry(name, new Hash128(1, 2), Array.Empty<string>()))));
        File.WriteAllText(Path.Combine(rig.Published, "escaped"), "bad");

        GameDownloader run = rig.Download(Pack);

        Assert.Equal(GameDownloader.emState.Failed, run.CurrentState);
        string assetBundleRoot = Path.Combine(rig.Content.Game.Folders.PersistentData, Common.ROOT_FOLDER_NAME);
        // The pack is installed one level below this root, so "../escaped" and
        // "petgame/../../escaped" would both land here.
        Assert.False(File.Exists(Path.Combine(assetBundleRoot, "escaped")));
        Assert.False(File.Exists("/tmp/pethouse-absolute"));
        // The refusal must come before any transfer, so not even a request for the name may show
        // up.
        Assert.DoesNotContain(rig.Requested(), p => p.Contains("escaped", StringComparison.Ordinal) || p.Contains("absolute", StringComparison.Ordinal));
        // One bad entry fails the run, but the good bundles are still installed.
        Assert.True(File.Exists(rig.Installed(Pack, "petgame/words")));
    }

    [Fact]
    public void ABundleTheResourcesManifestDoesNotListFailsTheRunInsteadOfHanging()
    {
        rig.Publish(Pack, 1, Version1);
        string folder = rig.PackFolder(Pack, 1);
        AssetBundleManifest engine = Common.LoadMainManifestByPath(Path.Combine(folder, Common.MAIN_MANIFEST_FILE_NAME))!;
        // Only the engine's manifest gets the extra name, so the downloader meets a bundle for
        // which the resources manifest has no entry.
        File.WriteAllBytes(Path.Combine(folder, Common.MAIN_MANIFEST_FILE_NAME), AssetBundleWriter.ManifestBundle(
            engine.GetAllAssetBundles().Select(b => new AssetBundleManifestEntry(b, engine.GetAssetBundleHash(b), Array.Empty<string>()))
                .Append(new AssetBundleManifestEntry("petgame/unlisted", new Hash128(1, 2), Array.Empty<string>()))));

        // The rig throws a TimeoutException when the downloader does not end within StepUntil's
        // limit, which is how a hang would show.
        GameDownloader run = rig.Download(Pack);

        Assert.Equal(GameDownloader.emState.Failed, run.CurrentState);
        Assert.Equal(emErrorCode.DownloadAssetBundleFailed, run.ErrorCode);
        Assert.True(File.Exists(rig.Installed(Pack, "petgame/words")));
        Assert.DoesNotContain(rig.Requested(), p => p.EndsWith("unlisted", StringComparison.Ordinal));
    }

    [Fact]
    public void AnInstalledManifestNamingAPathOutsideThePackDeletesNothingThere()
    {
        rig.Publish(Pack, 1, Version1);
        rig.Download(Pack);
        string installedManifest = rig.Installed(Pack, Common.MAIN_MANIFEST_FILE_NAME);
        AssetBundleManifest engine = Common.LoadMainManifestByPath(installedManifest)!;
        // This changes the installed manifest, not the published one. Version 2 does not list
        // "../victim", so to the update it looks like a dropped bundle whose file should be
        // deleted, just like petgame/old.
        File.WriteAllBytes(installedManifest, AssetBundleWriter.ManifestBundle(
            engine.GetAllAssetBundles().Select(b => new AssetBundleManifestEntry(b, engine.GetAssetBundleHash(b), Array.Empty<string>()))
                .Append(new AssetBundleManifestEntry("../victim", new Hash128(1, 2), Array.Empty<string>()))));
        string victim = Path.Combine(rig.Content.Game.Folders.PersistentData, Common.ROOT_FOLDER_NAME, "victim");
        File.WriteAllText(victim, "keep me");
        rig.Publish(Pack, 2, Version2);

        Assert.Equal(GameDownloader.emState.Completed, rig.Download(Pack).CurrentState);

        Assert.Equal("keep me", File.ReadAllText(victim));
        // Shows that the clean-up of dropped bundles did run, so the victim did not survive merely
        // because nothing was deleted.
        Assert.False(File.Exists(rig.Installed(Pack, "petgame/old")));
    }

    [Fact]
    public void TwoRequestsForOnePackRunOneAfterTheOther()
    {
        rig.Publish(Pack, 1, Version1);
        // Slowing one bundle keeps the first run busy, giving the second request a chance to
        // overlap with it.
        rig.Stand.FailNext(ContentFault.Slow(200, TimeSpan.FromMilliseconds(30)) with { FileEndsWith = "petgame/words" });
        var states = new List<GameDownloader.emState>();
        rig.Manager.OnUpdate += d =>
        {
            // OnUpdate can report the same state many times, so only changes are kept. The two
            // runs stay apart in the list because the Completed of the first is followed by the
            // VerifyURL of the second.
            if (states.Count == 0 || states[^1] != d.CurrentState)
            {
                states.Add(d.CurrentState);
            }
        };
        rig.Manager.StartDownload(rig.BaseUrl, Pack);
        rig.Manager.StartDownload(rig.BaseUrl, Pack);

        Assert.True(rig.Content.StepUntil(() => states.Count(s => s == GameDownloader.emState.Completed) == 2), string.Join(",", states));

        GameDownloader.emState[] run = { GameDownloader.emState.VerifyURL, GameDownloader.emState.DownloadManifeset, GameDownloader.emState.DownloadAssetBundle, GameDownloader.emState.CopyCacheFile, GameDownloader.emState.Dispose, GameDownloader.emState.Completed };
        // Runs that overlapped would mix their states, so the exact sequence twice over proves
        // that the second waited for the first.
        Assert.Equal(run.Concat(run), states);
        // Two manifests in each of two runs make 4. The engine's manifest is itself a file called
        // AssetBundle, and bundle paths go on after that folder name, so they do not match.
        Assert.Equal(4, rig.Requested().Count(p => p.EndsWith("Manifest.cfg", StringComparison.Ordinal) || p.EndsWith("/AssetBundle", StringComparison.Ordinal)));
    }

    [Fact]
    public void AtMostFivePacksDownloadAtOnceAndEveryOneEnds()
    {
        // Seven packs are two more than may run at once, so some have to wait in the queue.
        string[] packs = Enumerable.Range(1, 7).Select(i => "game" + i).ToArray();
        foreach (string pack in packs)
        {
            rig.Publish(pack, 1, b => b.AddBundle(pack + "/words", c => c.Text("Assets/" + pack + ".txt", pack)));
            // Without the delay a small pack could finish before the others start, and the limit
            // might not be reached.
            rig.Stand.FailNext(ContentFault.Slow(20, TimeSpan.FromMilliseconds(20)) with { FileEndsWith = pack + "/words" });
        }

        int most = 0;
        foreach (string pack in packs)
        {
            rig.Manager.StartDownload(rig.BaseUrl, pack);
        }

        Assert.True(rig.Content.StepUntil(() =>
        {
            // The condition is evaluated before each frame, which makes it a place to sample the
            // highest count seen.
            most = Math.Max(most, rig.Manager.DownloadingCount);
            return packs.All(p => File.Exists(rig.Installed(p, p + "/words"))) && rig.Manager.QueuedCount == 0 && rig.Manager.DownloadingCount == 0;
        }));

        // Equality checks both directions: the limit is never seen exceeded, and it is really
        // used.
        Assert.Equal(5, most);
    }

    [Fact]
    public void CancellingMidTransferCountsNothingCompleteAndTheNextRunResumes()
    {
        rig.Publish(Pack, 1, b => b
            .AddBundle("petgame/big", c => c.Text("Assets/Game/Big.txt", Noise(100_000)))
            .AddBundle("petgame/after", c => c.Text("Assets/Game/After.txt", "after")));
        rig.Stand.FailNext(ContentFault.Slow(2000, TimeSpan.FromMilliseconds(10)) with { FileEndsWith = "petgame/big" });
        rig.Manager.StartDownload(rig.BaseUrl, Pack);
        // Waits until more than 10,000 has been counted, well short of a bundle made from 100,000
        // characters, so the cancel falls in the middle of the transfer.
        Assert.True(rig.Content.StepUntil(() => rig.Manager.GetDownloader(Pack) is { CurrentStateCompleteValue: > 10_000 }));

        rig.Manager.CancelDownload(Pack);
        GameDownloader cancelled = rig.Manager.GetDownloader(Pack)!;

        Assert.Equal(GameDownloader.emState.Cancel, cancelled.CurrentState);
        Assert.True(cancelled.IsDone);
        Assert.False(File.Exists(rig.Installed(Pack, "petgame/big")));
        // Load returns false when there is no usable cache file: a cancelled run must not have
        // recorded the partial bundle as complete.
        Assert.False(new DownloadCache().Load(Path.Combine(rig.Staging(Pack), Common.DOWNLOADCACHE_FILE_NAME)));
        // The partial file is waited for and not asserted at once, as it may only be in place some
        // time after CancelDownload has returned. The next run resumes from it.
        Assert.True(rig.Content.StepUntil(() => File.Exists(rig.Installed(Pack, "petgame/big.download"))));

        // The cancelled run starts no further bundle.
        rig.Content.Game.Step(30);
        // Frames and real time both have to pass, so that a bundle started by mistake would have
        // the chance to show up in the checks below.
        Thread.Sleep(300);
        Assert.False(File.Exists(rig.Installed(Pack, "petgame/after")));
        Assert.DoesNotContain(rig.Requested(), p => p.EndsWith("petgame/after", StringComparison.Ordinal));

        rig.Servers.ClearReceived();
        Assert.Equal(GameDownloader.emState.Completed, rig.Download(Pack).CurrentState);

        Assert.Equal(Published(1, "petgame/big"), Bytes("petgame/big"));
        // A range other than "bytes=0-" proves that the download went on from an offset; requests
        // without the header are passed over.
        Assert.Contains(rig.Servers.Received(ContentStandIn.DefaultName), r => r.Header("Range") is { } range && range != "bytes=0-");
    }

    [Fact]
    public void AnInstallCutMidBundleIsResumedByTheManagerOfTheNextLaunch()
    {
        rig.Publish(Pack, 1, b => b
            .AddBundle("petgame/big", c => c.Text("Assets/Game/Big.txt", Noise(100_000)))
            .AddBundle("petgame/after", c => c.Text("Assets/Game/After.txt", "after")));
        rig.Stand.FailNext(ContentFault.CutAfter(30_000) with { FileEndsWith = "petgame/big" });

        Assert.Equal(GameDownloader.emState.Failed, rig.Download(Pack).CurrentState);
        Assert.False(File.Exists(rig.Installed(Pack, "petgame/big")));
        Assert.True(File.Exists(rig.Installed(Pack, "petgame/big.download")));

        // The restart replaces the manager, so whatever the next run knows about the partial file
        // must come from disk. The rig keeps its table of versions, so the same pack version is
        // asked for again.
        rig.Relaunch();
        rig.Servers.ClearReceived();

        Assert.Equal(GameDownloader.emState.Completed, rig.Download(Pack).CurrentState);
        Assert.Equal(Published(1, "petgame/big"), Bytes("petgame/big"));
        // The answer was cut after 30,000 bytes, with offsets counted from 0, so the first missing
        // byte is number 30000.
        Assert.Contains(rig.Servers.Received(ContentStandIn.DefaultName), r => r.Header("Range") == "bytes=30000-");
    }

    [Fact]
    public void TheSizeCheckAddsUpWhatAnUpdateWouldFetchAndInstallsNothing()
    {
        ResourcesManifest manifest = rig.Publish(Pack, 1, Version1);
        rig.Manager.StartCheckDownloadSize(rig.BaseUrl, Pack);
        // The size check ends in a downloader that is done, and it stays available from the
        // manager so that its total can be read.
        Assert.True(rig.Content.StepUntil(() => rig.Manager.GetDownloader(Pack) is { IsDone: true }));
        GameDownloader check = rig.Manager.GetDownloader(Pack)!;

        // The bundle shared with the main app is not counted: a sub-game never fetches it.
        long expected = new[] { "petgame/words", "petgame/old" }.Sum(n => manifest.Find(n)!.Size) + manifest.Find("petgame/art")!.CompressSize;
        // The compressed art counts with the size of its archive, which is what would travel, and
        // the plain bundles with their full size.
        Assert.Equal(expected, check.TotalSize);
        Assert.False(File.Exists(rig.Installed(Pack, "petgame/words")));
        Assert.Equal(0, rig.Manager.DownloadingCount);
    }
}
