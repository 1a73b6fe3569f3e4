/*
 * Checks the temporary copy of a list that lets a walk call out to code which may change that
 * list, and engine walks that must behave the same way. The first tests use ListSnapshot directly:
 * it copies the items when constructed, Items is read during the walk, and Dispose gives the copy
 * back. They cover changes under a walk, nesting, double disposal, allocation and references left
 * behind. The last two go through SendMessage and SetActive, with handlers that add, destroy or
 * move objects in the middle of the walk.
 */
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>The lent copies that walks calling out to handlers go over, and the walks that use them.</summary>
public sealed class ListSnapshotTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();
    private readonly List<string> journal = new();

    public ListSnapshotTests()
    {
        game.BuildScene("Walks", _ => { });
        Recorder.Sink = journal;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Each change is applied while "a" is being visited; the last string is the list afterwards,
    /// joined by spaces. The cases cover growth, loss of the item due next, loss of everything and
    /// a shift of all indices.
    /// </summary>
    public static TheoryData<string, Action<List<string>>, string> Changes => new()
    {
        { "added to", list => list.Add("d"), "a b c d" },
        { "the next item removed", list => list.Remove("b"), "a c" },
        { "cleared", list => list.Clear(), "" },
        { "added at the front", list => list.Insert(0, "z"), "z a b c" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AWalkSeesTheItemsAsTheyWereWhenTheListChangesUnderIt(string why, Action<List<string>> change, string after)
    {
        _ = why;
        var list = new List<string> { "a", "b", "c" };
        var walked = new List<string>();
        using (var snapshot = new ListSnapshot<string>(list))
        {
            foreach (string item in snapshot.Items)
            {
                walked.Add(item);
                if (item == "a")
                {
                    change(list);
                }
            }
        }

        Assert.Equal(["a", "b", "c"], walked);
        Assert.Equal(after, string.Join(" ", list));
    }

    [Fact]
    public void AWalkInsideAWalkOfTheSameListKeepsItsOwnItems()
    {
        var list = new List<int> { 1, 2 };
        var walked = new List<string>();
        using (var outer = new ListSnapshot<int>(list))
        {
            foreach (int o in outer.Items)
            {
                list.Add(o * 10);
                // With o = 1 the list is 1, 2, 10 when the inner copy is taken, then it is
                // cleared. The outer walk still goes on to 2, where the list holds just 20. The
                // inner copy is given back at the end of each turn, while the outer one is still
                // in use.
                using var inner = new ListSnapshot<int>(list);
                list.Clear();
                walked.Add(o + ":" + string.Join(",", inner.Items.ToArray()));
            }
        }

        Assert.Equal(["1:1,2,10", "2:20"], walked);
    }

    [Fact]
    public void AnEmptyListLendsNothingAndDisposingTwiceIsHarmless()
    {
        var snapshot = new ListSnapshot<string>(new List<string>());
        Assert.Equal(0, snapshot.Count);
        Assert.True(snapshot.Items.IsEmpty);
        snapshot.Dispose();
        snapshot.Dispose();

        var full = new ListSnapshot<string>(["a"]);
        full.Dispose();
        full.Dispose();
        // After disposal the items read as empty, so a late reader gets nothing rather than a
        // buffer that may have been lent to someone else.
        Assert.True(full.Items.IsEmpty);
    }

    [Fact]
    public void TakingAndGivingBackACopyAllocatesNothingOnceWarm()
    {
        var list = new List<object> { new(), new(), new() };
        // The first walk may allocate the buffer that later walks borrow again, so it is kept out
        // of the measurement.
        Walk(list);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Walk(list);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        static void Walk(List<object> list)
        {
            using var snapshot = new ListSnapshot<object>(list);
            foreach (object o in snapshot.Items)
            {
                GC.KeepAlive(o);
            }
        }
    }

    [Fact]
    public void AGivenBackCopyKeepsNothingAlive()
    {
        // Only a weak reference comes back. If the returned buffer still held the item, the
        // collections below could not free it.
        WeakReference item = WalkOnce();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(item.IsAlive);

        // Inlining would let the list and its item live on in the caller's frame, where they could
        // survive the collection and fail the test for the wrong reason.
        [MethodImpl(MethodImplOptions.NoInlining)]
        static WeakReference WalkOnce()
        {
            var list = new List<object> { new() };
            var held = new WeakReference(list[0]);
            using (new ListSnapshot<object>(list))
            {
            }

            return held;
        }
    }

    /// <summary>Changes its object's components when the message reaches it.</summary>
    private sealed class Changer : Behaviour
    {
        public Action<Changer>? OnPing;

        [MessageHandler]
        public void Ping() => OnPing?.Invoke(this);
    }

    private sealed class Listener : Behaviour
    {
        public int Heard;

        [MessageHandler]
        public void Ping() => Heard++;
    }

    [Fact]
    public void AMessageGoesToTheComponentsThereWhenItWasSent()
    {
        var o = new SceneObject("Sender");
        Changer changer = o.AddComponent<Changer>();
        Listener doomed = o.AddComponent<Listener>();
        Listener? added = null;
        // Changer was added first, so this runs before doomed has had its turn. It adds one
        // listener and destroys another, then clears itself so that the second message changes
        // nothing.
        changer.OnPing = c =>
        {
            added = c.SceneObject.AddComponent<Listener>();
            EngineObject.DestroyImmediate(doomed);
            c.OnPing = null;
        };

        Assert.True(o.SendMessage(nameof(Changer.Ping)));
        // Neither listener hears the first message: doomed was destroyed before its turn, and the
        // added one was not there when the message was sent. The second message reaches the added
        // one once.
        Assert.Equal(0, doomed.Heard);
        Assert.Equal(0, added!.Heard);

        o.SendMessage(nameof(Changer.Ping));
        Assert.Equal(1, added.Heard);
    }

    /// <summary>Moves its object's next sibling out from under their parent when disabled.</summary>
    private sealed class Mover : Recorder
    {
        public Transform? Away;

        /// <summary>
        /// The call is journaled by the base first, then the sibling after this one is moved. For
        /// First at index 0 that is index 1, Second, which shifts Third into its place while the
        /// parent's children are being walked. The bounds check covers a last child.
        /// </summary>
        protected internal override void OnDisable()
        {
            base.OnDisable();
            Transform parent = Transform.Parent!;
            int next = parent.ChildList.IndexOf(Transform) + 1;
            if (Away is not null && next < parent.ChildList.Count)
            {
                parent.ChildList[next].SetParent(Away);
            }
        }
    }

    [Fact]
    public void DeactivatingWalksTheChildrenAsTheyWereWhenADisableCallMovesOne()
    {
        var away = new SceneObject("Away");
        var parent = new SceneObject("Parent");
        var first = new SceneObject("First", parent);
        first.AddComponent<Mover>().Away = away.Transform;
        new SceneObject("Second", parent).AddComponent<Recorder>();
        new SceneObject("Third", parent).AddComponent<Recorder>();
        game.Step();
        // Drops the creation and first-frame calls, so the journal holds just what the
        // deactivation causes.
        journal.Clear();

        parent.SetActive(false);

        // Second was moved to an active parent before its turn: it stays active and its turn changes nothing.
        Assert.Equal(["First:OnDisable", "Third:OnDisable"], journal);
        Assert.True(away.Transform.ChildList.Single().SceneObject.ActiveInHierarchy);
    }
}
