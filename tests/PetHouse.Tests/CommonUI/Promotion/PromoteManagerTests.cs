/*
 * Tests the promotion service end to end: its entry and interstitial requests, the report queue,
 * the picture cache and the naming of cached videos. Most tests create a PromoteFixture, set the
 * server's answers or faults, call Start and then step frames with Pump until the service has
 * reacted. Answers that matter from the first request have to be set before Start, because the
 * work loop begins asking there. Tests about the cache answer the entry request with act 0, so
 * that no entry icons are downloaded beside the picture under test. The report queue is static and
 * is also saved in Preferences, which is how it outlives a restart.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Storage;
using PetHouse.CommonUI.Promotion;
using PetHouse.Framework;
using Servers;
using Xunit;

namespace PetHouse.Tests.CommonUI.Promotion;

public sealed class PromoteManagerTests
{
    /// <summary>
    /// The app id the service sends in its bodies; the report signature is computed over the body
    /// followed by this text.
    /// </summary>
    private const string Package = "com.pethouse.game";

    [Fact]
    public void TheServiceAsksForEntryIconsAndAnInterstitialWithTheExactBodies()
    {
        using var f = new PromoteFixture();
        PromoteManager service = f.Start();
        // Null means the event has not been raised yet, which a plain bool could not tell from a
        // raise with false.
        bool? finished = null;
        service.OnMoreGameEntryDataFinished += hasData => finished = hasData;

        Assert.True(f.Pump(() => f.InterstitialRequests.Count == 1 && finished is not null));

        Assert.Equal("{\"channel\":\"GOOGLE_PLAY\",\"appId\":\"com.pethouse.game\",\"language\":\"EN\"}", f.EntryRequests.Single().BodyText);
        Assert.Equal("application/json;charset=utf-8", f.EntryRequests.Single().Header("Content-Type"));
        // Entry requests go out unsigned, unlike the reports further down.
        Assert.Null(f.EntryRequests.Single().Header("sign"));

        // Anchored at both ends, so the order of the fields and the absence of others are checked
        // too. Only the launch time may vary.
        Match body = Regex.Match(f.InterstitialRequests.Single().BodyText,
            "^\\{\"appId\":\"com.pethouse.game\",\"channel\":\"GOOGLE_PLAY\",\"deviceType\":\"IOS\",\"landOrPort\":\"LAND\",\"language\":\"EN\"," +
            "\"udid\":\"00000000-0000-4000-8000-000000000001\",\"launchTime\":([0-9.]+),\"installList\":\\[\\]\\}$");
        Assert.True(body.Success, f.InterstitialRequests.Single().BodyText);
        double launch = double.Parse(body.Groups[1].Value, CultureInfo.InvariantCulture);
        // The game's clock starts at 09:00 UTC on this day; the launch time is sent as
        // milliseconds since 1970. The range allows for the frames stepped while waiting.
        double started = (new DateTime(2026, 3, 2, 9, 0, 0) - new DateTime(1970, 1, 1)).TotalMilliseconds;
        Assert.InRange(launch, started - 1000, started + 60_000);

        Assert.True(finished);
        Assert.True(service.isMoreGameEnabled);
        Assert.True(QVChannelUtils.IsAllowMoreGame());
        Assert.Equal(2, service.mMoreGameEntryDataList!.Length);
    }

    /// <summary>
    /// A missing act is treated like 0. Act 1 with an empty list still raises the event with true,
    /// but more games stay disabled because there is nothing to show.
    /// </summary>
    [Theory]
    [InlineData("{\"act\":0,\"msg\":\"off\"}", false)]
    [InlineData("{\"msg\":\"no act\"}", false)]
    [InlineData("{\"act\":1,\"msg\":\"ok\",\"data\":{\"appInfo\":[]}}", true)]
    public void AnAnswerWithAct0Or1EndsTheEntryRequestsForTheRun(string answer, bool raisedWithData)
    {
        using var f = new PromoteFixture();
        f.Promotion.EntryAnswer = () => answer;
        // Interstitials are asked for again on every pass when the answer is act 0, which makes
        // their count usable as a counter of passes.
        f.Promotion.InterstitialAnswer = () => "{\"act\":0,\"msg\":\"none\"}";
        PromoteManager service = f.Start();
        bool? finished = null;
        service.OnMoreGameEntryDataFinished += hasData => finished = hasData;

        // Three passes of the work loop: the entry icons are asked for in the first only.
        Assert.True(f.Pump(() => f.InterstitialRequests.Count >= 3));

        Assert.Single(f.EntryRequests);
        Assert.Equal(raisedWithData, finished);
        Assert.False(service.isMoreGameEnabled);
        Assert.False(QVChannelUtils.IsAllowMoreGame());
    }

    [Fact]
    public void AnotherActIsIgnoredAndAskedAgainNextPass()
    {
        using var f = new PromoteFixture();
        f.Promotion.EntryAnswer = () => "{\"act\":2,\"msg\":\"later\"}";
        PromoteManager service = f.Start();

        Assert.True(f.Pump(() => f.EntryRequests.Count >= 2));
        // Act 2 neither finishes the fetch nor fails it, so the next pass asks again.
        Assert.False(service.isMoreGameEntryDataFetchFinished);

        // Null brings back the server's default answer with icons, and the loop picks it up
        // without a restart.
        f.Promotion.EntryAnswer = null;
        Assert.True(f.Pump(() => service.isMoreGameEnabled));
    }

    [Fact]
    public void AReportGoesOutWithTheExactBodyAndThePackageSignature()
    {
        // With this offset the clock's 09:00 UTC shows up as 17:00 in localTime and as +08:00 in
        // localTimeZone.
        using var f = new PromoteFixture(TimeSpan.FromHours(8));
        PromoteManager service = f.Start();

        service.ReportAd("com.example.puzzle", MoreGame.C.AD_ACTION_SHOW, "http://pics/p1.png", MoreGame.C.AD_SOURCE_INNER,
            MoreGame.C.AD_SHOW_TYPE_INTER, MoreGame.C.AD_SOURCE_INNER, string.Empty, string.Empty, string.Empty, "http://pics/p1.png");

        // The server records a report before the service has handled the reply, so the wait also
        // covers the queue becoming empty.
        Assert.True(f.Pump(() => f.Reports.Count == 1 && PromoteManager.mReportLog.Count == 0));
        ReceivedRequest report = f.Reports.Single();
        Assert.Matches(
            "^\\{\"udid\":\"00000000-0000-4000-8000-000000000001\",\"appId\":\"com.pethouse.game\",\"promoteAppId\":\"com.example.puzzle\"," +
            "\"deviceType\":\"IOS\",\"channel\":\"GOOGLE_PLAY\",\"version\":\"1.0.0\",\"actionType\":\"show\",\"adSource\":\"inner\"," +
            "\"adShowType\":\"inter\",\"entranceSource\":\"\",\"pictureId\":\"http://pics/p1.png\",\"videoName\":\"\",\"videoId\":\"\"," +
            "\"pictureName\":\"http://pics/p1.png\",\"adLocation\":\"inner\",\"localTime\":\"2026-03-02 17:0\\d:\\d\\d\",\"localTimeZone\":\"\\+08:00\"\\}$",
            report.BodyText);
        // The signature is the lower-case hex MD5 of the body plus the package name. It is
        // computed from the text as received, so a change in field order or spacing between
        // signing and sending would break it.
        string expected = Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(report.BodyText + Package)));
        Assert.Equal(expected, report.Header("sign"));
        Assert.Equal(string.Empty, Preferences.GetString(PromoteManager.MORE_GAME_REPORT_EVENT));
    }

    /// <summary>
    /// Minutes are dropped towards zero: 5:30 becomes +05:00 and -3:30 becomes -03:00, not -04:00.
    /// </summary>
    [Theory]
    [InlineData(8, 0, "+08:00")]
    [InlineData(0, 0, "+00:00")]
    [InlineData(5, 30, "+05:00")]
    [InlineData(-3, -30, "-03:00")]
    [InlineData(-10, 0, "-10:00")]
    public void TheTimeZoneIsWholeHoursWithASign(int hours, int minutes, string expected) =>
        Assert.Equal(expected, Report.TimeZoneText(new TimeSpan(hours, minutes, 0)));

    [Fact]
    public void AFailedReportStaysQueuedAndIsSentLaterAlsoAfterARestart()
    {
        using var f = new PromoteFixture();
        // Set before Start so that no report can get through during the first run.
        f.Servers.FailAlways(PromoTrackingStandIn.DefaultName, EndpointFault.Status(500));
        PromoteManager service = f.Start();
        service.ReportAd("com.example.farm", "click", "pic", "inner", "inter", "inner", string.Empty, string.Empty, string.Empty, "pic");
        string record = PromoteManager.mReportLog.Single();

        // Each queued record is saved with "+++" after it. Waiting for the saved text as well as
        // the request makes sure the queue is on disk before the restart.
        Assert.True(f.Pump(() => f.Reports.Count >= 1 && Preferences.GetString(PromoteManager.MORE_GAME_REPORT_EVENT) == record + "+++"));
        Assert.Equal(record, PromoteManager.mReportLog.Single());

        f.Harness.Restart();
        f.Servers.ClearFaults();
        // Taken after the restart and before the new start, so only requests of the second run can
        // raise the count.
        int before = f.Reports.Count;
        f.Harness.BuildScene("Empty", _ => { });
        f.Start();

        Assert.True(f.Pump(() => f.Reports.Count > before && PromoteManager.mReportLog.Count == 0));
        // The body is the saved record unchanged, so a late report still carries the local time of
        // its event, not that of the sending.
        Assert.Equal(record, f.Reports[^1].BodyText);
        Assert.Equal(string.Empty, Preferences.GetString(PromoteManager.MORE_GAME_REPORT_EVENT));
    }

    [Fact]
    public void ASavedQueueReadsBackItsEventsAndDropsEmptyPieces()
    {
        using var f = new PromoteFixture();
        // Keeps the server failing, otherwise the restored events could be sent and leave the
        // queue before it is compared.
        f.Servers.FailAlways(PromoTrackingStandIn.DefaultName, EndpointFault.Status(503));
        // Six plus signs are two separators with nothing between them; that empty piece and the
        // one after the last separator are dropped.
        Preferences.SetString(PromoteManager.MORE_GAME_REPORT_EVENT, "{\"a\":1}++++++{\"b\":2}+++");

        f.Start();

        Assert.Equal(new[] { "{\"a\":1}", "{\"b\":2}" }, PromoteManager.mReportLog);
    }

    [Fact]
    public void TwoPictureUrlsThatEndInTheSameNameGetTwoCacheFiles()
    {
        using var f = new PromoteFixture();
        // Different solid colours, so that a mix-up of the two files shows in the pixels and not
        // only in the paths.
        f.Promotion.Files["a/icon.png"] = PngPicture.Solid(96, 96, 255, 0, 0);
        f.Promotion.Files["b/icon.png"] = PngPicture.Solid(96, 96, 0, 0, 255);
        string urlA = f.Promotion.FileUrl("a/icon.png");
        string urlB = f.Promotion.FileUrl("b/icon.png");
        f.Promotion.EntryAnswer = () => PromotionStandIn.EntryAnswerOf(("A", urlA, "market://details?id=a", "ad"), ("B", urlB, "market://details?id=b", string.Empty));
        PromoteManager service = f.Start();

        Assert.True(f.Pump(() => service.mCachedTextures.Count == 2));

        string fileA = service.mCachedTextures[urlA];
        string fileB = service.mCachedTextures[urlB];
        // Both URLs end in icon.png, so a cache name taken from the last segment alone would let
        // one picture overwrite the other.
        Assert.NotEqual(fileA, fileB);
        Assert.True(File.Exists(fileA) && File.Exists(fileB));
        Assert.StartsWith(PromoteManager.ImageRoot, fileA);
        Assert.Equal(255, service.GetTexture(urlA)!.GetPixel32(10, 10).R);
        Assert.Equal(255, service.GetTexture(urlB)!.GetPixel32(10, 10).B);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFetchedPictureIsCachedAsServedAndOneThatDoesNotDecodeIsNot(bool decodes)
    {
        using var f = new PromoteFixture();
        f.Promotion.EntryAnswer = () => "{\"act\":0}";
        byte[] served = decodes ? PngPicture.Solid(96, 96, 0, 0, 255) : Encoding.UTF8.GetBytes("not a picture");
        f.Promotion.Files["icon.png"] = served;
        string url = f.Promotion.FileUrl("icon.png");
        // A concurrent queue, because log messages may come from other threads than the test's.
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Engine.Logging.Log.MessageHandler listen = (text, _, level) =>
        {
            if (level == Engine.Logging.LogLevel.Error)
            {
                errors.Enqueue(text);
            }
        };
        // The event is static: without the removal in the finally block this listener would go on
        // collecting errors from later tests.
        Engine.Logging.Log.MessageReceived += listen;
        try
        {
            PromoteManager service = f.Start();
            // The first ask finds nothing cached, returns null and starts the download; the
            // picture is available to a later ask.
            Assert.Null(service.GetTexture(url, true));

            if (decodes)
            {
                Assert.True(f.Pump(() => service.mCachedTextures.ContainsKey(url)));
                // The cache holds the served bytes themselves, not a picture encoded again after
                // decoding.
                Assert.Equal(served, File.ReadAllBytes(service.mCachedTextures[url]));
                Assert.DoesNotContain(url, service.mDownloading);
                Assert.Equal(255, service.GetTexture(url)!.GetPixel32(10, 10).B);
            }
            else
            {
                // The logged error naming the URL is the sign that the bad answer has been
                // handled; there is no cache entry to wait for.
                Assert.True(f.Pump(() => errors.Any(e => e.Contains(url, StringComparison.Ordinal))));
                // Two more frames, so that a cache write following the error would be caught by
                // the checks below.
                f.Harness.Step(2, TestFrame.Time);
                Assert.Empty(service.mCachedTextures);
                Assert.False(Directory.Exists(PromoteManager.ImageRoot) && Directory.EnumerateFiles(PromoteManager.ImageRoot).Any());
                // After a picture that does not decode, the URL stays in mDownloading, whereas a
                // success takes it out.
                Assert.Contains(url, service.mDownloading);
            }
        }
        finally
        {
            Engine.Logging.Log.MessageReceived -= listen;
        }
    }

    [Fact]
    public void TheImageIndexKeepsFreshFilesAndDropsForeignOrBrokenLines()
    {
        using var f = new PromoteFixture();
        string root = PromoteManager.ImageRoot;
        Directory.CreateDirectory(root);
        string good = Path.Combine(root, "good.png");
        File.WriteAllBytes(good, PngPicture.Solid(80, 80, 0, 255, 0));
        string outside = Path.Combine(f.Harness.Folders.PersistentData, "secret.txt");
        File.WriteAllText(outside, "not a picture");
        // Four index lines of the form url|path: a good one, one with an extra bar in the URL, one
        // whose file exists but lies outside the image folder, and one whose file is gone. Only
        // the first may survive.
        Preferences.SetString(PromoteManager.CACHE_KEY,
            "http://a/x.png|" + good + "\nhttp://a|b.png|" + good + "\nhttp://a/y.png|" + outside + "\nhttp://a/z.png|" + Path.Combine(root, "gone.png") + "\n");
        f.Promotion.EntryAnswer = () => "{\"act\":0}";

        PromoteManager service = f.Start();

        Assert.Equal(new[] { "http://a/x.png" }, service.mCachedTextures.Keys);
        // Loading also writes the cleaned index back, so the dropped lines do not return at the
        // next start.
        Assert.Equal("http://a/x.png|" + good + "\n", Preferences.GetString(PromoteManager.CACHE_KEY));
    }

    /// <summary>
    /// The limit is inclusive: at exactly 86,400 seconds the file is still used, one second later
    /// it is not.
    /// </summary>
    [Theory]
    [InlineData(24 * 3600, true)]
    [InlineData(24 * 3600 + 1, false)]
    public void ACachedPictureIsReadFromDiskFor24Hours(int ageSeconds, bool fromDisk)
    {
        using var f = new PromoteFixture();
        f.Promotion.EntryAnswer = () => "{\"act\":0}";
        PromoteManager service = f.Start();
        const string url = "http://127.0.0.1:1/never.png";
        CachePicture(service, url, "aged.png", TimeSpan.FromSeconds(ageSeconds), green: 255);

        // No frame is stepped between writing the file and asking, so the game's clock has not
        // moved and the age is exact to the second.
        bool read = service.GetTexture(url) is not null;

        Assert.Equal(fromDisk, read);
        // A picture that is too old is asked for again by the same call that returned null.
        Assert.Equal(!fromDisk, service.mDownloading.Contains(url));
    }

    // A solid picture in the image cache under the URL, last written the given time ago.
    private static void CachePicture(PromoteManager service, string url, string name, TimeSpan age, byte red = 0, byte green = 0)
    {
        string path = Path.Combine(PromoteManager.ImageRoot, name);
        Directory.CreateDirectory(PromoteManager.ImageRoot);
        File.WriteAllBytes(path, PngPicture.Solid(80, 80, red, green, 0));
        // Must follow the write, which would set the time itself. The age is counted back from the
        // game's clock, not the machine's.
        File.SetLastWriteTimeUtc(path, Engine.Timing.Clock.UtcNow - age);
        // Enters the file in the service's map directly, as if a download had completed.
        service.mCachedTextures[url] = path;
    }

    [PetHouse.Tests.Game.Infrastructure.Save.SmallDiskFact]
    public void APictureTheFullDiskCutsOffLeavesTheEarlierFileAsItWasAndIsFetchedAgain()
    {
        using var f = new PromoteFixture();
        f.Promotion.EntryAnswer = () => "{\"act\":0}";
        PromoteManager service = f.Start();
        const string url = "http://127.0.0.1:1/icon.png";
        // The name the service itself derives from the URL, so the new picture would be written
        // over this very file.
        string name = PromoteManager.ImageCacheName(url);
        // Mounted before the earlier picture is cached, so that this picture lies on the small
        // disk too.
        using var disk = PetHouse.Tests.Game.Infrastructure.Save.SmallFileSystem.Mount(PromoteManager.ImageRoot);
        // At 25 hours the picture is past the 24-hour limit, which is what makes the last two
        // checks ask for a new download.
        CachePicture(service, url, name, TimeSpan.FromHours(25), green: 255);
        string path = service.mCachedTextures[url];
        byte[] before = File.ReadAllBytes(path);
        DateTime written = File.GetLastWriteTimeUtc(path);
        disk.LeaveRoom(0);

        // A picture of noise, far larger than the room the earlier file takes.
        var fetched = new Engine.Rendering.Texture2D(128, 128);
        // The seed is fixed so that each run gets the same picture. Noise hardly compresses, so
        // the encoded file stays large.
        var noise = new Random(7);
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                fetched.SetPixel32(x, y, new Engine.Rendering.Color32((byte)noise.Next(256), (byte)noise.Next(256), (byte)noise.Next(256), 255));
            }
        }

        // Hands over the finished download directly, without a server, so the failing write
        // happens inside this call.
        service.OnTextureFetched(fetched, url, true);

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        // No half-written or temporary file may remain; the file ending in "ballast" is left out
        // of the comparison.
        Assert.Equal([path], Directory.GetFiles(PromoteManager.ImageRoot).Where(p => !p.EndsWith("ballast", StringComparison.Ordinal)));
        // The failed write left the old time in place, so the file still counts as too old and the
        // URL is queued for download again.
        Assert.Null(service.GetTexture(url));
        Assert.Contains(url, service.mDownloading);
    }

    [Fact]
    public void ACachedFileThatDoesNotDecodeIsFetchedAgainAtTheNextAsk()
    {
        using var f = new PromoteFixture();
        f.Promotion.EntryAnswer = () => "{\"act\":0}";
        PromoteManager service = f.Start();
        const string url = "http://127.0.0.1:1/icon.png";
        // Gives the URL its map entry; the file behind it is emptied next while the entry stays.
        CachePicture(service, url, "cut.png", TimeSpan.Zero);
        // What a cut-off write of an earlier build left: an empty file with a fresh time.
        File.WriteAllBytes(service.mCachedTextures[url], []);

        // Neither ask may throw or return a picture, and by the end the URL must be downloading
        // despite its entry in the cache map.
        Assert.Null(service.GetTexture(url));
        Assert.Null(service.GetTexture(url));

        Assert.Contains(url, service.mDownloading);
    }

    [Fact]
    public void ACachedPictureIsDecodedOnceAndAgainOnlyWhenItsFileIsWrittenAnew()
    {
        using var f = new PromoteFixture();
        f.Promotion.EntryAnswer = () => "{\"act\":0}";
        PromoteManager service = f.Start();
        const string url = "http://127.0.0.1:1/icon.png";
        CachePicture(service, url, "icon.png", TimeSpan.FromHours(1), green: 255);

        // The rotating icons ask every few seconds: they share one picture.
        Engine.Rendering.Texture2D first = service.GetTexture(url)!;
        // The very same object, so repeated asks cost neither a decode nor another texture.
        Assert.Same(first, service.GetTexture(url));

        // Same URL and same path, but a new write time: an hour ago becomes now, and that has to
        // be enough to drop the decoded picture.
        CachePicture(service, url, "icon.png", TimeSpan.Zero, red: 255);
        Engine.Rendering.Texture2D second = service.GetTexture(url)!;

        Assert.NotSame(first, second);
        Assert.Equal(255, second.GetPixel32(10, 10).R);
        // Whoever still shows the earlier picture can go on using it, as replacing it does not
        // destroy it.
        Assert.Equal(255, first.GetPixel32(10, 10).G);
    }

    [Fact]
    public void AVideoInterstitialWithoutItsFileGoesBehindAPictureThatIsReady()
    {
        using var f = new PromoteFixture();
        int answers = 0;
        string video = f.Promotion.FileUrl("missing.webm");
        string picture = f.Promotion.FileUrl("inter.png");
        // Only the first answer is the video; later ones are pictures. The counter is interlocked
        // because the server may call this away from the test's thread.
        f.Promotion.InterstitialAnswer = () => Interlocked.Increment(ref answers) == 1
            ? PromotionStandIn.VideoInterstitial("com.example.video", video, picture)
            : PromotionStandIn.PictureInterstitial("com.example.pic", picture);
        PromoteManager service = f.Start();

        Assert.True(f.Pump(() => service.mInterstitialData.Count == 2));

        // The video entry came first but has no file, so readiness has to come from the picture
        // behind it.
        Assert.True(service.isInterstitialReady);
        DisplayInterstitialModel model = service.GetInterstitialDisplayModel()!;
        Assert.Equal(picture, model.pictureId);
        Assert.Equal(picture, model.pictureName);
        Assert.Equal(string.Empty, model.videoUrl);
        // The picture was taken out of the queue when it was handed over. The video was passed
        // over, not dropped: it remains, marked as recycled and with its tries counted.
        InterstitialDataModel recycled = service.mInterstitialData.Single();
        Assert.Equal("com.example.video", recycled.appId);
        Assert.True(recycled.isRecycled);
        Assert.Equal(2, recycled.triedCount);
    }

    [Fact]
    public void AVideoIsCachedUnderAStableHashAndAStubFileCountsAsMissing()
    {
        using var f = new PromoteFixture();
        string url = "http://cdn.example.com/clips/trailer.MP4?x=1";

        string first = PromoteManager.GetVideoShortLocalPath(url);
        Assert.Equal(first, PromoteManager.GetVideoShortLocalPath(url));
        // The query is dropped and the extension lower-cased. The hash is a signed number, hence
        // the optional minus.
        Assert.Matches("^more_game/video/-?[0-9]+\\.mp4$", first);
        // An extension such as .sh is not kept, and the dots and slashes of the URL do not reach
        // the path: only the number is left.
        Assert.Matches("^more_game/video/-?[0-9]+$", PromoteManager.GetVideoShortLocalPath("http://x/../../evil.sh"));
        // Both halves start from 5381 and take alternate characters: 177573 ^ 'a' gives 177604 and
        // 177573 ^ 'b' gives 177607. The second is multiplied and added, wrapping at 32 bits. The
        // names must match between runs, which string.GetHashCode does not promise.
        Assert.Equal(unchecked((5381 * 33 ^ 'a') + (5381 * 33 ^ 'b') * 1566083941), PromoteManager.VideoHash("ab"));

        string full = PromoteManager.GetVideoFullLocalPath(url)!;
        // Nine bytes are too few to count as a video. The next call still returns the path, but
        // deletes the stub so that it is not taken for a finished download.
        File.WriteAllBytes(full, new byte[9]);
        Assert.Equal(full, PromoteManager.GetVideoFullLocalPath(url));
        Assert.False(File.Exists(full));
    }
}
