/*
 * Exercises the 2D physics through overlap and ray queries, trigger and collision callbacks, the
 * step's kept lists, ignored pairs, forces, a hinge and sprite outlines. Tests build their objects
 * with the small helpers here, and those about motion or callbacks advance the scene in steps of
 * 0.02 s before reading positions or the lines a ContactLog2D gathered. xUnit makes a new instance
 * for each test case, so the harness and its scene start fresh and are disposed afterwards. Many
 * expected numbers lean on the default shapes, a box one unit wide and a circle of radius 0.5.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Xunit;
using P2 = Engine.Physics2D.Physics2D;

namespace Engine.Tests.Physics2D;

/// <summary>
/// The alias P2 is needed because inside this namespace the bare word Physics2D means the
/// namespace, not the engine's static class.
/// </summary>
public sealed class Physics2DTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public Physics2DTests() => game.BuildScene("P2", _ => { });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Rounds rather than truncates, so that a quotient falling just under a whole number does not
    /// lose a step: 0.2 s gives 10 steps, 2 s gives 100.
    /// </summary>
    private void Seconds(float s) => game.Step((int)MathF.Round(s / 0.02f), 0.02f);

    private static T Add<T>(string name, Vector3 position, int layer = 0) where T : Collider2D, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    /// <summary>A 2 x 2 trigger named "Zone" at the origin, with a listener on its object.</summary>
    private static (BoxCollider2D Zone, ContactLog2D Log) ListenedZone()
    {
        BoxCollider2D zone = Add<BoxCollider2D>("Zone", Vector3.Zero);
        zone.Size = new Vector2(2f, 2f);
        zone.IsTrigger = true;
        return (zone, zone.SceneObject.AddComponent<ContactLog2D>());
    }

    /// <summary>
    /// The ends are nullable because a Vector2 value cannot be a default parameter; left out, they
    /// give a flat line at y = 0 from -20 to 20. The object itself stays at the origin, so local
    /// points are also world points.
    /// </summary>
    private static EdgeCollider2D Ground(string name = "Ground", Vector2? from = null, Vector2? to = null)
    {
        EdgeCollider2D edge = Add<EdgeCollider2D>(name, Vector3.Zero);
        edge.Points = new[] { from ?? new Vector2(-20f, 0f), to ?? new Vector2(20f, 0f) };
        edge.Tag = name;
        return edge;
    }

    private static Rigidbody2D Ball(string name, Vector2 at, float radius = 0.6f)
    {
        CircleCollider2D c = Add<CircleCollider2D>(name, new Vector3(at, 0f));
        c.Radius = radius;
        return c.SceneObject.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// The names are compared as ordered sequences, so these checks pin the creation order as well
    /// as the set found. The three depths, 0, 50 and 300, let the window from -100 to 100 drop only
    /// Far.
    /// </summary>
    [Fact]
    public void PointAndAreaQueriesReturnCreationOrderWithMaskAndDepthWindow()
    {
        Layers.Define(9, "Items");
        BoxCollider2D back = Add<BoxCollider2D>("Back", new Vector3(0f, 0f, 50f));
        back.Size = new Vector2(4f, 4f);
        CircleCollider2D item = Add<CircleCollider2D>("Item", new Vector3(0.2f, 0f, 0f), layer: 9);
        PolygonCollider2D far = Add<PolygonCollider2D>("Far", new Vector3(0f, 0f, 300f));
        BoxCollider2D aside = Add<BoxCollider2D>("Aside", new Vector3(3f, 0f, 0f));
        aside.IsTrigger = true;

        Assert.Equal(new[] { "Back", "Item" }, P2.OverlapPointAll(Vector2.Zero, P2.AllLayers, -100f, 100f).Select(c => c.Name));
        Assert.Equal(new[] { "Back", "Item", "Far" }, P2.OverlapPointAll(Vector2.Zero).Select(c => c.Name));
        Assert.Equal("Item", P2.OverlapPoint(Vector2.Zero, Layers.GetMask("Items"))!.Name);
        Assert.Null(P2.OverlapPoint(new Vector2(10f, 10f)));
        // The second vector is a full size, not a half size: 3.2 wide about x = 1 covers -0.6 to
        // 2.6, which just reaches Aside, whose left side is at 2.5. Aside is a trigger and is
        // still found.
        Assert.Equal(new[] { "Back", "Item", "Far", "Aside" }, P2.OverlapBoxAll(new Vector2(1f, 0f), new Vector2(3.2f, 1f), 0f).Select(c => c.Name));
        // Two opposite corners: x from 1.8 to 2.8 meets Back, which ends at 2, and Aside, which
        // starts at 2.5, but misses Item, which ends at 0.7.
        Assert.Equal(new[] { "Back", "Aside" }, P2.OverlapAreaAll(new Vector2(1.8f, -0.1f), new Vector2(2.8f, 0.1f)).Select(c => c.Name));
        // The circle reaches left to 3.4, inside Aside's right side at 3.5 and well clear of Back.
        Assert.Equal(new[] { "Aside" }, P2.OverlapCircleAll(new Vector2(3.9f, 0f), 0.5f).Select(c => c.Name));

        item.Transform.Position = new Vector3(10f, 10f, 0f); // moved by its transform: found where it is now
        Assert.Same(item, P2.OverlapPoint(new Vector2(10f, 10f)));
        item.Enabled = false;
        Assert.Null(P2.OverlapPoint(new Vector2(10f, 10f)));
    }

    /// <summary>
    /// The colliders are made in the order Third, First, Second, so a result in creation order
    /// would fail. Along the x axis the circle is entered at 2 - 0.5 = 1.5, the upright edge at 4
    /// and the box at 6 - 0.5 = 5.5.
    /// </summary>
    [Fact]
    public void RaysSortByDistanceAndAZeroRayIsAPointTest()
    {
        Add<BoxCollider2D>("Third", new Vector3(6f, 0f, 0f));
        Add<CircleCollider2D>("First", new Vector3(2f, 0f, 0f));
        Ground("Second", new Vector2(4f, -1f), new Vector2(4f, 1f));

        RaycastHit2D[] hits = P2.RaycastAll(Vector2.Zero, Vector2.UnitX);
        Assert.Equal(new[] { "First", "Second", "Third" }, hits.Select(h => h.Collider!.Name));
        Assert.Equal(new[] { 1.5f, 4f, 5.5f }, hits.Select(h => MathF.Round(h.Distance, 4)));
        Assert.Equal(-Vector2.UnitX, hits[2].Normal);
        Assert.Equal("First", P2.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.Name);
        Assert.Equal(new[] { "First" }, P2.RaycastAll(Vector2.Zero, Vector2.UnitX, 3f).Select(h => h.Collider!.Name));
        // A hit is used as a truth value here: a ray that meets nothing returns one that reads as
        // false.
        Assert.False(P2.Raycast(Vector2.Zero, -Vector2.UnitX));

        // Zero direction, or zero length: what contains the origin.
        Assert.Equal(new[] { "Third" }, P2.RaycastAll(new Vector2(6.2f, 0f), Vector2.Zero, 20f).Select(h => h.Collider!.Name));
        // The origin is 0.1 from First's centre, inside its radius of 0.5, so a ray with a
        // direction but no length still finds it.
        Assert.Equal(new[] { "First" }, P2.RaycastAll(new Vector2(2f, 0.1f), Vector2.UnitY, 0f).Select(h => h.Collider!.Name));
        Assert.Empty(P2.RaycastAll(new Vector2(9f, 9f), Vector2.Zero));
    }

    [Fact]
    public void ConcavePolygonsTestPointsByTheirOutline()
    {
        PolygonCollider2D l = Add<PolygonCollider2D>("L", Vector3.Zero);
        l.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        Assert.True(l.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.True(l.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.False(l.OverlapPoint(new Vector2(1.5f, 1.5f))); // the notch
        // Doubling the scale puts world point (3.5, 1) at local (1.75, 0.5), in the lower arm,
        // where it was outside before. The bounds double too, from 2 by 2 to 4 by 4.
        l.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Assert.True(l.OverlapPoint(new Vector2(3.5f, 1f)));
        Assert.Equal(new Vector3(4f, 4f, 0f), l.Bounds.Size);
    }

    /// <summary>
    /// Neither object has a body, so moving the transform alone must produce the calls, and both
    /// sides must hear them.
    /// </summary>
    [Fact]
    public void TriggersFireForCollidersMovedByTheirTransforms()
    {
        BoxCollider2D zone = Add<BoxCollider2D>("BallZone", Vector3.Zero);
        zone.IsTrigger = true;
        ContactLog2D zoneLog = zone.SceneObject.AddComponent<ContactLog2D>();
        CircleCollider2D ball = Add<CircleCollider2D>("Ball", new Vector3(-3f, 0f, 0f));
        ball.Radius = 0.25f;
        ContactLog2D ballLog = ball.SceneObject.AddComponent<ContactLog2D>();

        // Sixty moves of 0.1 carry the ball from -3 to 3. It overlaps the zone while its centre is
        // within 0.5 + 0.25 = 0.75 of the origin, so one pass gives Enter, a run of Stays and
        // Exit.
        for (int i = 0; i < 60; i++)
        {
            ball.Transform.Position += new Vector3(0.1f, 0f, 0f);
            game.Step(1, 0.02f);
        }

        Assert.Equal(new[] { "BallZone:TriggerEnter:Ball", "BallZone:TriggerStay:Ball", "BallZone:TriggerExit:Ball" }, zoneLog.Collapsed());
        Assert.Equal(new[] { "Ball:TriggerEnter:BallZone", "Ball:TriggerStay:BallZone", "Ball:TriggerExit:BallZone" }, ballLog.Collapsed());
    }

    [Theory]
    [InlineData("own position")]
    [InlineData("parent position")]
    [InlineData("parent scale")]
    [InlineData("box size")]
    [InlineData("offset")]
    [InlineData("circle radius")]
    public void AColliderStillForStepsIsFoundWhereAChangeOfItsInputsPutsIt(string change)
    {
        // A collider that stands still keeps its world shape from step to step; each of these
        // changes, made after a few still steps, must still bring it into the zone.
        (BoxCollider2D _, ContactLog2D log) = ListenedZone();
        var parent = new SceneObject("Parent");
        Collider2D moved = change == "circle radius" ? Add<CircleCollider2D>("Moved", Vector3.Zero) : Add<BoxCollider2D>("Moved", Vector3.Zero);
        // With the parent at the origin and keepWorld false, the local x of 5 is also the world x.
        // The shape's near side is then at 4.5, clear of the zone, which ends at 1.
        moved.Transform.SetParent(parent.Transform, keepWorld: false);
        moved.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        game.Step(3, 0.02f);
        Assert.Empty(log.Lines);

        // Each change brings the shape to 0.5 or nearer: the moves and the offset give a centre of
        // 5 - 4.5 = 0.5, the parent's scale gives 5 × 0.1 = 0.5, and the wider box or circle keeps
        // its centre at 5 but reaches back to 5 - 4.5 = 0.5.
        switch (change)
        {
            case "own position": moved.Transform.Position = new Vector3(0.5f, 0f, 0f); break;
            case "parent position": parent.Transform.Position = new Vector3(-4.5f, 0f, 0f); break;
            case "parent scale": parent.Transform.LocalScale = new Vector3(0.1f, 1f, 1f); break;
            case "box size": ((BoxCollider2D)moved).Size = new Vector2(9f, 1f); break;
            case "offset": moved.Offset = new Vector2(-4.5f, 0f); break;
            case "circle radius": ((CircleCollider2D)moved).Radius = 4.5f; break;
        }

        // One step only, so a change noticed a step late would leave the log empty, and Single
        // also rules out a Stay in the same step as the Enter.
        game.Step(1, 0.02f);
        Assert.Equal("Zone:TriggerEnter:Moved", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData("enabled")]
    [InlineData("object active")]
    [InlineData("parent active")]
    [InlineData("made")]
    public void AColliderSwitchedOnOrOffBetweenStepsIsSeenByTheNextStep(string how)
    {
        // The step keeps its list of switched-on colliders between steps; each way of switching
        // one on or off must reach the very next step, and switching it back again too.
        (BoxCollider2D _, ContactLog2D log) = ListenedZone();
        var parent = new SceneObject("Parent");
        Add<BoxCollider2D>("Other", new Vector3(9f, 0f, 0f));
        game.Step(2, 0.02f);

        BoxCollider2D? box = null;
        // For "made", on creates the box and off destroys it at once; box is null until the first
        // Switch(true), so that way must never be switched off before it was switched on.
        void Switch(bool on)
        {
            switch (how)
            {
                case "enabled": box!.Enabled = on; break;
                case "object active": box!.SceneObject.SetActive(on); break;
                case "parent active": parent.SetActive(on); break;
                case "made" when on: box = Add<BoxCollider2D>("Box", Vector3.Zero); break;
                case "made": EngineObject.DestroyImmediate(box!); break;
            }
        }

        // The box starts overlapping the zone but switched off before any step sees it, which is
        // why the log must still be empty after the next two steps.
        if (how != "made")
        {
            box = Add<BoxCollider2D>("Box", Vector3.Zero);
            box.Transform.SetParent(parent.Transform, keepWorld: false);
            Switch(false);
        }

        game.Step(2, 0.02f);
        Assert.Empty(log.Lines);

        Switch(true);
        game.Step(1, 0.02f);
        Assert.Equal(new[] { "Zone:TriggerEnter:Box" }, log.Lines);

        // Exit must arrive even when the box was destroyed, and must still carry its name.
        Switch(false);
        game.Step(1, 0.02f);
        Assert.Equal(new[] { "Zone:TriggerEnter:Box", "Zone:TriggerExit:Box" }, log.Lines);

        // Switching "made" on again would create another object rather than bring the same one
        // back, so only the other three ways are checked for a second Enter.
        if (how != "made")
        {
            Switch(true);
            game.Step(1, 0.02f);
            Assert.Equal(new[] { "Zone:TriggerEnter:Box", "Zone:TriggerExit:Box", "Zone:TriggerEnter:Box" }, log.Lines);
        }
    }

    [Fact]
    public void CollidersComingOneByOneIntoRoomAlreadyMadeCostTheStepNothing()
    {
        // Pieces come one at a time and stay, as trash does in the house: the step's list of those
        // switched on is rebuilt for each, and must not grow each time the count passes its last.
        for (int i = 0; i < 20; i++)
        {
            Add<BoxCollider2D>("Piece" + i, new Vector3(i * 3f, 0f, 0f));
        }

        // These steps let the physics make its room for 20 pieces before anything is measured. The
        // pieces are 3 apart and 1 wide, so no pair touches and no contact work enters the figure.
        game.Step(3, 0.02f);
        for (int i = 20; i < 26; i++)
        {
            Add<BoxCollider2D>("Piece" + i, new Vector3(i * 3f, 0f, 0f));
            // Read after the piece is made, so that only the step is measured. The condition below
            // is evaluated before its message is built, so the text's own allocation cannot fail
            // the test.
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step(1, 0.02f);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() == before, $"the step after piece {i + 1} allocated {GC.GetAllocatedBytesForCurrentThread() - before} B");
        }
    }

    /// <summary>
    /// Each component change is followed by a single step, so the position of every line in the two
    /// logs tells which listeners that step reached.
    /// </summary>
    [Fact]
    public void ListenersJoinAndLeaveWhileOtherComponentsOfTheirObjectComeAndGo()
    {
        (BoxCollider2D zone, ContactLog2D first) = ListenedZone();
        Add<CircleCollider2D>("Ball", Vector3.Zero).Radius = 0.25f;
        game.Step(2, 0.02f);

        // A component that hears nothing comes and goes (as a pet's body does on the slide).
        Engine.Audio.AudioSource other = zone.SceneObject.AddComponent<Engine.Audio.AudioSource>();
        game.Step(1, 0.02f);
        EngineObject.DestroyImmediate(other);
        ContactLog2D second = zone.SceneObject.AddComponent<ContactLog2D>();
        game.Step(1, 0.02f);
        EngineObject.DestroyImmediate(first);
        game.Step(1, 0.02f);

        // The first listener hears an Enter and a Stay in the opening two steps, then one Stay in
        // each of the next two, and nothing after it is destroyed. The second joins an overlap
        // already under way, so it gets Stays and no Enter.
        Assert.Equal(new[] { "Zone:TriggerEnter:Ball", "Zone:TriggerStay:Ball", "Zone:TriggerStay:Ball", "Zone:TriggerStay:Ball" }, first.Lines);
        Assert.Equal(new[] { "Zone:TriggerStay:Ball", "Zone:TriggerStay:Ball" }, second.Lines);
    }

    [Fact]
    public void TriggersWithoutHandlersAreHeardByEachListenerWhereverTheyStart()
    {
        // One listener on its own object, one through its body's object (the collider on a child).
        ContactLog2D zoneLog = ListenedZone().Log;
        var seat = new SceneObject("Seat");
        seat.Transform.Position = new Vector3(4f, 0f, 0f);
        seat.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        ContactLog2D seatLog = seat.AddComponent<ContactLog2D>();
        BoxCollider2D seatArea = Add<BoxCollider2D>("SeatArea", new Vector3(4f, 0f, 0f));
        seatArea.Transform.SetParent(seat.Transform);

        // A crowd of overlapping triggers nobody listens to, some starting left of, inside and
        // between the listeners, moving right across them.
        float[] starts = [-4f, -3.8f, -0.5f, 0f, 2f, 3.9f];
        BoxCollider2D[] crowd = starts.Select((x, i) =>
        {
            BoxCollider2D pet = Add<BoxCollider2D>("Pet" + i, new Vector3(x, 0.5f, 0f));
            pet.IsTrigger = true;
            return pet;
        }).ToArray();

        // After 150 moves of 0.1 even the pet from -4 is at 11, past both listeners. The pets sit
        // at y = 0.5, high enough to differ from the listeners in height yet overlapping both.
        for (int step = 0; step < 150; step++)
        {
            foreach (BoxCollider2D pet in crowd)
            {
                pet.Transform.Position += new Vector3(0.1f, 0f, 0f);
            }

            game.Step(1, 0.02f);
        }

        for (int i = 0; i < crowd.Length; i++)
        {
            // A pet overlaps the zone while its centre is within 1 + 0.5 = 1.5 of the origin.
            // Those starting at 2 and 3.9 are already past it and must leave no line there, while
            // all six still cross the seat.
            string[] inZone = starts[i] < 1.5f ? ["Enter", "Stay", "Exit"] : [];
            Assert.Equal(inZone.Select(p => "Zone:Trigger" + p + ":Pet" + i), Heard(zoneLog, i));
            Assert.Equal(new[] { "Enter", "Stay", "Exit" }.Select(p => "Seat:Trigger" + p + ":Pet" + i), Heard(seatLog, i));
        }

        // Filters by pet before dropping repeats, because lines of several pets interleave within
        // a step and Collapsed would then find few equal neighbours.
        static IEnumerable<string> Heard(ContactLog2D log, int pet)
        {
            List<string> lines = log.Lines.Where(l => l.EndsWith(":Pet" + pet, StringComparison.Ordinal)).ToList();
            return lines.Where((l, i) => i == 0 || lines[i - 1] != l);
        }
    }

    /// <summary>
    /// Solids that do not move lying over one another (the trash a crowd drops where it plays),
    /// on no body or on one that does not move: what falls on them lands, a listened trigger
    /// passing over hears every one, none of them touches another, and the step looks at each
    /// piece against what moves near it only, not against every other piece at its x.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(RigidbodyType2D.Static)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void APileOfStillSolidsIsTestedOnlyAgainstWhatMovesAndIsStillTouchedByIt(RigidbodyType2D? body)
    {
        const int Pieces = 300;
        // The centres run from -1 to just under 1, about 0.007 apart, with pieces 0.6 wide, so
        // each piece lies over many others. Their tops are at y = 0.3.
        BoxCollider2D[] pile = Enumerable.Range(0, Pieces).Select(i =>
        {
            BoxCollider2D piece = Add<BoxCollider2D>("Piece" + i, new Vector3(-1f + (2f * i / Pieces), 0f, 0f));
            piece.Size = new Vector2(0.6f, 0.6f);
            if (body is { } type)
            {
                piece.SceneObject.AddComponent<Rigidbody2D>().BodyType = type;
            }

            return piece;
        }).ToArray();
        // The middle piece, number 150, has its centre at x = 0, straight under the ball and deep
        // among its neighbours, so it would hear any touch between pieces.
        ContactLog2D pieceLog = pile[Pieces / 2].SceneObject.AddComponent<ContactLog2D>();
        Rigidbody2D ball = Ball("Ball", new Vector2(0f, 2f), 0.3f);
        ContactLog2D ballLog = ball.SceneObject.AddComponent<ContactLog2D>();
        (BoxCollider2D zone, ContactLog2D zoneLog) = ListenedZone();
        zone.Size = new Vector2(0.5f, 0.5f);
        zone.Transform.Position = new Vector3(-6f, 0f, 0f);

        // The zone goes from -6 to 6 in 100 moves of 0.12. It meets a piece while their centres
        // are within 0.25 + 0.3 = 0.55, so no single move can jump over one.
        for (int step = 0; step < 100; step++)
        {
            zone.Transform.Position += new Vector3(0.12f, 0f, 0f);
            game.Step(1, 0.02f);
        }

        Assert.Contains(ballLog.Lines, l => l.StartsWith("Ball:CollisionEnter:Piece", StringComparison.Ordinal));
        Assert.True(ball.Position.Y > 0.2f, $"the ball fell through the pile to {ball.Position.Y}");
        // Both lists are sorted the same way because the order in which pieces are met is not
        // under test. Comparing whole lists also fails on a piece entered twice, not only on a
        // missing one.
        Assert.Equal(
            Enumerable.Range(0, Pieces).Select(i => "Zone:TriggerEnter:Piece" + i).Order(StringComparer.Ordinal),
            zoneLog.Lines.Where(l => l.Contains(":TriggerEnter:Piece", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        // The piece's own name starts its lines with no colon before it, so ":Piece" matches only
        // when the other party is a piece.
        Assert.DoesNotContain(pieceLog.Lines, l => l.Contains(":Piece", StringComparison.Ordinal));

        // The ball near about a third of the pile; the pile among itself would be some 24,000.
        Assert.InRange(PhysicsWorld2D.Current.PairsTested, 1, Pieces);
    }

    /// <summary>
    /// Two balls fall from the same height over the same edge, and only the second has its pair
    /// ignored, so the edge itself is shown to be solid while the ghost drops through it.
    /// </summary>
    [Fact]
    public void ABallLandsOnAnEdgeReportsTheContactAndIgnoredPairsPassThrough()
    {
        EdgeCollider2D ground = Ground();
        Rigidbody2D ball = Ball("Pet", new Vector2(0f, 2f));
        ContactLog2D log = ball.SceneObject.AddComponent<ContactLog2D>();
        Rigidbody2D ghost = Ball("Ghost", new Vector2(3f, 2f));
        P2.IgnoreCollision(ghost.GetComponent<CircleCollider2D>()!, ground);

        Seconds(2f);

        // A ball of radius 0.6 on ground at y = 0 rests with its centre near 0.6; the range allows
        // it to sink by up to 0.03.
        Assert.InRange(ball.Position.Y, 0.57f, 0.61f);
        Assert.True(ghost.Position.Y < -5f);
        Collision2D hit = Assert.Single(log.Enters);
        Assert.Equal("Ground", hit.SceneObject.Name);
        Assert.True(Vector2.Dot(hit.GetContact(0).Normal, Vector2.UnitY) > 0.99f);
        // The ball's underside falls 1.4, which under ordinary gravity of about 9.8 gives √(2 ×
        // 9.8 × 1.4), some 5.2 units a second.
        Assert.InRange(hit.RelativeVelocity.Length(), 4f, 5.5f);
        Assert.Equal(new[] { "Pet:CollisionEnter:Ground", "Pet:CollisionStay:Ground" }, log.Collapsed());

        // The edge's points are changed in place: the ground drops away.
        ground.Points[0] = new Vector2(-20f, -5f);
        ground.Points[1] = new Vector2(20f, -5f);
        // Ten steps are enough for the ball to leave y = 0 but far too few to reach the new ground
        // at -5, so Exit is still the last line.
        Seconds(0.2f);
        Assert.Equal("Pet:CollisionExit:Ground", log.Collapsed()[^1]);
    }

    /// <summary>
    /// Three balls give three pairs, two of which hold a. Removing a must therefore leave exactly
    /// the pair of b and c.
    /// </summary>
    [Fact]
    public void CollidersThatAreDestroyedOrTakenOffLeaveNoIgnoredPairsBehind()
    {
        CircleCollider2D a = Ball("A", new Vector2(0f, 2f)).GetComponent<CircleCollider2D>()!;
        CircleCollider2D b = Ball("B", new Vector2(3f, 2f)).GetComponent<CircleCollider2D>()!;
        CircleCollider2D c = Ball("C", new Vector2(6f, 2f)).GetComponent<CircleCollider2D>()!;
        P2.IgnoreCollision(a, b);
        P2.IgnoreCollision(a, c);
        P2.IgnoreCollision(b, c);
        PhysicsWorld2D physics = PhysicsWorld2D.Current;
        Assert.Equal(3, physics.IgnoredPairCount);

        EngineObject.Destroy(a.SceneObject);
        // Destroy, unlike DestroyImmediate, is followed by a step here before the pairs are
        // counted.
        Seconds(0.02f);
        Assert.Equal(1, physics.IgnoredPairCount);
        // The pair was ignored as (b, c) and is asked for as (c, b): the order of the two does not
        // matter.
        Assert.True(P2.GetIgnoreCollision(c, b));

        // Taking a component off forgets its pairs at once, with no step between, and putting it
        // back does not restore them.
        c.SceneObject.TakeOffComponent(c);
        Assert.Equal(0, physics.IgnoredPairCount);
        Assert.True(c.SceneObject.PutBackComponent(c));
        Assert.False(P2.GetIgnoreCollision(b, c));
    }

    [Fact]
    public void ReusedCollisionsCarryEachPairsOwnContactsFromEnterThroughStayToExit()
    {
        // Two pairs touch the ground over the same steps: a ball on one point, a box on up to two corners.
        BoxCollider2D ground = Add<BoxCollider2D>("Ground", new Vector3(0f, -0.5f, 0f));
        ground.Size = new Vector2(40f, 1f);
        ContactLog2D groundLog = ground.SceneObject.AddComponent<ContactLog2D>();
        Rigidbody2D ball = Ball("Ball", new Vector2(-3f, 1.5f));
        CircleCollider2D circle = ball.GetComponent<CircleCollider2D>()!;
        ContactLog2D ballLog = ball.SceneObject.AddComponent<ContactLog2D>();
        BoxCollider2D box = Add<BoxCollider2D>("Box", new Vector3(3f, 1.5f, 0f));
        Rigidbody2D boxBody = box.SceneObject.AddComponent<Rigidbody2D>();
        ContactLog2D boxLog = box.SceneObject.AddComponent<ContactLog2D>();

        Seconds(2f);
        // Both are thrown up after coming to rest. In the 0.5 s that follow, a start at 6 is not
        // yet used up by gravity, so they leave the ground once and do not land again.
        ball.Velocity = new Vector2(0f, 6f);
        boxBody.Velocity = new Vector2(0f, 6f);
        Seconds(0.5f);

        string[] phases = { "Enter", "Stay", "Exit" };
        List<ContactCall2D> groundWithBall = groundLog.Calls.Where(c => c.Other == "Ball").ToList();
        List<ContactCall2D> groundWithBox = groundLog.Calls.Where(c => c.Other == "Box").ToList();
        // The two filtered lists together must account for each call the ground heard, so a call
        // naming anything else fails here.
        Assert.Equal(groundLog.Calls.Count, groundWithBall.Count + groundWithBox.Count);
        foreach (List<ContactCall2D> calls in new[] { ballLog.Calls, boxLog.Calls, groundWithBall, groundWithBox })
        {
            // Distinct keeps the order of first appearance, so this checks that the phases begin
            // in order. Alone it would accept another Enter after the Exit, which the check of the
            // last call rules out.
            Assert.Equal(phases, calls.Select(c => c.Phase).Distinct());
            Assert.Equal("Enter", calls[0].Phase);
            Assert.Equal("Exit", calls[^1].Phase);
        }

        Assert.All(ballLog.Calls, c => AssertTouch(c, "Ground", circle, ground, maxPoints: 1, up: true, x: -3f));
        Assert.All(groundWithBall, c => AssertTouch(c, "Ball", ground, circle, maxPoints: 1, up: false, x: -3f));
        Assert.All(boxLog.Calls, c => AssertTouch(c, "Ground", box, ground, maxPoints: 2, up: true, x: 3f));
        Assert.All(groundWithBox, c => AssertTouch(c, "Box", ground, box, maxPoints: 2, up: false, x: 3f));
        Assert.Contains(boxLog.Calls, c => c.Contacts.Length == 2);

        // Each side's velocity is its own minus the other's: falling in, at rest, leaving upwards.
        Assert.True(ballLog.Calls[0].RelativeVelocity.Y < -3f);
        Assert.True(groundWithBall[0].RelativeVelocity.Y > 3f);
        // Counting three from the end skips the Exit and the call before it. One step of gravity
        // is about 9.8 × 0.02 = 0.2, under the limit of 0.5.
        Assert.True(ballLog.Calls[^3].RelativeVelocity.Length() < 0.5f); // at rest: one step of gravity
        Assert.True(ballLog.Calls[^1].RelativeVelocity.Y > 3f);
        Assert.True(groundWithBall[^1].RelativeVelocity.Y < -3f);
        Assert.True(boxLog.Calls[^1].RelativeVelocity.Y > 3f);
    }

    /// <summary>
    /// Checks one copied call from the side of self: a contact's Collider is the listener's own and
    /// its normal points towards it, so up is true for what lies on the ground and false for the
    /// ground. The 0.65 either side of x takes in the box's corners at 0.5.
    /// </summary>
    private static void AssertTouch(ContactCall2D call, string other, Collider2D self, Collider2D otherCollider, int maxPoints, bool up, float x)
    {
        Assert.Equal(other, call.Other);
        Assert.Equal(self.Name, call.Own);
        Assert.InRange(call.Contacts.Length, 1, maxPoints);
        foreach (ContactPoint2D p in call.Contacts)
        {
            Assert.Same(self, p.Collider);
            Assert.Same(otherCollider, p.OtherCollider);
            Assert.True(up ? p.Normal.Y > 0.8f : p.Normal.Y < -0.8f, $"normal {p.Normal} towards {self.Name}");
            Assert.InRange(p.Point.X, x - 0.65f, x + 0.65f);
        }
    }

    /// <summary>
    /// A solid disc rolls without slipping on a slope if friction is at least a third of the
    /// slope's tangent. At 45 degrees that is about 0.33, so 0.6 grips, and with 0 nothing can turn
    /// the ball.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0f, false)]
    public void OnASlopeFrictionRollsTheBallAndNoFrictionSlidesIt(float friction, bool rolls)
    {
        EdgeCollider2D slope = Ground("Slide", new Vector2(-10f, 10f), new Vector2(10f, -10f));
        slope.SharedMaterial = new PhysicsMaterial2D { Friction = friction };
        // The slope is the line y = -x. Raising the centre by 0.6 × √2 above it puts it exactly
        // 0.6 from the line, so the ball starts touching, neither falling nor sunk in.
        Rigidbody2D ball = Ball("Pet", new Vector2(-5f, 5f + 0.6f * MathF.Sqrt(2f)));
        ball.AngularDrag = 0f;
        ball.GetComponent<CircleCollider2D>()!.SharedMaterial = new PhysicsMaterial2D { Friction = friction };

        Seconds(1f);

        Assert.True(ball.Position.X > -4f, "moved down the slope");
        // AngularVelocity is in degrees and positive anticlockwise. A ball rolling to the right
        // turns clockwise, hence the minus sign, which makes spin comparable with the speed.
        float spin = -ball.AngularVelocity * Engine.Mathematics.Rotation.Deg2Rad * 0.6f; // rolling: spin × r = speed
        if (rolls)
        {
            Assert.InRange(spin / ball.Velocity.Length(), 0.9f, 1.1f);
        }
        else
        {
            Assert.Equal(0f, ball.AngularVelocity, 3);
        }
    }

    /// <summary>
    /// No step runs in this test: impulses must change the velocities at once. An impulse of 4 on a
    /// mass of 2 gives a speed of 2.
    /// </summary>
    [Fact]
    public void ForcesImpulsesAndImpulsesAtAPoint()
    {
        Rigidbody2D body = Ball("Body", new Vector2(0f, 10f), 0.5f);
        body.GravityScale = 0f;
        body.Mass = 2f;
        body.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        Assert.Equal(new Vector2(2f, 0f), body.Velocity);

        body.Velocity = Vector2.Zero;
        // The point is on the right rim, half a unit from the centre, so the same impulse both
        // moves the body, 1 / 2 = 0.5, and turns it.
        body.AddForceAtPosition(new Vector2(0f, 1f), new Vector2(0.5f, 10f), ForceMode2D.Impulse);
        Assert.Equal(new Vector2(0f, 0.5f), body.Velocity);
        Assert.True(body.AngularVelocity > 0f, "a push up on the right side turns it anticlockwise");

        body.AngularVelocity = 0f;
        body.AddTorque(1f, ForceMode2D.Impulse);
        // Half the mass times the radius squared, for a solid disc: 0.5 × 2 × 0.25 = 0.25. A unit
        // impulse then gives 4 radians a second, about 229 degrees.
        float inertia = 0.5f * 2f * 0.25f;
        Assert.Equal(1f / inertia * Engine.Mathematics.Rotation.Rad2Deg, body.AngularVelocity, 2);

        // The centre of mass is given in the body's own space: (0, 10) plus (0, -2.5) is (0, 7.5)
        // in the world.
        body.CenterOfMass = new Vector2(0f, -2.5f);
        Assert.Equal(new Vector2(0f, 7.5f), body.WorldCenterOfMass);
    }

    [Fact]
    public void AHingeHoldsTheSwingToItsPivot()
    {
        var seat = new SceneObject("Swing");
        seat.Transform.Position = new Vector3(2f, 0f, 0f);
        seat.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.2f);
        Rigidbody2D body = seat.AddComponent<Rigidbody2D>();
        HingeJoint2D hinge = seat.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-2f, 0f); // the pivot at the world origin

        float lowest = 0f;
        // The seat is released level with its pivot and swings through the bottom within the 2 s,
        // so the lowest point is kept along the way instead of being read at the end. The distance
        // is checked after each step, as a joint that stretched briefly could look right later.
        for (int i = 0; i < 100; i++)
        {
            game.Step(1, 0.02f);
            Assert.InRange(body.Position.Length(), 1.9f, 2.1f);
            lowest = MathF.Min(lowest, body.Position.Y);
        }

        Assert.True(lowest < -1.9f, $"swung down to {lowest}");
        // No other body is set on the hinge, so the connected anchor is the pivot in the world:
        // (2, 0) plus (-2, 0).
        Assert.Equal(Vector2.Zero, hinge.ConnectedAnchor);
    }

    [Fact]
    public void APolygonTakesTheOpaqueOutlineOfASprite()
    {
        var texture = new Texture2D(100, 100);
        for (int y = 20; y < 80; y++)
        {
            for (int x = 40; x < 60; x++)
            {
                texture.SetPixel32(x, y, new Color32(255, 255, 255, 255));
            }
        }

        // The pivot is the middle of the texture, so the opaque block, 20 by 60 pixels, lies
        // evenly about the origin. At 100 pixels a unit it spans 0.1 to each side and 0.3 up and
        // down.
        var sprite = new Sprite(texture, new Engine.Mathematics.Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        PolygonCollider2D hat = Add<PolygonCollider2D>("Hat", Vector3.Zero);
        hat.SetFromSprite(sprite);

        Assert.Equal(new Vector3(0.2f, 0.6f, 0f), hat.Bounds.Size, new Vector3Comparer(1e-4f));
        Assert.True(hat.OverlapPoint(new Vector2(0f, 0.25f)));
        // Inside the sprite's full square, which reaches 0.5, but outside the opaque block, so a
        // collider made from the whole rectangle would fail.
        Assert.False(hat.OverlapPoint(new Vector2(0.2f, 0f)));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash, and two within the tolerance can differ
        /// in every component, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
