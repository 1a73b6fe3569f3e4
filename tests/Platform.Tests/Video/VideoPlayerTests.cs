using Engine.Core;
using Engine.Testing;
using Platform.Video;
using Xunit;

namespace Platform.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();
    private readonly List<string> journal = new();

    public VideoPlayerTests() => game.BuildScene("S", _ => { });

    public void Dispose() => game.Dispose();

    private VideoPlayer Player()
    {
        // Both handlers are attached before the caller can open a file, so that no error or end is
        // missed in the journal.
        var player = new SceneObject("video").AddComponent<VideoPlayer>();
        player.ErrorReceived += (_, e) => journal.Add($"error {e.Code}");
        player.Finished += _ => journal.Add("finished");
        return player;
    }

    private void WriteVideo(string relative)
    {
        // The three bytes are no real video; the file only has to exist. The folder is created
        // first because a relative path may contain subfolders.
        string full = Path.Combine(game.Folders.PersistentData, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, new byte[] { 0, 1, 2 });
    }

    [Fact]
    public void APreparedVideoReportsItsConfiguredDurationAndEndsAfterIt()
    {
        WriteVideo("promote/videos/ad.mp4");
        VideoLibrary.Current.SetDuration("promote/videos/ad.mp4", 1200);
        VideoPlayer player = Player();
        player.Open("promote/videos/ad.mp4");
        player.Play();
        Assert.Equal(0, player.DurationMs); // not known before the player has prepared
        game.Step(1, 0.25f);
        Assert.Equal(1200, player.DurationMs);
        Assert.True(player.IsPlaying);
        player.SetMute(true);
        Assert.True(player.Mute);
        // The first frame only prepares the video and does not count as play time. These four make
        // 1000 of the 1200 ms, and the one after makes 1250 and ends it.
        game.Step(4, 0.25f);
        Assert.True(player.IsPlaying);
        game.Step(1, 0.25f);
        Assert.False(player.IsPlaying);
        Assert.Equal(new[] { "finished" }, journal);
        Assert.NotNull(player.Surface);
    }

    /// <summary>
    /// A path that climbs out of the data folder or is absolute is refused as a bad path, not
    /// reported as missing. The file broken.mp4 does exist, so it gets as far as the error code
    /// registered for it.
    /// </summary>
    [Theory]
    [InlineData("missing.mp4", VideoError.FileNotFound)]
    [InlineData("../outside.mp4", VideoError.BadPath)]
    [InlineData("/etc/passwd", VideoError.BadPath)]
    [InlineData("broken.mp4", 7)]
    public void ErrorsCarryACodeAndNothingPlays(string path, int code)
    {
        WriteVideo("broken.mp4");
        VideoLibrary.Current.SetError("broken.mp4", 7);
        VideoPlayer player = Player();
        player.Open(path);
        player.Play();
        game.Step(2, 0.25f);
        // Exactly one entry: Play after a failed Open adds no second error and no "finished".
        Assert.Equal(new[] { $"error {code}" }, journal);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.DurationMs);
    }

    [Fact]
    public void TheSurfaceShowsAPictureFromTheStartThatMovesOnlyWhilePlaying()
    {
        WriteVideo("promote/videos/ad.mp4");
        VideoLibrary.Current.SetDuration("promote/videos/ad.mp4", 5000);
        VideoPlayer player = Player();
        Engine.Rendering.Texture2D surface = player.Surface;
        Assert.True(surface.Width >= 128 && surface.Height >= 72, $"{surface.Width}x{surface.Height}");
        // A poster of more than 20 colours is told apart from a plain fill, and full alpha keeps
        // it opaque.
        Assert.True(surface.Pixels.Select(p => p).Distinct().Count() > 20, "the poster is a plain colour");
        Assert.All(surface.Pixels, p => Assert.Equal(255, p.A));

        // Hashes the pixel bytes afresh on each call, so equal strings mean an unchanged picture.
        string Look() => Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(surface.Pixels.AsSpan())));
        string poster = Look();
        player.Open("promote/videos/ad.mp4");
        game.Step(3, 0.1f);
        Assert.Equal(poster, Look()); // opened, not playing: the first frame stays

        player.Play();
        // Ten steps of 0.1 seconds stay well inside the 5000 ms. Only five distinct pictures are
        // asked for, so the picture may change more slowly than the frames.
        var seen = new HashSet<string>();
        for (int i = 0; i < 10; i++)
        {
            game.Step(1, 0.1f);
            seen.Add(Look());
        }

        Assert.True(seen.Count >= 5, $"only {seen.Count} different frames in a second of play");
        player.Pause();
        string paused = Look();
        game.Step(5, 0.1f);
        Assert.Equal(paused, Look());
        // Opening, playing and pausing draw into the same texture, so code that holds the surface
        // need not fetch it again.
        Assert.Same(surface, player.Surface);
    }
}
