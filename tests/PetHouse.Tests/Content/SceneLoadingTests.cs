/*
 * Checks whether a scene is loaded from an asset bundle or from the build's own scene list, and
 * how the coroutine executor waits and calls back. The constructor registers scenes that each hold
 * one object with a telling name, so the object found afterwards shows which source answered.
 * ShipAndLaunch writes a main pack and a sub-game pack and launches the two managers in that
 * order; tests that load through bundles call it first. They then step frames until the callback
 * or the operation reports the end.
 */
using System.Collections;
using Engine.Bundles;
using Engine.Core;
using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;
using PetHouse.Content.Bundles;
using PetHouse.Content.Packing;
using Xunit;

namespace PetHouse.Tests.Content;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// Start of the logged error; the pattern test adds the scene name and the rest of the
    /// sentence.
    /// </summary>
    private const string BuildListError = "Editor Mode.Loading Scene Fail:";

    private readonly ContentGame content = new();

    public SceneLoadingTests()
    {
        BundleBuilders.RegisterScene("MainApp_Garden", _ => new SceneObject("Gardener"));
        // The same scene name is registered for the bundle and for the build, with different
        // objects, so the two sources can be told apart.
        BundleBuilders.RegisterScene("Game001_Park", _ => new SceneObject("FromBundle"));
        SceneManager.Register("Game001_Park", 5, _ => new SceneObject("FromBuild"));
        SceneManager.Register("Lobby", 6, _ => new SceneObject("LobbyKeeper"));
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Both packs are written before a frame is stepped here, so the launch finds them. The main
    /// manager has to be ready before the sub-game is relaunched.
    /// </summary>
    private void ShipAndLaunch()
    {
        new PackBuilder()
            .AddBundle("mainapp/garden", b => b.Scene("MainApp_Garden", "Assets/MainApp/Scenes/MainApp_Garden.unity"))
            .Write(content.Shipped("mainapp"));
        new PackBuilder()
            .AddBundle("game001/park", b => b.Scene("Game001_Park", "Assets/Game/Game001/Scenes/Game001_Park.unity"))
            .Write(content.Shipped("game001"));
        Assert.True(content.StepUntil(AssetBundleManager.Instance!.WaitForLaunch));
        AssetBundleSubGameManager sub = AssetBundleSubGameManager.Instance!;
        Assert.True(sub.Relaunch("game001", false));
        Assert.True(content.StepUntil(sub.WaitForLaunch));
        Assert.True(sub.IsReady);
    }

    [Fact]
    public void AMainAppSceneLoadsFromTheMainPackWhileASubGameRunsAndTheCallbackOutlivesTheSwitch()
    {
        ShipAndLaunch();
        string? called = null;

        Assert.True(SceneResourcesManager.LoadSceneAsync(out SceneLoadOperation? operation, "MainApp_Garden", n => called = n, LoadSceneMode.Single));

        Assert.NotNull(operation);
        Assert.True(content.StepUntil(() => called is not null));
        Assert.Equal("MainApp_Garden", called);
        Assert.Equal("MainApp_Garden", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Gardener"));
        Assert.True(AssetBundleManager.LoadedBundles.ContainsKey("mainapp/garden"));
        // The executor's object is still leaving when the callback runs; one more frame clears it
        // away.
        content.Game.Step();
        Assert.Null(SceneObject.Find(nameof(CoroutineExecutor)));
    }

    [Fact]
    public void ASubGameSceneComesFromItsBundleAndFallsBackToTheBuildWhenTheBundleFails()
    {
        ShipAndLaunch();

        SceneLoadOperation? operation = SceneResourcesManager.LoadSceneAsync("Game001_Park", LoadSceneMode.Additive);

        Assert.NotNull(operation);
        // While the load runs, an executor object exists to wait for it. It is gone one step after
        // the operation is done.
        Assert.NotNull(SceneObject.Find(nameof(CoroutineExecutor)));
        Assert.True(content.StepUntil(() => operation!.IsDone));
        content.Game.Step();
        Assert.NotNull(SceneObject.Find("FromBundle"));
        Assert.Null(SceneObject.Find(nameof(CoroutineExecutor)));

        // A new run whose sub-game bundle file is damaged: the build's scene of the same name answers.
        content.Relaunch("1.0.0");
        // The new run gets its registrations again. Garden and Lobby are left out, as nothing
        // below loads them.
        BundleBuilders.RegisterScene("Game001_Park", _ => new SceneObject("FromBundle"));
        SceneManager.Register("Game001_Park", 5, _ => new SceneObject("FromBuild"));
        Assert.True(content.StepUntil(AssetBundleManager.Instance!.WaitForLaunch));
        AssetBundleSubGameManager sub = AssetBundleSubGameManager.Instance!;
        sub.Relaunch("game001", false);
        Assert.True(content.StepUntil(sub.WaitForLaunch));
        // Damaged only after the launch has ended, so the launch still sees a good file and just
        // the load fails. The bundle name game001/park forms the folder and file inside the pack's
        // own folder.
        File.WriteAllText(Path.Combine(content.Persistent("game001"), "game001", "park"), "not a bundle");
        string? called = null;

        Assert.True(SceneResourcesManager.LoadSceneAsync("Game001_Park", n => called = n, LoadSceneMode.Single));

        Assert.True(content.StepUntil(() => called is not null));
        Assert.NotNull(SceneObject.Find("FromBuild"));
        Assert.Null(SceneObject.Find("FromBundle"));
        Assert.True(content.Game.LogContains("Can't Load AssetBundle(game001/park)", LogLevel.Warning));
    }

    /// <summary>
    /// Lobby is only in the build, so the bundle pattern does not start it, while the default
    /// pattern does. Game001_Park is in both, so the object shows the pattern's choice. Nowhere is
    /// in neither, and the two patterns tried with it log the build-list error.
    /// </summary>
    public static TheoryData<string, string, bool, bool, string?> Patterns => new()
    {
        // pattern, scene, started, build-list error logged, object that appears
        { nameof(AssetBundleLoadPattern), "Lobby", false, false, null },
        { nameof(AssetBundleLoadPattern), "Game001_Park", true, false, "FromBundle" },
        { nameof(OriginalResourcesLoadPattern), "Game001_Park", true, false, "FromBuild" },
        { nameof(OriginalResourcesLoadPattern), "Nowhere", false, true, null },
        { nameof(DefaultLoadPattern), "Lobby", true, false, "LobbyKeeper" },
        { nameof(DefaultLoadPattern), "Nowhere", false, true, null },
        { nameof(StreamingResourcesLoadPattern), "Game001_Park", true, false, "FromBundle" },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void TheScenePatternChoosesBundlesTheBuildListOrBoth(string pattern, string scene, bool started, bool error, string? appears)
    {
        ShipAndLaunch();
        // Set after the launch and before the load. The rows name the pattern as text, and a name
        // not listed here gives the default pattern.
        SceneResourcesManager.LoadPattern = pattern switch
        {
            nameof(AssetBundleLoadPattern) => new AssetBundleLoadPattern(),
            nameof(OriginalResourcesLoadPattern) => new OriginalResourcesLoadPattern(),
            nameof(StreamingResourcesLoadPattern) => new StreamingResourcesLoadPattern(),
            _ => new DefaultLoadPattern(),
        };
        int calls = 0;

        bool result = SceneResourcesManager.LoadSceneAsync(scene, _ => calls++, LoadSceneMode.Single);
        // Rows that start nothing end the wait at once. The result is ignored because the number
        // of calls is checked below.
        content.StepUntil(() => calls > 0 || !started);
        // Two extra frames would bring out a second, unwanted callback.
        content.Game.Step(2);

        Assert.Equal(started, result);
        Assert.Equal(started ? 1 : 0, calls);
        // Also checks that the error is absent in the rows that do not expect it.
        Assert.Equal(error, content.Game.LogContains(BuildListError + scene + ".Please Add the scene in building setting", LogLevel.Error));
        if (appears is not null)
        {
            Assert.NotNull(SceneObject.Find(appears));
        }
    }

    [Fact]
    public void AnExecutorCallsBackOnceAfterItsRoutineEvenAcrossASceneLoadAndThenGoesAway()
    {
        int calls = 0;
        // The routine needs five frames. One step before the scene load and three after it are not
        // enough; the next three take it past its end.
        CoroutineExecutor executor = CoroutineExecutor.Create(Frames(5), () => calls++);
        // Kept in a local, because the executor is gone by the time its object is checked.
        SceneObject holder = executor.SceneObject;
        content.Game.Step();

        content.Game.LoadScene("Lobby");
        content.Game.Step(3);
        Assert.Equal(0, calls);
        content.Game.Step(3);

        Assert.Equal(1, calls);
        // The local still holds a reference, so this is true only because the engine's own ==
        // treats a destroyed object as null.
        Assert.True(holder == null);
        content.Game.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AnExecutorWithNothingToWaitForOrAFinishedOperationCallsBackAtOnce()
    {
        int calls = 0;
        AsyncOperation finished = AsyncOperation.Done();

        // The casts pick the overload, which a bare null would leave open. No frame is stepped
        // before the count is checked, so the callbacks must run inside Create.
        CoroutineExecutor.Create((IEnumerator?)null, () => calls++);
        CoroutineExecutor.Create(finished, () => calls++);
        // Neither an operation nor a callback: this must simply pass, and it adds nothing to the
        // count of two.
        CoroutineExecutor.Create((AsyncOperation?)null, null);

        Assert.Equal(2, calls);
        content.Game.Step();
        Assert.Null(SceneObject.Find(nameof(CoroutineExecutor)));
    }

    /// <summary>
    /// Each null yield waits one frame, so the routine lasts count frames; with 0 it ends without
    /// waiting.
    /// </summary>
    private static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return null;
        }
    }
}
