using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Skeletal;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Stations;
using SceneData.Art;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace SceneData.House.Toys;

/// <summary>
/// The care stations on the house floor: the bed; the toilet with its door, flush button and
/// splash, and the room-item display that shows the toilet; the bath with its shower, splash and
/// sponge. Each swells under a dragged pet.
/// </summary>
public static class HouseStations
{
    public const string BedName = "Bed";
    public const string ToiletName = "Toilet";
    public const string ToiletDoorName = "ToiletDoor";
    public const string FlushButtonName = "FlushButton";
    public const string FlushSplashName = "FlushSplash";

    // A booth a seated pet fits in: the shut door hides all of it.
    private static readonly Vector2 ToiletSize = new(1.8f, 3f);
    private static readonly Vector2 DoorSize = new(1.6f, 2.75f);

    public const string BathName = "Bath";
    public const string SpongeName = "Sponge";
    public const string BubblesName = "Bubbles";
    public const string BubblesAnimation = "bubbles";

    // The touch area reaches up over a seated pet and the shower: touches on the pet itself go to the
    // pet, which is drawn on top, and the sponge scrubs a pet by rubbing over this area.
    private static readonly Vector2 BathTouchSize = new(2f, 2.6f);
    private static readonly Vector2 TubSize = new(2f, 1.2f);

    public static void Build(World world, SceneObject parent)
    {
        BedBehaviour bed = BuildBed(parent);
        world.bedBehaviours.Add(bed);
        world.stations.Add(bed.SceneObject);
        world.stations.Add(BuildToilet(parent));
        world.stations.Add(BuildBath(parent));
    }

    private static BedBehaviour BuildBed(SceneObject parent)
    {
        var go = new SceneObject(BedName, parent) { Layer = SceneNames.ItemsLayerIndex };
        go.Transform.Position = HouseTuning.BedPosition;
        go.AddComponent<ScaleByZ>();
        Art(go, Props.Bed(160, 60), 0.6f);
        BoxCollider body = go.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.6f, 0.6f, 0.6f);
        BedBehaviour bed = go.AddComponent<BedBehaviour>();
        go.AddComponent<CollisionDetector>().bed = bed;
        go.AddComponent<Collideable>().bed = bed;
        bed.bedType = 1;
        bed.timers = new Timer?[1];
        bed.animalPositions = new Transform?[1];
        var seat = new SceneObject("Seat0", go);
        seat.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        bed.animalPositions[0] = seat.Transform;
        var timer = new SceneObject("Timer0", go);
        timer.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        bed.timers[0] = timer.AddComponent<Timer>();

        // The drop box stands on the bed's floor point like its picture, a little taller: a pet hangs
        // below the finger, so a child lets go just above the bed.
        BoxCollider2D drop = Box(go, new Vector2(1.6f, 0.8f));
        drop.Enabled = false;
        Touchable touchable = go.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Bed;
        touchable.bed = bed;
        touchable.myCollider = drop;
        bed.hoverFeedback = Hover(go, drop);
        return bed;
    }

    /// <summary>The toilet door's animation names: shut, sliding open, open, sliding shut, shut with a pet inside.</summary>
    public static readonly string[] DoorAnimationNames = ["idle", "open", "openIdle", "close", "closeIdle"];

    public const string ToiletDoorArtName = "ToiletDoorArt";

    private static AnimationListToilet DoorAnimations(SceneObject toilet)
    {
        const float slide = 0.4f;
        float open = -ToyToilet.DOOR_COLLIDER_OFFSET;
        int w = (int)(DoorSize.X * Sprite.DefaultPixelsPerUnit);
        int h = (int)(DoorSize.Y * Sprite.DefaultPixelsPerUnit);
        Sprite picture = Props.ToiletDoor(w, h);
        SkeletonData data = new SkeletonBuilder("toilet_door")
            .Bone("root")
            .Bone("door", "root", 0f, DoorSize.Y / 2f + 0.05f)
            .Slot("door", "door", "door")
            .Page("door", w, h, new Material("Skelo/Skeleton", "toilet_door") { MainTexture = picture.Texture })
            .Region("door", 0, 0, w, h)
            .RegionAttachment("default", "door", "door", DoorSize.X, DoorSize.Y, "door")
            .Animation(DoorAnimationNames[0], 0.5f, keys => keys.Translate("door", (0f, 0f, 0f)))
            .Animation(DoorAnimationNames[1], slide, keys => keys.Translate("door", (0f, 0f, 0f), (slide, open, 0f)))
            .Animation(DoorAnimationNames[2], 0.5f, keys => keys.Translate("door", (0f, open, 0f)))
            .Animation(DoorAnimationNames[3], slide, keys => keys.Translate("door", (0f, open, 0f), (slide, 0f, 0f)))
            .Animation(DoorAnimationNames[4], 0.5f, keys => keys.Translate("door", (0f, 0f, 0f)))
            .Build();

        var art = new SceneObject(ToiletDoorArtName, toilet) { Layer = toilet.Layer };
        art.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        SkeletonAnimation skeleton = art.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(data);
        skeleton.AnimationName = DoorAnimationNames[0];
        skeleton.Loop = true;
        skeleton.SortingLayerName = SceneNames.PetsSorting;
        // Pets keep the layer's base order and go by depth, so the door does too: in front of the pet
        // on the seat behind it, behind a pet standing in front of the toilet.

        AnimationListToilet list = art.AddComponent<AnimationListToilet>();
        list.skeleton = skeleton;
        list.IdleRef = new AnimationReferenceAsset(DoorAnimationNames[0]);
        list.OpenRef = new AnimationReferenceAsset(DoorAnimationNames[1]);
        list.OpenIdleRef = new AnimationReferenceAsset(DoorAnimationNames[2]);
        list.CloseRef = new AnimationReferenceAsset(DoorAnimationNames[3]);
        list.CloseIdleRef = new AnimationReferenceAsset(DoorAnimationNames[4]);
        return list;
    }

    private static SceneObject BuildToilet(SceneObject parent)
    {
        var go = new SceneObject(ToiletName, parent) { Layer = SceneNames.ItemsLayerIndex };
        go.Transform.Position = HouseTuning.ToiletPosition;
        go.AddComponent<ScaleByZ>();
        Art(go, Props.Toilet((int)(ToiletSize.X * Sprite.DefaultPixelsPerUnit), (int)(ToiletSize.Y * Sprite.DefaultPixelsPerUnit)), ToiletSize.Y);
        ToyToilet toilet = go.AddComponent<ToyToilet>();
        var seat = new SceneObject("Seat", go);
        seat.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        toilet.toySnapPosition = seat.Transform;
        var wait = new SceneObject("Wait", go);
        wait.Transform.Position = HouseTuning.ToiletWaitPoint;
        toilet.startPoint = wait.Transform;
        TouchArea(go, toilet, ToiletSize);

        // The swell has a collider of its own: the toy switches it off while a pet sits inside.
        toilet.hoverFeedback = Hover(go, Box(go, ToiletSize));
        toilet.hoverFeedback.OnHoverStart.AddPersistentListener(toilet, nameof(ToyToilet.CheckForManualEquip));

        // The door stands in front of the seat, so a shut door hides the pet inside; opened, it slides aside.
        // The door's touch area jumps aside at once; its picture slides there by the door's animations.
        var door = new SceneObject(ToiletDoorName, go) { Layer = go.Layer };
        door.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        TouchArea(door, toilet, DoorSize).Offset = new Vector2(0f, DoorSize.Y / 2f + 0.05f);
        toilet.doorCollider = door;
        toilet.animList = DoorAnimations(go);

        var flush = new SceneObject(FlushButtonName, go) { Layer = go.Layer };
        // Beside the door at a paw's height, never over the face of the pet inside.
        flush.Transform.LocalPosition = new Vector3(ToiletSize.X / 2f + 0.2f, 0.6f, -0.35f);
        SpriteRenderer flushArt = flush.AddComponent<SpriteRenderer>();
        flushArt.Sprite = Props.FlushButton(44);
        flushArt.SortingLayerName = SceneNames.PetsSorting;
        flush.AddComponent<AnimalSorter>().spriteRenderer = flushArt;
        CircleCollider2D flushTouch = flush.AddComponent<CircleCollider2D>();
        // The toilet stands back in the room and is drawn smaller: its button's reach makes up for it.
        flushTouch.Radius = HouseTuning.FingerSize * 0.6f;
        ToiletButton button = flush.AddComponent<ToiletButton>();
        button.toilet = toilet;
        Touchable flushTouchable = flush.AddComponent<Touchable>();
        flushTouchable.type = TouchableTypes.ToiletButton;
        flushTouchable.toiletButton = button;
        flushTouchable.myCollider = flushTouch;

        var splash = new SceneObject(FlushSplashName, go) { Layer = go.Layer };
        splash.Transform.LocalPosition = new Vector3(0f, 1f, -0.4f);
        ParticleSystem water = Particles(splash, HouseTuning.Water);
        water.Duration = 1.2f;
        water.RateOverTime = 40f;
        water.SpreadAngle = 35f;
        water.StartSpeed = 2.5f;
        water.Gravity = 6f;
        toilet.waterSplashParticles = [water];
        FlushParticleCallback callback = splash.AddComponent<FlushParticleCallback>();
        callback.toilet = toilet;
        callback.particles = water;

        ItemsDisplay display = new SceneObject("ItemsDisplay", parent).AddComponent<ItemsDisplay>();
        display.toiletObject = go;
        return go;
    }

    /// <summary>A touch area of the station's size standing on the owner's floor point, routed to the toy.</summary>
    internal static BoxCollider2D TouchArea(SceneObject owner, ToyBase toy, Vector2 size)
    {
        BoxCollider2D area = Box(owner, size);
        Touchable touchable = owner.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Toy;
        touchable.toy = toy;
        touchable.myCollider = area;
        return area;
    }

    internal static BoxCollider2D Box(SceneObject owner, Vector2 size)
    {
        BoxCollider2D box = owner.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = new Vector2(0f, size.Y / 2f);
        return box;
    }

    /// <summary>The swell under a dragged pet, driving the station's depth scale; <paramref name="collider"/> is what it tests.</summary>
    internal static HoverFeedback Hover(SceneObject station, Collider2D collider)
    {
        HoverFeedback hover = station.AddComponent<HoverFeedback>();
        hover.myCollider = collider;
        return hover;
    }

    /// <summary>A stopped particle system of small round drops, played by the station's code.</summary>
    internal static ParticleSystem Particles(SceneObject owner, Color colour)
    {
        ParticleSystem particles = owner.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Loop = false;
        particles.StartLifetime = 0.6f;
        particles.StartSize = 0.15f;
        particles.StartColor = colour;
        particles.EndColor = colour.WithAlpha(0f);
        particles.ParticleSprite = ArtCache.Sprite("Drop", 16, 16, p => p.Dot(8f, 8f, 7f, 7f, Palette.White));
        particles.SortingLayerName = SceneNames.EffectsSorting;
        return particles;
    }

    private static void Art(SceneObject owner, Sprite picture, float height)
    {
        var art = new SceneObject("Art", owner) { Layer = owner.Layer };
        art.Transform.LocalPosition = new Vector3(0f, height / 2f, 0f);
        SpriteRenderer renderer = art.AddComponent<SpriteRenderer>();
        renderer.Sprite = picture;
        renderer.SortingLayerName = SceneNames.ObjectsSorting;
    }

    private static SceneObject BuildBath(SceneObject parent)
    {
        var go = new SceneObject(BathName, parent) { Layer = SceneNames.ItemsLayerIndex, Tag = SceneNames.ToyTag };
        go.Transform.Position = HouseTuning.BathPosition;
        go.AddComponent<ScaleByZ>();
        var art = new SceneObject("Art", go) { Layer = go.Layer };
        art.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        SpriteRenderer renderer = art.AddComponent<SpriteRenderer>();
        renderer.Sprite = Props.Bath(200, 100);
        renderer.SortingLayerName = SceneNames.ObjectsSorting;

        BoxCollider body = go.AddComponent<BoxCollider>();
        body.Size = new Vector3(2f, 1f, 1f);
        body.Center = new Vector3(0f, 0.5f, 0f);
        ToyBath bath = go.AddComponent<ToyBath>();
        bath.toy_type = ToyType.Bath;
        bath.myCollider = body;
        var seat = new SceneObject("Seat", go);
        seat.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        bath.toySnapPosition = seat.Transform;
        var jump = new SceneObject("JumpTop", go);
        jump.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        bath.jumpLocation = jump.Transform;

        TouchArea(go, bath, BathTouchSize);
        bath.hoverFeedback = Hover(go, Box(go, TubSize));

        var shower = new SceneObject("Shower", go) { Layer = go.Layer };
        shower.Transform.LocalPosition = new Vector3(0f, 2.6f, -0.3f);
        shower.Transform.EulerAngles = new Vector3(0f, 0f, 180f);
        ParticleSystem water = Particles(shower, HouseTuning.Water);
        water.Loop = true;
        water.RateOverTime = 30f;
        water.SpreadAngle = 20f;
        water.StartSpeed = 3f;
        bath.showerParticles = water;

        var splash = new SceneObject("BathSplash", go) { Layer = go.Layer };
        splash.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.3f);
        ParticleSystem drops = Particles(splash, HouseTuning.Water);
        drops.Duration = 0.3f;
        drops.BurstCount = 14;
        drops.RateOverTime = 0f;
        drops.SpreadAngle = 70f;
        drops.StartSpeed = 3f;
        drops.Gravity = 8f;
        bath.splashParticles = [drops];

        bath.sponge = BuildSponge(go, bath);
        return go;
    }

    // The sponge rests beside the bath while a pet is in it; dragged over the bath it foams and soaps the pet.
    private static BathSponge BuildSponge(SceneObject bathObject, ToyBath bath)
    {
        var home = new SceneObject("SpongeHome", bathObject);
        home.Transform.LocalPosition = new Vector3(-1.4f, 1.3f, -0.3f);
        var go = new SceneObject(SpongeName, bathObject) { Layer = bathObject.Layer };
        go.Transform.LocalPosition = home.Transform.LocalPosition;
        SpriteRenderer art = go.AddComponent<SpriteRenderer>();
        art.Sprite = Props.Sponge(56, 40);
        art.SortingLayerName = SceneNames.EffectsSorting;
        BoxCollider2D touch = go.AddComponent<BoxCollider2D>();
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
        ParticleSystem foamParticles = Particles(foam, HouseTuning.Soap);
        foamParticles.Loop = true;
        foamParticles.RateOverTime = 12f;
        foamParticles.StartSpeed = 0.6f;
        foamParticles.StartSize = 0.2f;
        sponge.spongeParticles = foamParticles;

        var bubbles = new SceneObject(BubblesName, go) { Layer = go.Layer };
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
        Sprite art = Props.Soap(pixels);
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
