/*
 * Checks which lifecycle calls a component receives, in what order and in which frame, through
 * creation, destruction, deactivation, failure, quitting and scene loads. Recorder components
 * write entries such as "A:Awake" into a static sink, which the constructor points at this
 * instance's journal; the tests step the harness and compare the journal with the expected calls.
 * Changes in mid-frame are made from a Driver's update action. The journal is cleared after set-up
 * where earlier calls would get in the way.
 */
using Engine.Core;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();
    private readonly List<string> journal = new();

    public LifecycleTests() => Recorder.Sink = journal;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Active is set before the component is added, because adding to an active object runs Awake
    /// and OnEnable at once. In the other order an inactive object's recorder would already have
    /// logged both.
    /// </summary>
    private SceneObject MakeRecorded(string label, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(label, parent);
        o.SetActive(active);
        o.AddComponent<Recorder>();
        return o;
    }

    [Fact]
    public void SceneCreationCallsAllRunBeforeAnyFirstFrameCall()
    {
        game.BuildScene("S", _ =>
        {
            foreach (string label in new[] { "A", "B" })
            {
                new SceneObject(label).AddComponent<Recorder>();
            }
        });
        game.Step();

        // The calls go phase by phase, not object by object: both objects finish Awake and
        // OnEnable while the scene is built, then both start, both update and both late-update.
        Assert.Equal(
            new[]
            {
                "A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable",
                "A:Start", "B:Start", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate",
            },
            journal.ToArray());
    }

    /// <summary>
    /// The second array covers the rest of the current frame plus the whole next one. A component
    /// added during Update therefore shows one Update and one LateUpdate, both from the next frame,
    /// while a destroyed one still gets the LateUpdate of the current frame before its end calls.
    /// </summary>
    public static TheoryData<string, string[], string[]> Cases() => new()
    {
        // case, calls inside the action (during a per-frame call), calls from then to the end of the next frame
        { "add to active object", new[] { "N:Awake", "N:OnEnable" }, new[] { "N:Start", "N:Update", "N:LateUpdate" } },
        { "add to inactive object", Array.Empty<string>(), Array.Empty<string>() },
        { "instantiate template", new[] { "N:Awake", "N:OnEnable" }, new[] { "N:Start", "N:Update", "N:LateUpdate" } },
        { "destroy", Array.Empty<string>(), new[] { "N:LateUpdate", "N:OnDisable", "N:OnDestroy" } },
        { "deactivate", new[] { "N:OnDisable" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CallsHappenWhenTheyShould(string action, string[] atOnce, string[] nextFrame)
    {
        game.BuildScene("S", _ => { });
        SceneObject? existing = null;
        if (action is "destroy" or "deactivate")
        {
            // The object lives through one frame first, so its Awake, OnEnable and Start are past
            // and cleared from the journal before the action runs.
            existing = MakeRecorded("N");
            game.Step();
            journal.Clear();
        }

        SceneObject? subject = null;
        string[]? during = null;
        int after = 0;
        var trigger = new SceneObject("trigger").AddComponent<Driver>();
        trigger.OnUpdateAction = () =>
        {
            // The driver updates in both stepped frames; a subject already set means the action is
            // done, so the second frame is only watched.
            if (subject is not null)
            {
                return;
            }

            int before = journal.Count;
            switch (action)
            {
                case "add to active object":
                    subject = MakeRecorded("N");
                    break;
                case "add to inactive object":
                    subject = MakeRecorded("N", active: false);
                    break;
                case "instantiate template":
                    // The detached template's own recorder logs nothing: the one Awake and one
                    // OnEnable expected come from the copy.
                    var template = SceneObject.CreateDetached("N");
                    template.AddComponent<Recorder>();
                    subject = SceneObject.Instantiate(template);
                    break;
                case "destroy":
                    subject = existing!;
                    EngineObject.Destroy(subject);
                    Assert.True(subject != null); // still there until the end of the frame
                    break;
                case "deactivate":
                    subject = existing!;
                    subject.SetActive(false);
                    break;
            }

            // Splits the journal at the action: entries from before up to here were caused at
            // once, and those from after onwards came later.
            during = journal.Skip(before).ToArray();
            after = journal.Count;
        };
        game.Step();
        game.Step();
        Assert.Equal(atOnce, during);
        Assert.Equal(nextFrame, journal.Skip(after).Where(j => !j.EndsWith("FixedUpdate")).ToArray());
        if (action == "destroy")
        {
            // A destroyed object compares equal to null although the variable still holds the
            // reference, which is why a method can be called on it in the next line.
            Assert.True(subject == null);
            Assert.True(subject!.GetComponent<Recorder>() == null);
        }
    }

    [Fact]
    public void AnExceptionInOneComponentIsLoggedAndTheFrameGoesOn()
    {
        game.BuildScene("S", _ => { });
        var bad = MakeRecorded("bad").GetComponent<Recorder>()!;
        // The throwing recorder is made before the good one, so the good one's calls show that the
        // walk carried on past the failure.
        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        MakeRecorded("good");
        game.Step();

        Assert.Contains("good:Update", journal);
        Assert.Contains("good:LateUpdate", journal);
        Assert.True(game.LogContains("Update of Recorder on 'bad' failed: boom"));
    }

    [Fact]
    public void QuitCallsRunBeforeDestructionCalls()
    {
        game.BuildScene("S", _ => { });
        MakeRecorded("A");
        game.Step();
        journal.Clear();
        // Quit is called with no step after it, so the quit and destruction calls must have run by
        // the time it returns.
        game.Runtime.Quit();
        Assert.Equal(new[] { "A:Quit", "A:OnDisable", "A:OnDestroy" }, journal.ToArray());
    }

    [Fact]
    public void KeptObjectsSurviveASingleLoadWithTheirChildren()
    {
        game.Runtime.RegisterScene("One", 0, _ => { new SceneObject("plain"); });
        game.Runtime.RegisterScene("Two", 1, _ => { });
        game.LoadScene("One");
        var kept = new SceneObject("kept");
        var child = new SceneObject("child", kept);
        // Only the parent is marked; the child has to survive because it hangs below it.
        SceneObject.KeepAcrossLoads(kept);
        SceneObject plain = SceneObject.Find("plain")!;

        // Loads by the index given at registration, so 1 means "Two".
        Engine.Scenes.SceneManager.LoadScene(1);
        Assert.Equal("One", Engine.Scenes.SceneManager.ActiveScene.Name); // takes effect at the end of the frame
        game.Step();

        Assert.Equal("Two", Engine.Scenes.SceneManager.ActiveScene.Name);
        Assert.True(plain == null);
        Assert.True(kept != null && child != null);
        // The survivor must also be findable by name after the load, and be the same instance
        // rather than a copy.
        Assert.Same(child, SceneObject.Find("child"));
    }

    [Fact]
    public async Task TypesReadAheadOnAnotherThreadGetEveryCallTheirObjectsWouldHaveHad()
    {
        // The test assembly holds abstract and open generic component types as well as this one.
        await Task.Run(() => Component.PrepareTypes(typeof(ReadAhead).Assembly));
        game.BuildScene("S", _ => { });
        var o = new SceneObject("R");
        o.AddComponent<ReadAhead>();
        // A closed generic type whose Awake comes from its abstract base and whose Start is its
        // own. Both have to be found although reading the assembly ahead met just the open
        // definition.
        o.AddComponent<ReadAheadOf<int>>();
        game.Step();
        Assert.True(o.SendMessage(nameof(ReadAhead.Ping)));

        // There is one Update entry because ReadAhead alone overrides it; "Int32" is the runtime
        // name of int.
        Assert.Equal(new[] { "Awake", "Awake<Int32>", "Start", "Start<Int32>", "Update", "Ping" }, journal.ToArray());
    }

    private sealed class ReadAhead : Behaviour
    {
        protected internal override void Awake() => Recorder.Sink.Add("Awake");

        protected internal override void Start() => Recorder.Sink.Add("Start");

        protected internal override void Update() => Recorder.Sink.Add("Update");

        [MessageHandler]
        public void Ping() => Recorder.Sink.Add("Ping");
    }

    private abstract class ReadAheadBase : Behaviour
    {
        protected internal override void Awake() => Recorder.Sink.Add($"Awake<{Kind}>");

        protected abstract string Kind { get; }
    }

    private sealed class ReadAheadOf<T> : ReadAheadBase
    {
        protected override string Kind => typeof(T).Name;

        protected internal override void Start() => Recorder.Sink.Add($"Start<{Kind}>");
    }
}
