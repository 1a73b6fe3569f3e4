/*
 * Builds two house toys in code: a breeding machine with two pods, and a bath with its shower,
 * splash and sponge. The machine is a detached template: Register ties its path to BuildMachine,
 * and Build later loads that path into the world, so Register has to run first. The bath is made
 * directly under the given parent and joins the world's stations. Both are assembled alike, with
 * child objects for art, snap points and effects whose components are then handed to the toy's
 * fields. Their skeletons are also made here, each from a single placeholder picture on one
 * scaling bone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Resources;
using Engine.Skeletal;
using PetHouse.Game.House;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys;

namespace SceneData.House;

/// <summary>The breeding machine's template with its two pods, and the bath with its shower, splash and sponge on the house floor.</summary>
public static class HouseToys
{
    public const string MachineTemplate = HouseTemplates.Folder + "MatchingMachine";
    public const string Pod1Name = "pod1_snap";
    public const string Pod2Name = "pod2_snap";
    public const string BathName = "Bath";
    public const string SpongeName = "Sponge";
    public const string BubblesName = "Bubbles";
    /// <summary>
    /// Names the animation in BubblesSkeleton and the reference the sponge holds to it; sharing the
    /// constant keeps the two matched.
    /// </summary>
    public const string BubblesAnimation = "bubbles";

    // The touch area reaches up over a seated pet and the shower: touches on the pet itself go to the
    // pet, which is drawn on top, and the sponge scrubs a pet by rubbing over this area.
    private static readonly Vector2 BathTouchSize = new(2f, 2.6f);
    /// <summary>
    /// Covers the tub alone and sizes the hover box, while the taller touch size above also takes
    /// in the space over a seated pet.
    /// </summary>
    private static readonly Vector2 TubSize = new(2f, 1.2f);

    /// <summary>The machine's animations and their seconds.</summary>
    public static readonly (string Name, float Seconds)[] MachineAnimations =
    [
        ("idle", 1.5f), ("idle_question", 1.5f), ("correct", 1.2f), ("wrong", 1.2f), ("processing", 2f),
    ];

    /// <summary>
    /// Hands over the method itself rather than a finished machine, under the same path that Build
    /// loads.
    /// </summary>
    public static void Register() => PackedResources.Register(MachineTemplate, BuildMachine);

    /// <summary>
    /// The parent matters to the bath only; the machine is stored as a template and gets no place
    /// in the scene here.
    /// </summary>
    public static void Build(World world, SceneObject parent)
    {
        world.prefabMatchingMachine = HouseTemplates.Load(MachineTemplate);
        world.stations.Add(BuildBath(parent));
    }

    /// <summary>
    /// Puts the Machine component on the root and its looks on children, then fills the component's
    /// references by hand. A new child that the machine must drive needs its own assignment here.
    /// </summary>
    private static SceneObject BuildMachine()
    {
        SceneObject machineObject = SceneObject.CreateDetached("MatchingMachine");
        machineObject.Layer = SceneNames.ItemsLayerIndex;
        var skeletonObject = new SceneObject("Skeleton", machineObject);
        SkeletonAnimation skeleton = skeletonObject.AddComponent<SkeletonAnimation>();
        // The starting animation set next must be one of the names in MachineAnimations, as the
        // skeleton has no others.
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(MachineSkeleton());
        skeleton.AnimationName = "idle";
        skeleton.SortingLayerName = SceneNames.ObjectsSorting;

        Machine machine = machineObject.AddComponent<Machine>();
        machine.skeleton = skeleton;
        machine.workingTime = HouseTuning.MachineWorkingSeconds;
        machine.cooldownTime = HouseTuning.MachineCooldownSeconds;
        (machine.pod1Snap, machine.pod1Collider) = Pod(machineObject, Pod1Name, -HouseTuning.MachinePodSpacing);
        (machine.pod2Snap, machine.pod2Collider) = Pod(machineObject, Pod2Name, HouseTuning.MachinePodSpacing);

        var clouds = new SceneObject("TransformClouds", machineObject);
        // The slightly negative z brings the cloud nearer the camera, which looks at the room from
        // z = -10.
        clouds.Transform.LocalPosition = new Vector3(0f, 1.5f, -0.1f);
        SpriteRenderer cloudArt = clouds.AddComponent<SpriteRenderer>();
        cloudArt.Sprite = PlaceholderArt.Create("Poof", Color.White, 160, 100, PlaceholderShape.Circle);
        cloudArt.SortingLayerName = SceneNames.EffectsSorting;
        machine.transformClouds = clouds;

        BoxCollider2D touch = machineObject.AddComponent<BoxCollider2D>();
        // With the offset below, this box runs from -0.6 to 0.6 across and from 0 to 2 up. The
        // pods' boxes start 0.9 from the middle (1.4 spacing less half a width of 1), which leaves
        // 0.3 between them and the machine's own touch area.
        touch.Size = new Vector2(1.2f, 2f);
        touch.Offset = new Vector2(0f, 1f);
        Touchable touchable = machineObject.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Toy;
        touchable.toy = machine;
        touchable.myCollider = touch;
        return machineObject;
    }

    // A pod: where a dropped pet snaps to, named and tagged as the drop code looks for it.
    private static (Transform, Collider2D) Pod(SceneObject machine, string name, float x)
    {
        var pod = new SceneObject(name, machine) { Tag = SceneNames.MachinePodTag, Layer = SceneNames.ItemsLayerIndex };
        pod.Transform.LocalPosition = new Vector3(x, 0.4f, 0f);
        SpriteRenderer art = pod.AddComponent<SpriteRenderer>();
        art.Sprite = PlaceholderArt.Create("Pod", new Color(0.6f, 0.85f, 1f, 0.8f), 100, 120, PlaceholderShape.RoundedRectangle);
        art.SortingLayerName = SceneNames.ObjectsSorting;
        BoxCollider2D collider = pod.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(1f, 1.2f);
        // Half the height, so the box stands on the pod's origin, the very point returned as the
        // snap transform.
        collider.Offset = new Vector2(0f, 0.6f);
        return (pod.Transform, collider);
    }

    private static SkeletonData MachineSkeleton()
    {
        const int pixels = 128;
        Sprite art = PlaceholderArt.Create("Machine", HouseTuning.Machine, pixels, pixels, PlaceholderShape.RoundedRectangle);
        // The parts find each other by name: the body slot hangs on the body bone and shows the
        // body attachment, which draws the machine region of the machine page. Rename any of these
        // in every call that uses it.
        var b = new SkeletonBuilder("machine")
            .DefaultMix(0.1f)
            .Bone("root")
            .Bone("body", "root", 0f, 1f)
            .Slot("body", "body", "body")
            .Page("machine", pixels, pixels, new Material("Skelo/Skeleton", "machine") { MainTexture = art.Texture })
            .Region("machine", 0, 0, pixels, pixels)
            .RegionAttachment("default", "body", "body", 2.4f, 2f, "machine");
        foreach ((string name, float seconds) in MachineAnimations)
        {
            // One squash and stretch that ends at the scale it began with, so a repeat shows no
            // jump. For processing, 2 seconds long, the body is 1.05 wide and 0.95 high at 1
            // second and back to 1 by 1 at 2 seconds.
            b.Animation(name, seconds, keys => keys.Scale("body", (0f, 1f, 1f), (seconds * 0.5f, 1.05f, 0.95f), (seconds, 1f, 1f)));
        }

        return b.Build();
    }

    private static SceneObject BuildBath(SceneObject parent)
    {
        var go = new SceneObject(BathName, parent) { Layer = SceneNames.ItemsLayerIndex, Tag = SceneNames.ToyTag };
        // Sets the world position, so the bath stands at the tuned spot wherever its parent is.
        go.Transform.Position = HouseTuning.BathPosition;
        go.AddComponent<ScaleByZ>();
        var art = new SceneObject("Art", go) { Layer = go.Layer };
        art.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        SpriteRenderer renderer = art.AddComponent<SpriteRenderer>();
        renderer.Sprite = PlaceholderArt.Create("Bath", HouseTuning.Bath, 200, 100, PlaceholderShape.RoundedRectangle);
        renderer.SortingLayerName = SceneNames.ObjectsSorting;

        BoxCollider body = go.AddComponent<BoxCollider>();
        // The bath's own collider is a 3D box, from the object's origin up to 1 unit, apart from
        // the flat touch area added further down.
        body.Size = new Vector3(2f, 1f, 1f);
        body.Center = new Vector3(0f, 0.5f, 0f);
        ToyBath bath = go.AddComponent<ToyBath>();
        bath.toy_type = ToyType.Bath;
        bath.myCollider = body;
        var seat = new SceneObject("Seat", go);
        seat.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        bath.toySnapPosition = seat.Transform;
        // The top of a pet's jump, 2 units above the seat and 0.5 below the shower head.
        var jump = new SceneObject("JumpTop", go);
        jump.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        bath.jumpLocation = jump.Transform;

        HouseStations.TouchArea(go, bath, BathTouchSize);
        bath.hoverFeedback = HouseStations.Hover(go, HouseStations.Box(go, TubSize));

        var shower = new SceneObject("Shower", go) { Layer = go.Layer };
        shower.Transform.LocalPosition = new Vector3(0f, 2.6f, -0.3f);
        // Half a turn about z points the shower's own up axis down at the tub.
        shower.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        ParticleSystem water = HouseStations.Particles(shower, HouseTuning.Water);
        water.Loop = true;
        water.RateOverTime = 30f;
        water.SpreadAngle = 20f;
        water.StartSpeed = 3f;
        bath.showerParticles = water;

        var splash = new SceneObject("BathSplash", go) { Layer = go.Layer };
        splash.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.3f);
        ParticleSystem drops = HouseStations.Particles(splash, HouseTuning.Water);
        drops.Duration = 0.3f;
        drops.BurstCount = 14;
        // With no steady rate, the burst of 14 is all that a splash emits, whereas the shower
        // loops at 30 a second.
        drops.RateOverTime = 0f;
        drops.SpreadAngle = 70f;
        drops.StartSpeed = 3f;
        drops.Gravity = 8f;
        bath.splashParticles = [drops];

        // The bath and the sponge refer to each other, so the bath component has to exist before
        // the sponge is built.
        bath.sponge = BuildSponge(go, bath);
        return go;
    }

    // The sponge rests beside the bath while a pet is in it; dragged over the bath it foams and soaps the pet.
    private static BathSponge BuildSponge(SceneObject bathObject, ToyBath bath)
    {
        // The home is a sibling of the sponge and not its child; as a child it would travel with
        // the sponge, and there would be no fixed origin to return to.
        var home = new SceneObject("SpongeHome", bathObject);
        home.Transform.LocalPosition = new Vector3(-1.4f, 1.3f, -0.3f);
        var go = new SceneObject(SpongeName, bathObject) { Layer = bathObject.Layer };
        go.Transform.LocalPosition = home.Transform.LocalPosition;
        SpriteRenderer art = go.AddComponent<SpriteRenderer>();
        art.Sprite = PlaceholderArt.Create("Sponge", HouseTuning.Sponge, 56, 40, PlaceholderShape.RoundedRectangle);
        art.SortingLayerName = SceneNames.EffectsSorting;
        BoxCollider2D touch = go.AddComponent<BoxCollider2D>();
        // The picture's 56 by 40 pixels at 100 to a unit; change both together.
        touch.Size = new Vector2(0.56f, 0.4f);
        touch.IsTrigger = true;
        BathSponge sponge = go.AddComponent<BathSponge>();
        sponge.bath = bath;
        sponge.origin = home.Transform;
        sponge.animRef = new AnimationReferenceAsset(BubblesAnimation);
        Touchable touchable = go.AddComponent<Touchable>();
        touchable.type = TouchableTypes.BathSponge;
        touchable.bathSponge = sponge;
        touchable.myCollider = touch;

        var foam = new SceneObject("Foam", go) { Layer = go.Layer };
        ParticleSystem foamParticles = HouseStations.Particles(foam, HouseTuning.Soap);
        foamParticles.Loop = true;
        foamParticles.RateOverTime = 12f;
        foamParticles.StartSpeed = 0.6f;
        foamParticles.StartSize = 0.2f;
        sponge.spongeParticles = foamParticles;

        var bubbles = new SceneObject(BubblesName, go) { Layer = go.Layer };
        // The skeleton is drawn large and shrunk here: its 6 unit picture, 4 units up, comes out
        // 1.2 units across and 0.8 up.
        bubbles.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        SkeletonAnimation skeleton = bubbles.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(BubblesSkeleton());
        skeleton.SortingLayerName = SceneNames.EffectsSorting;
        sponge.skeleton = skeleton;
        return sponge;
    }

    // Soap on the pet: the animation's time is how soapy it is, from none at 0 to full at 2.5 s.
    private static SkeletonData BubblesSkeleton()
    {
        const int pixels = 96;
        Sprite art = PlaceholderArt.Create("Soap", HouseTuning.Soap, pixels, pixels, PlaceholderShape.Circle);
        // The length and the last key both come from ToyBath.FullBubbles, so full scale falls
        // exactly on the animation's end even if that value changes.
        return new SkeletonBuilder("bubbles")
            .Bone("root")
            .Bone("bubbles", "root", 0f, 4f)
            .Slot("bubbles", "bubbles", "bubbles")
            .Page("bubbles", pixels, pixels, new Material("Skelo/Skeleton", "bubbles") { MainTexture = art.Texture })
            .Region("bubbles", 0, 0, pixels, pixels)
            .RegionAttachment("default", "bubbles", "bubbles", 6f, 6f, "bubbles")
            .Animation(BubblesAnimation, ToyBath.FullBubbles, keys => keys.Scale("bubbles", (0f, 0f, 0f), (ToyBath.FullBubbles, 1f, 1f)))
            .Build();
    }
}
