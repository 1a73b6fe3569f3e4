/*
 * Compares IsActiveAndEnabled with an answer worked out from the component's own state. One test
 * takes a single component through a row of changes and reads it after each; the other copies
 * template and live objects to different places and checks that each copy answers for where it
 * stands. Recorder.Sink is shared by the recorders, so the constructor gives it a fresh list
 * before a test adds one.
 */
using Engine.Core;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>
/// A component's active-and-enabled answer and its transform are kept on the component; every
/// change to what they come from is seen by the very next read, not a frame later.
/// </summary>
public sealed class ActiveAndEnabledTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public ActiveAndEnabledTests() => Recorder.Sink = new List<string>();

    public void Dispose() => game.Dispose();

    [Fact]
    public void EveryChangeIsSeenByTheNextRead()
    {
        game.BuildScene("S", _ => { });
        var parent = new SceneObject("P");
        var holder = new SceneObject("B", parent);
        Keepable b = holder.AddComponent<Keepable>();
        var inactive = new SceneObject("Inactive");
        inactive.SetActive(false);
        SceneObject template = SceneObject.CreateDetached("Template");
        // The last frame of this test: none runs between the steps below, so a change that waited
        // for a frame to take effect would be caught.
        game.Step();

        // The steps build on each other, so their order matters. For example, b is disabled while
        // its object is inactive, and that is why activating the object next still expects false.
        var steps = new (string Change, Action Make, bool Expected)[]
        {
            ("disabled", () => b.Enabled = false, false),
            ("enabled again", () => b.Enabled = true, true),
            ("its parent deactivated", () => parent.SetActive(false), false),
            ("its parent activated", () => parent.SetActive(true), true),
            ("its own object deactivated", () => holder.SetActive(false), false),
            ("disabled while its object is inactive", () => b.Enabled = false, false),
            ("its object activated while disabled", () => holder.SetActive(true), false),
            ("enabled", () => b.Enabled = true, true),
            ("moved under an inactive parent", () => holder.Transform.SetParent(inactive.Transform), false),
            ("moved back", () => holder.Transform.SetParent(parent.Transform), true),
            ("moved into a template", () => holder.Transform.SetParent(template.Transform), false),
            ("moved back into the scene", () => holder.Transform.SetParent(parent.Transform), true),
            ("taken off", () => holder.TakeOffComponent(b), false),
            ("put back", () => holder.PutBackComponent(b), true),
            ("its parent destroyed now", () => EngineObject.DestroyImmediate(parent), false),
        };
        foreach ((string change, Action make, bool expected) in steps)
        {
            make();
            // Works out the answer from its parts, so a wrong row in the table fails with a
            // message of its own, apart from a wrong IsActiveAndEnabled. The && stops at a
            // destroyed component before its object is read.
            bool worked = b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy && b.SceneObject.IsLive;
            Assert.True(expected == worked, $"{change}: the fixture expects {expected}, the object says {worked}");
            Assert.True(expected == b.IsActiveAndEnabled, $"{change}: IsActiveAndEnabled read {b.IsActiveAndEnabled}");
        }
    }

    [Fact]
    public void CopiesAnswerForThemselvesAndUseTheirOwnTransforms()
    {
        game.BuildScene("S", _ => { });
        SceneObject template = SceneObject.CreateDetached("T");
        Recorder inTemplate = template.AddComponent<Recorder>();
        var live = new SceneObject("Live");
        Recorder original = live.AddComponent<Recorder>();
        var inactive = new SceneObject("Inactive");
        inactive.SetActive(false);

        Recorder fromTemplate = SceneObject.Instantiate(template).GetComponent<Recorder>()!;
        Recorder fromLive = SceneObject.Instantiate(live).GetComponent<Recorder>()!;
        // The copied object is itself switched on, but its parent is not, so the answer must come
        // from the whole chain and not be carried over from the original.
        Recorder underInactive = SceneObject.Instantiate(live, inactive.Transform).GetComponent<Recorder>()!;
        Recorder intoTemplate = SceneObject.Instantiate(live, template.Transform).GetComponent<Recorder>()!;

        Assert.False(inTemplate.IsActiveAndEnabled);
        Assert.True(original.IsActiveAndEnabled);
        Assert.True(fromTemplate.IsActiveAndEnabled);
        Assert.True(fromLive.IsActiveAndEnabled);
        Assert.False(underInactive.IsActiveAndEnabled);
        Assert.False(intoTemplate.IsActiveAndEnabled);

        foreach (Recorder r in new[] { inTemplate, original, fromTemplate, fromLive, underInactive, intoTemplate })
        {
            // A copy that took over the original's kept transform reference would fail here, and
            // moving it would move the original, which the last lines rule out.
            Assert.Same(r.SceneObject.Transform, r.Transform);
        }

        Assert.NotSame(original.Transform, fromLive.Transform);
        fromLive.Transform.Position = new System.Numerics.Vector3(5f, 0f, 0f);
        Assert.Equal(0f, original.Transform.Position.X);
    }

    /// <summary>A behaviour that can be taken off its object and put back.</summary>
    private sealed class Keepable : Behaviour
    {
        public override bool CanBeKept => true;
    }
}
