/*
 * Checks the shared texture cache behind DynamicAssetManager: loading by path, counting users,
 * freeing unused textures and reporting bad paths. The constructor ships two one-colour pictures
 * into the packed resources, and the tests request and release them through Cache. An entry is
 * keyed by path, an underscore and the writable flag, and holds the texture with its user count.
 * Releasing only lowers the count; a timed sweep destroys the texture later, so tests about
 * freeing must advance game time.
 */
using Engine.Logging;
using Engine.Rendering;
using PetHouse.Content.Dynamic;
using Xunit;

namespace PetHouse.Tests.Content.Dynamic;

public sealed class DynamicAssetManagerTests : IDisposable
{
    private readonly ContentGame content = new();

    public DynamicAssetManagerTests()
    {
        Pictures.Ship("Cloth/red.png.bytes", Pictures.Red);
        Pictures.Ship("Cloth/tiny.png.bytes", Pictures.Blue, 2, 2);
    }

    /// <summary>
    /// Looked up on each use rather than stored, so a test reaches the manager belonging to its own
    /// running game.
    /// </summary>
    private static DynamicAssetManager Cache => DynamicAssetManager.Instance!;

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Follows one texture through its life: two requests share it, one release leaves it alive,
    /// and the second makes it due for the sweep.
    /// </summary>
    [Fact]
    public void OnePathIsSharedAndCountedAndFreedOnlyBySweepAfterBothUsersLetGo()
    {
        Texture2D? first = Cache.GetTexture("Cloth/red.png.bytes", false, "a");
        Texture2D? second = Cache.GetTexture("Cloth/red.png.bytes", false, "b");
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(64, first.Width);
        Assert.Equal("red.png.bytes", first.Name);
        DynamicAssetManager.TextureInfo entry = Cache.Cached["Cloth/red.png.bytes_False"];
        Assert.Equal(2, entry.count);
        // The entry keeps the name given by the first requester; the second only raises the count.
        Assert.Equal("a", entry.gameObjectName);

        Cache.RemoveTexture("Cloth/red.png.bytes", false);
        // Five seconds is longer than the sweep interval, so a sweep has passed and spared the
        // texture that still has one user.
        content.Game.StepSeconds(5f);
        Assert.False(first.IsDestroyed);

        // The last user lets go: the texture lives on until the next sweep, two seconds at most.
        Cache.RemoveTexture("Cloth/red.png.bytes", false);
        content.Game.StepSeconds(0.5f);
        float waited = 0.5f;
        // Small steps measure when the sweep comes, and the five-second cap ends the loop if it
        // never does. The accepted 2.2 seconds leaves room for the step size above the two-second
        // interval.
        while (!first.IsDestroyed && waited < 5f)
        {
            content.Game.StepSeconds(0.05f);
            waited += 0.05f;
        }

        Assert.True(first.IsDestroyed);
        Assert.InRange(waited, 0.5f, 2.2f);
        // The entry taken earlier drops its reference too, so it cannot hand out a destroyed
        // texture.
        Assert.Null(entry.texture);

        // Asked for again, the file is decoded into a new texture counted once.
        Texture2D? again = Cache.GetTexture("Cloth/red.png.bytes", false, "c");
        Assert.NotNull(again);
        Assert.NotSame(first, again);
        Assert.Equal(1, Cache.Cached["Cloth/red.png.bytes_False"].count);
    }

    /// <summary>
    /// The writable flag is part of the key, so one file can be loaded twice, and releasing one
    /// copy must not touch the count of the other.
    /// </summary>
    [Fact]
    public void ReadableAndWritableCopiesAreSeparateAndReleasesNeverGoBelowZero()
    {
        Texture2D? readable = Cache.GetTexture("Cloth/red.png.bytes", false, "r");
        Texture2D? writable = Cache.GetTexture("Cloth/red.png.bytes", true, "w");
        Assert.NotSame(readable, writable);
        Assert.False(readable!.IsReadable);
        Assert.True(writable!.IsReadable);
        Assert.Equal(new[] { "Cloth/red.png.bytes_False", "Cloth/red.png.bytes_True" }, Cache.Cached.Keys.Order());

        Cache.RemoveTexture("Cloth/red.png.bytes", true);
        // One release more than there were requests: the count stops at 0 instead of becoming -1,
        // which would swallow a later request.
        Cache.RemoveTexture("Cloth/red.png.bytes", true);
        Assert.Equal(0, Cache.Cached["Cloth/red.png.bytes_True"].count);
        Assert.Equal(1, Cache.Cached["Cloth/red.png.bytes_False"].count);

        Cache.RemoveTexture("Cloth/never.png.bytes", false);
        Assert.True(content.Game.LogContains("not find: Cloth/never.png.bytes_False", LogLevel.Warning));
    }

    /// <summary>
    /// Both requests carry the same user name, yet the count reaches 2: it counts requests, not
    /// distinct users, so two releases are needed.
    /// </summary>
    [Fact]
    public void TinyPicturesAreDecodedAgainButCountedOncePerRequest()
    {
        Cache.GetTexture("Cloth/tiny.png.bytes", false, "a");
        Cache.GetTexture("Cloth/tiny.png.bytes", false, "a");
        Assert.Equal(2, Cache.Cached["Cloth/tiny.png.bytes_False"].count);
        Cache.RemoveTexture("Cloth/tiny.png.bytes", false);
        Cache.RemoveTexture("Cloth/tiny.png.bytes", false);
        Assert.Equal(0, Cache.Cached["Cloth/tiny.png.bytes_False"].count);
    }

    /// <summary>
    /// Covers a missing file, a step to the parent folder, a rooted path and a backslash. The
    /// second request must fail silently, and no entry may be left in the cache.
    /// </summary>
    [Theory]
    [InlineData("Cloth/missing.png.bytes")]
    [InlineData("../Cloth/red.png.bytes")]
    [InlineData("/etc/red.png.bytes")]
    [InlineData("Cloth\\red.png.bytes")]
    public void APathThatDoesNotLoadGivesNothingAndIsReportedOnce(string path)
    {
        Assert.Null(Cache.GetTexture(path, false, "a"));
        Assert.Null(Cache.GetTexture(path, false, "a"));
        Assert.Single(content.Game.LogEntries, e => e.Text.StartsWith("Load Faild:" + path + "\n", StringComparison.Ordinal));
        Assert.False(Cache.Cached.ContainsKey(path + "_False"));
    }

    [Fact]
    public void TheStatusListsEachLiveTextureWithItsUsers()
    {
        Cache.GetTexture("Cloth/red.png.bytes", false, "Root/Doll");
        string status = Cache.LogStatusInfo();
        // A 64 x 64 picture takes about 16 KB at four bytes per pixel, which rounds to 0.0MB.
        Assert.StartsWith("Total Textures: 1  <color=red>Memories: 0.0MB/", status, StringComparison.Ordinal);
        // The padding to 60 and 10 characters is part of the expected text, so changing a column
        // width breaks this check.
        Assert.Contains("References: 1 <-- <color=green>0.0MB " + "Cloth/red.png.bytes".PadRight(60) + "</color> writable: " + "False".PadRight(10) + "   GO: <color=green>Root/Doll</color>\n", status, StringComparison.Ordinal);
    }

    [Fact]
    public void TheTransparentSpriteIsTwoByTwoClearWhite()
    {
        Sprite sprite = DynamicAssetManager.transparentSprite;
        Assert.Equal("transparentSprite", sprite.Name);
        var texture = (Texture2D)sprite.Texture!;
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.All(texture.GetPixels32(), p => Assert.Equal(new Color32(255, 255, 255, 0), p));
        // Repeated reads return the same sprite, so callers can compare by reference and must not
        // destroy it.
        Assert.Same(sprite, DynamicAssetManager.transparentSprite);
    }
}
