/*
 * Checks how SceneManager loads, holds back, switches and unloads scenes while the tests step the
 * frames. The harness setup registers "Launch" at build index 0 and "Game" at index 1, each with
 * one named object, and some tests add a scene at index 2 that an iterator builds in parts. A held
 * load first builds its scene, then waits at progress 0.9, and switches in a step after
 * AllowSceneActivation is set. Loader keeps the operation of such a load, and Witness notes
 * creation calls and key presses in a static list, which shows what ran and in what order.
 */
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

        /// <summary>
        /// Samples the progress once a frame while the load runs. The sample after the loop is
        /// needed because the loop ends as soon as IsDone is true, before the final 1 could be
        /// noted.
        /// </summary>
        public IEnumerator Load()
        {
            Op = SceneManager.LoadSceneAsync("Game");
            // Set in the same frame as the request, so no step can switch scenes before the hold
            // is in place.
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
        // The loader is created while "Launch" is the active scene, which the load replaces.
        // Without this call its routine would end with that scene and the final progress would not
        // be recorded.
        SceneObject.KeepAcrossLoads(loader.SceneObject);
        loader.StartRoutine(loader.Load());

        // More steps than the load needs: it has to stay at 0.9 with the old scene active, however
        // long it waits.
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
        // Dropping repeats leaves 0 from the frame of the request, then 0.9 for the frames spent
        // waiting.
        Assert.Equal(new[] { 0f, 0.9f }, loader.Progress.Distinct().Take(2));
    }

    [Fact]
    public void LoadedAndUnloadedNotificationsAndUnknownNames()
    {
        var events = new List<string>();
        SceneManager.SceneLoaded += (s, m) => events.Add($"loaded {s.Name} {m}");
        SceneManager.SceneUnloaded += s => events.Add($"unloaded {s.Name}");
        game.LoadScene("Launch");
        // Loads by build index, 1 being "Game". In additive mode "Launch" stays, so two scenes are
        // counted after the step.
        SceneManager.LoadScene(1, LoadSceneMode.Additive);
        game.Step();
        Assert.Equal(2, SceneManager.SceneCount);
        SceneManager.UnloadSceneAsync("Launch");
        game.Step();

        // "Untitled" was there before the first load; the single load unloads it before reporting
        // "Launch" as loaded. The additive load causes no unloading.
        Assert.Equal(new[] { "unloaded Untitled", "loaded Launch Single", "loaded Game Additive", "unloaded Launch" }, events);
        Assert.True(SceneManager.CanLoad("Game"));
        Assert.False(SceneManager.CanLoad("Nowhere"));
        // An unknown name gives null and a log line, not an exception, so callers have to check
        // the result.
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
        // The variable still refers to the old object, but a destroyed object compares equal to
        // null through the engine's own operator. The next assertion compares references instead.
        Assert.True(first == null);
        Assert.NotSame(first, second);
    }

    /// <summary>Counts its creation calls and the presses it sees, in one list for the whole test.</summary>
    private sealed class Witness : Behaviour
    {
        /// <summary>
        /// Static, so entries outlive a single test; a test clears the list before it relies on it.
        /// </summary>
        public static readonly List<string> Seen = new();

        protected internal override void Awake() => Seen.Add("awake " + SceneObject.Name);

        protected internal override void Start() => Seen.Add("start " + SceneObject.Name);

        protected internal override void Update()
        {
            if (Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Space))
            {
                Seen.Add("press " + SceneObject.Name);
            }
        }
    }

    // A house in three parts, each part one object with a witness and a drawing; "built" records
    // the frames its parts were built in.
    private IEnumerator HouseInParts(Scene scene, List<int> built, List<SceneObject>? made = null)
    {
        for (int part = 0; part < 3; part++)
        {
            var o = new SceneObject("part" + part);
            made?.Add(o);
            o.AddComponent<Witness>();
            o.AddComponent<Engine.Rendering.SpriteRenderer>();
            built.Add(Engine.Timing.Time.FrameCount);
            // There is no yield after the last part, so the iterator ends in the very frame that
            // builds it, and three parts take three frames.
            if (part < 2)
            {
                yield return null;
            }
        }
    }

    /// <summary>
    /// The flag chooses when the switch is allowed: true while the third part is still missing,
    /// false only after the whole scene has waited at 0.9.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHeldSceneInPartsIsBuiltAPartAFrameUnseenAndShownWholeWhenAllowed(bool allowedBeforeWhole)
    {
        var built = new List<int>();
        var made = new List<SceneObject>();
        game.Runtime.RegisterScene("Parts", 2, scene => HouseInParts(scene, built, made));
        Witness.Seen.Clear();
        game.BuildScene("Old", _ => new SceneObject("old").AddComponent<Witness>());
        // Lets the old scene's Start run, so that its witness is fully running before the held
        // load begins.
        game.Step();
        var loader = new SceneObject("loader").AddComponent<Loader>();
        SceneObject.KeepAcrossLoads(loader.SceneObject);
        loader.Op = SceneManager.LoadSceneAsync("Parts");
        loader.Op!.AllowSceneActivation = false;

        // A press while the new scene is being built goes to the scene on show.
        game.Step();
        Engine.Input.Input.Feed.KeyPress(Engine.Input.KeyCode.Space);
        game.Step();
        Assert.Equal(2, built.Count);
        if (allowedBeforeWhole)
        {
            // One part is still missing here. Allowing the switch early must not show an
            // unfinished scene: the single step further down builds the last part and then
            // switches.
            loader.Op.AllowSceneActivation = true;
        }
        else
        {
            // The first of these steps builds the third part, and the other two show that the
            // finished scene stays hidden.
            game.Step(3);
            Assert.Equal(3, built.Count);
            Assert.Equal(new[] { built[0], built[0] + 1, built[0] + 2 }, built);
            Assert.Equal(0.9f, loader.Op.Progress);

            // What the parts keep is old before the switch: the young collections after it do not copy it.
            Assert.All(made.Take(2), o => Assert.Equal(GC.MaxGeneration, GC.GetGeneration(o)));
        }

        // Nothing of it runs, is found or drawn while it waits: the old scene is the one on show.
        Assert.Equal("Old", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("old"));
        Assert.Null(SceneObject.Find("part0"));
        // Two or three parts with a sprite renderer exist by now, yet none may be tracked for
        // drawing.
        Assert.Empty(game.Runtime.Tracked<Engine.Rendering.Renderer>());
        Assert.Equal(new[] { "awake old", "start old", "press old" }, Witness.Seen);

        // In the early case this is already true, and setting it again makes no difference.
        loader.Op.AllowSceneActivation = true;
        game.Step();
        Assert.True(loader.Op.IsDone);
        Assert.Equal("Parts", SceneManager.ActiveScene.Name);
        Assert.Null(SceneObject.Find("old"));
        Assert.Equal(3, built.Count);
        Assert.Equal(new[] { "part0", "part1", "part2" }, SceneManager.ActiveScene.GetRootObjects().Select(o => o.Name));
        Assert.Equal(3, game.Runtime.Tracked<Engine.Rendering.Renderer>().Count);

        // The creation calls run once each, after the whole scene is built, and presses now reach it.
        game.Step();
        Engine.Input.Input.Feed.KeyPress(Engine.Input.KeyCode.Space);
        game.Step();
        // The Awake calls of the whole scene come before the first Start, in the order the parts
        // were built.
        Assert.Equal(
            new[] { "awake old", "start old", "press old", "awake part0", "awake part1", "awake part2", "start part0", "start part1", "start part2", "press part0", "press part1", "press part2" },
            Witness.Seen);
    }

    [Fact]
    public void ASceneInPartsLoadedAtOnceIsBuiltWholeInTheFrameItIsAskedFor()
    {
        var built = new List<int>();
        game.Runtime.RegisterScene("Parts", 2, scene => HouseInParts(scene, built));
        game.LoadScene("Launch");
        // Unlike a held load, this runs the iterator to its end within one step. Its yields cost
        // no frames, so the three recorded frame numbers are the same.
        SceneManager.LoadScene("Parts");
        game.Step();
        Assert.Equal("Parts", SceneManager.ActiveScene.Name);
        Assert.Equal(3, built.Count);
        Assert.Single(built.Distinct());
        Assert.Equal(3, SceneManager.ActiveScene.RootCount);
    }

    [Fact]
    public void AWholeHeldSceneReadsItsSkeletonsDataAheadOneAFrameWithoutCreatingThem()
    {
        var page = new Engine.Rendering.Material("Skelo/Sprite/Unlit") { MainTexture = new Engine.Rendering.Texture2D(64, 32, "pet") };
        // Called twice below to get two separate assets from the same JSON, because whether data
        // has been read is tracked per asset.
        Engine.Skeletal.SkeletonDataAsset Asset() =>
            Engine.Skeletal.SkeletonDataAsset.FromJson("pet", Skeletal.PetSkeleton.Json, 1f, new Dictionary<string, Engine.Rendering.Material> { ["pet.png"] = page });
        Engine.Skeletal.SkeletonDataAsset shared = Asset();
        Engine.Skeletal.SkeletonDataAsset own = Asset();
        var skeletons = new List<Engine.Skeletal.SkeletonAnimation>();
        IEnumerator Parts(Scene scene)
        {
            // Two skeletons on one asset and a third on another: three objects, but only two reads
            // to do.
            foreach (Engine.Skeletal.SkeletonDataAsset asset in new[] { shared, shared, own })
            {
                var o = new SceneObject("skeleton" + skeletons.Count);
                o.AddComponent<Witness>();
                Engine.Skeletal.SkeletonAnimation skeleton = o.AddComponent<Engine.Skeletal.SkeletonAnimation>();
                skeleton.SkeletonDataAsset = asset;
                skeletons.Add(skeleton);
                // This yields after the last part as well, so the iterator needs a fourth step to
                // reach its end; the test therefore steps four times before it expects 0.9.
                yield return null;
            }
        }

        game.Runtime.RegisterScene("Skeletons", 2, Parts);
        game.LoadScene("Launch");
        Witness.Seen.Clear();
        SceneLoadOperation op = SceneManager.LoadSceneAsync("Skeletons")!;
        op.AllowSceneActivation = false;
        game.Step(4);
        Assert.Equal(0.9f, op.Progress);
        // Building the parts only assigns the assets. Their data is read afterwards, in the frames
        // in which the whole scene waits.
        Assert.False(shared.IsRead || own.IsRead);

        // The two that share their data read it once; the next frame goes on to the third.
        game.Step();
        Assert.True(shared.IsRead);
        Assert.False(own.IsRead);
        game.Step();
        Assert.True(own.IsRead);
        // Reading ahead touches the shared data only: no Awake has run and no skeleton is usable
        // yet.
        Assert.Empty(Witness.Seen);
        Assert.All(skeletons, s => Assert.False(s.Valid));

        op.AllowSceneActivation = true;
        game.Step();
        Assert.All(skeletons, s => Assert.True(s.Valid));
        // The step that switches runs Awake but not Start, which comes with a later step.
        Assert.Equal(new[] { "awake skeleton0", "awake skeleton1", "awake skeleton2" }, Witness.Seen);
    }
}
