using PetHouse.Content.Remote;
using Servers;
using Xunit;

namespace PetHouse.Tests.Content.Remote;

public sealed class PictureCacheTests : IDisposable
{
    private readonly RemoteRig rig = new();

    public void Dispose() => rig.Dispose();

    private static LocalGameStateInfo Local => LocalGameStateInfo.Instance;

    private string Prefix => rig.FileUrl("pics");

    private string StateFile => Path.Combine(rig.Content.Game.Folders.PersistentData, LocalGameStateInfo.FileName);

    /// <summary>
    /// Counts from the start of the test and includes requests that failed, so the expected numbers
    /// are running totals.
    /// </summary>
    private int Fetched() => rig.Servers.Received(SummaryStandIn.DefaultName).Count(r => r.Path.StartsWith("/files/", StringComparison.Ordinal));

    /// <summary>
    /// The callers' paths mirror the addresses the game builds: banner/app/version/file,
    /// icon/app/version/file and adc/subtype/app/version/file.
    /// </summary>
    private void Serve(string path, int width, int height = 80) => rig.Summary.PutFile("pics/" + path, PngPicture.Solid(width, height, 250, 200, 220));

    /// <summary>
    /// Stops the test when the JSON is not accepted; otherwise the routines would run against an
    /// earlier summary.
    /// </summary>
    private static void Summary(string json) => Assert.True(SummaryModel.HandleJson(json));

    [Fact]
    public void BannersAreFetchedOnceAndAFailedOneEndsTheRunUnsaved()
    {
        // Only a and c get a file. The later request for b.png fails because nothing is served
        // there.
        Serve("banner/a/1/a.png", 90);
        Serve("banner/c/1/c.png", 90);
        Summary($$$"""{"banner":[{"app":"a","url_prefix":"{{{Prefix}}}","filename":"a.png","version":1},{"app":"c","url_prefix":"{{{Prefix}}}","filename":"c.png","version":1}]}""");
        var told = new List<string>();
        Local.OnBannerDownloadCallback = b => told.Add(b.app);

        rig.Run(Local.DownloadBanner());
        Assert.Equal(2, Fetched());
        Assert.Equal(new[] { "a", "c" }, told);
        Assert.Equal(90, Local.GetBannerTexture("a")!.Width);
        string saved = File.ReadAllText(StateFile);

        // Present and current: nothing is fetched again.
        rig.Run(Local.DownloadBanner());
        Assert.Equal(2, Fetched());

        // The middle one of three cannot be fetched: the third is not looked at and nothing is saved.
        Summary($$$"""{"banner":[{"app":"a","url_prefix":"{{{Prefix}}}","filename":"a.png","version":1},{"app":"b","url_prefix":"{{{Prefix}}}","filename":"b.png","version":1},{"app":"c","url_prefix":"{{{Prefix}}}","filename":"c.png","version":2}]}""");
        // With the time moved back an hour, a rewrite shows even if it stored the same text.
        File.SetLastWriteTimeUtc(StateFile, DateTime.UtcNow.AddHours(-1));
        // Read back from the disk, since a file system may round the time that was set.
        DateTime written = File.GetLastWriteTimeUtc(StateFile);
        rig.Run(Local.DownloadBanner());
        // Two earlier requests plus the failed one for b.png. A request for version 2 of c would
        // make it four.
        Assert.Equal(3, Fetched());
        Assert.True(rig.Content.Game.LogContains("download error banner :b.png"));
        Assert.Equal(saved, File.ReadAllText(StateFile));
        Assert.Equal(written, File.GetLastWriteTimeUtc(StateFile));
        Assert.Equal(1, Local.GetBannerInfo("c")!.version);
    }

    /// <summary>
    /// Each row spoils one part: the app name holds a parent step or a slash, the file name holds a
    /// folder or the ending exe, or the address uses the file scheme.
    /// </summary>
    [Theory]
    [InlineData("../outside", "x.png", "pics")]
    [InlineData("a/b", "x.png", "pics")]
    [InlineData("a", "../../../x.png", "pics")]
    [InlineData("a", "x.exe", "pics")]
    [InlineData("a", "sub/x.png", "pics")]
    [InlineData("a", "x.png", "file")]
    public void ASummaryNameThatCouldLeaveItsFolderIsRefused(string app, string file, string prefix)
    {
        // Attribute values must be constants, but the server's address is known only at run time,
        // so the row carries a word that is turned into an address here.
        string address = prefix == "file" ? "file:///tmp" : Prefix;
        Summary($$$"""{"banner":[{"app":"{{{app}}}","url_prefix":"{{{address}}}","filename":"{{{file}}}","version":1}]}""");
        Summary($$$"""{"banner":[{"app":"{{{app}}}","url_prefix":"{{{address}}}","filename":"{{{file}}}","version":1}],"gameconfig":{"{{{app}}}":{"url_prefix":"{{{address}}}","icon":{"filename":"{{{file}}}","version":1},"adPic":[{"type":"image","subtype":"{{{app}}}","filename":"{{{file}}}","version":1}]} } }""");
        var game = new GameStateInfo { gameName = app };

        rig.Run(Local.DownloadBanner());
        rig.Run(game.DownloadIcon());
        rig.Run(game.DownloadAdPic());

        // The names are refused before any request goes out, not after the reply.
        Assert.Equal(0, Fetched());
        Assert.True(rig.Content.Game.LogContains("refused"));
        string temp = rig.Content.Game.Folders.TemporaryCache;
        Assert.Empty(Directory.Exists(temp) ? Directory.GetFiles(temp, "*", SearchOption.AllDirectories) : Array.Empty<string>());
        // Also looks in the folder above the cache, where a file name with parent steps could have
        // put x.png.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(temp)!, "x.*", SearchOption.TopDirectoryOnly));
    }

    [Fact]
    public void IconsAndAdPicturesFollowTheSummaryAndATooSmallPictureIsDeletedWhenRead()
    {
        Serve("icon/jump/3/icon.png", 70);
        Serve("adc/wide/jump/1/big.png", 100);
        // At 63 pixels high this is the one picture the read must reject; the others are 80 high.
        // The download itself still accepts it.
        Serve("adc/wide/jump/1/small.png", 100, 63);
        Serve("adc/tall/jump/2/clip.png", 80);
        Summary($$$"""
            {"gameconfig":{"jump":{"url_prefix":"{{{Prefix}}}","icon":{"filename":"icon.png","version":3},"adPic":[
              {"type":"image","subtype":"wide","filename":"big.png","version":1},
              {"type":"image","subtype":"wide","filename":"small.png","version":1},
              {"type":"image","subtype":"tall","filename":"clip.png","version":2}]} } }
            """);
        var game = new GameStateInfo { gameName = "jump" };
        game.adPic.AddRange(new[] { new AdPicInfo { subtype = "wide" }, new AdPicInfo { subtype = "wide" }, new AdPicInfo { type = "video", subtype = "tall" } });
        // Local.GetAdPicTexture looks the game up by this key, so the record must be entered
        // before the reads below.
        Local.mLocalGameStateInfo["jump"] = game;

        rig.Run(game.DownloadIcon());
        rig.Run(game.DownloadAdPic());
        // One icon and three ad pictures.
        Assert.Equal(4, Fetched());
        Assert.Equal(70, game.GetIcon()!.Width);

        // A missing icon file is fetched again though its version is current; an entry recorded as a video is fetched on every run.
        File.Delete(Path.Combine(GamePath.GetIconFolder("jump")!, game.iconInfo.cacheName));
        rig.Run(game.DownloadIcon());
        rig.Run(game.DownloadAdPic());
        // Four, plus the deleted icon, plus the entry recorded as a video. The two wide pictures
        // are not asked for again, as small.png is still on disk until it is read.
        Assert.Equal(6, Fetched());

        // Reading the subtype opens both wide files: big.png is returned, small.png is left out
        // and its file is deleted.
        List<Engine.Rendering.Texture2D> wide = Local.GetAdPicTexture("jump", "wide")!;
        Assert.Equal(100, Assert.Single(wide).Width);
        Assert.False(File.Exists(Path.Combine(GamePath.GetAdPicFolder("jump")!, game.adPic[1].cacheName)));
        // Entry 1 is small.png, whose file is now gone. Index 3 below lies past the last of the
        // three entries and also gives null.
        Assert.Null(Local.GetAdPicTexture("jump", 1));
        Assert.Equal(80, Local.GetAdPicTexture("jump", 2)!.Width);
        Assert.Null(Local.GetAdPicTexture("jump", 3));
        // A known game without that subtype answers null while an unknown game answers an empty
        // list, so a caller has to handle both.
        Assert.Null(Local.GetAdPicTexture("jump", "square"));
        Assert.Empty(Local.GetAdPicTexture("unknown", "wide")!);
    }
}
