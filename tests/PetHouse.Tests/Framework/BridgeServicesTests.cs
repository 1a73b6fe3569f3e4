using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using PetHouse.Framework;
using Platform.Android;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class BridgeServicesTests : IDisposable
{
    private readonly BridgeGame bridge = new();

    public void Dispose() => bridge.Dispose();

    [Theory]
    [InlineData(RewardedVideoOutcome.Rewarded, true, "VideoStart:coins:0,Reward:coins:1,VideoClose:coins:1")]
    [InlineData(RewardedVideoOutcome.Skipped, false, "VideoStart:coins:0,VideoClose:coins:0")]
    [InlineData(RewardedVideoOutcome.Failed, false, "VideoClose:coins:0")]
    public void ARewardedVideoPlaysOnTheDeviceAndUnlocksItsKeyOnlyWhenWatched(RewardedVideoOutcome outcome, bool unlocked, string expected)
    {
        // The outcome picks the event sequence. Rewarded gives start, reward and close with 1;
        // Skipped gives start and close with 0; Failed never starts and gives only the close.
        bridge.Layer.Settings.RewardedVideoOutcome = outcome;
        bridge.Layer.Settings.RewardedVideoSeconds = 2f;
        var events = new BridgeEventRecorder();
        var volumeWhilePlaying = new List<float>();
        // Samples the volume at the moment the start event is raised. For the Failed outcome the
        // list stays empty, and the check over it passes without comparing anything.
        QVUtils.OnGetFreeRewardVideoStart += (_, _) => volumeWhilePlaying.Add(AudioListener.Volume);

        Assert.True(QVUtils.IsGetFreeRewardVideoReady(false, "coins"));
        QVUtils.PlayGetFreeRewardVideo("coins", true);
        // Three seconds outlast the two-second video, so the close event has come and the volume
        // is back at 1 when the checks run.
        bridge.StepSeconds(3f);

        Assert.Equal(expected, string.Join(",", events.Lines));
        Assert.Equal(unlocked, QVUtils.IsGetFreeUnlocked("coins"));
        Assert.All(volumeWhilePlaying, v => Assert.Equal(0f, v));
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void TheBackKeyQuitConfirmationEndsTheApp()
    {
        QVUtils.CallAction_Void(QVUtils.ACTION_VOID_CONFIRM_QUIT, "");
        bridge.StepSeconds(1f);

        Assert.True(bridge.Game.Runtime.HasQuit);
        Assert.True(bridge.Game.LogContains("android_callaction_void: 16, param:"));
    }

    [Fact]
    public void ReadingAMissingFileLogsAndGivesEmptyText()
    {
        string missing = Path.Combine(bridge.Game.DataRoot, "nothing.txt");

        Assert.Equal("", QVUtils.ReadFileAllText(missing));
        Assert.True(bridge.Game.LogContains("File not exist at: " + missing, LogLevel.Error));
    }

    [Fact]
    public void AddressesAreReadThroughTheWebReaderAndAStalledReadGivesUpAfterItsLimit()
    {
        string path = Path.Combine(bridge.Game.DataRoot, "words.txt");
        File.WriteAllText(path, "hello");
        // A file address goes through the web reader, unlike the plain path in the missing file
        // test.
        Assert.Equal("hello", QVUtils.ReadFileAllText(new Uri(path).AbsoluteUri));
        // A refused connection gives empty text, the same as a missing file.
        Assert.Equal("", QVUtils.ReadFileAllText("http://127.0.0.1:9/words"));

        QVUtils.WebReadTimeout = TimeSpan.FromMilliseconds(20);
        // The delay ends only by cancellation. The continuation runs even then and returns an
        // empty array, so the fetch itself never throws and the time limit alone ends the read.
        WebRead.Fetch = (_, cancel) => Task.Delay(Timeout.Infinite, cancel).ContinueWith(_ => Array.Empty<byte>(), TaskScheduler.Default);
        Assert.Equal("", QVUtils.ReadFileAllText("http://127.0.0.1:9/stalled"));
        Assert.True(bridge.Game.LogContains("timed out"));
    }

    [Fact]
    public void FindingByNamePrefersADirectChildOverADeeperOne()
    {
        var root = new SceneObject("root");
        // Added before the direct child, so a plain depth-first search would meet the deeper
        // "target" first and return the wrong object.
        var first = new SceneObject("first", root);
        var deep = new SceneObject("target", first);
        var direct = new SceneObject("target", root);
        deep.AddComponent<AudioSource>();

        Assert.Same(direct, QVUtils.FindGameObjectByNameInAllChildren(root, "target"));
        Assert.Same(deep, QVUtils.FindGameObjectByNameInAllChildren(first, "target"));
        // The starting object is not part of its own search, even when its name matches.
        Assert.Null(QVUtils.FindGameObjectByNameInAllChildren(root, "root"));
        Assert.Null(QVUtils.FindGameObjectByNameInAllChildren(null, "target"));
        Assert.NotNull(QVUtils.FindComponent<AudioSource>(first, "target"));
    }

    [Fact]
    public void AddChildResetsTheLocalPlacementAndCanTakeTheParentsLayer()
    {
        var parent = new SceneObject("parent") { Layer = 5 };
        var child = new SceneObject("child");
        // Placement is set away from the defaults so that the reset by AddChild can be seen.
        child.Transform.LocalPosition = new Vector3(3, 4, 5);
        child.Transform.LocalScale = new Vector3(2, 2, 2);

        QVUtils.AddChild(parent, child, layerFollowParent: true);

        Assert.Same(parent, child.Parent);
        Assert.Equal(5, child.Layer);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
    }

    [Fact]
    public void InstantiatingAPathThatNamesNoTemplateGivesNull()
    {
        SceneObject template = SceneObject.CreateDetached("Coin");
        // Covers three cases: a usable template, an asset of the wrong type and no asset at all.
        // The last two must both give null.
        FrameworkResources.Loader = (path, _) => path switch
        {
            "Prefabs/Coin" => template,
            "Prefabs/Clip" => new AudioClip("clip", 1f),
            _ => null,
        };
        var parent = new SceneObject("parent");

        SceneObject? coin = QVUtils.InstantiatePrefab("Prefabs/Coin", parent);
        Assert.NotNull(coin);
        Assert.Same(parent, coin!.Parent);
        Assert.Null(QVUtils.InstantiatePrefab("Prefabs/Clip", parent));
        Assert.Null(QVUtils.InstantiatePrefab("Prefabs/None", parent));
    }

    [Fact]
    public void SavingATextureWithoutAnEncoderIsReportedNotPretended()
    {
        string path = Path.Combine(bridge.Game.DataRoot, "hat.png");
        var texture = new Engine.Rendering.Texture2D(2, 2);

        // Without an encoder the result is empty text and no file is created, so callers can
        // recognise failure by the empty path.
        Assert.Equal("", QVUtils.SaveTextureToDisk(texture, path));
        Assert.False(File.Exists(path));

        // The fake ignores the texture; the test checks that its bytes reach the disk unchanged
        // and that the path comes back as the sign of success.
        QVUtils.PngEncoder = _ => new byte[] { 1, 2, 3 };
        Assert.Equal(path, QVUtils.SaveTextureToDisk(texture, path));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void MoreGameEventsOfTheFacadeAndPromotionStartReachTheirHooks()
    {
        var events = new BridgeEventRecorder();
        int inits = 0;
        CrossPromotion.DoInit = () => inits++;
        QVUtils.InitPromote();
        QVUtils.InvokeMoreGameEvent(true);
        QVUtils.InvokeMoreGameEvent(false);

        Assert.Equal(1, inits);
        // InvokeMoreGameEvent raises the show event for true and the hide event for false, and
        // does not raise the application's own more-game event, which would have added a
        // "MoreGame:" line.
        Assert.Equal(new[] { "MoreGameShow", "MoreGameHide" }, events.Lines);
    }
}
