/*
 * Checks which components get their per-frame calls when objects are switched, moved, copied,
 * paused or destroyed, some of it in the middle of a frame. Most tests change something, run a
 * frame with game.Step and compare the calls that the Recorder components wrote to the shared
 * journal. One looks into the lifecycle's update, late and fixed lists directly, and one measures
 * what joining them allocates. The constructor must set Recorder.Sink to the journal before any
 * recorder is made.
 */
using Engine.Core;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Changes made during one component's per-frame call reach the rest of that same frame.</summary>
public sealed class FrameListTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();
    private readonly List<string> journal = new();

    public FrameListTests() => Recorder.Sink = journal;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The expected calls leave out C:Update and A:Update, which come before the journal is
    /// cleared. So a disabled C loses only its LateUpdate, while a disabled B loses both calls. A
    /// move into a template brings no OnDisable, and D, added in mid-frame, gets neither Start nor
    /// Update in that frame.
    /// </summary>
    public static TheoryData<string, string[]> Cases() => new()
    {
        // What A does in its per-frame call; the calls of that frame after A's own. C comes before A, B after.
        { "nothing", new[] { "B:Update", "C:LateUpdate", "A:LateUpdate", "B:LateUpdate" } },
        { "disable B", new[] { "B:OnDisable", "C:LateUpdate", "A:LateUpdate" } },
        { "disable and enable B", new[] { "B:OnDisable", "B:OnEnable", "B:Update", "C:LateUpdate", "A:LateUpdate", "B:LateUpdate" } },
        { "deactivate B's parent", new[] { "B:OnDisable", "C:LateUpdate", "A:LateUpdate" } },
        { "deactivate and activate B's parent", new[] { "B:OnDisable", "B:OnEnable", "B:Update", "C:LateUpdate", "A:LateUpdate", "B:LateUpdate" } },
        { "move B under an inactive parent", new[] { "B:OnDisable", "C:LateUpdate", "A:LateUpdate" } },
        { "move B under an inactive parent and back", new[] { "B:OnDisable", "B:OnEnable", "B:Update", "C:LateUpdate", "A:LateUpdate", "B:LateUpdate" } },
        { "move B into a template", new[] { "C:LateUpdate", "A:LateUpdate" } },
        { "destroy B now", new[] { "B:OnDisable", "B:OnDestroy", "C:LateUpdate", "A:LateUpdate" } },
        { "destroy B's parent now", new[] { "B:OnDisable", "B:OnDestroy", "C:LateUpdate", "A:LateUpdate" } },
        { "destroy B at the end of the frame", new[] { "B:Update", "C:LateUpdate", "A:LateUpdate", "B:LateUpdate", "B:OnDisable", "B:OnDestroy" } },
        { "disable C", new[] { "C:OnDisable", "B:Update", "A:LateUpdate", "B:LateUpdate" } },
        { "enable C, disabled before the frame", new[] { "C:OnEnable", "B:Update", "C:LateUpdate", "A:LateUpdate", "B:LateUpdate" } },
        { "disable A", new[] { "A:OnDisable", "B:Update", "C:LateUpdate", "B:LateUpdate" } },
        { "add D", new[] { "D:Awake", "D:OnEnable", "B:Update", "C:LateUpdate", "A:LateUpdate", "B:LateUpdate" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ChangesDuringAFrameCallTakeEffectInThatFrame(string action, string[] expected)
    {
        game.BuildScene("S", _ => { });
        // C, A and B are made in this order because their updates follow it: one neighbour has had
        // its turn when A acts, the other has not.
        Recorder c = new SceneObject("C").AddComponent<Recorder>();
        Recorder a = new SceneObject("A").AddComponent<Recorder>();
        var parent = new SceneObject("P");
        Recorder b = new SceneObject("B", parent).AddComponent<Recorder>();
        var inactive = new SceneObject("Inactive");
        inactive.SetActive(false);
        SceneObject template = SceneObject.CreateDetached("Template");
        // Gets the first frame's Start calls out of the way, so the frame under test holds only
        // the ordinary calls and those the action causes.
        game.Step();
        if (action == "enable C, disabled before the frame")
        {
            // Done between frames, so C misses its Update in the next one. Once A enables it, only
            // its LateUpdate is still to come.
            c.Enabled = false;
        }

        // Lets the action run once, so a further update of A could not clear the journal or repeat
        // the change.
        bool act = true;
        a.OnUpdateAction = _ =>
        {
            if (!act)
            {
                return;
            }

            act = false;
            // Clearing here, inside A's update, drops what the frame has recorded so far and
            // leaves just what follows the change.
            journal.Clear();
            // The action "nothing" matches no case and so gives the plain frame to compare the
            // others with.
            switch (action)
            {
                case "disable B":
                    b.Enabled = false;
                    break;
                case "disable and enable B":
                    b.Enabled = false;
                    // B's turn has not come yet, so switching it off and on again must neither
                    // lose its Update nor give it two.
                    b.Enabled = true;
                    break;
                case "deactivate B's parent":
                    parent.SetActive(false);
                    break;
                case "deactivate and activate B's parent":
                    parent.SetActive(false);
                    parent.SetActive(true);
                    break;
                case "move B under an inactive parent":
                    b.Transform.SetParent(inactive.Transform);
                    break;
                case "move B under an inactive parent and back":
                    b.Transform.SetParent(inactive.Transform);
                    b.Transform.SetParent(parent.Transform);
                    break;
                case "move B into a template":
                    b.Transform.SetParent(template.Transform);
                    break;
                case "destroy B now":
                    EngineObject.DestroyImmediate(b);
                    break;
                case "destroy B's parent now":
                    EngineObject.DestroyImmediate(parent);
                    break;
                case "destroy B at the end of the frame":
                    // Unlike DestroyImmediate, this lets B finish its Update and LateUpdate;
                    // OnDisable and OnDestroy come after them.
                    EngineObject.Destroy(b);
                    break;
                case "disable C":
                    c.Enabled = false;
                    break;
                case "disable A":
                    // A's Update is already running, so disabling itself costs it only the
                    // LateUpdate of this frame.
                    a.Enabled = false;
                    break;
                case "enable C, disabled before the frame":
                    c.Enabled = true;
                    break;
                case "add D":
                    new SceneObject("D").AddComponent<Recorder>();
                    break;
            }
        };
        game.Step();

        // Fixed updates are left out, so the expected lists do not depend on how many of them a
        // step runs.
        Assert.Equal(expected, journal.Where(j => !j.EndsWith("FixedUpdate")).ToArray());
    }

    [Fact]
    public void TheFrameListsShowExactlyTheActiveAndEnabledComponents()
    {
        // Keeps hold of components after they are destroyed, when the scene no longer lists them,
        // so Check can still see that their cached answer went to false.
        var seen = new List<Behaviour>();
        SceneObject Make(string name, SceneObject? parent = null)
        {
            var o = new SceneObject(name, parent);
            seen.Add(o.AddComponent<Recorder>());
            seen.Add(o.AddComponent<EarlyRecorder>());
            seen.Add(o.AddComponent<LateRecorder>());
            return o;
        }

        // Compares the cached answer of the components gathered so far with one worked out afresh,
        // then each slot of the three frame lists with that cached answer. A step that forgets to
        // update either one is named in the failure message.
        void Check(string after)
        {
            foreach (SceneObject o in SceneObject.AllObjects(includeInactive: true))
            {
                // Picks up copies the steps made. A component already gathered is added again,
                // which only checks it twice.
                seen.AddRange(o.ComponentList.OfType<Behaviour>());
            }

            foreach (Behaviour b in seen)
            {
                bool actual = !b.IsDestroyed && b.SceneObject.IsLive && b.Enabled && b.SceneObject.ActiveInHierarchy;
                Assert.True(actual == b.ActiveAndEnabledCached, $"{b} after {after}: expected {actual}");
            }

            Engine.Hosting.Lifecycle lifecycle = game.Runtime.Lifecycle;
            foreach (Engine.Hosting.BehaviourList list in new[] { lifecycle.UpdateList, lifecycle.LateList, lifecycle.FixedList })
            {
                ReadOnlySpan<Behaviour?> slots = list.AsSpan();
                for (int i = 0; i < list.Count; i++)
                {
                    Behaviour member = list[i];
                    // A list keeps its switched-off members: the indexer still gives the member,
                    // while the span that is walked each frame must hold null in its slot.
                    Assert.True(ReferenceEquals(slots[i], member.ActiveAndEnabledCached ? member : null), $"{member} after {after}");
                }
            }
        }

        // Filled in by the build callback, and used only after BuildScene has run it.
        SceneObject root = null!, child = null!, grandchild = null!;
        game.BuildScene("S", _ =>
        {
            root = Make("root");
            child = Make("child", root);
            grandchild = Make("grandchild", child);
        });
        SceneObject template = SceneObject.CreateDetached("template");
        seen.Add(template.AddComponent<Recorder>());
        new SceneObject("inner", template).SetActive(false);
        game.Step();
        Check("the build");

        // Each step starts from what the one before left. Copying the template under child ends by
        // switching child off, as the copy's parent is child, so child is inactive in the steps
        // after it until it is destroyed.
        var steps = new (string Name, Action Act)[]
        {
            ("deactivating the middle", () => child.SetActive(false)),
            ("adding under an inactive object", () => Make("late", grandchild)),
            ("disabling while inactive", () => grandchild.GetComponent<Recorder>()!.Enabled = false),
            ("activating the middle", () => child.SetActive(true)),
            ("enabling again", () => grandchild.GetComponent<Recorder>()!.Enabled = true),
            ("copying a live tree", () => SceneObject.Instantiate(root)),
            ("copying a template under an inactive object", () => SceneObject.Instantiate(template, child.Transform).Transform.Parent!.SceneObject.SetActive(false)),
            ("copying a live tree into a template", () => SceneObject.Instantiate(child, template.Transform)),
            ("moving into a template", () => grandchild.Transform.SetParent(template.Transform)),
            ("moving back", () => grandchild.Transform.SetParent(root.Transform)),
            ("enabling inside a template", () => template.GetComponent<Recorder>()!.Enabled = false),
            ("keeping across loads", () => SceneObject.KeepAcrossLoads(root)),
            ("destroying a component", () => EngineObject.DestroyImmediate(child.GetComponent<Recorder>())),
            ("destroying a tree", () => EngineObject.DestroyImmediate(child)),
            ("a frame", () => game.Step()),
        };
        foreach ((string name, Action act) in steps)
        {
            act();
            Check(name);
        }
    }

    /// <summary>
    /// Objects made and switched off at once (a stock kept for later) come into play one a frame,
    /// long after: each joins the frame lists without garbage, in the frame it comes.
    /// </summary>
    [Fact]
    public void ObjectsMadeAndSwitchedOffJoinTheFrameListsLaterWithoutGarbage()
    {
        var stock = new List<SceneObject>();
        // Runs one Ticker for a frame before measuring, so what its first use allocates is not
        // counted.
        game.BuildScene("S", _ => new SceneObject("already").AddComponent<Ticker>());
        game.Step();
        // With 300 pieces joining one by one, a list that had to grow on the way would allocate
        // and show in the total.
        for (int i = 0; i < 300; i++)
        {
            var piece = new SceneObject("piece " + i);
            piece.AddComponent<Ticker>();
            piece.SetActive(false);
            stock.Add(piece);
        }

        game.Step();
        long allocated = 0;
        foreach (SceneObject piece in stock)
        {
            // The count takes in only this thread, and only the activation and the frame after it;
            // making the pieces is left out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            piece.SetActive(true);
            game.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        // Without this, the zero above would also pass if the pieces had never joined the lists at
        // all.
        Assert.All(stock, p => Assert.True(p.GetComponent<Ticker>()!.Ticks > 0, p.Name + " never ran"));
    }

    /// <summary>
    /// A component that pauses its updates keeps every other call, stays paused through a disable
    /// and an enable, and comes back only when it asks; a copy of it starts unpaused.
    /// </summary>
    [Fact]
    public void PausedUpdatesLeaveOutOnlyTheUpdateUntilResumed()
    {
        Napper n = null!;
        game.BuildScene("S", _ => n = new SceneObject("N").AddComponent<Napper>());
        // Start reads this flag in the first frame, so it must be set after the build and before
        // the step.
        n.PauseAtStart = true;
        game.Step();

        // Clears the journal before the change, so the calls that the change makes at once, such
        // as OnDisable, are returned along with those of the frame.
        List<string> Frame(Action? act = null)
        {
            journal.Clear();
            act?.Invoke();
            game.Step();
            return journal.Where(j => !j.EndsWith("FixedUpdate")).ToList();
        }

        // The copy's entries start with "N:" too. In the copied step the single Update is the
        // copy's, as the original is still paused, and the two LateUpdates are one from each.
        // After the last step both update, so Update appears twice.
        var steps = new (string Name, Action? Act, string[] Expected)[]
        {
            ("paused before it started", null, ["N:LateUpdate"]),
            ("resumed", () => n.Pause(false), ["N:Update", "N:LateUpdate"]),
            ("paused", () => n.Pause(true), ["N:LateUpdate"]),
            ("disabled and enabled", () => { n.Enabled = false; n.Enabled = true; }, ["N:OnDisable", "N:OnEnable", "N:LateUpdate"]),
            ("deactivated and activated", () => { n.SceneObject.SetActive(false); n.SceneObject.SetActive(true); }, ["N:OnDisable", "N:OnEnable", "N:LateUpdate"]),
            ("copied", () => SceneObject.Instantiate(n.SceneObject).GetComponent<Napper>()!.PauseAtStart = false,
                ["N:Awake", "N:OnEnable", "N:Start", "N:Update", "N:LateUpdate", "N:LateUpdate"]),
            ("resumed while disabled, then enabled", () => { n.Enabled = false; n.Pause(false); n.Enabled = true; },
                ["N:OnDisable", "N:OnEnable", "N:Update", "N:Update", "N:LateUpdate", "N:LateUpdate"]),
        };
        foreach ((string name, Action? act, string[] expected) in steps)
        {
            // The frame runs while the condition is evaluated, before the message is built, so the
            // message shows the journal of this very step, fixed updates included.
            Assert.True(expected.SequenceEqual(Frame(act)), $"after {name}: {string.Join(", ", journal)}");
        }
    }

    private sealed class Napper : Recorder
    {
        public bool PauseAtStart;

        public void Pause(bool paused) => PauseUpdates(paused);

        protected internal override void Start()
        {
            base.Start();
            if (PauseAtStart)
            {
                PauseUpdates(true);
            }
        }
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected internal override void Update() => Ticks++;

        /// <summary>
        /// The two empty overrides give a Ticker all three per-frame calls, though only Update is
        /// counted.
        /// </summary>
        protected internal override void LateUpdate()
        {
        }

        protected internal override void FixedUpdate()
        {
        }
    }
}

/// <summary>
/// With -5 here and 5 on LateRecorder, the three components that one object gets in the list test
/// differ in execution order.
/// </summary>
[ExecutionOrder(-5)]
internal sealed class EarlyRecorder : Recorder
{
}

[ExecutionOrder(5)]
internal sealed class LateRecorder : Recorder
{
}
