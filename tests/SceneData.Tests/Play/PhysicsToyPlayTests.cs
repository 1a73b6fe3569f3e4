using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Physics;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The slide, swing, cannon and ball pit in the shipped house, played through a finger with a grown cat.</summary>
public sealed class PhysicsToyPlayTests
{
    // The cat waits on the room's inner side of the toy, so both are in view together.
    private static Play HouseWithACatBy(string toy, float toyX)
    {
        Play play = Play.House(Play.GrownPet(AnimalTypes.cat, toyX + (toyX < 0f ? 2.5f : -2.5f)));
        play.SwipeToMiddle(Play.Object(toy));
        return play;
    }

    private static T Seat<T>(Play play, AnimalBehaviour cat, string name) where T : ToyBase
    {
        T toy = Play.Object(name).GetComponent<T>()!;
        play.DragPet(cat, toy.SceneObject);
        Assert.True(play.Game.StepUntil(() => toy.state == ToyState.Equipped, 3f), $"the cat never got on the {name}");
        Assert.Same(cat, toy.animal);
        return toy;
    }

    private static void AssertBackOnTheFloor(AnimalBehaviour cat)
    {
        Assert.Equal(AnimalState.Walking, cat.state);
        Assert.False(cat.physics2D, "the cat kept its 2D body");
        Assert.NotNull(cat.rb);
        Assert.Same(World.instance!.gameParent!.Transform, cat.Transform.Parent);
        Assert.Equal(0f, cat.Transform.EulerAngles.Z, 0.01f);
    }

    [Fact]
    public void APetDroppedOnTheSlideSlidesOrRollsDownUnderThePhysicsAndWalksOffAtItsFoot()
    {
        using Play play = HouseWithACatBy(HousePhysicsToys.SlideName, HousePhysicsToys.SlidePosition.X);
        AnimalBehaviour cat = Play.OnlyPet();
        ToySlide slide = Play.Object(HousePhysicsToys.SlideName).GetComponent<ToySlide>()!;
        var seen = new HashSet<bool>();
        for (int ride = 0; ride < 8 && seen.Count < 2; ride++)
        {
            if (ride == 0)
            {
                play.DragPet(cat, slide.SceneObject);
            }
            else
            {
                // Held up out of reach until the slide's cooldown is over, then dropped on again (once
                // off any other toy it walked into by itself, also while the room was swiped to the slide).
                play.SwipeToMiddle(slide.SceneObject);
                Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, 15f), "the cat never walked again");
                Finger finger = play.PickUp(cat);
                finger.MoveBy(new Vector2(0f, 200f)).Hold(2.6f);
                finger.MoveTo(Play.PointOn(slide.SceneObject)).Hold(Play.CatchUpSeconds);
                finger.Lift();
            }

            int mark = Play.SoundMark();
            Assert.True(play.Game.StepUntil(() => slide.state == ToyState.Equipped, 3f), $"ride {ride}: the cat never got on the slide");
            Assert.True(cat.physics2D, "the cat is not on its 2D body");
            Assert.Same(slide.Transform, cat.Transform.Parent);
            float top = cat.Transform.Position.Y;
            bool sliding = slide.slide;
            seen.Add(sliding);

            Assert.True(play.Game.StepUntil(() => cat.state != AnimalState.InToy, 8f), $"ride {ride}: the cat is stuck on the slide at {cat.Transform.Position} ({(sliding ? "sliding" : "rolling")})");
            AssertBackOnTheFloor(cat);
            Assert.True(cat.Transform.Position.X > HousePhysicsToys.SlidePosition.X + 1f, $"the cat got off at x {cat.Transform.Position.X}");
            Assert.True(cat.Transform.Position.Y < top - 1.5f, "the cat did not come down");
            play.Game.StepSeconds(1.2f);
            Assert.Contains(sliding ? nameof(Sounds.SlideDown) : nameof(Sounds.ToySlideRoll), Play.SoundsSince(mark));
        }

        Assert.Equal(2, seen.Count);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void APetThatComesToRestOnTheSlidesFaceGetsOffWhereItLiesAndComesDown()
    {
        using Play play = HouseWithACatBy(HousePhysicsToys.SlideName, HousePhysicsToys.SlidePosition.X);
        AnimalBehaviour cat = Play.OnlyPet();
        ToySlide slide = Seat<ToySlide>(play, cat, HousePhysicsToys.SlideName);
        play.Game.StepSeconds(0.1f);
        Rigidbody2D body = cat.rb2d!;

        // Held by friction partway down: its body stops and falls asleep before the foot.
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        body.Sleep();
        float rest = cat.Transform.Position.Y;

        Assert.True(play.Game.StepUntil(() => cat.state != AnimalState.InToy, 3f), $"the cat is stuck on the slide at {cat.Transform.Position}");
        AssertBackOnTheFloor(cat);
        Assert.True(play.Game.StepUntil(() => cat.Transform.Position.Y < rest - 0.5f, 3f), $"the cat stayed up at {cat.Transform.Position}");
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void TheSwingSetSwingingByItsPetIsPushedByAFingerAndCreaksAsItPassesTheMiddle()
    {
        using Play play = HouseWithACatBy(HousePhysicsToys.SwingName, HousePhysicsToys.SwingPosition.X);
        AnimalBehaviour cat = Play.OnlyPet();
        ToySwing swing = Seat<ToySwing>(play, cat, HousePhysicsToys.SwingName);
        Rigidbody2D body = swing.rb!;
        play.Game.StepSeconds(0.2f);
        Assert.True(MathF.Abs(body.AngularVelocity) > 5f, $"the landing did not set the swing going ({body.AngularVelocity} degrees a second)");

        // Creaks while it swings by itself, and the cat rides on the seat.
        List<string> heard = play.SoundsOf(() => play.Game.StepSeconds(3f));
        Assert.Contains(heard, s => s is nameof(Sounds.ToySwingLeft) or nameof(Sounds.ToySwingRight));
        Assert.True(Vector3.Distance(cat.Transform.Position, swing.swingSeat!.Transform.Position) < 0.01f, "the cat is off the seat");

        // Before the ride's time is up, a quick swipe to the right along a rope (not the cat, which a
        // swipe would take off) pushes it that way and starts the ride over.
        Assert.True(swing.equipedTimer > 3f);
        float before = body.AngularVelocity;
        Vector2 rope = Play.PointOn(Play.Object(HousePhysicsToys.SwingRopesName), 0.15f, 0.92f);
        Assert.False(Play.IsOnTop(rope, cat.SceneObject), "the cat covers the rope");
        Finger finger = play.Press(rope);
        finger.MoveBy(new Vector2(60f, 0f), 6);
        finger.Lift();
        Assert.True(body.AngularVelocity - before > 40f, $"the push to the right did not swing the seat that way ({before} to {body.AngularVelocity})");
        Assert.Equal(0f, swing.equipedTimer, 0.5f);
        Assert.Same(cat, swing.animal);
        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, swing.timeInToy + 4f), "the swing never let the cat go");
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void TheSwingLeftEmptyComesToRestAndIsSilentThen()
    {
        using Play play = HouseWithACatBy(HousePhysicsToys.SwingName, HousePhysicsToys.SwingPosition.X);
        AnimalBehaviour cat = Play.OnlyPet();
        ToySwing swing = Seat<ToySwing>(play, cat, HousePhysicsToys.SwingName);
        Rigidbody2D body = swing.rb!;
        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, swing.timeInToy + 4f), "the swing never let the cat go");
        Assert.Null(swing.animal);

        // The cat is held up away from it, so it cannot ride again while the swing is watched.
        Finger finger = play.PickUp(cat);
        finger.MoveBy(new Vector2(-300f, 250f), 6);

        // Still going when the cat jumps off, then settling within seconds rather than minutes.
        for (int second = 0; second < 20 && !body.IsSleeping(); second++)
        {
            finger.Hold(1f);
        }

        Assert.True(body.IsSleeping(), $"the empty swing still swings ({body.Rotation} degrees, {body.AngularVelocity} degrees a second)");
        List<string> heard = play.SoundsOf(() => finger.Hold(30f));
        Assert.DoesNotContain(heard, s => s is nameof(Sounds.ToySwingLeft) or nameof(Sounds.ToySwingRight));
        finger.Lift();
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void TheCannonKeepsItsPetUntilAimedAndShotAndThePetFliesAndLands()
    {
        using Play play = HouseWithACatBy(HousePhysicsToys.CannonName, HousePhysicsToys.CannonPosition.X);
        AnimalBehaviour cat = Play.OnlyPet();
        ToyCannon cannon = Seat<ToyCannon>(play, cat, HousePhysicsToys.CannonName);

        // The ride's time running out does not take the cat out.
        play.Game.StepSeconds(cannon.timeInToy + 1f);
        Assert.Equal(AnimalState.InToy, cat.state);
        Assert.Same(cat, cannon.animal);

        // Aimed with a finger far to the left and below the barrel, it leans left but no more than about 51 degrees.
        Transform barrel = cannon.pivotRotTransform!;
        Finger aim = play.Press(Play.PointOnBody(cat));
        aim.MoveTo(Play.ScreenOf(barrel.Position + new Vector3(-4f, -0.3f, 0f)), 10).Hold(1f);
        Assert.InRange(Lean(barrel), 48f, 51.5f);

        // Swung over to the right (away from the swing, which would catch the cat) and let go: the shot.
        aim.MoveTo(Play.ScreenOf(barrel.Position + new Vector3(2f, 1.5f, 0f)), 10).Hold(1f);
        Assert.InRange(Lean(barrel), -40f, -20f);
        Assert.Same(cat, cannon.animal);
        List<string> heard = play.SoundsOf(aim.Lift, 0.1f);
        Assert.Contains(nameof(Sounds.CannonShoot), heard);
        Assert.Equal(AnimalState.MidAir, cat.state);
        Assert.Null(cannon.animal);
        Assert.Same(World.instance!.gameParent!.Transform, cat.Transform.Parent);
        Assert.True(cat.rb!.Velocity.X > 1f, $"the cat was not shot to the right ({cat.rb.Velocity})");

        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, 6f), $"the shot cat never landed ({cat.state} at {cat.Transform.Position})");
        Assert.True(cat.Transform.Position.X > HousePhysicsToys.CannonPosition.X + 1.5f, $"the cat landed at x {cat.Transform.Position.X}");
        Assert.False(cat.CanUseObject(cannon.SceneObject), "the cat may use the cannon again before its cooldown");
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void TheBallPitsBallsSettleUnderTheCoverThePetKicksThemUpAndTheyAreBackAtRestAfterTheRide()
    {
        using Play play = HouseWithACatBy(HousePhysicsToys.BallPitName, HousePhysicsToys.BallPitPosition.X);
        ToyBallPit pit = Play.Object(HousePhysicsToys.BallPitName).GetComponent<ToyBallPit>()!;
        Assert.Equal(HousePhysicsToys.PitBalls, pit.balls.Length);
        play.Game.StepUntil(() => pit.balls.All(b => InsideAtRest(pit, b)), 5f);
        Assert.False(pit.ballCover!.ActiveSelf, "the cover still hides the balls");
        Assert.All(pit.balls, b => Assert.True(InsideAtRest(pit, b), $"{b.Transform.Position} moving at {b.rb!.Velocity}"));

        AnimalBehaviour cat = Play.OnlyPet();
        Seat<ToyBallPit>(play, cat, HousePhysicsToys.BallPitName);
        float highest = 0f;
        int mark = Play.SoundMark();
        play.Game.StepUntil(() =>
        {
            highest = MathF.Max(highest, pit.balls.Max(b => b.rb!.Velocity.Y));
            return highest > 1f;
        }, 4f);
        Assert.True(highest > 1f, $"no ball was kicked up (fastest rise {highest})");

        // Touched, the cat hops high; after its time it hops out and the balls lie still in the pit again.
        play.Game.StepUntil(() => pit.midair is false, 2f);
        play.Tap(Play.PointOnBody(cat));
        Assert.True(play.Game.StepUntil(() => pit.midair && pit.velocity > ToyBallPitTouchHop, 1.5f), "the touch did not make the cat hop");
        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, pit.timeInToy + 4f), "the pit never let the cat go");
        Assert.Contains(nameof(Sounds.AnimalInBallPit), Play.SoundsSince(mark));
        play.Game.StepSeconds(6f);
        Assert.All(pit.balls, b => Assert.True(InsideAtRest(pit, b), $"{b.Transform.Position} moving at {b.rb!.Velocity}"));
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    private static float Lean(Transform barrel) => barrel.EulerAngles.Z > 180f ? barrel.EulerAngles.Z - 360f : barrel.EulerAngles.Z;

    // Faster than a hop by itself starts.
    private const float ToyBallPitTouchHop = 4.2f;

    private static bool InsideAtRest(ToyBallPit pit, BallPitBall ball)
    {
        Vector3 d = ball.Transform.Position - pit.Transform.Position;
        return MathF.Abs(d.X) < HousePhysicsToys.PitHalfWidth && d.Y > 0f && d.Y < HousePhysicsToys.PitDepth && ball.rb!.Velocity.Length() < 0.1f;
    }
}
