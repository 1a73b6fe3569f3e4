/*
 * Builds the ride toys of the house floor as scene objects and registers them as stations of the
 * world. Build calls one builder per ride; all but the seesaw start from Toy, which makes the
 * collider, seat, touch area and hover highlight, and then add pictures and moving parts of their
 * own. Art draws a part under the name of the ride it hangs from, so a part's owner must already
 * be parented below the toy object. Movement comes from three sources: name-played animator
 * states, small skeletons built in code, and pivots or wheels handed to the toy component. The
 * builders keep no state between calls; constants and string names tie clips, skeletons and toys
 * together.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Resources;
using Engine.Skeletal;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Rides;
using SceneData.Art;
using SceneData.Content;

namespace SceneData.House.Toys;

/// <summary>
/// The ride toys on the house floor, each a station a pet climbs on; <see cref="Build"/> is the
/// list of them, and each one's name and place are below.
/// </summary>
public static class HouseRides
{
    /// <summary>
    /// RideOf recognises a ride by the leading "Toy" of its object name, so these names must keep
    /// it. The seat name deliberately falls outside that pattern: art on a seesaw seat is then
    /// looked up under "ToySeesaw" and not under the seat.
    /// </summary>
    public const string PlaneName = "ToyPlane";
    public const string RockingHorseName = "ToyRockingHorse";
    public const string TrampolineName = "ToyTrampoline";
    public const string SeesawName = "ToySeesaw";
    public const string SeesawSeatName = "SeesawSeat";
    public const string SkateName = "ToySkate";
    public const string TreadmillName = "ToyTreadmill";
    public const string CarName = "ToyCar";
    public const string TreadmillSmokeName = "TreadmillSmoke";

    /// <summary>
    /// Both sound names are appended to PackedContent.AudioFolder when the car loads its clips, so
    /// they must match the packed names.
    /// </summary>
    public const string CarHonkSound = "CarHonk";
    public const string CarEngineSound = "CarEngine";

    public static readonly Vector3 PlanePosition = new(-19f, 0.3f, 2.5f);
    public static readonly Vector3 RockingHorsePosition = new(-16.5f, 0.3f, 2.5f);
    public static readonly Vector3 TrampolinePosition = new(-14f, 0.3f, 2.5f);
    public static readonly Vector3 SeesawPosition = new(-10.8f, 0.3f, 2.5f);
    public static readonly Vector3 SkatePosition = new(13.5f, 0.3f, 2.5f);
    public static readonly Vector3 TreadmillPosition = new(16f, 0.3f, 2.5f);
    // Right of the Christmas tree's trunk (the gift that brings it stands left of it), short of the swing.
    public static readonly Vector3 CarPosition = new(19.6f, 0.3f, 2f);

    /// <summary>The skateboard's trick numbers 1 .. 3 (0 is no trick).</summary>
    public static readonly string[] SkateTricks = ["none", "ollie", "spin", "flip"];

    /// <summary>
    /// Length in seconds of one roll to and fro. The wheel direction event falls at its half, 0.6
    /// s, and the cycle is counted at 1.2 s.
    /// </summary>
    public const float SkateIdleCycle = 1.2f;
    public const float SkateEndSeconds = 0.5f;
    public const float SkateTrickSeconds = 0.9f;
    /// <summary>
    /// Time the belt's stripe takes to cross at normal speed; the crazy run takes half of it, 0.4
    /// s.
    /// </summary>
    public const float BeltLoopSeconds = 0.8f;
    public const float SeesawRideSeconds = 20f;

    /// <summary>
    /// Base colours of the rides. Builders multiply them by a factor below 1 to get darker shades
    /// for secondary parts.
    /// </summary>
    private static readonly Color Plane = new(0.55f, 0.80f, 0.95f);
    private static readonly Color Horse = new(0.95f, 0.75f, 0.45f);
    private static readonly Color Trampoline = new(0.55f, 0.85f, 0.55f);
    private static readonly Color Seesaw = new(0.95f, 0.60f, 0.60f);
    private static readonly Color Skate = new(0.75f, 0.60f, 0.95f);
    private static readonly Color Treadmill = new(0.65f, 0.70f, 0.80f);
    private static readonly Color Car = new(0.95f, 0.45f, 0.45f);
    private static readonly Color Wheel = new(0.30f, 0.30f, 0.35f);
    private static readonly Color Light = new(1.00f, 0.95f, 0.45f);
    private static readonly Color Note = new(0.50f, 0.45f, 0.90f);
    private static readonly Color Smoke = new(0.75f, 0.75f, 0.78f);

    /// <summary>
    /// Appends to world.stations without looking for earlier entries, so a second call would add a
    /// second set of rides. The seesaw goes in as one station although it has two seats.
    /// </summary>
    public static void Build(World world, SceneObject parent)
    {
        world.stations.Add(BuildPlane(parent));
        world.stations.Add(BuildRockingHorse(parent));
        world.stations.Add(BuildTrampoline(parent));
        world.stations.Add(BuildSeesaw(parent));
        world.stations.Add(BuildSkate(parent));
        world.stations.Add(BuildTreadmill(parent));
        // BuildCar hands back the toy component where the other builders return the scene object,
        // hence the step through car.SceneObject.
        ToyCar car = BuildCar(parent);
        world.stations.Add(car.SceneObject);

        // The car stays hidden until the Christmas gift beside the tree is opened.
        car.SceneObject.SetActive(false);
    }

    // A toy standing on the floor: its picture, a body that walking pets get on by, a seat, and a
    // touch area that swells under a dragged pet.
    internal static (SceneObject Go, T Toy) Toy<T>(SceneObject parent, string name, Vector3 position, ToyType kind, Vector2 size, float seatHeight, bool scaleByZ = true)
        where T : ToyBase, new()
    {
        // Parts copy their layer from this object, so the layer is set at creation, before a
        // builder hangs art on it.
        var go = new SceneObject(name, parent) { Layer = SceneNames.ItemsLayerIndex, Tag = SceneNames.ToyTag };
        go.Transform.Position = position;
        if (scaleByZ)
        {
            go.AddComponent<ScaleByZ>();
        }

        BoxCollider body = go.AddComponent<BoxCollider>();
        body.Size = new Vector3(size.X, size.Y, 1f);
        // The box is raised by half its height so that it stands on the object's origin: a plane
        // 1.4 high gets its centre at 0.7 and spans 0 to 1.4.
        body.Center = new Vector3(0f, size.Y / 2f, 0f);
        // As a trigger the body reports a pet's touch without blocking its way.
        body.IsTrigger = true;
        T toy = go.AddComponent<T>();
        toy.toy_type = kind;
        toy.myCollider = body;
        // The contact component needs the toy it reports to, so it is added after the toy exists.
        go.AddComponent<RideContact>().toy = toy;
        // The seat is an empty child whose transform marks where the pet is placed. A builder may
        // move it to another parent afterwards, as the rocking horse does.
        var seat = new SceneObject("Seat", go);
        seat.Transform.LocalPosition = new Vector3(0f, seatHeight, 0f);
        toy.toySnapPosition = seat.Transform;
        HouseStations.TouchArea(go, toy, size);
        toy.hoverFeedback = HouseStations.Hover(go, HouseStations.Box(go, size));
        return (go, toy);
    }

    // The ride a part belongs to: the toy object above its pivots and seats.
    private static string RideOf(SceneObject owner)
    {
        // Climbs from the owner itself towards the root and stops at the nearest match. For "Pad"
        // the owner is "SeesawSeat0", then comes "Beam", then "ToySeesaw", which is returned. The
        // ordinal comparison is case-sensitive.
        for (Transform? t = owner.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Name.StartsWith("Toy", StringComparison.Ordinal))
            {
                return t.SceneObject.Name;
            }
        }

        // With no matching ancestor the owner's own name serves as the ride name.
        return owner.Name;
    }

    /// <summary>
    /// Adds a child with a sprite. Width and height are in world units, the position is local to
    /// the owner, and a higher order draws over a lower one within the shared sorting layer.
    /// </summary>
    private static SpriteRenderer Art(SceneObject owner, string name, Color colour, float width, float height, Vector3 at, PlaceholderShape shape = PlaceholderShape.RoundedRectangle, int order = 0)
    {
        var art = new SceneObject(name, owner) { Layer = owner.Layer };
        art.Transform.LocalPosition = at;
        SpriteRenderer renderer = art.AddComponent<SpriteRenderer>();
        // The casts cut off fractions of a pixel. Circle is the one shape told apart here; any
        // other value gives the same non-round picture.
        renderer.Sprite = RideArt.Part(RideOf(owner), name, colour, (int)(width * Sprite.DefaultPixelsPerUnit), (int)(height * Sprite.DefaultPixelsPerUnit), shape == PlaceholderShape.Circle);
        renderer.SortingLayerName = SceneNames.ObjectsSorting;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static SceneObject BuildPlane(SceneObject parent)
    {
        (SceneObject go, ToyPlane plane) = Toy<ToyPlane>(parent, PlaneName, PlanePosition, ToyType.Plane, new Vector2(2f, 1.4f), 0.5f);
        Art(go, "Body", Plane, 2f, 0.7f, new Vector3(0f, 0.55f, 0f));
        Art(go, "Wing", Plane * 0.85f, 0.6f, 1.2f, new Vector3(0f, 0.7f, 0.05f), order: -1);
        Art(go, "Propeller", Wheel, 0.12f, 0.7f, new Vector3(1.05f, 0.55f, 0f), order: 1);
        // The one clip loops, so StateAnimator gives it no way back to the empty state; the plane
        // stays in it until code plays another state.
        plane.animator = StateAnimator(go, ToyPlane.EmptyState, (plane.planeEquiped, 1f, true));
        plane.fxNote1 = Notes(go, new Vector3(-0.6f, 1.4f, -0.2f));
        plane.fxNote2 = Notes(go, new Vector3(0.6f, 1.4f, -0.2f));
        return go;
    }

    /// <summary>
    /// Three notes a second living 1.2 s leave about 3 or 4 in the air at once, and at speed 0.8 a
    /// note travels roughly one unit before it vanishes. Zero gravity keeps the drift straight.
    /// </summary>
    private static ParticleSystem Notes(SceneObject owner, Vector3 at)
    {
        var fx = new SceneObject("Notes", owner) { Layer = owner.Layer };
        fx.Transform.LocalPosition = at;
        ParticleSystem notes = HouseStations.Particles(fx, Note);
        notes.Loop = true;
        notes.RateOverTime = 3f;
        notes.StartSpeed = 0.8f;
        notes.StartSize = 0.25f;
        notes.StartLifetime = 1.2f;
        notes.Gravity = 0f;
        return notes;
    }

    /// <summary>
    /// The seat height passed to Toy is 0 because the seat is moved to the rocking pivot further
    /// down and given its real height there.
    /// </summary>
    private static SceneObject BuildRockingHorse(SceneObject parent)
    {
        (SceneObject go, ToyRockingHorse horse) = Toy<ToyRockingHorse>(parent, RockingHorseName, RockingHorsePosition, ToyType.RockingHorse, new Vector2(1.8f, 1.5f), 0f);
        horse.smoothTime = 0.2f;
        // Base, body, head, seat and tip hang from this pivot, so turning it rocks them together,
        // while the end triggers stay on the unmoving root.
        var pivot = new SceneObject("Rocker", go) { Layer = go.Layer };
        pivot.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        Art(pivot, "Base", Horse * 0.8f, 1.8f, 0.2f, new Vector3(0f, 0f, 0f));
        Art(pivot, "Body", Horse, 1.3f, 0.6f, new Vector3(0f, 0.6f, 0f));
        Art(pivot, "Head", Horse, 0.45f, 0.6f, new Vector3(0.7f, 1.05f, 0f));
        horse.pivotTransform = pivot.Transform;

        // The seat rides on the rocking part.
        horse.toySnapPosition!.SetParent(pivot.Transform, false);
        // Measured from the pivot, which sits at 0.1, so the upright seat is 0.9 above the toy's
        // origin.
        horse.toySnapPosition.LocalPosition = new Vector3(0f, 0.8f, 0f);

        // The rocking part's tip passes a trigger at either end of its swing.
        var tip = new SceneObject("Tip", pivot) { Layer = go.Layer };
        tip.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        Rigidbody2D tipBody = tip.AddComponent<Rigidbody2D>();
        // Kinematic, so the tip follows the pivot and is not pushed about by forces.
        tipBody.BodyType = RigidbodyType2D.Kinematic;
        CircleCollider2D tipTouch = tip.AddComponent<CircleCollider2D>();
        tipTouch.Radius = 0.05f;
        tipTouch.IsTrigger = true;
        CollisionBase watcher = tip.AddComponent<CollisionBase>();
        horse.collisionBase = watcher;
        // The tip circles the pivot at radius 1.2. A trigger's inner edge lies at 0.45 - 0.05 =
        // 0.4 and the tip's radius is 0.05, so they meet when the tip is 0.35 off centre, a tilt
        // of about 17 degrees. Changing the tip height, trigger place or widths changes that
        // angle.
        foreach ((string name, float x) in new[] { ("left", -0.45f), ("right", 0.45f) })
        {
            var end = new SceneObject(name, go) { Layer = go.Layer };
            end.Transform.LocalPosition = new Vector3(x, 1.3f, 0f);
            BoxCollider2D trigger = end.AddComponent<BoxCollider2D>();
            trigger.Size = new Vector2(0.1f, 0.6f);
            trigger.IsTrigger = true;
        }

        return go;
    }

    private static SceneObject BuildTrampoline(SceneObject parent)
    {
        (SceneObject go, ToyTrampoline trampoline) = Toy<ToyTrampoline>(parent, TrampolineName, TrampolinePosition, ToyType.Trampoline, new Vector2(2f, 0.8f), 0.5f);
        Art(go, "Legs", Trampoline * 0.7f, 1.8f, 0.4f, new Vector3(0f, 0.2f, 0f));
        Art(go, "Mat", Trampoline, 2f, 0.2f, new Vector3(0f, 0.45f, 0f), order: 1);
        // Set before the animator is built, because the same string names the state there; the toy
        // can then play exactly that state. The clip lasts 0.3 s and falls back to "rest".
        trampoline.trampolineAnimation = "trampoline_spring";
        trampoline.animator = StateAnimator(go, "rest", (trampoline.trampolineAnimation, 0.3f, false));
        return go;
    }

    /// <summary>
    /// Assembled without Toy because there are two places to sit: the root carries ToySeesaw for
    /// the beam, and each seat is a toy of its own with its own touch area.
    /// </summary>
    private static SceneObject BuildSeesaw(SceneObject parent)
    {
        var go = new SceneObject(SeesawName, parent) { Layer = SceneNames.ItemsLayerIndex, Tag = SceneNames.ToyTag };
        go.Transform.Position = SeesawPosition;
        go.AddComponent<ScaleByZ>();
        Art(go, "Stand", Seesaw * 0.75f, 0.5f, 0.6f, new Vector3(0f, 0.3f, 0f), PlaceholderShape.Circle);
        // Board and seats are children of the beam, so they tilt with it while the stand keeps
        // still.
        var pivot = new SceneObject("Beam", go) { Layer = go.Layer };
        pivot.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        Art(pivot, "Board", Seesaw, 3.4f, 0.18f, Vector3.Zero, order: 1);
        ToySeesaw seesaw = go.AddComponent<ToySeesaw>();
        seesaw.pivotTransform = pivot.Transform;
        // Whole turns in degrees, so a rotation by any of them ends at the angle it started from.
        seesaw.trickRotations = [360f, -360f, 720f];
        for (int i = 0; i < 2; i++)
        {
            // The board is 3.4 long and reaches 1.7 to either side, which leaves the seat centres
            // 0.3 short of its ends.
            float x = i == 0 ? -1.4f : 1.4f;
            var seatObject = new SceneObject(SeesawSeatName + i, pivot) { Layer = go.Layer, Tag = SceneNames.ToyTag };
            seatObject.Transform.LocalPosition = new Vector3(x, 0.1f, 0f);
            ToySeesawBase seat = seatObject.AddComponent<ToySeesawBase>();
            seat.toy_type = ToyType.Seesaw;
            seat.seesaw = seesaw;

            // Seat 0 waits while the beam tilts towards -1, seat 1 while it tilts towards +1.
            seat.side = i == 0 ? -1 : 1;

            // Long enough for the beam's whole tilt (15 s) and the launch at its end.
            seat.timeInToy = SeesawRideSeconds;
            // The seat object is its own snap point, so a seated pet's place moves with the beam.
            seat.toySnapPosition = seatObject.Transform;
            Art(seatObject, "Pad", Seesaw * 0.85f, 1f, 0.3f, new Vector3(0f, 0.15f, 0f), order: 2);
            // The handle goes on the side facing the middle: +0.45 on the left seat, -0.45 on the
            // right one.
            Art(seatObject, "Handle", Seesaw * 0.7f, 0.12f, 0.7f, new Vector3(i == 0 ? 0.45f : -0.45f, 0.5f, 0.05f), order: 1);
            var size = new Vector2(1.2f, 1.2f);
            BoxCollider2D area = HouseStations.TouchArea(seatObject, seat, size);
            seat.colidableColl = area;
            seat.hoverFeedback = HouseStations.Hover(seatObject, HouseStations.Box(seatObject, size));
            seat.useHoverFeedback = false;
            // Relies on seesaw.seats already having room for two entries once the component has
            // been added.
            seesaw.seats[i] = seat;
        }
        return go;
    }

    private static SceneObject BuildSkate(SceneObject parent)
    {
        (SceneObject go, ToySkate skate) = Toy<ToySkate>(parent, SkateName, SkatePosition, ToyType.Skate, new Vector2(1.6f, 0.8f), 0.2f);
        // Skeleton, animator and event receiver share this child, so the methods named in the
        // animator's clip events are found on the object that plays them.
        var board = new SceneObject("Board", go) { Layer = go.Layer };
        board.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        skate.skateboard = board.Transform;
        skate.skeloObject = board;
        SkeletonAnimation skeleton = board.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(SkateSkeleton());
        skeleton.SortingLayerName = SceneNames.ObjectsSorting;
        AnimationListSkate list = go.AddComponent<AnimationListSkate>();
        list.skeleton = skeleton;
        // These three names must match the animations defined in SkateSkeleton.
        list.IdleRef = new AnimationReferenceAsset("idle");
        list.RideLeftRef = new AnimationReferenceAsset("ride_left");
        list.RideRightRef = new AnimationReferenceAsset("ride_right");
        skate.tricks = SkateTricks;
        skate.animator = SkateAnimator(board);
        skate.animationEvent = board.AddComponent<ToyAnimationEventSkate>();
        return go;
    }

    // The ride's states: rolling to and fro (a cycle counted at its end), a trick chosen by
    // "trickNum", and the end roll whose last moment reports that the ride is over.
    private static Animator SkateAnimator(SceneObject board)
    {
        var controller = new AnimatorController("skate");
        controller.AddParameter(ToySkate.TrickParameter, AnimatorParameterType.Int);
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState(ToyPlane.EmptyState, null);
        // One loop raises -1 at 0 s, +1 at 0.6 s and the cycle count at 1.2 s.
        AnimationClip idle = new AnimationClip("skate_idle", SkateIdleCycle, loop: true)
            .AddEvent(0f, nameof(ToyAnimationEventSkate.ChangeWheelDirection), -1)
            .AddEvent(SkateIdleCycle / 2f, nameof(ToyAnimationEventSkate.ChangeWheelDirection), 1)
            .AddEvent(SkateIdleCycle, nameof(ToyAnimationEventSkate.IdleCycleCompleted));
        // There is no exit time here, so any trick number above 0 starts the trick without waiting
        // for the cycle to finish.
        layer.AddState(ToySkate.BeginState, idle)
            .AddTransition("skate_trick", null, new AnimatorCondition(ToySkate.TrickParameter, AnimatorConditionMode.Greater, 0f));
        // Airborne from 0.1 s to 0.7 s, with the number reset at 0.8 s, ahead of the return at 0.9
        // s. A number still above 0 on return would meet the condition again and repeat the trick,
        // so keep the reset before the clip's end.
        AnimationClip trick = new AnimationClip("skate_trick", SkateTrickSeconds)
            .AddEvent(0.1f, nameof(ToyAnimationEventSkate.BeginInAirAnim))
            .AddEvent(SkateTrickSeconds - 0.2f, nameof(ToyAnimationEventSkate.EndInAirAnim))
            .AddEvent(SkateTrickSeconds - 0.1f, nameof(ToyAnimationEventSkate.ResetTrickNumber));
        layer.AddState("skate_trick", trick).AddTransition(ToySkate.BeginState, 1f);
        AnimationClip end = new AnimationClip("skate_end", SkateEndSeconds)
            .AddEvent(SkateEndSeconds, nameof(ToyAnimationEventSkate.EndAnimationCompleted));
        // No transition leads out of the end state; code has to play another one.
        layer.AddState(ToySkate.EndState, end);
        Animator animator = board.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    // An animator whose states are a resting one and clips played by name.
    private static Animator StateAnimator(SceneObject owner, string rest, params (string Name, float Seconds, bool Loop)[] clips)
    {
        // Clips here carry only a name, length and loop flag, so the states give timing and no
        // movement curves.
        var controller = new AnimatorController(owner.Name);
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState(rest, null);
        foreach ((string name, float seconds, bool loop) in clips)
        {
            AnimatorState state = layer.AddState(name, new AnimationClip(name, seconds, loop));
            // A one-shot clip returns to rest at exit time 1, its full length. A looping clip has
            // no end to return from and stays until another state is played.
            if (!loop)
            {
                state.AddTransition(rest, 1f);
            }
        }

        Animator animator = owner.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Wheels turn a full circle in 0.6 s, counter-clockwise for riding left and clockwise for
    /// riding right. The deck slides from 0 to -0.1 in the left ride and from -0.1 back to 0 in the
    /// right one, so playing them in turn shows no jump.
    /// </summary>
    private static SkeletonData SkateSkeleton()
    {
        const int pixels = 64;
        // Whole-number division gives a deck of 192 by 21 pixels and wheels of 21 by 21. These
        // sizes set only the detail; the size on screen comes from the region attachments below.
        Sprite deck = RideArt.Part(SkateName, "Deck", Skate, pixels * 3, pixels / 3);
        Sprite wheel = RideArt.Part(SkateName, "Wheel", Wheel, pixels / 3, pixels / 3, round: true);
        // Parts refer to one another by string: a slot names its bone, an attachment its slot and
        // region. Renaming one means renaming its partners.
        return new SkeletonBuilder("skate")
            .Bone("root")
            .Bone("deck", "root", 0f, 0.15f)
            .Bone("wheelL", "root", -0.5f, 0.05f)
            .Bone("wheelR", "root", 0.5f, 0.05f)
            .Slot("deck", "deck", "deck")
            .Slot("wheelL", "wheelL", "wheel")
            .Slot("wheelR", "wheelR", "wheel")
            .Page("deck", deck.Texture.Width, deck.Texture.Height, new Material("Skelo/Skeleton", "deck") { MainTexture = deck.Texture })
            .Region("deck", 0, 0, deck.Texture.Width, deck.Texture.Height)
            .Page("wheel", wheel.Texture.Width, wheel.Texture.Height, new Material("Skelo/Skeleton", "wheel") { MainTexture = wheel.Texture })
            .Region("wheel", 0, 0, wheel.Texture.Width, wheel.Texture.Height)
            .RegionAttachment("default", "deck", "deck", 1.5f, 0.16f, "deck")
            .RegionAttachment("default", "wheelL", "wheel", 0.22f, 0.22f, "wheel")
            .RegionAttachment("default", "wheelR", "wheel", 0.22f, 0.22f, "wheel")
            .Animation("idle", 0.5f)
            .Animation("ride_left", 0.6f, k => k.Rotate("wheelL", (0f, 0f), (0.6f, 360f)).Rotate("wheelR", (0f, 0f), (0.6f, 360f)).Translate("deck", (0f, 0f, 0.15f), (0.6f, -0.1f, 0.15f)))
            .Animation("ride_right", 0.6f, k => k.Rotate("wheelL", (0f, 0f), (0.6f, -360f)).Rotate("wheelR", (0f, 0f), (0.6f, -360f)).Translate("deck", (0f, -0.1f, 0.15f), (0.6f, 0f, 0.15f)))
            .Build();
    }

    private static SceneObject BuildTreadmill(SceneObject parent)
    {
        (SceneObject go, ToyTreadmill treadmill) = Toy<ToyTreadmill>(parent, TreadmillName, TreadmillPosition, ToyType.Treadmill, new Vector2(2f, 1.3f), 0.35f);
        Art(go, "Rail", Treadmill * 0.8f, 0.15f, 1.3f, new Vector3(0.85f, 0.65f, 0.05f), order: -1);
        var belt = new SceneObject("Belt", go) { Layer = go.Layer };
        SkeletonAnimation skeleton = belt.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(BeltSkeleton());
        skeleton.SortingLayerName = SceneNames.ObjectsSorting;
        treadmill.skeloObject = belt;
        AnimationListTreadmill list = go.AddComponent<AnimationListTreadmill>();
        list.skeleton = skeleton;
        // These names must match the animations in BeltSkeleton.
        list.IdleRef = new AnimationReferenceAsset("idle");
        list.RunNormalRef = new AnimationReferenceAsset("run_normal");
        list.RunCrazyRef = new AnimationReferenceAsset("run_crazy");

        // The smoke template lies switched off inside the treadmill; top speed makes a copy.
        var smoke = new SceneObject(TreadmillSmokeName, go) { Layer = go.Layer };
        smoke.Transform.LocalPosition = new Vector3(0f, 0.3f, -0.2f);
        ParticleSystem puffs = HouseStations.Particles(smoke, Smoke);
        puffs.Loop = true;
        puffs.RateOverTime = 10f;
        puffs.StartSpeed = 0.7f;
        puffs.StartSize = 0.35f;
        puffs.StartLifetime = 1f;
        // Negative gravity makes the puffs rise. With ten a second living 1 s, about ten show at
        // once.
        puffs.Gravity = -0.5f;
        smoke.SetActive(false);
        treadmill.smoke = puffs;
        return go;
    }

    /// <summary>
    /// The stripe runs from +0.8 to -0.8 and jumps back when the loop restarts: 1.6 units in 0.8 s
    /// is 2 units a second, and the crazy run doubles that to 4. Its outer edge reaches 0.8 + 0.06
    /// = 0.86, inside the belt's half width of 0.95.
    /// </summary>
    private static SkeletonData BeltSkeleton()
    {
        const int pixels = 64;
        Sprite belt = RideArt.Part(TreadmillName, "Belt", Treadmill, pixels * 3, pixels / 2);
        Sprite stripe = RideArt.Part(TreadmillName, "Stripe", Treadmill * 0.6f, pixels / 8, pixels / 2);
        return new SkeletonBuilder("treadmill")
            .Bone("root")
            .Bone("belt", "root", 0f, 0.15f)
            .Bone("stripe", "belt", 0f, 0f)
            .Slot("belt", "belt", "belt")
            .Slot("stripe", "stripe", "stripe")
            .Page("belt", belt.Texture.Width, belt.Texture.Height, new Material("Skelo/Skeleton", "belt") { MainTexture = belt.Texture })
            .Region("belt", 0, 0, belt.Texture.Width, belt.Texture.Height)
            .Page("stripe", stripe.Texture.Width, stripe.Texture.Height, new Material("Skelo/Skeleton", "stripe") { MainTexture = stripe.Texture })
            .Region("stripe", 0, 0, stripe.Texture.Width, stripe.Texture.Height)
            .RegionAttachment("default", "belt", "belt", 1.9f, 0.3f, "belt")
            .RegionAttachment("default", "stripe", "stripe", 0.12f, 0.3f, "stripe")
            .Animation("idle", 1f)
            .Animation("run_normal", BeltLoopSeconds, k => k.Translate("stripe", (0f, 0.8f, 0f), (BeltLoopSeconds, -0.8f, 0f)))
            .Animation("run_crazy", BeltLoopSeconds / 2f, k => k.Translate("stripe", (0f, 0.8f, 0f), (BeltLoopSeconds / 2f, -0.8f, 0f)))
            .Build();
    }

    private static ToyCar BuildCar(SceneObject parent)
    {
        (SceneObject go, ToyCar car) = Toy<ToyCar>(parent, CarName, CarPosition, ToyType.Car, new Vector2(1.8f, 1f), 0.45f);
        Art(go, "Body", Car, 1.8f, 0.55f, new Vector3(0f, 0.45f, 0f));
        Art(go, "Cabin", Car * 0.85f, 0.9f, 0.4f, new Vector3(-0.2f, 0.85f, 0.05f), order: -1);
        Rigidbody body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the car moves when code moves it and does not fall.
        body.IsKinematic = true;
        body.UseGravity = false;
        car.rigidBody = body;
        // The wheels are 0.4 across with centres at 0.2, so they just touch the toy's ground line.
        car.frontWheel = Art(go, "FrontWheel", Wheel, 0.4f, 0.4f, new Vector3(0.55f, 0.2f, -0.05f), PlaceholderShape.Circle, 1).Transform;
        car.backWheel = Art(go, "BackWheel", Wheel, 0.4f, 0.4f, new Vector3(-0.55f, 0.2f, -0.05f), PlaceholderShape.Circle, 1).Transform;
        SpriteRenderer lights = Art(go, "Lights", Light, 0.2f, 0.2f, new Vector3(0.95f, 0.55f, -0.05f), PlaceholderShape.Circle, 2);
        // The lights start switched off; the toy keeps their transform and can still reach the
        // object through it.
        lights.SceneObject.SetActive(false);
        car.lights = lights.Transform;
        // Empty markers at half the body's width of 1.8 on either side; as children they travel
        // with the car.
        var left = new SceneObject("LeftEdge", go);
        left.Transform.LocalPosition = new Vector3(-0.9f, 0f, 0f);
        var right = new SceneObject("RightEdge", go);
        right.Transform.LocalPosition = new Vector3(0.9f, 0f, 0f);
        car.leftEdge = left.Transform;
        car.rightEdge = right.Transform;
        car.carHonk = PackedResources.Load<AudioClip>(PackedContent.AudioFolder + CarHonkSound);
        AudioSource engine = go.AddComponent<AudioSource>();
        // Keeps the engine silent until the toy starts it; once started, it loops.
        engine.PlayOnAwake = false;
        engine.Loop = true;
        engine.Clip = PackedResources.Load<AudioClip>(PackedContent.AudioFolder + CarEngineSound);
        car.engineAudioSource = engine;
        // This is the object the rides hang from, not the car itself.
        car.originalAnimalParentTransform = parent.Transform;
        return car;
    }
}
