/*
 * Tests a lookup that remembers the nearest body at or above a transform and must notice when the
 * tree changes under it. A theory builds a fresh tree, fills the lookup, applies one change from
 * the table and compares the new answer both with the expected owner and with a plain walk up the
 * parents. A second test asks the same lookup about a copied tree and then resets it.
 */
using Engine.Core;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>
/// The kept answer to "the first body on this object or above it": kept between steps, so every
/// change that moves it must show at once.
/// </summary>
public sealed class NearestAboveTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public NearestAboveTests() => game.BuildScene("Above", _ => { });

    public void Dispose() => game.Dispose();

    public sealed class Body : Behaviour
    {
        public override bool CanBeKept => true;
    }

    /// <summary>Root, Mid under it, Joint under Mid, Leaf under Joint (where the lookup starts) and Other beside them; a body on Root and one on Mid.</summary>
    public sealed class Tree
    {
        public readonly SceneObject Root = new("Root");
        public readonly SceneObject Mid = new("Mid");
        public readonly SceneObject Joint = new("Joint");
        public readonly SceneObject Leaf = new("Leaf");
        public readonly SceneObject Other = new("Other");
        public readonly Body RootBody;
        public readonly Body MidBody;

        public Tree()
        {
            // Parents are linked before the bodies are added, so the starting answer from Leaf is
            // found by passing Leaf and Joint, which have none, and stopping at Mid.
            Mid.Transform.SetParent(Root.Transform, false);
            Joint.Transform.SetParent(Mid.Transform, false);
            Leaf.Transform.SetParent(Joint.Transform, false);
            RootBody = Root.AddComponent<Body>();
            MidBody = Mid.AddComponent<Body>();
        }
    }

    /// <summary>
    /// A row holds a label, the change and the name of the object whose body must be found from
    /// Leaf afterwards, or null for none. Moving Joint under Root, for instance, takes Mid out of
    /// the path Leaf, Joint, Root, so the answer turns from Mid to Root. Where Mid itself is
    /// destroyed, Leaf is moved under Root first so that the start of the lookup outlives it.
    /// </summary>
    public static TheoryData<string, Action<Tree>, string?> Changes => new()
    {
        { "a body added on the start", t => t.Leaf.AddComponent<Body>(), "Leaf" },
        { "the nearest body destroyed", t => EngineObject.DestroyImmediate(t.MidBody), "Root" },
        { "the nearest body taken off", t => t.Mid.TakeOffComponent(t.MidBody), "Root" },
        { "taken off and put back", t => { t.Mid.TakeOffComponent(t.MidBody); t.Mid.PutBackComponent(t.MidBody); }, "Mid" },
        { "the start moved out", t => t.Leaf.Transform.SetParent(t.Other.Transform), null },
        { "the start moved under the root", t => t.Leaf.Transform.SetParent(t.Root.Transform), "Root" },
        { "a parent moved out", t => t.Joint.Transform.SetParent(null), null },
        { "a parent moved under the root", t => t.Joint.Transform.SetParent(t.Root.Transform), "Root" },
        { "both bodies destroyed", t => { EngineObject.DestroyImmediate(t.MidBody); EngineObject.DestroyImmediate(t.RootBody); }, null },
        { "the object with the nearest body destroyed", t => { t.Leaf.Transform.SetParent(t.Root.Transform); EngineObject.DestroyImmediate(t.Mid); }, "Root" },
        { "nothing that matters (layer, active flag, position)", t => { t.Mid.Layer = 3; t.Mid.SetActive(false); t.Mid.Transform.Position = new(1f, 2f, 3f); }, "Mid" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheKeptAnswerFollowsEveryChangeOfTheTree(string why, Action<Tree> change, string? owner)
    {
        _ = why;
        var tree = new Tree();
        var body = new NearestAbove<Body>();
        Assert.Same(tree.MidBody, body.Find(tree.Leaf.Transform));
        // The first call works the answer out and the second asks again with nothing changed, so a
        // kept answer is in place before the change.
        Assert.Same(tree.MidBody, body.Find(tree.Leaf.Transform));

        change(tree);
        Body? found = body.Find(tree.Leaf.Transform);
        // With no body left above, found is null and so is its name, which matches a null owner.
        Assert.Equal(owner, found?.SceneObject.Name);
        // The name alone would not tell two bodies on one object apart; the walk checks the very
        // instance.
        Assert.Same(Walk(tree.Leaf.Transform), found);
    }

    [Fact]
    public void ACopysLookupFindsTheCopysBodyAndAFreshLookupLooksAgain()
    {
        var tree = new Tree();
        var body = new NearestAbove<Body>();
        Assert.Same(tree.MidBody, body.Find(tree.Leaf.Transform));

        SceneObject copy = SceneObject.Instantiate(tree.Root);
        Transform copiedLeaf = copy.Transform.Find("Mid/Joint/Leaf")!;
        // The lookup still remembers the original's body here, so being asked from a different
        // start must make it search again.
        Body? copied = body.Find(copiedLeaf);
        Assert.NotNull(copied);
        Assert.NotSame(tree.MidBody, copied);
        // Two parents up from the copied Leaf, past Joint, is the copied Mid.
        Assert.Same(copiedLeaf.Parent!.Parent!.SceneObject, copied.SceneObject);

        // Reset as a kept collider's is when it is put back: nothing is remembered.
        body = default;
        Assert.Same(tree.MidBody, body.Find(tree.Leaf.Transform));
    }

    /// <summary>
    /// The reference answer: it keeps nothing and climbs from the start itself to the root,
    /// returning the first body met, or null past the top.
    /// </summary>
    private static Body? Walk(Transform from)
    {
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Body>() is Body b)
            {
                return b;
            }
        }

        return null;
    }
}
