using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Resources;
using Engine.Skeletal;
using Engine.UI;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Hints;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.House.Timers;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;
using SceneData.Art;
using SceneData.Content;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace SceneData.House;

/// <summary>
/// The house's object templates, each registered under its packed path "Prefabs/..." and built on
/// first load: the egg (egg and newborn forms), the adult pet, gift box, trash, coin and effects.
/// </summary>
public static class HouseTemplates
{
    public const string Folder = "Prefabs/";
    public const string Egg = Folder + "AnimalBaby";
    public const string Pet = Folder + "Animal";
    public const string GiftCoins = Folder + "GiftCoins";
    public const string Trash = Folder + "Trash";
    public const string Stars = Folder + "FXStars";
    public const string Poof = Folder + "Poof";
    public const string UiCoin = Folder + "UICoin";
    public const string EggPuff = Folder + "EggPuff";
    public const string FloorCoin = Folder + "FloorCoin";
    public const string SoundObject = Folder + "Sound";

    /// <summary>Every template path this class registers.</summary>
    public static IReadOnlyList<string> Paths { get; } =
        [Egg, Pet, GiftCoins, Stars, Poof, UiCoin, EggPuff, FloorCoin, SoundObject, .. Enumerable.Range(0, HouseTuning.TrashKinds).Select(i => Trash + i)];

    public static void Register()
    {
        PetSkeleton.WarmUp();
        PackedResources.Register(Egg, BuildEgg);
        PackedResources.Register(Pet, BuildPet);
        PackedResources.Register(GiftCoins, BuildGift);
        PackedResources.Register(Stars, BuildStarBurst);
        PackedResources.Register(Poof, BuildPoof);
        PackedResources.Register(EggPuff, BuildEggPuff);
        PackedResources.Register(UiCoin, BuildUiCoin);
        PackedResources.Register(FloorCoin, BuildFloorCoin);
        PackedResources.Register(SoundObject, BuildSoundObject);
        for (int i = 0; i < HouseTuning.TrashKinds; i++)
        {
            int kind = i;
            PackedResources.Register(Trash + kind, () => BuildTrash(kind));
        }
    }

    public static SceneObject Load(string path) =>
        PackedResources.Load<SceneObject>(path) ?? throw new InvalidOperationException("template " + path + " is not registered");

    private static SceneObject BuildEgg()
    {
        SceneObject egg = SceneObject.CreateDetached("AnimalBaby");
        egg.Tag = SceneNames.AnimalBabyTag;
        egg.Layer = SceneNames.PetsLayerIndex;
        BoxCollider2D touch = egg.AddComponent<BoxCollider2D>();
        touch.Size = new Vector2(HouseTuning.EggColliderSize, HouseTuning.EggColliderSize * 1.3f);
        touch.Offset = new Vector2(0f, HouseTuning.EggColliderSize * 0.65f);
        AudioSource source = egg.AddComponent<AudioSource>();

        SkeletonAnimation eggForm = SkeletonChild(egg, "Egg", PetSkeleton.CreateAsset(PetForm.Egg), "idle");
        SkeletonAnimation newbornForm = SkeletonChild(egg, "Newborn", PetSkeleton.CreateAsset(PetForm.Newborn), "awake");
        newbornForm.SceneObject.SetActive(false);

        var holder = new SceneObject("Holder", egg);
        holder.Transform.LocalPosition = new Vector3(0f, HouseTuning.EggTimerHeight, 0f);
        Timer timer = BuildTimer(holder);
        SceneObject timerObject = timer.SceneObject;
        BoxCollider2D timerTouch = timerObject.AddComponent<BoxCollider2D>();
        timerTouch.Size = new Vector2(1.6f, 0.5f);
        timer.myCollider = timerTouch;
        Touchable timerTouchable = timerObject.AddComponent<Touchable>();
        timerTouchable.type = TouchableTypes.Timer;
        timerTouchable.timer = timer;
        timerTouchable.myCollider = timerTouch;

        var hint = new SceneObject("TapHint", eggForm.SceneObject);
        hint.Transform.LocalPosition = new Vector3(0.8f, 1.2f, 0f);
        hint.AddComponent<SpriteRenderer>().Sprite = HouseHints.TapPicture();
        hint.SetActive(false);
        HouseHints.Attach(hint, HintType.HintTapEgg);

        AnimalBabyBehaviour baby = egg.AddComponent<AnimalBabyBehaviour>();
        baby.source = source;
        baby.timer = timer;
        baby.eggSkelo = eggForm;
        baby.newbornSkelo = newbornForm;
        baby.tapToHatchCount = HouseTuning.TapsToHatch;
        baby.feedToGrowCount = HouseTuning.FeedsToGrow;
        baby.sleepTime = HouseTuning.NewbornSleepSeconds;
        baby.eggPuff = PackedResources.Load<SceneObject>(EggPuff);
        baby.tapHint = hint;
        baby.mindBubble = BuildBubble(egg, HouseTuning.NewbornBubblePosition, HouseTuning.NewbornBubblePixels);
        baby.mindBubble.animalBaby = baby;
        BoxCollider2D bubbleTouch = baby.mindBubble.SceneObject.AddComponent<BoxCollider2D>();
        bubbleTouch.Size = Vector2.One * MathF.Max(HouseTuning.FingerSize, HouseTuning.NewbornBubblePixels / Engine.Rendering.Sprite.DefaultPixelsPerUnit);
        baby.mindBubble.myCollider = bubbleTouch;
        Touchable bubbleTouchable = baby.mindBubble.SceneObject.AddComponent<Touchable>();
        bubbleTouchable.type = TouchableTypes.MindBubble;
        bubbleTouchable.mindBubble = baby.mindBubble;
        bubbleTouchable.myCollider = bubbleTouch;
        Touchable touchable = egg.AddComponent<Touchable>();
        touchable.type = TouchableTypes.AnimalBaby;
        touchable.animalBabyBehaviour = baby;
        touchable.myCollider = touch;
        return egg;
    }

    private static SceneObject BuildPet()
    {
        SceneObject pet = SceneObject.CreateDetached("Animal");
        pet.Tag = SceneNames.AnimalTag;
        pet.Layer = SceneNames.PetsLayerIndex;
        Rigidbody rb = pet.AddComponent<Rigidbody>();
        rb.Mass = HouseTuning.PetMass;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        SphereCollider sphere = pet.AddComponent<SphereCollider>();
        sphere.Radius = HouseTuning.PetRadius;
        sphere.Center = new Vector3(0f, HouseTuning.PetRadius, 0f);

        // Walking pushes the body along the floor: no friction, so the drag alone sets the pace.
        sphere.SharedMaterial = new PhysicMaterial("Pet") { DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum };
        // The touch area is laid over the skeleton's picture each frame, so the whole pet takes a finger at any size.
        // A trigger: it takes fingers, but neither becomes part of the pet's 2D body on the slide nor
        // pushes the toys' balls and seats the 2D physics moves.
        BoxCollider2D touch = pet.AddComponent<BoxCollider2D>();
        touch.IsTrigger = true;
        CoolDownTimer cooldown = pet.AddComponent<CoolDownTimer>();
        AudioSource source = pet.AddComponent<AudioSource>();

        SkeletonAnimation skeleton = SkeletonChild(pet, "Skeleton", PetSkeleton.CreateAsset(), "idle");
        TouchAreaOnPicture touchArea = pet.AddComponent<TouchAreaOnPicture>();
        touchArea.picture = skeleton;
        touchArea.area = touch;
        ShadowChild(pet, HouseTuning.PetRadius * 2.4f);
        AnimalAnimationsList list = pet.AddComponent<AnimalAnimationsList>();
        list.skeletonAnimation = skeleton;
        foreach (System.Reflection.FieldInfo field in typeof(AnimalAnimationsList).GetFields())
        {
            if (field.FieldType == typeof(AnimationReferenceAsset) && field.Name.EndsWith("Ref", StringComparison.Ordinal))
            {
                field.SetValue(list, new AnimationReferenceAsset(PetSkeleton.AnimationNameOf(field.Name[..^3])));
            }
        }

        MindBubble bubble = BuildBubble(pet, new Vector3(0.9f, 2f, 0f), 96);
        bubble.communicateIcons = Enum.GetValues<AnimalTypes>().Select(k => (Sprite?)PetArt.Picture(k, PetForm.Adult, 96)).ToArray();

        AnimalBehaviour behaviour = pet.AddComponent<AnimalBehaviour>();
        behaviour.hat = BuildHat(skeleton);
        behaviour.matPostcard = new Material("Unlit/Transparent");
        behaviour.rb = rb;
        behaviour.moveForce = HouseTuning.PetWalkForce;
        behaviour.myCollider = sphere;
        behaviour.coolDownTimer = cooldown;

        // On the slide the pet's round 2D body grips and rolls, or slides without friction.
        behaviour.pMat2D = new PhysicsMaterial2D("Pet2D") { Friction = 0.6f };
        behaviour.pMat2DSlide = new PhysicsMaterial2D("Pet2DSlide") { Friction = 0f };
        behaviour.source = source;
        behaviour.soundClips = PackedContent.PetClips();
        behaviour.skeletonAnimation = skeleton;
        behaviour.animList = list;
        behaviour.mindBubble = bubble;
        bubble.animal = behaviour;
        behaviour.animalAI = pet.AddComponent<AnimalAI>();
        behaviour.touchableCollider = touch;
        Touchable touchable = pet.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Animal;
        touchable.animalBehaviour = behaviour;
        touchable.myCollider = touch;
        return pet;
    }

    // The designed hat: it rides the head bone upright, its picture on a quad one unit across at scale 1
    // (a 350-pixel picture), the brim on the top of the head; hidden until the pet has a hat file.
    private static SceneObject BuildHat(SkeletonAnimation skeleton)
    {
        var hat = new SceneObject("Hat", skeleton.SceneObject) { Layer = SceneNames.PetsLayerIndex };
        BoneFollowerEx follower = hat.AddComponent<BoneFollowerEx>();
        follower.boneName = PetSkeleton.HeadBone;
        follower.followBoneRotation = false;
        follower.followSkeletonFlip = false;
        follower.followZPosition = false;
        follower.skeletonRenderer = skeleton;
        hat.AddComponent<HatFlipFix>();

        var picture = new SceneObject("HatPicture", hat) { Layer = SceneNames.PetsLayerIndex };
        picture.Transform.LocalPosition = new Vector3(0f, HouseTuning.HatAboveHead, -0.01f);
        var quad = new Mesh("HatQuad");
        quad.SetVertices([new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)]);
        quad.SetUVs([new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)]);
        quad.SetTriangles([0, 2, 1, 0, 3, 2]);
        quad.RecalculateBounds();
        picture.AddComponent<MeshFilter>().SharedMesh = quad;
        MeshRenderer art = picture.AddComponent<MeshRenderer>();
        art.SortingLayerName = SceneNames.PetsSorting;

        // Over the pet it sits on, among the pets' sprites.
        picture.AddComponent<MeshRenderedLayer>().orderInLayer = 1;
        picture.AddComponent<HatScaleFix>().mRend = art;
        hat.SetActive(false);
        return hat;
    }

    // A thought bubble: one icon per bubble state, indexed as the bubble shows them, drawn over the pets.
    private static MindBubble BuildBubble(SceneObject owner, Vector3 at, int pixels)
    {
        var bubbleObject = new SceneObject("MindBubble", owner) { Tag = SceneNames.MindBubbleTag, Layer = owner.Layer };
        bubbleObject.Transform.LocalPosition = at;
        MindBubble bubble = bubbleObject.AddComponent<MindBubble>();
        bubble.icons = Enum.GetValues<MindBubbleState>().Select(state => (Sprite?)Props.Bubble(state.ToString(), IconOf(state), pixels)).ToArray();
        var icon = new SceneObject("Icon", bubbleObject) { Layer = owner.Layer };
        bubble.iconPlaceholder = icon.AddComponent<SpriteRenderer>();
        bubble.iconPlaceholder.SortingLayerName = SceneNames.EffectsSorting;
        return bubble;
    }

    // The countdown over an egg: a box, the time left as text on a small world canvas (the camera sees
    // its layer), and a bar whose fill grows from its left end.
    private static Timer BuildTimer(SceneObject holder)
    {
        var timerObject = new SceneObject("Timer", holder);
        Timer timer = timerObject.AddComponent<Timer>();
        Vector2 size = HouseTuning.TimerBoxPixels;
        float unit = 1f / Engine.Rendering.Sprite.DefaultPixelsPerUnit;

        var box = new SceneObject("Box", timerObject);
        SpriteRenderer boxArt = box.AddComponent<SpriteRenderer>();
        boxArt.Sprite = TimerPlate("TimerBox", new Color(1f, 1f, 1f, 0.85f), (int)size.X, (int)size.Y);
        boxArt.SortingLayerName = SceneNames.EffectsSorting;
        timer.box = box;

        var textRect = new RectTransform();
        var textObject = new SceneObject("Text", timerObject, textRect);
        textRect.SizeDelta = size;
        textRect.LocalScale = Vector3.One * unit;
        Canvas canvas = textObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingLayerName = SceneNames.EffectsSorting;
        canvas.SortingOrder = 2;
        Text text = textObject.AddComponent<Text>();
        text.FontSize = HouseTuning.TimerFontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Color = Color.Black;
        text.RaycastTarget = false;
        timer.timerText = text;

        // The bar's parent is the whole bar, so hiding the bar leaves the timer's own object alone.
        float barWidth = size.X * 0.85f * unit;
        var bar = new SceneObject("Bar", timerObject);
        bar.Transform.LocalPosition = new Vector3(0f, -size.Y * 0.5f * unit, 0f);
        SpriteRenderer barArt = bar.AddComponent<SpriteRenderer>();
        barArt.Sprite = TimerPlate("TimerGroove", new Color(0.3f, 0.3f, 0.3f), (int)(size.X * 0.85f), 10);
        barArt.SortingLayerName = SceneNames.EffectsSorting;
        barArt.SortingOrder = 1;
        var progress = new SceneObject("Progress", bar);
        progress.Transform.LocalPosition = new Vector3(-barWidth / 2f, 0f, 0f);
        var fill = new SceneObject("Fill", progress);
        fill.Transform.LocalPosition = new Vector3(barWidth / 2f, 0f, 0f);
        SpriteRenderer fillArt = fill.AddComponent<SpriteRenderer>();
        fillArt.Sprite = TimerPlate("TimerFill", HouseTuning.Play, (int)(size.X * 0.85f), 10);
        fillArt.SortingLayerName = SceneNames.EffectsSorting;
        fillArt.SortingOrder = 2;
        timer.progressBar = progress.Transform;
        return timer;
    }

    // A countdown's parts: plain rounded plates, so the pet's toy timer reads as one soft label.
    internal static Sprite TimerPlate(string name, Color colour, int width, int height) => ArtCache.Sprite(name, width, height, p =>
    {
        p.Shading = 0f;
        p.Box(width / 2f, height / 2f, width, height, height / 2f, colour, outline: false, shade: false);
    });

    /// <summary>A gift box standing in the room: its picture, a square touch area of <paramref name="size"/> and the gift a tap opens.</summary>
    internal static SceneObject RoomGift(string name, SceneObject parent, Vector3 position, Sprite picture, float size, GiftboxType type)
    {
        var box = new SceneObject(name, parent) { Layer = SceneNames.ItemsLayerIndex };
        box.Transform.Position = position;
        SpriteRenderer art = box.AddComponent<SpriteRenderer>();
        art.Sprite = picture;
        art.SortingLayerName = SceneNames.ObjectsSorting;
        BoxCollider2D touch = box.AddComponent<BoxCollider2D>();
        touch.Size = new Vector2(size, size);
        Giftbox gift = box.AddComponent<Giftbox>();
        gift.type = type;
        Touchable touchable = box.AddComponent<Touchable>();
        touchable.type = TouchableTypes.GiftBox;
        touchable.giftBox = gift;
        touchable.myCollider = touch;
        return box;
    }

    // The box grows in at its root; its first child holds the six looks (by gift type) and throbs with depth.
    private static SceneObject BuildGift()
    {
        SceneObject gift = SceneObject.CreateDetached("GiftCoins");
        var looks = new SceneObject("Looks", gift);
        foreach (string look in HouseTuning.GiftLooks)
        {
            var art = new SceneObject(look, looks);
            SpriteRenderer renderer = art.AddComponent<SpriteRenderer>();
            renderer.Sprite = Props.Gift(look, 100);
            renderer.SortingLayerName = SceneNames.ObjectsSorting;
            art.SetActive(false);
        }

        BoxCollider2D touch = gift.AddComponent<BoxCollider2D>();
        touch.Size = new Vector2(HouseTuning.FingerSize, HouseTuning.FingerSize);
        Giftbox box = gift.AddComponent<Giftbox>();
        box.scaleByZ = looks.AddComponent<ScaleByZ>();
        HouseHints.Add(gift, HintType.HintTapGift, new Vector3(0.6f, 0.8f, 0f));
        Touchable touchable = gift.AddComponent<Touchable>();
        touchable.type = TouchableTypes.GiftBox;
        touchable.giftBox = box;
        touchable.myCollider = touch;
        return gift;
    }

    private static SceneObject BuildTrash(int kind)
    {
        if (kind == HouseTuning.FloorCoinTrashIndex)
        {
            SceneObject coin = Drawn("Trash" + kind, Props.Coin(50));
            CircleCollider2D coinTouch = coin.AddComponent<CircleCollider2D>();
            coinTouch.Radius = HouseTuning.FingerSize / 2f;
            TrashTouchable(coin, coinTouch);
            return coin;
        }

        SceneObject trash = Drawn("Trash" + kind, Props.Trash(kind, 60));
        BoxCollider2D touch = trash.AddComponent<BoxCollider2D>();
        touch.Size = new Vector2(HouseTuning.FingerSize, HouseTuning.FingerSize);
        TrashTouchable(trash, touch);
        return trash;
    }

    private static Touchable TrashTouchable(SceneObject piece, Collider2D touch)
    {
        Touchable touchable = piece.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Trash;
        touchable.myCollider = touch;
        return touchable;
    }

    // An earned coin flies in the house's UI from where it was earned to the coin bar: a UI picture, so its
    // position is a screen position like the bar's.
    private static SceneObject BuildUiCoin()
    {
        var rect = new RectTransform();
        SceneObject coin = SceneObject.CreateDetached("UICoin", rect);
        coin.Layer = SceneNames.UiLayerIndex;
        rect.AnchorMin = new Vector2(0.5f);
        rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = HouseTuning.FlyingCoinSize;
        Image picture = coin.AddComponent<Image>();
        picture.Sprite = Props.Coin((int)HouseTuning.FlyingCoinSize.X);
        picture.RaycastTarget = false;
        coin.AddComponent<Coin>();
        return coin;
    }

    // A root whose first child is the coin: body, sphere, reward and its pick-up record (one coin, type 3).
    private static SceneObject BuildFloorCoin()
    {
        SceneObject root = SceneObject.CreateDetached("FloorCoin");
        var coin = new SceneObject("Coin", root) { Layer = SceneNames.ItemsLayerIndex };
        SpriteRenderer art = coin.AddComponent<SpriteRenderer>();
        art.Sprite = Props.Coin(40);
        art.SortingLayerName = SceneNames.ObjectsSorting;
        Rigidbody body = coin.AddComponent<Rigidbody>();
        body.Mass = HouseTuning.FloorCoinMass;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        SphereCollider sphere = coin.AddComponent<SphereCollider>();
        sphere.Radius = HouseTuning.FloorCoinRadius;
        CircleCollider2D touch = coin.AddComponent<CircleCollider2D>();
        touch.Radius = HouseTuning.FingerSize / 2f;
        CoinReward reward = coin.AddComponent<CoinReward>();
        reward.rb = body;
        TrashTouchable(coin, touch).trashData = new TrashData(0f, 0f, HouseTuning.FloorCoinTrashIndex, 1);
        return root;
    }

    // The sound controller's spatial one-shots: a source that removes its object once it has played.
    private static SceneObject BuildSoundObject()
    {
        SceneObject sound = SceneObject.CreateDetached("Sound");
        AudioSource source = sound.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        // Heard from where it is placed: to the left or right of the view.
        source.SpatialBlend = 1f;
        sound.AddComponent<SoundSource>().source = source;
        return sound;
    }

    /// <summary>How long the star burst stays; its two small stars come in turn inside it.</summary>
    public const float StarBurstSeconds = 1f;
    public static readonly (float Spawn, float Recycle, Vector3 At)[] StarBurstSparks =
    [
        (0.15f, 0.4f, new Vector3(-0.5f, 0.4f, -0.01f)),
        (0.3f, 0.4f, new Vector3(0.5f, 0.5f, -0.01f)),
    ];

    private static SceneObject Effect(string name, string label, Color color, int size = 80)
    {
        SceneObject effect = Drawn(name, Props.Effect(label, color, size));
        SpriteRenderer renderer = effect.GetComponent<SpriteRenderer>()!;
        renderer.SortingLayerName = SceneNames.EffectsSorting;

        // A material of its own, whose tint, rim and dissolve values the effect's parts drive.
        renderer.SharedMaterial = new Material("Sprites/Normal", name);
        return effect;
    }

    // The stars of a gift, a grown pet or a new painting: the big star's rim glows in and out, two
    // small stars flash beside it in turn, and the burst takes itself away. It does not turn, so its
    // corners keep off the picture it marks.
    private static SceneObject BuildStarBurst()
    {
        SceneObject burst = Effect("FXStars", "Stars", Color.Yellow);
        burst.AddComponent<BaseEffectNodo>().RecycleDelay = StarBurstSeconds;
        burst.AddComponent<EffectLevel>();
        SM_TransRimShaderInOut rim = burst.AddComponent<SM_TransRimShaderInOut>();
        rim.FadeIn = 0.2f;
        rim.Stay = 0.5f;
        rim.FadeOut = 0.3f;
        var sparks = new List<DelayOperate.Operate>();
        foreach ((float spawn, float recycle, Vector3 at) in StarBurstSparks)
        {
            SceneObject spark = Effect("Spark", "Stars", Color.Yellow, 36);
            spark.Transform.SetParent(burst.Transform, false);
            spark.Transform.LocalPosition = at;
            sparks.Add(new DelayOperate.Operate { obj = spark, spawnDelay = spawn, recycleDelay = recycle });
        }

        burst.AddComponent<DelayOperate>().OperateArr = [.. sparks];
        return burst;
    }

    // The poof where something goes: its tint runs from white to clear.
    private static SceneObject BuildPoof()
    {
        SceneObject poof = Effect("Poof", "Poof", Color.White);
        poof.AddComponent<DestroySelf>();
        FgtMaterialGradient tint = poof.AddComponent<FgtMaterialGradient>();
        tint.Gradient = new ColorGradient { keys = [new(0f, Color.White), new(1f, new Color(1f, 1f, 1f, 0f))] };
        return poof;
    }

    // The puff of a hatching egg dissolves as it goes.
    private static SceneObject BuildEggPuff()
    {
        SceneObject puff = Effect("EggPuff", "Puff", HouseTuning.Egg);
        puff.AddComponent<DestroySelf>();
        puff.AddComponent<DissolveEffect>().DissolveSpeed = 1f;
        return puff;
    }

    private static SceneObject Drawn(string name, Sprite art)
    {
        SceneObject o = SceneObject.CreateDetached(name);
        SpriteRenderer renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = art;
        renderer.SortingLayerName = SceneNames.ObjectsSorting;
        return o;
    }

    // What each thought shows: a bottle or a bowl for hunger, the toilet, a heart, a moon for sleep.
    private static Icon? IconOf(MindBubbleState state) => state switch
    {
        MindBubbleState.BabyEat => Icon.Milk,
        MindBubbleState.AdultEat => Icon.Food,
        MindBubbleState.Poop => Icon.Toilet,
        MindBubbleState.Growup => Icon.GrowUp,
        MindBubbleState.Love or MindBubbleState.Heart => Icon.Heart,
        MindBubbleState.Happy => Icon.Happy,
        MindBubbleState.Sleepy => Icon.Sleep,
        _ => null,
    };

    // A dark oval on the floor under its parent; it moves under the house's shadow parent when the object starts.
    private static void ShadowChild(SceneObject owner, float width)
    {
        var shadow = new SceneObject("Shadow", owner) { Layer = owner.Layer };
        SpriteRenderer art = shadow.AddComponent<SpriteRenderer>();
        int w = (int)(width * Engine.Rendering.Sprite.DefaultPixelsPerUnit);
        art.Sprite = ArtCache.Sprite("Shadow", w, w / 3, p => p.Ellipse(w / 2f, w / 6f, (w / 2f) - 1f, (w / 6f) - 1f, HouseTuning.Shadow, outline: false, shade: false));
        art.SortingLayerName = SceneNames.FloorSorting;
        art.SortingOrder = 1;
        shadow.AddComponent<Shadow>();
    }

    private static SkeletonAnimation SkeletonChild(SceneObject parent, string name, SkeletonDataAsset data, string animation)
    {
        var child = new SceneObject(name, parent);
        SkeletonAnimation skeleton = child.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = data;
        skeleton.InitialSkinName = nameof(AnimalTypes.cat);
        skeleton.AnimationName = animation;
        skeleton.SortingLayerName = SceneNames.PetsSorting;
        return skeleton;
    }
}
