/*
 * Checks two singleton bases through small private services: NodoSingleton, whose instances live
 * on scene objects, and Singleton, which is plain C#. The NodoSingleton tests start from
 * ScoreService.Instance or a placed component, then step the bridge's frames to see what is
 * created, kept, destroyed or refused. Destruction takes effect at the end of a frame, so several
 * tests compare the state before and after bridge.Step(). The plain Counter keeps its totals in
 * statics, which its test must reset before use.
 */
using Engine.Core;
using Engine.Logging;
using PetHouse.Framework;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class SingletonTests : IDisposable
{
    private readonly BridgeGame bridge = new(withApplication: false);

    public void Dispose() => bridge.Dispose();

    /// <summary>
    /// Counts Init calls and records Dispose, so a test can tell a fresh instance from a reused one
    /// and see when teardown ran.
    /// </summary>
    private sealed class ScoreService : NodoSingleton<ScoreService>
    {
        public int Inits { get; private set; }

        public bool Disposed { get; private set; }

        protected override void Init() => Inits++;

        protected override void Dispose() => Disposed = true;
    }

    private sealed class MailService : NodoSingleton<MailService>
    {
    }

    private sealed class Counter : Singleton<Counter>
    {
        /// <summary>
        /// Statics outlive any single instance, so the totals cover both counters made around a
        /// Release.
        /// </summary>
        public static int Constructed;
        public static int Disposed;

        public Counter() => Constructed++;

        public int Inits { get; private set; }

        public override void Init() => Inits++;

        public override void Dispose() => Disposed++;
    }

    [Fact]
    public void FirstUseCreatesBootAndTheServiceUnderItInitialisedBeforeItReturns()
    {
        ScoreService score = ScoreService.Instance!;

        Assert.Equal(1, score.Inits);
        Assert.Equal("ScoreService", score.SceneObject.Name);
        Assert.Equal("Boot", score.SceneObject.Parent!.Name);
        Assert.Same(score, ScoreService.Instance);

        MailService mail = MailService.Instance!;
        Assert.Same(score.SceneObject.Parent, mail.SceneObject.Parent);
        Assert.Single(SceneObject.AllObjects(includeInactive: true), o => o.Name == "Boot");
    }

    [Fact]
    public void CreatedServicesSurviveASceneLoad()
    {
        bridge.Game.Runtime.RegisterScene("Game", 1, _ => { });
        ScoreService score = ScoreService.Instance!;
        Engine.Scenes.SceneManager.LoadScene("Game");
        bridge.Step(2);

        // The engine's comparison treats a destroyed component as null although the C# reference
        // still exists, so this operator is used rather than Assert.NotNull, which would look at
        // the reference alone.
        Assert.True(score != null);
        Assert.Same(score, ScoreService.Instance);
    }

    [Fact]
    public void APlacedServiceInTheSceneIsFoundWhereItIs()
    {
        ScoreService placed = new SceneObject("Scores").AddComponent<ScoreService>();

        Assert.Same(placed, ScoreService.Instance);
        // A placed service stays a root object; it is not moved under Boot as a created one is.
        Assert.Null(placed.SceneObject.Parent);
    }

    [Fact]
    public void ADuplicateLogsRunsInitIsGoneAfterTheFrameAndDoesNotStopTheService()
    {
        ScoreService first = ScoreService.Instance!;
        var duplicateHolder = new SceneObject("placed");
        ScoreService duplicate = duplicateHolder.AddComponent<ScoreService>();

        Assert.Equal(1, duplicate.Inits);
        // The holder has no parent here and the logged count is 0, even though the first service's
        // own object sits under Boot.
        Assert.True(bridge.Game.LogContains("Destroy unused instances of ScoreService   Boot has/have 0 child(ren)", LogLevel.Warning));
        Assert.Same(first, ScoreService.Instance);

        bridge.Step();
        Assert.True(duplicate == null);
        // Destroying the duplicate must not raise the quitting flag, because Instance returns null
        // once that flag is set.
        Assert.False(ScoreService.IsApplicationQuitting);
        Assert.Same(first, ScoreService.Instance);
    }

    [Fact]
    public void ADuplicateUnderBootCountsBootsChildren()
    {
        ScoreService first = ScoreService.Instance!;
        var holder = new SceneObject("second", first.SceneObject.Parent);
        holder.AddComponent<ScoreService>();

        // With the holder parented to Boot, the count takes in the first service's object and the
        // holder: 2.
        Assert.True(bridge.Game.LogContains("Boot has/have 2 child(ren)"));
    }

    [Fact]
    public void AfterDestroySelfTheServiceIsDisposedAndTheNextUseMakesAFreshOne()
    {
        ScoreService first = ScoreService.Instance!;
        first.DestroySelf();
        // Dispose has run by the time DestroySelf returns, while the comparison with null turns
        // true after the frame step below.
        Assert.True(first.Disposed);

        ScoreService second = ScoreService.Instance!; // same frame: the old one is not yet gone
        Assert.NotSame(first, second);
        bridge.Step();
        Assert.True(first == null);
        Assert.Same(second, ScoreService.Instance);
    }

    [Fact]
    public void WhileTheAppQuitsNoServiceIsCreated()
    {
        // Creates the service before quitting, so the null below shows that even an existing
        // instance is withheld. ToString merely turns the property read into a valid statement.
        ScoreService.Instance!.ToString();
        bridge.Game.Runtime.Quit();

        Assert.True(ScoreService.IsApplicationQuitting);
        Assert.Null(ScoreService.Instance);
    }

    [Fact]
    public void PlainSingletonReleaseConstructsAFreshOneWithoutDisposingTheOld()
    {
        Counter.Constructed = 0;
        Counter.Disposed = 0;
        Counter first = Counter.Instance;
        Assert.Same(first, Counter.Instance);
        Assert.Equal(1, first.Inits);

        Counter.Release();
        Counter second = Counter.Instance;

        Assert.NotSame(first, second);
        Assert.Equal(1, second.Inits);
        Assert.Equal(2, Counter.Constructed);
        // Release drops the reference without calling Dispose; a caller that needs cleanup has to
        // dispose the old instance itself.
        Assert.Equal(0, Counter.Disposed);
    }
}
