using System.Collections;
using Engine.Core;
using Engine.Scenes;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start(new HarnessOptions
    {
        Setup = runtime =>
        {
            runtime.RegisterScene("Launch", 0, _ => new SceneObject("launcher"));
            runtime.RegisterScene("Game", 1, _ => new SceneObject("house"));
        },
    });

    public void Dispose() => game.Dispose();

    private sealed class Loader : Behaviour
    {
        public SceneLoadOperation? Op;
        public List<float> Progress = new();

        public IEnumerator Load()
        {
            Op = SceneManager.LoadSceneAsync("Game");
            Op!.AllowSceneActivation = false;
            while (!Op.IsDone)
            {
                Progress.Add(Op.Progress);
                yield return null;
            }

            Progress.Add(Op.Progress);
        }
    }

    [Fact]
    public void HeldActivationStopsAtNinetyPercentUntilAllowed()
    {
        game.LoadScene("Launch");
        var loader = new SceneObject("loader").AddComponent<Loader>();
        SceneObject.KeepAcrossLoads(loader.SceneObject);
        loader.StartRoutine(loader.Load());

        game.Step(5);
        Assert.Equal("Launch", SceneManager.ActiveScene.Name);
        Assert.False(loader.Op!.IsDone);
        Assert.Equal(0.9f, loader.Op.Progress);

        loader.Op.AllowSceneActivation = true;
        game.Step(2);
        Assert.True(loader.Op.IsDone);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("house"));
        Assert.Null(SceneObject.Find("launcher"));
        Assert.Equal(1f, loader.Progress.Last());
        Assert.Equal(new[] { 0f, 0.9f }, loader.Progress.Distinct().Take(2));
    }

    [Fact]
    public void LoadedAndUnloadedNotificationsAndUnknownNames()
    {
        var events = new List<string>();
        SceneManager.SceneLoaded += (s, m) => events.Add($"loaded {s.Name} {m}");
        SceneManager.SceneUnloaded += s => events.Add($"unloaded {s.Name}");
        game.LoadScene("Launch");
        SceneManager.LoadScene(1, LoadSceneMode.Additive);
        game.Step();
        Assert.Equal(2, SceneManager.SceneCount);
        SceneManager.UnloadSceneAsync("Launch");
        game.Step();

        Assert.Equal(new[] { "unloaded Untitled", "loaded Launch Single", "loaded Game Additive", "unloaded Launch" }, events);
        Assert.True(SceneManager.CanLoad("Game"));
        Assert.False(SceneManager.CanLoad("Nowhere"));
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.True(game.LogContains("'Nowhere' couldn't be loaded"));
    }

    [Fact]
    public void ReloadingTheActiveSceneRebuildsIt()
    {
        game.LoadScene("Game");
        SceneObject first = SceneObject.Find("house")!;
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
        game.Step();
        SceneObject second = SceneObject.Find("house")!;
        Assert.True(first == null);
        Assert.NotSame(first, second);
    }
}
