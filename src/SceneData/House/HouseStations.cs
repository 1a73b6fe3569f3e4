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
using SceneData.Art;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace SceneData.House;

/// <summary>
/// The care stations on the house floor: the bed, and the toilet with its door, flush button and
/// splash, and the room-item display that shows the toilet. Each swells under a dragged pet.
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

    public static void Build(World world, SceneObject parent)
    {
        BedBehaviour bed = BuildBed(parent);
        world.bedBehaviours.Add(bed);
        world.stations.Add(bed.SceneObject);
        world.stations.Add(BuildToilet(parent));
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
}
