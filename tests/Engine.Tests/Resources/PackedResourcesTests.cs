/*
 * Exercises the PackedResources catalogue, where a factory is registered under a path and an asset
 * type, runs at the first load, and runs again once the asset it built was unloaded, destroyed or
 * collected. The constructor starts an engine harness and builds a bare scene; a test then
 * registers its own factories through static calls and loads them back. Counted wraps a factory so
 * that the builds table shows how often it ran, which is how a cached asset is told from a rebuilt
 * one. LoadAndDrop and Waiter serve the tests of UnloadUnused, where object lifetime and frame
 * order matter.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Routines;
using Engine.Testing;
using Engine.Timing;
using Xunit;

namespace Engine.Tests.Resources;

public sealed class PackedResourcesTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();
    /// <summary>
    /// Maps a label to the runs of its factory. A label is absent until its factory first runs, so
    /// an empty table proves that registering builds nothing.
    /// </summary>
    private readonly Dictionary<string, int> builds = new();

    public PackedResourcesTests() => game.BuildScene("S", _ => { });

    public void Dispose() => game.Dispose();

    public sealed class SettingAsset : DataAsset
    {
        public int maxPets = 4;
        public string channel = "GOOGLE_PLAY";
    }

    public sealed class Marker : Behaviour
    {
        public int Value;
    }

    /// <summary>
    /// Runs nothing itself: the count goes up when the returned wrapper is called, and before build
    /// runs, so a factory that throws would be counted too.
    /// </summary>
    private Func<T> Counted<T>(string label, Func<T> build) => () =>
    {
        builds[label] = builds.GetValueOrDefault(label) + 1;
        return build();
    };

    /// <summary>
    /// The root is created detached, so it belongs to no scene. The value 7 differs from the
    /// field's default of 0, so a copy that carries it must have taken it from here.
    /// </summary>
    private static SceneObject BuildTemplate()
    {
        SceneObject root = SceneObject.CreateDetached("wumbi");
        root.AddComponent<Marker>().Value = 7;
        return root;
    }

    [Fact]
    public void EachKindLoadsByPathAndTypeOnlyWhenFirstAsked()
    {
        var texture = new Texture2D(4, 4);
        PackedResources.Register("Sprites/P001/icon", Counted("texture", () => texture));
        // The same path with another asset type adds a second entry beside the texture instead of
        // replacing it; the type asked for decides which one is loaded.
        PackedResources.Register("Sprites/P001/icon", Counted("sprite", () => new Sprite(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f))));
        PackedResources.Register("words", () => new TextAsset("a=b"));
        PackedResources.Register("SettingAsset", () => new SettingAsset { maxPets = 9 });
        PackedResources.Register("Sounds/pop", () => new AudioClip("pop", 0.25f));
        PackedResources.Register("Font/simhei", () => Font.FromFile("/fonts/simhei.ttf", "simhei"));
        PackedResources.Register("Materials/Glow", () => new Material("Sprites/Additive"));
        PackedResources.Register("Prefabs/Npc/wumbi", BuildTemplate);
        Assert.Empty(builds);

        Assert.Same(texture, PackedResources.Load<Texture2D>("Sprites/P001/icon"));
        // A base type finds the Texture2D entry and gives the same object as the exact type does.
        Assert.Same(texture, PackedResources.Load<Texture>("Sprites/P001/icon"));
        Assert.Same(texture, PackedResources.Load("Sprites/P001/icon", typeof(Texture2D)));
        Sprite sprite = PackedResources.Load<Sprite>("Sprites/P001/icon")!;
        // Letter case, backslashes and a trailing slash make no difference to a path, so this
        // reaches the sprite already built.
        Assert.Same(sprite, PackedResources.Load<Sprite>("sprites\\p001\\ICON/"));
        // Five loads have run, but one build for each of the two entries.
        Assert.Equal(new Dictionary<string, int> { ["texture"] = 1, ["sprite"] = 1 }, builds);

        Assert.Equal("a=b", PackedResources.Load<TextAsset>("words")!.Text);
        Assert.Equal(9, PackedResources.Load<SettingAsset>("SettingAsset")!.maxPets);
        Assert.IsType<SettingAsset>(PackedResources.Load<DataAsset>("SettingAsset"));
        Assert.Equal(0.25f, PackedResources.Load<AudioClip>("Sounds/pop")!.Length);
        Assert.Equal("/fonts/simhei.ttf", PackedResources.Load<Font>("Font/simhei")!.FilePath);
        Assert.Equal("Sprites/Additive", PackedResources.Load<Material>("Materials/Glow")!.ShaderName);
        Assert.Equal("wumbi", PackedResources.Load<SceneObject>("Prefabs/Npc/wumbi")!.Name);
    }

    /// <summary>
    /// A miss is an ordinary answer: null, with nothing logged. "Prefabs/Npc" is only the folder of
    /// an entry and "words.txt" adds an extension to one, so neither matches.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("words.txt")]
    [InlineData("Prefabs/Npc")]
    [InlineData("nothing/here")]
    [InlineData("../../etc/passwd")]
    public void AMissingPathOrAnotherTypeGivesNull(string? path)
    {
        PackedResources.Register("words", () => new TextAsset("x"));
        PackedResources.Register("Prefabs/Npc/wumbi", BuildTemplate);

        Assert.Null(PackedResources.Load<TextAsset>(path));
        Assert.Null(PackedResources.Load(path, typeof(EngineObject)));
        // The path exists here, but it holds a TextAsset; a wrong type counts as a miss as well.
        Assert.Null(PackedResources.Load<AudioClip>("words"));
        Assert.Empty(game.LogEntries);
    }

    [Fact]
    public void ATemplateIsLoadedDetachedAndInstantiatedAsACopy()
    {
        PackedResources.Register("Prefabs/Npc/wumbi", Counted("template", BuildTemplate));

        SceneObject template = PackedResources.Load<SceneObject>("Prefabs/Npc/wumbi")!;
        SceneObject first = SceneObject.Instantiate(template);
        // Loading again gives the same template, so both copies come from a single build.
        SceneObject second = SceneObject.Instantiate(PackedResources.Load<SceneObject>("Prefabs/Npc/wumbi")!);

        Assert.Null(template.Scene);
        Assert.NotNull(first.Scene);
        Assert.Equal("wumbi(Clone)", first.Name);
        Assert.Equal(7, second.GetComponent<Marker>()!.Value);
        Assert.NotSame(first, second);
        Assert.Equal(1, builds["template"]);
    }

    [Fact]
    public void LoadAllTakesEverythingOfTheTypeUnderTheFolderByPath()
    {
        // Registered before "a" on purpose: the expected order a, b, c then shows sorting by path
        // and not by registration.
        PackedResources.Register("Sprites/P001/b", () => new TextAsset("b"));
        PackedResources.Register("Sprites/P001/a", () => new TextAsset("a"));
        PackedResources.Register("Sprites/P001/girls/c", () => new TextAsset("c"));
        // P0010 begins with the same characters as P001 but is another folder, so a plain prefix
        // comparison would wrongly include it.
        PackedResources.Register("Sprites/P0010/d", () => new TextAsset("d"));
        PackedResources.Register("Sprites/P001/clip", () => new AudioClip("clip", 1f));
        PackedResources.Register("Other/e", () => new TextAsset("e"));

        Assert.Equal(new[] { "a", "b", "c" }, PackedResources.LoadAll<TextAsset>("Sprites/P001").Select(t => t.Text));
        Assert.Equal(new[] { "c" }, PackedResources.LoadAll<TextAsset>("Sprites/P001/girls/").Select(t => t.Text));
        // An empty path stands for the root, which gives the five texts and the one clip.
        Assert.Equal(6, PackedResources.LoadAll<EngineObject>("").Length);
        Assert.Empty(PackedResources.LoadAll<TextAsset>("Sprites/P00"));
        Assert.Equal(5, PackedResources.LoadAll<TextAsset>(null).Length);
    }

    [Fact]
    public void UnloadAndADestroyedAssetMakeTheNextLoadBuildAfresh()
    {
        PackedResources.Register("words", Counted("words", () => new TextAsset("x")));
        TextAsset first = PackedResources.Load<TextAsset>("words")!;

        PackedResources.Unload(first);
        TextAsset second = PackedResources.Load<TextAsset>("words")!;
        Assert.NotSame(first, second);
        Assert.True(first, "a reference already held stays usable");

        // A destroyed asset must not be handed out again, so the load that follows runs the
        // factory for the third time.
        EngineObject.DestroyImmediate(second);
        Assert.NotNull((object?)PackedResources.Load<TextAsset>("words"));
        Assert.Equal(3, builds["words"]);

        // Neither an asset the catalogue did not give out nor null throws or starts a build.
        PackedResources.Unload(new TextAsset("stranger"));
        PackedResources.Unload(null);
        Assert.Equal(3, builds["words"]);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary in the calling test still refers to the
    /// asset. Inlined, it could leave a reference on the test's stack that keeps the asset alive
    /// through the collection, and the second build would not happen.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadAndDrop(string path) => _ = PackedResources.Load<TextAsset>(path);

    [Fact]
    public void UnloadUnusedFinishesNextFrameAndKeepsWhatIsStillHeld()
    {
        PackedResources.Register("held", Counted("held", () => new TextAsset("h")));
        PackedResources.Register("dropped", Counted("dropped", () => new TextAsset("d")));
        TextAsset held = PackedResources.Load<TextAsset>("held")!;
        LoadAndDrop("dropped");

        AsyncOperation op = PackedResources.UnloadUnused();
        Assert.False(op.IsDone);
        game.Step();
        Assert.True(op.IsDone);
        // Collecting here makes the outcome certain: the asset nobody refers to is gone before it
        // is asked for again.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // Using the local after the collection is also what keeps its asset reachable during it.
        Assert.Same(held, PackedResources.Load<TextAsset>("held"));
        LoadAndDrop("dropped");
        Assert.Equal(1, builds["held"]);
        Assert.Equal(2, builds["dropped"]);
    }

    /// <summary>
    /// Records the frame in which the yielded UnloadUnused lets the routine go on; -1 means that it
    /// still waits.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public int Frame = -1;

        protected internal override void Start() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            yield return PackedResources.UnloadUnused();
            Frame = Time.FrameCount;
        }
    }

    [Fact]
    public void ARoutineWaitsForUnloadUnused()
    {
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        // Start runs in this step and begins the wait in frame 1; the next step finishes it, so
        // the routine resumes in frame 2.
        game.Step();
        Assert.Equal(-1, waiter.Frame);
        game.Step();
        Assert.Equal(2, waiter.Frame);
    }

    [Fact]
    public void AFaultyFactoryGivesNullWithALogLine()
    {
        // Throwing and returning nothing both reach the caller as null, but each has its own error
        // line with the path and type.
        PackedResources.Register<TextAsset>("throws", () => throw new InvalidDataException("broken"));
        PackedResources.Register<TextAsset>("empty", () => null!);

        Assert.Null(PackedResources.Load<TextAsset>("throws"));
        Assert.Null(PackedResources.Load<TextAsset>("empty"));
        Assert.True(game.LogContains("'throws' (TextAsset) could not be built: InvalidDataException: broken", LogLevel.Error));
        Assert.True(game.LogContains("'empty' (TextAsset) was built as nothing", LogLevel.Error));
    }

    [Fact]
    public void AssetsTakeTheirNameFromThePathAndTheCatalogueBelongsToTheRuntime()
    {
        var restarted = EngineHarness.Start(new HarnessOptions
        {
            Setup = _ => PackedResources.Register("Data/SubGameSettingAsset", () => new SettingAsset()),
        });
        try
        {
            SettingAsset before = PackedResources.Load<SettingAsset>("Data/SubGameSettingAsset")!;
            // The factory sets no name; the last segment of the path supplies it.
            Assert.Equal("SubGameSettingAsset", before.Name);
            Assert.Equal("GOOGLE_PLAY", before.channel);
            // Registered after the start and outside Setup, so the restart drops it.
            PackedResources.Register("late", () => new TextAsset("x"));

            restarted.Restart();

            Assert.NotSame(before, PackedResources.Load<SettingAsset>("Data/SubGameSettingAsset"));
            Assert.Null(PackedResources.Load<TextAsset>("late"));
        }
        finally
        {
            // The class's Dispose ends only the harness held in the field, so this second one has
            // to be ended here, even when an assertion fails.
            restarted.Dispose();
        }
    }

    [Fact]
    public void TextAssetsGiveTextAndBytes()
    {
        // A UTF-8 byte order mark comes before the text. Text leaves the mark out, while Bytes
        // gives it back with the rest.
        byte[] withMark = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("小猫=kitten\n")];
        var fromBytes = new TextAsset(withMark);
        var fromText = new TextAsset("小猫");

        Assert.Equal("小猫=kitten\n", fromBytes.Text);
        Assert.Equal(withMark, fromBytes.Bytes);
        Assert.Equal(Encoding.UTF8.GetBytes("小猫"), fromText.Bytes);

        // Index 3 is the first byte after the mark. Changing it in the array handed out and in the
        // array passed in must not alter what the asset gives later.
        fromBytes.Bytes[3] = 0;
        withMark[3] = 0;
        Assert.Equal("小猫=kitten\n", new TextAsset(fromBytes.Bytes).Text);
    }
}
