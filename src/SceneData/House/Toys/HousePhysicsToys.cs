/*
 * Builds the ball pit, slide, swing and cannon from colliders, bodies and pictures, and adds each
 * to the world's stations. The local Toy helper makes the root with its seat and turns the root's
 * touch areas into triggers; solid parts are then added as children, so they keep their
 * collisions. Pictures and colliders are made from the same constants, so changing a size moves
 * both together. Templates that are copied later, the pit ball and the cannon's puff, are left
 * switched off.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Physics;
using SceneData.Art;

namespace SceneData.House.Toys;

/// <summary>
/// The toys the 2D physics drives: the ball pit and the slide at the left end of the room, the
/// swing and the cannon at the right end.
/// </summary>
public static class HousePhysicsToys
{
    public const string BallPitName = "ToyBallPit";
    public const string BallPitSeatName = "BallPitSeat";
    public const string PitBallName = "PitBall";
    public const string PitCoverName = "PitCover";
    public const string SlideName = "ToySlide";
    public const string SlideGroundName = "SlideGround";
    public const string SwingName = "ToySwing";
    public const string SwingBodyName = "SwingBody";
    public const string SwingRopesName = "SwingRopes";
    public const string CannonName = "ToyCannon";
    public const string BarrelName = "Barrel";

    public static readonly Vector3 BallPitPosition = new(-28f, 0.3f, 2.5f);
    public static readonly Vector3 SlidePosition = new(-23.8f, 0.3f, 2.5f);
    public static readonly Vector3 SwingPosition = new(22f, 0.3f, 2.5f);
    public static readonly Vector3 CannonPosition = new(25.5f, 0.3f, 2.5f);

    public const int PitBalls = 20;
    /// <summary>
    /// Half the inside width, measured from the toy's middle. The walls stand at plus and minus
    /// this value, and the touch areas are twice as wide.
    /// </summary>
    public const float PitHalfWidth = 1.3f;
    public const float PitDepth = 1.1f;
    /// <summary>
    /// Used for the picture and the collider alike. At 0.28 across, nine balls fit side by side in
    /// the 2.6-unit pit, so twenty fill a little over two rows.
    /// </summary>
    public const float PitBallRadius = 0.14f;
    public const float PitBallForce = 0.8f;

    /// <summary>The chute of the slide in its own units, from the top of the ladder to its foot.</summary>
    public static readonly Vector2[] SlideChute =
    [
        new(-1.4f, 3.0f), new(-1.1f, 2.55f), new(-0.6f, 2.3f), new(0f, 1.6f), new(0.5f, 0.85f),
        new(0.9f, 0.4f), new(1.25f, 0.17f), new(1.6f, 0.1f),
    ];

    /// <summary>
    /// Lies on the chute's second stretch, from (-1.1, 2.55) to (-0.6, 2.3): at x = -0.95 that line
    /// is 2.475 high. If the chute's points move, this has to move with them or the pet starts
    /// above or inside the slide.
    /// </summary>
    public static readonly Vector3 SlideSeat = new(-0.95f, 2.48f, 0f);

    /// <summary>
    /// The height the hinge, the frame picture, the seat and the creak triggers are all measured
    /// from.
    /// </summary>
    public const float SwingBarHeight = 3.3f;
    public const float SwingForce = 1.5f;
    public const float CannonShootForce = 9f;

    public static void Build(World world, SceneObject parent)
    {
        world.stations.Add(BuildBallPit(parent));
        world.stations.Add(BuildSlide(parent));
        world.stations.Add(BuildSwing(parent));
        world.stations.Add(BuildCannon(parent));
    }

    // A toy of the ride kind whose touch areas are triggers, so the bodies the physics moves pass through them.
    private static (SceneObject Go, T Toy) Toy<T>(SceneObject parent, string name, Vector3 position, ToyType kind, Vector2 size, Vector3 seat)
        where T : ToyBase, new()
    {
        (SceneObject go, T toy) = HouseRides.Toy<T>(parent, name, position, kind, size, seat.Y, scaleByZ: false);
        // The shared ride helper is given only the seat's height, so the full position is set
        // again here to bring in x and z. The slide needs this, as its seat is 0.95 to the left.
        toy.toySnapPosition!.LocalPosition = seat;
        // Reaches only the boxes on the root as it is at this moment. Colliders put on children
        // afterwards, such as the chute or the swing's plank, stay solid.
        foreach (BoxCollider2D area in go.GetComponents<BoxCollider2D>())
        {
            area.IsTrigger = true;
        }

        return (go, toy);
    }

    /// <summary>
    /// Adds a child that only draws, so a picture can be placed and ordered without moving its
    /// owner's collider. Parts of one toy share a sorting layer and are told apart by order.
    /// </summary>
    private static SpriteRenderer Picture(SceneObject owner, string name, Sprite sprite, Vector3 at, int order = 0)
    {
        var art = new SceneObject(name, owner) { Layer = owner.Layer };
        art.Transform.LocalPosition = at;
        SpriteRenderer renderer = art.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = SceneNames.ObjectsSorting;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static SceneObject BuildBallPit(SceneObject parent)
    {
        (SceneObject go, ToyBallPit pit) = Toy<ToyBallPit>(parent, BallPitName, BallPitPosition, ToyType.BallPit, new Vector2(PitHalfWidth * 2f, 1.4f), new Vector3(0f, 0.15f, 0f));
        // The orders form a stack: the back at -1, the balls at 1, the front at 3 and the cover at
        // 4. The front is only 0.45 high against a back of 1.1, so the contents show above it.
        Picture(go, "Back", PhysicsToyArt.PitBack(PitHalfWidth, PitDepth), new Vector3(0f, 0f, 0.7f), -1);
        Picture(go, "Front", PhysicsToyArt.PitFront(PitHalfWidth, 0.45f), new Vector3(0f, 0f, -0.1f), 3);

        var walls = new SceneObject("PitWalls", go) { Layer = go.Layer };
        // One open line: down the left side, along the floor and up the right. The sides end at
        // 1.1 + 0.6 = 1.7, above the drawn rim, so balls thrown up a little still fall back in.
        walls.AddComponent<EdgeCollider2D>().Points =
        [
            new(-PitHalfWidth, PitDepth + 0.6f), new(-PitHalfWidth, 0f), new(PitHalfWidth, 0f), new(PitHalfWidth, PitDepth + 0.6f),
        ];

        // The template lies switched off in the pit; the pit makes its balls from it at its first frame.
        var template = new SceneObject(PitBallName, go) { Layer = go.Layer };
        template.SetActive(false);
        SpriteRenderer look = Picture(template, "Art", PhysicsToyArt.PitBall(PitBallRadius, 0), Vector3.Zero, 1);
        template.AddComponent<CircleCollider2D>().Radius = PitBallRadius;
        Rigidbody2D body = template.AddComponent<Rigidbody2D>();
        body.Mass = 0.2f;
        body.AngularDrag = 2f;
        body.Drag = 0.3f;
        BallPitBall ball = template.AddComponent<BallPitBall>();
        ball.rb = body;
        ball.mr = look;
        // One sprite per colour, all with the collider's radius. The renderer above starts with
        // colour 0, which is also the first entry here.
        ball.mats = Enumerable.Range(0, PhysicsToyArt.PitBallColours).Select(i => PhysicsToyArt.PitBall(PitBallRadius, i)).ToArray();
        pit.ball = template;
        pit.ballCount = PitBalls;
        pit.ballForce = PitBallForce;
        // The balls get a parent of their own, which keeps them apart from the walls, pictures and
        // seat.
        pit.ballParent = new SceneObject("Balls", go) { Layer = go.Layer }.Transform;

        var cover = new SceneObject(PitCoverName, go) { Layer = go.Layer };
        cover.Transform.LocalPosition = new Vector3(0f, PitDepth * 0.6f, -0.2f);
        SpriteRenderer cloud = cover.AddComponent<SpriteRenderer>();
        // Converts units to whole pixels. The cloud is 1.3 * 2.3 = 2.99 units wide, more than the
        // pit's 2.6, so it hides both edges.
        cloud.Sprite = Props.Cloud((int)(PitHalfWidth * 2.3f * Sprite.DefaultPixelsPerUnit), (int)(PitDepth * 1.4f * Sprite.DefaultPixelsPerUnit), "PitCover");
        cloud.SortingLayerName = SceneNames.ObjectsSorting;
        cloud.SortingOrder = 4;
        pit.ballCover = cover;

        // The seat's own touch area over the wading pet; built switched off so its pit is set before it wakes.
        var seat = new SceneObject(BallPitSeatName, go) { Layer = go.Layer };
        seat.SetActive(false);
        BoxCollider2D area = seat.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(PitHalfWidth * 2f, 1.2f);
        area.Offset = new Vector2(0f, 0.6f);
        area.IsTrigger = true;
        BallPitSeat seatTarget = seat.AddComponent<BallPitSeat>();
        seatTarget.ballPit = pit;
        seatTarget.myCollider = area;
        Touchable touchable = seat.AddComponent<Touchable>();
        touchable.type = TouchableTypes.BallPitSeat;
        touchable.ballPitSeat = seatTarget;
        touchable.myCollider = area;
        // Switched on last, when the seat and its touch target both have their references and
        // share one collider.
        seat.SetActive(true);
        return go;
    }

    private static SceneObject BuildSlide(SceneObject parent)
    {
        (SceneObject go, ToySlide slide) = Toy<ToySlide>(parent, SlideName, SlidePosition, ToyType.Slide, new Vector2(3f, 3f), SlideSeat);
        Picture(go, "Art", PhysicsToyArt.Slide(SlideChute), Vector3.Zero);
        var chute = new SceneObject("Chute", go) { Layer = go.Layer };
        // The same points draw the slide, so the pet slides along the line that is seen.
        chute.AddComponent<EdgeCollider2D>().Points = SlideChute;

        // The floor at the slide's foot: a pet that reaches it gets up and walks off.
        var ground = new SceneObject(SlideGroundName, go) { Layer = go.Layer };
        // Begins under the lower half of the chute and runs 2.4 units past its foot at x = 1.6.
        // The chute ends 0.1 above this floor, so the pet drops onto it.
        ground.AddComponent<EdgeCollider2D>().Points = [new(0.2f, 0f), new(4f, 0f)];
        ground.AddComponent<Ground2D>();
        slide.jumpHeight = 3f;
        return go;
    }

    private static SceneObject BuildSwing(SceneObject parent)
    {
        // The distance from the bar to the seat, taken from the swing's own type so that the
        // geometry here agrees with its logic.
        float length = ToySwing.Reach;
        (SceneObject go, ToySwing swing) = Toy<ToySwing>(parent, SwingName, SwingPosition, ToyType.Swing, new Vector2(2.6f, SwingBarHeight + 0.3f), new Vector3(0f, SwingBarHeight - length, 0f));
        Picture(go, "Frame", PhysicsToyArt.SwingFrame(SwingBarHeight), new Vector3(0f, 0f, 0.1f), -1);

        // The hinged body turns about the bar; its seat (and its weight) hang the rope's length below.
        var hung = new SceneObject(SwingBodyName, go) { Layer = go.Layer };
        hung.Transform.LocalPosition = new Vector3(0f, SwingBarHeight, 0f);
        Picture(hung, SwingRopesName, PhysicsToyArt.SwingSeat(length), Vector3.Zero, 1);
        BoxCollider2D plank = hung.AddComponent<BoxCollider2D>();
        plank.Size = new Vector2(0.9f, 0.12f);
        plank.Offset = new Vector2(0f, -length);
        Rigidbody2D body = hung.AddComponent<Rigidbody2D>();
        body.AngularDrag = 0.15f;
        // Puts the weight at the seat rather than at the bar. A body hinged at its own centre of
        // mass would feel no pull back to the middle and would not swing.
        body.CenterOfMass = new Vector2(0f, -length);
        // The body's origin is at the bar, so an anchor of zero makes it turn there.
        hung.AddComponent<HingeJoint2D>().Anchor = Vector2.Zero;
        swing.rb = body;
        swing.force = SwingForce;

        var seat = new SceneObject("SwingSeat", hung) { Layer = go.Layer };
        seat.Transform.LocalPosition = new Vector3(0f, -length, 0f);
        swing.swingSeat = seat;
        // Replaces the fixed seat that Toy made with one that hangs from the hinged body, so the
        // pet is carried along as it swings.
        swing.toySnapPosition = seat.Transform;

        // The seat passes a trigger on either side of the middle, where it creaks.
        var tip = new SceneObject("SeatTip", seat) { Layer = go.Layer };
        Rigidbody2D tipBody = tip.AddComponent<Rigidbody2D>();
        // A body of its own makes the tip a separate trigger instead of part of the swing's body,
        // and being kinematic it is not pushed by forces but follows its parent, the seat.
        tipBody.BodyType = RigidbodyType2D.Kinematic;
        CircleCollider2D tipTouch = tip.AddComponent<CircleCollider2D>();
        tipTouch.Radius = 0.05f;
        tipTouch.IsTrigger = true;
        swing.triggerEntryDetector = tip.AddComponent<CollisionBase>();
        foreach ((string name, float degrees) in new[] { ("left", -18f), ("right", 18f) })
        {
            float r = degrees * MathF.PI / 180f;
            var end = new SceneObject(name, go) { Layer = go.Layer };
            // Places the trigger on the arc the seat travels, 18 degrees to either side. For a
            // length of 2, x is 2 * 0.309 = 0.62 and the height is 3.3 - 2 * 0.951 = 1.40; the
            // negative angle gives the same height on the left.
            end.Transform.LocalPosition = new Vector3(length * MathF.Sin(r), SwingBarHeight - length * MathF.Cos(r), 0f);
            BoxCollider2D trigger = end.AddComponent<BoxCollider2D>();
            trigger.Size = new Vector2(0.08f, 0.6f);
            trigger.IsTrigger = true;
        }

        return go;
    }

    private static SceneObject BuildCannon(SceneObject parent)
    {
        (SceneObject go, ToyCannon cannon) = Toy<ToyCannon>(parent, CannonName, CannonPosition, ToyType.Cannon, new Vector2(1.6f, 1.8f), Vector3.Zero);
        Picture(go, "Carriage", PhysicsToyArt.CannonBase(), Vector3.Zero, 1);
        var pivot = new SceneObject(BarrelName, go) { Layer = go.Layer };
        pivot.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.05f);
        Picture(pivot, "Art", PhysicsToyArt.CannonBarrel(), Vector3.Zero);
        cannon.pivotRotTransform = pivot.Transform;
        // Moves the seat under the barrel so that the pet turns with it. Passing false keeps the
        // local values rather than the world position, and the next line then sets the seat 0.85
        // along the barrel.
        cannon.toySnapPosition!.SetParent(pivot.Transform, false);
        cannon.toySnapPosition.LocalPosition = new Vector3(0f, 0.85f, 0f);
        // Shares the barrel's pivot point but hangs from the toy, not from the barrel, so turning
        // one does not turn the other.
        var aim = new SceneObject("Aim", go);
        aim.Transform.LocalPosition = pivot.Transform.LocalPosition;
        cannon.fakePivot = aim.Transform;
        cannon.shootForce = CannonShootForce;
        cannon.smoothTime = 0.1f;

        // The puff at the muzzle: a switched-off template, copied and played at each shot.
        var puff = new SceneObject("CannonPuff", go) { Layer = go.Layer };
        ParticleSystem smoke = HouseStations.Particles(puff, Palette.Stone);
        smoke.PlayOnAwake = true;
        smoke.BurstCount = 14;
        // No steady stream: the puff is only the burst of 14 particles.
        smoke.RateOverTime = 0f;
        smoke.StartSpeed = 1.6f;
        smoke.StartSize = 0.3f;
        // Each copy removes itself once its particles are done, so shots do not leave objects
        // behind.
        smoke.StopAction = ParticleSystemStopAction.Destroy;
        puff.SetActive(false);
        cannon.shootFx = puff;
        return go;
    }
}
