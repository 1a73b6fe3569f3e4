/*
 * Checks the cycle in which a component is taken off its object, held by that object and put back
 * later in place of a newly allocated one. The tests look at it from several sides: field values
 * by reflection, lifecycle calls through the static journal of Recorder, ownership rules, physics
 * runs in 2D and 3D, and allocation. Most of them use the component, spoil its state, take it off,
 * put it back and compare with a new component or a first run. Time moves only through the
 * harness, one fixed step a frame, which makes two runs comparable value by value.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Testing;
using Engine.Tests.Physics2D;
using Xunit;
using P2 = Engine.Physics2D.Physics2D;
using P3 = Engine.Physics.Physics;

namespace Engine.Tests.Core;

/// <summary>A component taken off and put back must be indistinguishable from one destroyed and added anew.</summary>
public sealed class KeptComponentTests : IDisposable
{
    // The engine's fixed step: one physics step a frame.
    private const float Step = 0.02f;
    private readonly EngineHarness game = EngineHarness.Start();

    public KeptComponentTests()
    {
        game.BuildScene("Kept", _ => { });
        // The sink is static and shared by the recorders, so a new list keeps the calls of an
        // earlier test out of this one.
        Recorder.Sink = new List<string>();
    }

    public void Dispose() => game.Dispose();

    /// <summary>A keepable behaviour that logs its calls (in the journal) and runs per frame.</summary>
    private sealed class KeptRecorder : Recorder
    {
        public int Value = 1;

        /// <summary>
        /// Opts in to being kept. KeepNewComponent refuses the base Recorder with
        /// NotSupportedException.
        /// </summary>
        public override bool CanBeKept => true;

        /// <summary>
        /// Value is declared here, so the base reset cannot know it. A keepable type has to restore
        /// its own fields after calling the base, or a put-back component would carry its last use
        /// along: the take-off test sets 5 and expects 1.
        /// </summary>
        internal override void ResetAsNew()
        {
            base.ResetAsNew();
            Value = 1;
        }
    }

    /// <summary>
    /// A type listed here must be keepable, since the test takes it off, and Scramble must be able
    /// to handle its fields.
    /// </summary>
    public static TheoryData<Type> KeptTypes => new() { typeof(Rigidbody), typeof(SphereCollider), typeof(Rigidbody2D), typeof(CircleCollider2D) };

    [Theory]
    [MemberData(nameof(KeptTypes))]
    public void EveryFieldComesBackAsInANewComponent(Type type)
    {
        var used = new SceneObject("Used");
        Component kept = used.AddComponent(type);
        // Stepping first lets the component take part in the simulation, so state gathered while
        // running has to be reset too, not just the scrambled values.
        game.Step(3, Step);
        Scramble(kept);
        used.TakeOffComponent(kept);
        Assert.True(used.PutBackComponent(kept));
        Component fresh = new SceneObject("Fresh").AddComponent(type);

        foreach (FieldInfo field in FieldsOf(type))
        {
            object? got = field.GetValue(kept);
            object? want = field.GetValue(fresh);
            // Lists are compared by length alone, as two components hold separate list instances
            // that Equals would call different. Scramble adds an entry, so a list that was not
            // emptied on the way back shows up as one too long.
            if (want is IList list)
            {
                Assert.True(((IList)got!).Count == list.Count, field.Name);
            }
            else
            {
                Assert.True(Equals(got, want), $"{type.Name}.{field.Name}: {got} instead of {want}");
            }
        }

        // Identity is the exception to looking new by value: the same C# object returns, but under
        // an id that differs from that of the fresh component.
        Assert.NotEqual(fresh.InstanceId, kept.InstanceId);
        Assert.Same(kept, used.GetComponent(type));
    }

    [Fact]
    public void TakingOffRunsTheDestructionCallsAndPuttingBackTheCallsOfAnAdd()
    {
        var o = new SceneObject("K");
        KeptRecorder k = o.AddComponent<KeptRecorder>();
        game.Step(1, Step);
        k.Value = 5;
        int firstId = k.InstanceId;
        Recorder.Sink.Clear();

        o.TakeOffComponent(k);
        Assert.False(EngineObject.IsAlive(k));
        Assert.Null(o.GetComponent<KeptRecorder>());
        game.Step(2, Step);
        // The two frames after the take-off must add nothing, so the exact list also proves that
        // no Update reaches a component that is off.
        Assert.Equal(new[] { "K:OnDisable", "K:OnDestroy" }, Recorder.Sink);

        Recorder.Sink.Clear();
        Assert.True(o.PutBackComponent(k));
        Assert.Equal(1, k.Value);
        Assert.NotEqual(firstId, k.InstanceId);
        game.Step(2, Step);
        // Two frames are stepped after putting back: Start comes once, then Update and LateUpdate
        // once per frame. FixedUpdate entries are filtered out because this test is not about
        // them.
        Assert.Equal(new[] { "K:Awake", "K:OnEnable", "K:Start", "K:Update", "K:LateUpdate", "K:Update", "K:LateUpdate" },
            Recorder.Sink.Where(l => !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void AComponentMadeKeptRunsNoCallUntilItIsPutBack()
    {
        var o = new SceneObject("K");
        // Creates the component directly in the kept state: the object holds it, but GetComponent
        // does not find it and no Awake is due until it is put back.
        KeptRecorder k = o.KeepNewComponent<KeptRecorder>();
        game.Step(1, Step);
        Assert.Empty(Recorder.Sink);
        Assert.Null(o.GetComponent<KeptRecorder>());
        Assert.True(o.Keeps(k));
        Assert.False(new SceneObject("Other").Keeps(k));

        Assert.True(o.PutBackComponent(k));
        Assert.False(o.Keeps(k));
        Assert.Same(k, o.GetComponent<KeptRecorder>());
        Assert.Equal(new[] { "K:Awake", "K:OnEnable" }, Recorder.Sink);
        Assert.Throws<NotSupportedException>(() => o.KeepNewComponent<Recorder>());
    }

    [Fact]
    public void PutBackWithinTheFrameItWasTakenOffIsCalledOncePerFrame()
    {
        var o = new SceneObject("K");
        KeptRecorder k = o.AddComponent<KeptRecorder>();
        game.Step(1, Step);
        var driver = new SceneObject("D").AddComponent<Driver>();
        game.Step(1, Step);
        // The length of the update list is taken with both components running, as the value it
        // must return to after the swap.
        int listed = Hosting.EngineRuntime.Current.Lifecycle.UpdateList.Count;
        // Runs from inside the update walk, so the component leaves and returns while that list is
        // being gone through. Clearing the action makes this happen in one frame only.
        driver.OnUpdateAction = () =>
        {
            o.TakeOffComponent(k);
            o.PutBackComponent(k);
            driver.OnUpdateAction = null;
        };
        game.Step(1, Step);
        // The frame of the swap itself is dropped from the journal; the count covers the two full
        // frames after it. A stale entry left in the update list would give 4 calls instead of 2.
        Recorder.Sink.Clear();
        game.Step(2, Step);
        Assert.Equal(2, Recorder.Sink.Count(l => l == "K:Update"));
        Assert.Equal(listed, Hosting.EngineRuntime.Current.Lifecycle.UpdateList.Count);

        // Switched off and on: still one call a frame, and none while off.
        k.Enabled = false;
        game.Step(1, Step);
        k.Enabled = true;
        Recorder.Sink.Clear();
        game.Step(2, Step);
        Assert.Equal(2, Recorder.Sink.Count(l => l == "K:Update"));
    }

    [Fact]
    public void ADestroyAskedForBeforeTheTakeOffDoesNotReachThePutBackComponent()
    {
        var o = new SceneObject("K");
        KeptRecorder k = o.AddComponent<KeptRecorder>();
        // The delay of 0.05 s runs out within the 5 steps below (5 x 0.02 = 0.1 s), so a pending
        // request that still applied to the component would have destroyed it by the time of the
        // check.
        EngineObject.Destroy(k, 0.05f);
        o.TakeOffComponent(k);
        o.PutBackComponent(k);
        game.Step(5, Step);
        Assert.True(EngineObject.IsAlive(k));
    }

    [Fact]
    public void OnlyItsOwnObjectTakesItBackAndOnlyKeepableTypesAreKept()
    {
        var owner = new SceneObject("Owner");
        var other = new SceneObject("Other");
        Rigidbody rb = owner.AddComponent<Rigidbody>();
        Assert.False(owner.PutBackComponent(rb)); // never taken off
        owner.TakeOffComponent(rb);
        Assert.False(other.PutBackComponent(rb));
        Assert.Null(other.GetComponent<Rigidbody>());
        Assert.True(owner.PutBackComponent(rb));
        Assert.False(owner.PutBackComponent(rb)); // already back

        BoxCollider box = owner.AddComponent<BoxCollider>();
        // The refusal must come before anything is changed: the next check expects the collider to
        // be still on its object.
        Assert.Throws<NotSupportedException>(() => owner.TakeOffComponent(box));
        Assert.Same(box, owner.GetComponent<BoxCollider>());
        Assert.Throws<ArgumentException>(() => other.TakeOffComponent(rb));
    }

    [Fact]
    public void ASecond2DRideMovesTouchesAndIsFoundLikeTheFirst()
    {
        EdgeCollider2D ground = new SceneObject("Ground").AddComponent<EdgeCollider2D>();
        ground.Points = new[] { new Vector2(-20f, 0f), new Vector2(20f, 0f) };
        ContactLog2D log = ground.SceneObject.AddComponent<ContactLog2D>();
        var pet = new SceneObject("Pet");
        var touch = new SceneObject("Touch");
        touch.Transform.SetParent(pet.Transform, false);
        // The trigger box sits on a child without a body of its own, so it attaches to the body on
        // the parent. That makes it a check on whether the link is made, dropped and made again as
        // the body comes and goes.
        BoxCollider2D touchBox = touch.AddComponent<BoxCollider2D>();
        touchBox.IsTrigger = true;
        touchBox.Size = new Vector2(0.4f, 0.4f);

        Rigidbody2D body = null!;
        CircleCollider2D circle = null!;
        // Runs one full ride from the same starting pose and returns position and velocity after
        // each of 60 frames (1.2 s). The first call creates the two components and later calls put
        // the same ones back, body first, so the runs differ in nothing else.
        List<Vector2> Ride(bool reuse)
        {
            pet.Transform.Position = new Vector3(0f, 3f, 0f);
            pet.Transform.Rotation = Quaternion.Identity;
            if (reuse)
            {
                Assert.True(pet.PutBackComponent(body));
                Assert.True(pet.PutBackComponent(circle));
            }
            else
            {
                body = pet.AddComponent<Rigidbody2D>();
                circle = pet.AddComponent<CircleCollider2D>();
            }

            body.AngularDrag = 0f;
            circle.Radius = 0.6f;
            Assert.Same(body, touchBox.AttachedRigidbody);
            var path = new List<Vector2>();
            for (int i = 0; i < 60; i++)
            {
                game.Step(1, Step);
                path.Add(body.Position);
                path.Add(body.Velocity);
            }

            // Spoils the state after the path has been recorded. If putting back missed one of
            // these values, such as gravity scale 0.3, the second ride would leave the path of the
            // first.
            body.Velocity = new Vector2(2f, 5f);
            body.GravityScale = 0.3f;
            body.Mass = 4f;
            circle.Offset = new Vector2(0.5f, 0f);
            pet.TakeOffComponent(body);
            pet.TakeOffComponent(circle);
            return path;
        }

        List<Vector2> first = Ride(reuse: false);
        // Collapsed is read at the same point after each ride, before further frames are stepped,
        // so the two lists cover the same span.
        List<string> firstCalls = log.Collapsed();
        game.Step(3, Step);

        // Off the object, the body is gone from the world and from the pet's touch target.
        Assert.Null(touchBox.AttachedRigidbody);
        // The circle last had radius 0.6 and offset 0.5, and the pet rests near y = 0.6, so this
        // point would lie 0.05 from its centre. The child's trigger box reaches only to x = 0.2
        // and cannot be what is hit.
        Assert.Null(P2.OverlapPoint(new Vector2(0.45f, 0.6f), P2.AllLayers));
        Assert.Contains("Ground:CollisionExit:Pet", log.Lines);
        Vector3 still = pet.Transform.Position;
        game.Step(10, Step);
        Assert.Equal(still, pet.Transform.Position);

        log.Lines.Clear();
        List<Vector2> second = Ride(reuse: true);
        // Exact equality with no tolerance: the ride has to repeat bit for bit, which leftover
        // solver state or a changed order of bodies could upset.
        Assert.Equal(first, second);
        Assert.Equal(firstCalls, log.Collapsed());
    }

    [Fact]
    public void ASecond3DFallIsTheFirstAndTheTakenOffBodyLeavesTheWorld()
    {
        BoxCollider floor = new SceneObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(20f, 1f, 20f);
        // The box is 1 high, so its centre at -0.5 puts the top face at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var pet = new SceneObject("Pet");
        Rigidbody body = null!;
        SphereCollider sphere = null!;
        // The 3D counterpart of the ride: same start at height 2, 60 recorded frames, then
        // components left with values a new one would not have before they are taken off.
        List<Vector3> Fall(bool reuse)
        {
            pet.Transform.Position = new Vector3(0f, 2f, 0f);
            pet.Transform.Rotation = Quaternion.Identity;
            if (reuse)
            {
                Assert.True(pet.PutBackComponent(body));
                Assert.True(pet.PutBackComponent(sphere));
            }
            else
            {
                body = pet.AddComponent<Rigidbody>();
                sphere = pet.AddComponent<SphereCollider>();
            }

            body.Constraints = RigidbodyConstraints.FreezeRotation;
            sphere.Radius = 0.6f;
            var path = new List<Vector3>();
            for (int i = 0; i < 60; i++)
            {
                game.Step(1, Step);
                path.Add(body.Position);
                path.Add(body.Velocity);
            }

            body.IsKinematic = true;
            body.UseGravity = false;
            body.Velocity = new Vector3(3f, 0f, 0f);
            sphere.IsTrigger = true;
            pet.TakeOffComponent(body);
            pet.TakeOffComponent(sphere);
            return path;
        }

        List<Vector3> first = Fall(reuse: false);
        game.Step(2, Step);
        // A sphere of radius 0.6 comes to rest with its centre near y = 0.6, so this query would
        // find it if its collider were still in the world. The floor's top at y = 0 is out of the
        // query's reach of 0.3.
        Assert.Empty(P3.OverlapSphere(new Vector3(0f, 0.6f, 0f), 0.3f));
        Assert.Null(pet.GetComponent<Rigidbody>());
        List<Vector3> second = Fall(reuse: true);
        Assert.Equal(first, second);
    }

    [Fact]
    public void RidesAfterTheFirstAllocateNothing()
    {
        BoxCollider floor = new SceneObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(20f, 1f, 20f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var house = new SceneObject("House");
        var toy = new SceneObject("Toy");
        var pet = new SceneObject("Pet");
        pet.Transform.SetParent(house.Transform, false);
        for (int i = 0; i < 3; i++)
        {
            new SceneObject("Part" + i).Transform.SetParent(pet.Transform, false);
        }

        Rigidbody body = pet.AddComponent<Rigidbody>();
        SphereCollider sphere = pet.AddComponent<SphereCollider>();
        // The 2D pair is made in the kept state, so from the start the object owns both pairs
        // while just the 3D one is active.
        Rigidbody2D body2D = pet.KeepNewComponent<Rigidbody2D>();
        CircleCollider2D circle = pet.KeepNewComponent<CircleCollider2D>();
        // One round trip: the pet moves under the toy, swaps 3D physics for 2D, runs 3 frames,
        // then swaps back and returns to the house. It ends in the state it began in, so it can be
        // repeated.
        void Ride()
        {
            pet.Transform.SetParent(toy.Transform, true);
            pet.TakeOffComponent(body);
            pet.TakeOffComponent(sphere);
            pet.PutBackComponent(body2D);
            pet.PutBackComponent(circle);
            game.Step(3, Step);
            pet.TakeOffComponent(body2D);
            pet.TakeOffComponent(circle);
            pet.PutBackComponent(body);
            pet.PutBackComponent(sphere);
            pet.Transform.SetParent(house.Transform, true);
            game.Step(3, Step);
        }

        // Warm-up rides let buffers grow and code be compiled before measuring; otherwise those
        // one-time allocations would count against the rides below.
        for (int i = 0; i < 3; i++)
        {
            Ride();
        }

        // The counter covers the current thread only, so allocations made by other threads do not
        // enter the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Ride();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Sets every field a component's type declares (below the engine's base types) to something a
    // new component would not have.
    private static void Scramble(Component c)
    {
        foreach (FieldInfo field in FieldsOf(c.GetType()))
        {
            // A nullable field is treated as its underlying type, so a float? also receives 3.5.
            Type t = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
            object? value = field.GetValue(c);
            // Lists are handled before the switch: the instance stays and gains one entry, which
            // is what the length comparison in the test looks for.
            if (value is IList list)
            {
                list.Add(null);
                continue;
            }

            // Picks a value by the field's type. A type without an arm falls through to its
            // present value and is left unspoiled, so a new kind of field needs an arm here before
            // the test says anything about its reset.
            object? other = t switch
            {
                _ when t == typeof(bool) => !(bool)(value ?? false),
                _ when t == typeof(float) => 3.5f,
                _ when t == typeof(int) => 7,
                _ when t == typeof(long) => 9L,
                _ when t == typeof(Vector2) => new Vector2(1f, 2f),
                _ when t == typeof(Vector3) => new Vector3(1f, 2f, 3f),
                _ when t == typeof(Quaternion) => new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
                _ when t == typeof(Matrix4x4) => Matrix4x4.CreateScale(2f),
                _ when t.IsEnum => Enum.ToObject(t, 2),
                _ when t == typeof(PhysicMaterial) => new PhysicMaterial("M"),
                _ when t == typeof(PhysicsMaterial2D) => new PhysicsMaterial2D("M"),
                _ => value,
            };
            field.SetValue(c, other);
        }
    }

    // The component's own state: the engine's identity and lifecycle bookkeeping are checked by the
    // lifecycle test, and a 2D collider's shape objects are filled afresh before each use.
    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        // Climbs the base types one at a time with DeclaredOnly, because reflection on a derived
        // type does not return private fields of its bases. Stopping at Behaviour leaves out the
        // fields declared there and above.
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType != typeof(Shape2D))
                {
                    yield return f;
                }
            }
        }
    }
}
