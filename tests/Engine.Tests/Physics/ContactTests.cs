/*
 * Runs small scenes through the physics step and checks which contact and trigger calls come out,
 * in what order and with what details. A test builds its objects, attaches a ContactLog to those
 * whose calls matter, advances the world by steps or seconds, then compares the recorded lines. A
 * log only holds calls made after it was attached, so the point at which it is added is part of a
 * test's meaning. AssertTouch reads the log's copied calls, while the hash test computes pair keys
 * directly and steps nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Xunit;
using Phys = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case, theory rows
    /// included, starts with its own world and ends by disposing it.
    /// </summary>
    private readonly World3D world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ContactBeginsStaysEvenAsleepAndEndsWithTheOthersDetails()
    {
        BoxCollider floor = world.Floor();
        ContactLog floorLog = floor.SceneObject.AddComponent<ContactLog>();
        // The ball rests with its centre at 0.25, so a start at 1.25 gives a fall of 1 m.
        Rigidbody ball = world.Ball("Ball", new Vector3(0f, 1.25f, 0f));
        ContactLog ballLog = ball.SceneObject.AddComponent<ContactLog>();

        world.Seconds(3f);
        Assert.True(ball.IsSleeping());
        // Counted once the ball is asleep: ten more steps must add exactly ten stays, which shows
        // that sleeping does not silence a contact.
        int stays = ballLog.Lines.Count(l => l == "Ball:CollisionStay:Ground");
        world.Steps(10);
        Assert.Equal(stays + 10, ballLog.Lines.Count(l => l == "Ball:CollisionStay:Ground"));

        // Single also rules out a bounce or flicker that would enter twice. The collision is read
        // after the whole run, so its speed must still be that of the landing.
        Collision hit = Assert.Single(ballLog.Enters);
        Assert.Equal("Ground", hit.SceneObject.Name);
        Assert.True(hit.Collider.CompareTag("Ground"));
        // The floor has no body, so the ball's side sees null here, while the floor's side below
        // gets the ball's body.
        Assert.Null(hit.Rigidbody);
        Assert.InRange(hit.RelativeVelocity.Length(), 4f, 4.6f); // a 1 m fall: about 4.4 m/s
        Assert.True(Vector3.Dot(hit.GetContact(0).Normal, Vector3.UnitY) > 0.99f, "normal points from the floor to the ball");
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.GetContact(0).ThisCollider);
        Collision floorSide = Assert.Single(floorLog.Enters);
        // The normal points towards whoever receives the call, so the floor sees it flipped. A dot
        // product over 0.99 allows a tilt of about 8 degrees.
        Assert.True(Vector3.Dot(floorSide.GetContact(0).Normal, -Vector3.UnitY) > 0.99f);
        Assert.Same(ball, floorSide.Rigidbody);

        // The new velocity must also wake the sleeping ball, or no exit would follow.
        ball.Velocity = new Vector3(0f, 5f, 0f);
        world.Steps(5);
        Assert.Equal(new[] { "Ball:CollisionEnter:Ground", "Ball:CollisionStay:Ground", "Ball:CollisionExit:Ground" }, ballLog.Collapsed());
        Assert.Equal(new[] { "Ground:CollisionEnter:Ball", "Ground:CollisionStay:Ball", "Ground:CollisionExit:Ball" }, floorLog.Collapsed());
    }

    [Fact]
    public void HandlersAddedOrRemovedDuringAContactGetTheCallsFromThenOn()
    {
        world.Floor();
        Rigidbody ball = world.Ball("Ball", new Vector3(0f, 1.25f, 0f));
        ContactLog first = ball.SceneObject.AddComponent<ContactLog>();
        world.Seconds(2f);

        // The handlers of an object are found once and kept until its components change.
        ContactLog late = ball.SceneObject.AddComponent<ContactLog>();
        world.Steps(3);
        // The contact began before this log was added, so it hears stays and no enter.
        Assert.Equal(new[] { "Ball:CollisionStay:Ground" }, late.Collapsed());

        EngineObject.Destroy(late);
        // One step passes before the counts are taken, so it does not matter whether the destroyed
        // log still hears that step.
        world.Steps(1);
        int lateCalls = late.Lines.Count;
        int firstCalls = first.Lines.Count;
        world.Steps(3);
        Assert.Equal(lateCalls, late.Lines.Count);
        // One stay per step for the remaining log: removing its neighbour neither drops nor
        // doubles its calls.
        Assert.Equal(firstCalls + 3, first.Lines.Count);
    }

    [Fact]
    public void ReusedCollisionsCarryEachPairsOwnContactsFromEnterThroughStayToExit()
    {
        // Two pairs touch the floor over the same steps: a ball on one point, a crate on its face's corners.
        BoxCollider floor = world.Floor();
        ContactLog floorLog = floor.SceneObject.AddComponent<ContactLog>();
        Rigidbody ball = world.Ball("Ball", new Vector3(-3f, 1.25f, 0f));
        SphereCollider sphere = ball.GetComponent<SphereCollider>()!;
        ContactLog ballLog = ball.SceneObject.AddComponent<ContactLog>();
        var crateObject = new SceneObject("Crate");
        // The unit crate's underside starts at 1.0, level with the ball's, so both fall 1 m and
        // land together, mixing two pairs in the floor's log.
        crateObject.Transform.Position = new Vector3(3f, 1.5f, 0f);
        BoxCollider crateBox = crateObject.AddComponent<BoxCollider>();
        Rigidbody crate = crateObject.AddComponent<Rigidbody>();
        ContactLog crateLog = crateObject.AddComponent<ContactLog>();

        world.Seconds(2f);
        ball.Velocity = new Vector3(0f, 6f, 0f);
        crate.Velocity = new Vector3(0f, 6f, 0f);
        // At 6 m/s upwards both are still in the air after half a second, so nothing lands again
        // and the exit stays the last call.
        world.Seconds(0.5f);

        string[] phases = { "Enter", "Stay", "Exit" };
        List<ContactCall> floorWithBall = floorLog.Calls.Where(c => c.Other == "Ball").ToList();
        List<ContactCall> floorWithCrate = floorLog.Calls.Where(c => c.Other == "Crate").ToList();
        // The two groups must add up to the whole log, so the floor heard from nothing else.
        Assert.Equal(floorLog.Calls.Count, floorWithBall.Count + floorWithCrate.Count);
        foreach (List<ContactCall> calls in new[] { ballLog.Calls, crateLog.Calls, floorWithBall, floorWithCrate })
        {
            // Distinct yields the phases in the order they first appear, so this checks their
            // order as well as their presence.
            Assert.Equal(phases, calls.Select(c => c.Phase).Distinct());
            Assert.Equal("Enter", calls[0].Phase);
            Assert.Equal("Exit", calls[^1].Phase);
        }

        // These checks cover the exit calls too: an exit must still hand over the pair's last
        // contacts, not an empty list.
        Assert.All(ballLog.Calls, c => AssertTouch(c, "Ground", sphere, floor, points: 1, normalY: 1f, x: -3f));
        Assert.All(floorWithBall, c => AssertTouch(c, "Ball", floor, sphere, points: 1, normalY: -1f, x: -3f));
        Assert.All(crateLog.Calls, c => AssertTouch(c, "Ground", crateBox, floor, points: 4, normalY: 1f, x: 3f));
        Assert.All(floorWithCrate, c => AssertTouch(c, "Crate", floor, crateBox, points: 4, normalY: -1f, x: 3f));

        // Each side's velocity is its own minus the other's: falling in, at rest, leaving upwards.
        Assert.True(ballLog.Calls[0].RelativeVelocity.Y < -3f);
        Assert.True(floorWithBall[0].RelativeVelocity.Y > 3f);
        // Counting back three skips the exit and the stay before it, which may already carry the
        // launch speed.
        Assert.True(ballLog.Calls[^3].RelativeVelocity.Length() < 0.5f); // at rest: one step of gravity
        Assert.True(ballLog.Calls[^1].RelativeVelocity.Y > 3f);
        Assert.True(floorWithBall[^1].RelativeVelocity.Y < -3f);
        Assert.True(crateLog.Calls[^1].RelativeVelocity.Y > 3f);
    }

    /// <summary>
    /// Checks one copied call from its receiver's side: self must be ThisCollider in every point.
    /// The x range fits the crate's corners, 0.5 either side of its centre, with 0.05 to spare; the
    /// two bodies are 6 apart, so a point leaked from the other pair falls outside it.
    /// </summary>
    private static void AssertTouch(ContactCall call, string other, Collider self, Collider otherCollider, int points, float normalY, float x)
    {
        Assert.Equal(other, call.Other);
        Assert.Equal(points, call.Contacts.Length);
        foreach (ContactPoint p in call.Contacts)
        {
            Assert.Same(self, p.ThisCollider);
            Assert.Same(otherCollider, p.OtherCollider);
            Assert.Equal(normalY, p.Normal.Y, 2);
            Assert.InRange(p.Point.X, x - 0.55f, x + 0.55f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TriggersFireForAColliderMovedByItsTransform(bool kinematicBody)
    {
        var zone = new SceneObject("Zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        ContactLog zoneLog = zone.AddComponent<ContactLog>();
        var mover = new SceneObject("Mover");
        mover.Transform.Position = new Vector3(-3f, 0f, 0f);
        mover.AddComponent<SphereCollider>().Radius = 0.25f;
        if (kinematicBody)
        {
            mover.AddComponent<Rigidbody>().IsKinematic = true;
        }

        ContactLog moverLog = mover.AddComponent<ContactLog>();
        // The move comes before the step, so step n sees x = -3 + 0.1n: step 23 is the first
        // inside at -0.7, step 37 the last at 0.7, and step 38 gives the exit. No position lands
        // on the 0.75 border, so float rounding cannot shift the count.
        for (int i = 0; i < 60; i++)
        {
            mover.Transform.Position += new Vector3(0.1f, 0f, 0f);
            world.Steps(1);
        }

        Assert.Equal(new[] { "Zone:TriggerEnter:Mover", "Zone:TriggerStay:Mover", "Zone:TriggerExit:Mover" }, zoneLog.Collapsed());
        Assert.Equal(new[] { "Mover:TriggerEnter:Zone", "Mover:TriggerStay:Zone", "Mover:TriggerExit:Zone" }, moverLog.Collapsed());

        // Inside from x = -0.75 to 0.75 (entered at the step after crossing): 15 steps, the first an enter.
        Assert.Equal(14, zoneLog.Lines.Count(l => l.Contains("Stay")));
        Assert.DoesNotContain(zoneLog.Lines, l => l.Contains("Collision"));
    }

    [Theory]
    [InlineData("enabled")]
    [InlineData("object active")]
    [InlineData("parent active")]
    [InlineData("made")]
    [InlineData("moved")]
    public void AColliderSwitchedOnOffOrMovedBetweenStepsIsSeenByTheNextStep(string how)
    {
        // The step keeps its list of switched-on colliders and each static shape between steps;
        // every way of bringing a collider into the zone or out of it must reach the very next step.
        var zone = new SceneObject("Zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.AddComponent<Rigidbody>().IsKinematic = true;
        ContactLog log = zone.AddComponent<ContactLog>();
        var parent = new SceneObject("Parent");
        world.StaticBox("Other", new Vector3(9f, 0f, 0f), Vector3.One);
        // Stepping before the box is switched or made lets the step build what it keeps, so a
        // stale copy would show up below.
        world.Steps(2);

        BoxCollider? box = null;
        // Brings the box into the zone or takes it out in the one way this case tests. The guarded
        // "made" case has to come before the plain one, which handles only the removal.
        void Switch(bool on)
        {
            switch (how)
            {
                case "enabled": box!.Enabled = on; break;
                case "object active": box!.SceneObject.SetActive(on); break;
                case "parent active": parent.SetActive(on); break;
                case "made" when on: box = world.StaticBox("Box", Vector3.Zero, new Vector3(0.5f)); break;
                case "made": EngineObject.DestroyImmediate(box!); break;
                case "moved": box!.Transform.Position = on ? Vector3.Zero : new Vector3(5f, 0f, 0f); break;
            }
        }

        if (how != "made")
        {
            box = world.StaticBox("Box", Vector3.Zero, new Vector3(0.5f));
            box.Transform.SetParent(parent.Transform, keepWorld: true);
            // Taken out again before any step runs, so the log must still be empty below.
            Switch(false);
        }

        world.Steps(2);
        Assert.Empty(log.Lines);

        Switch(true);
        world.Steps(1);
        Assert.Equal(new[] { "Zone:TriggerEnter:Box" }, log.Lines);

        Switch(false);
        world.Steps(1);
        // The exit must come although the collider is off, moved or, in the "made" case, already
        // destroyed; its name is still readable then.
        Assert.Equal(new[] { "Zone:TriggerEnter:Box", "Zone:TriggerExit:Box" }, log.Lines);

        if (how != "made")
        {
            // Coming back counts as a new enter, not as a stay of the earlier contact.
            Switch(true);
            world.Steps(1);
            Assert.Equal(new[] { "Zone:TriggerEnter:Box", "Zone:TriggerExit:Box", "Zone:TriggerEnter:Box" }, log.Lines);
        }
    }

    [Fact]
    public void ATriggerSwitchedOnAtRunTimeLetsBodiesThroughAndReportsThem()
    {
        BoxCollider floor = world.Floor();
        ContactLog floorLog = floor.SceneObject.AddComponent<ContactLog>();
        Rigidbody ball = world.Ball("Ball", new Vector3(0f, 0.25f, 0f));
        world.Seconds(1f);
        floor.IsTrigger = true;
        world.Seconds(1f);

        Assert.True(ball.Position.Y < -1f, "fell through");
        // The solid contact must end with its own exit before the trigger calls begin; the two
        // kinds never mix within one touch.
        Assert.Equal(new[] { "Ground:CollisionEnter:Ball", "Ground:CollisionStay:Ball", "Ground:CollisionExit:Ball", "Ground:TriggerEnter:Ball", "Ground:TriggerStay:Ball", "Ground:TriggerExit:Ball" }, floorLog.Collapsed());
    }

    [Fact]
    public void IgnoredPairsNeverTouchAndCanBeRestored()
    {
        BoxCollider floor = world.Floor();
        Rigidbody lower = world.Ball("Lower", new Vector3(0f, 0.25f, 0f));
        Rigidbody upper = world.Ball("Upper", new Vector3(0f, 1.5f, 0f));
        SphereCollider a = lower.GetComponent<SphereCollider>()!, b = upper.GetComponent<SphereCollider>()!;
        ContactLog log = upper.SceneObject.AddComponent<ContactLog>();
        Phys.IgnoreCollision(a, b);
        // Set as (a, b) and asked as (b, a): the order of the two does not matter.
        Assert.True(Phys.GetIgnoreCollision(b, a));

        world.Seconds(2f);

        Assert.DoesNotContain(log.Lines, l => l.Contains("Lower"));
        // Both balls end at the same spot, which is only possible while they ignore each other.
        Assert.InRange(upper.Position.Y, 0.22f, 0.26f); // passed through and rests on the floor
        Assert.InRange(lower.Position.Y, 0.22f, 0.26f);

        Phys.IgnoreCollision(a, b, false);
        // With the floor ignored, only the lower ball can hold the upper one up: its centre rests
        // at 0.25 + 0.5 = 0.75.
        Phys.IgnoreCollision(upper.GetComponent<SphereCollider>()!, floor);
        upper.Position = new Vector3(0f, 1.5f, 0f);
        world.Seconds(2f);
        Assert.Contains("Upper:CollisionEnter:Lower", log.Lines);
        Assert.InRange(upper.Position.Y, 0.7f, 0.8f); // on top of the lower ball, not the floor
    }

    [Fact]
    public void PairsOfNeighbouringIdsSpreadOverTheirOwnHashes()
    {
        // 400 colliders made one after another: every pair of them, as a crowd's ignored pairs are.
        var hashes = new HashSet<int>();
        int pairs = 0;
        // Starting b at a + 1 takes each pair once: 400 * 399 / 2 = 79800. The default hash of a
        // long XORs its halves, which for these ids gives fewer than 2048 values; the check asks
        // for more than 79002.
        for (int a = 1000; a < 1400; a++)
        {
            for (int b = a + 1; b < 1400; b++)
            {
                hashes.Add(PairKeyComparer.Instance.GetHashCode(PhysicsWorld.PairKey(a, b)));
                pairs++;
            }
        }

        Assert.True(hashes.Count > pairs * 0.99, $"{pairs} pairs share {hashes.Count} hashes");
    }

    [Fact]
    public void DisabledCollidersAndBodiesWithoutDetectionTakeNoPart()
    {
        BoxCollider floor = world.Floor();
        Rigidbody ball = world.Ball("Ball", new Vector3(0f, 0.25f, 0f));
        ContactLog log = ball.SceneObject.AddComponent<ContactLog>();
        world.Seconds(0.5f);
        floor.Enabled = false;
        world.Seconds(0.5f);
        Assert.True(ball.Position.Y < 0f);
        Assert.Equal("Ball:CollisionExit:Ground", log.Collapsed()[^1]);

        floor.Enabled = true;
        ball.Position = new Vector3(0f, 1f, 0f);
        // Starts the second fall from rest, so speed left from the first one plays no part in
        // passing the floor.
        ball.Velocity = Vector3.Zero;
        ball.DetectCollisions = false;
        world.Seconds(1f);
        Assert.True(ball.Position.Y < 0f);
    }

    [Theory]
    [InlineData(-40f)]
    [InlineData(-1.1f)]
    [InlineData(0f)]
    [InlineData(25f)]
    public void EveryPairOfARowOfTouchingBallsIsFoundWhereverTheRowLies(float from)
    {
        // A row of balls each just overlapping the next, left of, across or right of x = 0, in
        // two depths, created out of order: the sweep must find each neighbour and only those.
        world.Floor(size: new Vector3(200f, 1f, 20f));
        int[] order = { 3, 0, 5, 1, 4, 2 };
        var logs = new Dictionary<int, ContactLog>();
        foreach (int i in order)
        {
            foreach (float z in new[] { 0f, 3f })
            {
                // Balls 0.5 wide at a spacing of 0.45 overlap the next by 0.05 and miss the one
                // after at 0.9. The rows at z = 0 and z = 3 are too far apart to touch.
                Rigidbody ball = world.Ball($"B{i}z{z}", new Vector3(from + i * 0.45f, 0.25f, z));
                // Packs index and depth into one number, such as 43 for ball 4 at z = 3, which the
                // check takes apart with / 10 and % 10.
                logs[i * 10 + (int)z] = ball.SceneObject.AddComponent<ContactLog>();
            }
        }

        world.Steps(1);
        foreach ((int key, ContactLog log) in logs)
        {
            int i = key / 10, z = key % 10;
            // End balls have one neighbour and the others two, plus the floor. Both sides are
            // sorted, as the order of calls between pairs is not under test.
            string[] expected = new[] { i - 1, i + 1 }.Where(n => n is >= 0 and <= 5).Select(n => $"B{i}z{z}:CollisionEnter:B{n}z{z}")
                .Append($"B{i}z{z}:CollisionEnter:Ground").Order().ToArray();
            Assert.Equal(expected, log.Lines.Where(l => l.Contains("Enter")).Order());
        }
    }
}
