/*
 * Checks HandlerLists, which picks from an object's components those of one kind, an interface or
 * a class, and keeps the resulting array. The first two tests use it alone on a hand-made
 * component list, where ComponentsChanged must be called after each edit. The last goes through
 * SceneObject.ComponentsOf, where adding, removing or copying has to bring the lists up to date by
 * itself.
 */
using Engine.Core;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>The per-object lists of handlers of one kind that contact and trigger calls are made through.</summary>
public sealed class HandlerListsTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public HandlerListsTests() => game.BuildScene("Handlers", _ => { });

    public void Dispose() => game.Dispose();

    private interface IHears;

    private interface ISees;

    private interface ISmells;

    /// <summary>
    /// Public, unlike the other kinds here, because the public Changes table and its test name it
    /// in their signatures.
    /// </summary>
    public class Ear : Behaviour, IHears
    {
        public override bool CanBeKept => true;
    }

    private sealed class Eye : Behaviour, ISees;

    private sealed class Face : Behaviour, IHears, ISees;

    private static string Names<T>(T[] items) => string.Join(" ", items.Select(i => i!.GetType().Name));

    [Fact]
    public void EachKindListsItsComponentsInTheirOrder()
    {
        var lists = new HandlerLists();
        List<Component> components = [new Ear(), new Eye(), new Face(), new Ear()];

        Assert.Equal("Ear Face Ear", Names(lists.Of<IHears>(components)));
        Assert.Equal("Eye Face", Names(lists.Of<ISees>(components)));
        Assert.Empty(lists.Of<ISmells>(components));
        Assert.Equal("Ear Eye Face Ear", Names(lists.Of<Behaviour>(components)));
        Assert.Equal("Ear Ear", Names(lists.Of<Ear>(components)));
        Assert.Equal("Eye", Names(lists.Of<Eye>(components)));
        // Asked again after other kinds, to show that keeping a list for one kind does not disturb
        // that of another.
        Assert.Equal("Ear Face Ear", Names(lists.Of<IHears>(components)));
    }

    [Fact]
    public void AListIsKeptUntilItsOwnKindChangesAndAKeptArrayIsNeverWrittenAgain()
    {
        var lists = new HandlerLists();
        Ear ear = new();
        List<Component> components = [ear, new Eye()];
        IHears[] first = lists.Of<IHears>(components);
        Assert.Same(first, lists.Of<IHears>(components));

        // Another kind swapped (a body for another): the ears are the same, so is their list.
        components[1] = new Eye();
        lists.ComponentsChanged();
        // The change notice alone must not cost a new array: the kind is compared with what was
        // kept, and the same array comes back when nothing of that kind differs.
        Assert.Same(first, lists.Of<IHears>(components));

        // An ear added: a new list, and the one a caller may still be walking stays as it was.
        components.Add(new Face());
        lists.ComponentsChanged();
        IHears[] second = lists.Of<IHears>(components);
        Assert.Equal("Ear Face", Names(second));
        Assert.Equal([ear], first);

        // As many ears, another in the place of one.
        Ear other = new();
        components[0] = other;
        lists.ComponentsChanged();
        // The number of ears is still two, so comparing counts would miss this change; the members
        // themselves have to be compared.
        Assert.Same(other, lists.Of<IHears>(components)[0]);
        Assert.Same(ear, second[0]);
    }

    /// <summary>
    /// Each change returns the object to look at, which is the copy in the last row and the same
    /// object otherwise. A component put back goes to the end, hence "Face Ear".
    /// </summary>
    public static TheoryData<string, Func<SceneObject, Ear, SceneObject>, string> Changes => new()
    {
        { "added", (o, _) => { o.AddComponent<Ear>(); return o; }, "Ear Face Ear" },
        { "destroyed", (o, ear) => { EngineObject.DestroyImmediate(ear); return o; }, "Face" },
        { "taken off", (o, ear) => { o.TakeOffComponent(ear); return o; }, "Face" },
        { "taken off and put back", (o, ear) => { o.TakeOffComponent(ear); o.PutBackComponent(ear); return o; }, "Face Ear" },
        { "copied", (o, _) => SceneObject.Instantiate(o), "Ear Face" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeOfAnObjectsComponentsShowsInItsLists(string why, Func<SceneObject, Ear, SceneObject> change, string hearing)
    {
        // The text only names the case in the test results.
        _ = why;
        var o = new SceneObject("Listener");
        Ear ear = o.AddComponent<Ear>();
        o.AddComponent<Face>();
        // Reading both lists before the change makes the object keep them, so one left stale would
        // show up below.
        Assert.Equal("Ear Face", Names(o.ComponentsOf<IHears>()));
        Assert.Equal("Face", Names(o.ComponentsOf<ISees>()));

        SceneObject changed = change(o, ear);
        Assert.Equal(hearing, Names(changed.ComponentsOf<IHears>()));
        Assert.Equal("Face", Names(changed.ComponentsOf<ISees>()));
        // In the copied case the names would match even if the lists still held the original's
        // components, so the owner is checked too.
        Assert.All(changed.ComponentsOf<IHears>(), h => Assert.Same(changed, ((Component)h).SceneObject));
    }
}
