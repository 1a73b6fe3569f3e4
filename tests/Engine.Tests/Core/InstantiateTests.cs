/*
 * Checks that instantiating a template yields an independent copy placed where the caller asked,
 * and that rotations survive conversion to Euler angles and back. Xunit builds a new instance of
 * the class for each test case, so the field starts an engine, the constructor opens an empty
 * scene and Dispose shuts the engine down again. The copying tests build a detached template,
 * instantiate it, and compare the copy's references, data and world position with what the
 * template held.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public InstantiateTests() => game.BuildScene("S", _ => { });

    public void Dispose() => game.Dispose();

    [Serializable]
    public sealed class Tuning
    {
        public float Speed = 1f;
    }

    private sealed class Holder : Behaviour
    {
        public SceneObject? Child;
        public Holder? Self;
        public SceneObject? Outside;
        public List<SceneObject> Targets = new();
        public int[] Numbers = { 1, 2 };
        public Tuning Tuning = new();
        public bool AwokenWithChild;

        /// <summary>
        /// Records whether Child already pointed at the copy's own child when Awake ran. A
        /// reference still leading into the template would have another parent and leave this
        /// false.
        /// </summary>
        protected internal override void Awake() => AwokenWithChild = Child is not null && Child.Parent == SceneObject;
    }

    [Fact]
    public void ReferencesIntoTheTreeAreRemappedAndOthersShared()
    {
        var outside = new SceneObject("outside");
        SceneObject template = SceneObject.CreateDetached("pet");
        var child = new SceneObject("eye", template);
        var holder = template.AddComponent<Holder>();
        holder.Child = child;
        holder.Self = holder;
        holder.Outside = outside;
        holder.Targets.Add(child);
        holder.Targets.Add(outside);

        // Passing a component copies the object it sits on, children included, and returns the
        // matching component of the copy.
        Holder copy = SceneObject.Instantiate(holder);

        Assert.Equal("pet(Clone)", copy.SceneObject.Name);
        Assert.Same(copy.SceneObject.Transform.GetChild(0).SceneObject, copy.Child);
        Assert.NotSame(child, copy.Child);
        Assert.Same(copy, copy.Self);
        Assert.Same(outside, copy.Outside);
        Assert.Equal(new[] { copy.Child, outside }, copy.Targets);
        Assert.True(copy.AwokenWithChild);

        // Tuning data is the copy's own.
        copy.Numbers[0] = 99;
        copy.Tuning.Speed = 5f;
        copy.Targets.Clear();
        Assert.Equal(1, holder.Numbers[0]);
        Assert.Equal(1f, holder.Tuning.Speed);
        Assert.Equal(2, holder.Targets.Count);
        Assert.NotEqual(holder.SceneObject.InstanceId, copy.SceneObject.InstanceId);
    }

    [Fact]
    public void PlacementAtPositionOrKeepingWorld()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        SceneObject template = SceneObject.CreateDetached("t");
        template.Transform.LocalPosition = new Vector3(1f, 2f, 0f);

        SceneObject local = SceneObject.Instantiate(template, parent.Transform);
        SceneObject world = SceneObject.Instantiate(template, parent.Transform, keepWorld: true);
        SceneObject placed = SceneObject.Instantiate(template, new Vector3(3f, 4f, 5f), Rotation.Euler(0f, 0f, 90f), parent.Transform);

        // The parent sits at x = 10 and the template's local position is (1, 2, 0). By default the
        // local position is kept, giving world x = 11; with keepWorld the template's (1, 2, 0)
        // stays the world position.
        Assert.Equal(new Vector3(11f, 2f, 0f), local.Transform.Position);
        Assert.Equal(new Vector3(1f, 2f, 0f), world.Transform.Position);
        Assert.Equal(new Vector3(3f, 4f, 5f), placed.Transform.Position);
        Assert.Equal(90f, placed.Transform.EulerAngles.Z, 3);
        Assert.Equal(3, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 170f, 300f)]
    [InlineData(89.9f, 10f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // The rotations are compared by the angle between them, because different Euler triples
        // can describe one rotation: -20 and 340 degrees about an axis are the same turn.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.05f, $"{Rotation.ToEuler(q)}");
    }
}
