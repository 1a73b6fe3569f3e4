/*
 * Builds the basketball minigame in code, with its physics bodies, art and UI, and connects the
 * parts to one game controller. Build creates the controller on an inactive object, lets each
 * helper return parts for its fields or fill them directly, and activates it at the end. The pets,
 * cannon and baskets use 3D colliders, while the finger uses a 2D box on the cannon. Positions and
 * sizes come from BasketballTuning, and many offsets are worked out so that the edges of art and
 * colliders meet. Object names, tags and child order also matter, as other code can find parts by
 * them.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Skeletal;
using Engine.UI;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure.Motion;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Minigames.Basketball;
using SceneData.Art;
using SceneData.House;

namespace SceneData.Minigames.Basketball;

/// <summary>
/// The basketball scene: camera, ground and side walls, the cannon with its dotted preview, three
/// pets with their shadows and queue spots, the basket frame with three baskets and the hanging
/// coins, the controller, and the UI (coin counter, leave button, trophy bar, result popups, toast, fade).
/// </summary>
public static class BasketballScene
{
    public const string Name = "Basketball";
    public const string ControllerName = "BasketballGame";
    public const string CannonName = "Cannon";
    public const string BarrelName = "Barrel";
    /// <summary>
    /// Used as a prefix: the pets are named "BasketballPet0" to "BasketballPet2".
    /// </summary>
    public const string PetName = "BasketballPet";
    public const string BackButtonName = "BasketballBack";
    public const string ProgressName = "TrophyProgress";
    public const string DotsName = "Trajectory";

    public static void Build(Scene scene)
    {
        SceneNames.Define();
        (Camera camera, CameraShake shake) = BuildCamera();
        MinigameStandIns.Build(dragThreshold: true);

        var controllerObject = new SceneObject(ControllerName);
        // Kept inactive until the last line of Build, so the controller does not wake while its
        // walls, cannon, pets, baskets and UI are still unset.
        controllerObject.SetActive(false);
        BasketballGameController game = controllerObject.AddComponent<BasketballGameController>();
        game.levelData = BasketballTuning.Levels;
        game.trophieLevels = BasketballTuning.TrophyLevels;
        game.coinHitFX = HouseTemplates.Load(HouseTemplates.Stars);
        game.cannonShotFX = HouseTemplates.Load(HouseTemplates.Poof);
        game.flyingCoin = HouseTemplates.Load(HouseTemplates.UiCoin);

        BuildGround();
        (game.leftWall, game.rightWall) = BuildWalls();
        game.waitingSpots = BuildSpots();
        // The cannon needs the shake component that sits on the camera, which is why the camera is
        // built first.
        game.cannon = BuildCannon(shake);
        BuildPets(game);
        BuildBaskets(game);
        BuildCanvas(game);

        MinigameStandIns.Input(MinigameCatalogue.Basketball, game, camera);
        // From here on the controller can run, so a new field has to be filled above this line.
        controllerObject.SetActive(true);
    }

    private static (Camera, CameraShake) BuildCamera()
    {
        Camera camera = MinigameStandIns.MainCamera(BasketballTuning.CameraPosition, BasketballTuning.CameraSize, BasketballTuning.Sky);
        return (camera, camera.SceneObject.AddComponent<CameraShake>());
    }

    /// <summary>A drawn picture of <paramref name="size"/> world units.</summary>
    private static SpriteRenderer Art(SceneObject owner, Sprite sprite, Vector2 size, string sorting = SceneNames.ObjectsSorting, int order = 0) =>
        MinigameUi.Stretched(owner, sprite, size, sorting, order);

    /// <summary>
    /// The position is relative to the parent; with a null parent the object stands at the scene's
    /// root and the position is a world position.
    /// </summary>
    private static SceneObject Child(string name, SceneObject? parent, Vector3 local) => MinigameUi.Child(name, parent, local);

    private static void BuildGround()
    {
        // The collider is 1 high and centred 0.5 below GroundY, so its top face lies exactly at
        // GroundY, where the pets' feet are.
        SceneObject ground = Child(BasketballAnimal.GroundName, null, new Vector3(0f, BasketballTuning.GroundY - 0.5f, 0f));
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 6f);
        // The art is centred 2 below GroundY (0.5 + 1.5) and is 4 high, so its upper edge also
        // meets GroundY. Change the height and this offset together.
        SceneObject art = Child("GroundArt", ground, new Vector3(0f, -1.5f, 0f));
        Art(art, BasketballArt.Floor(1800, 180), new Vector2(40f, 4f), SceneNames.FloorSorting);
        // Centred 1.6 above the ground and 4 high, the park reaches from 0.4 below GroundY to 3.6
        // above it; the overlap leaves no gap behind the floor's edge.
        SceneObject park = Child("Park", null, new Vector3(0f, BasketballTuning.GroundY + 1.6f, 5f));
        Art(park, BasketballArt.Park(1200, 200), new Vector2(24f, 4f), SceneNames.BackgroundSorting);
    }

    /// <summary>
    /// Both walls are made at x 0 with no side position of their own, and their transforms go to
    /// the controller as left and right, in that order.
    /// </summary>
    private static (Transform Left, Transform Right) BuildWalls()
    {
        Transform Wall(string name, string trigger)
        {
            SceneObject wall = Child(name, null, new Vector3(0f, 0f, 0f));
            // The trigger is a child of the wall, so moving the wall's transform carries it along.
            SceneObject t = Child(trigger, wall, Vector3.Zero);
            BoxCollider box = t.AddComponent<BoxCollider>();
            // A trigger reports contact without blocking, so a pet passes through the wall instead
            // of bouncing off it.
            box.IsTrigger = true;
            box.Size = new Vector3(1f, 60f, 6f);
            return wall.Transform;
        }

        return (Wall("LeftWall", "LeftWallTrigger"), Wall("RightWall", "RightWallTrigger"));
    }

    /// <summary>
    /// The list keeps the order of WaitingSpotsX, so an index in one is the same place in the
    /// other. The spots lie on the ground line, at z -0.1.
    /// </summary>
    private static List<Transform> BuildSpots()
    {
        var spots = new SceneObject("WaitingSpots");
        return BasketballTuning.WaitingSpotsX
            .Select((x, i) => Child("Spot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), spots, new Vector3(x, BasketballTuning.GroundY, -0.1f)).Transform)
            .ToList();
    }

    /// <summary>
    /// Builds the cannon with two colliders for two jobs, a 3D trigger for the pets and a 2D box
    /// for the finger; 2D and 3D physics do not meet, so neither disturbs the other.
    /// </summary>
    private static BasketballCannon BuildCannon(CameraShake shake)
    {
        SceneObject cannonObject = Child(CannonName, null, BasketballTuning.CannonPosition);
        BasketballCannon cannon = cannonObject.AddComponent<BasketballCannon>();
        cannon.controlType = ControllType.UserRotateCannon;
        cannon.cameraShake = shake;
        cannon.lerpScale = cannonObject.AddComponent<LerpScale>();

        // The loading trigger reaches from the first queue spot (and not the second) up over the seat.
        BoxCollider loading = cannonObject.AddComponent<BoxCollider>();
        loading.IsTrigger = true;
        // Half of 2.35 is 1.175, so the trigger spans x -1.45 to 0.9 and y 0 to 2.5 from the
        // cannon's position. Moving the cannon or the queue spots means checking these edges
        // again.
        loading.Center = new Vector3(-0.275f, 1.25f, 0f);
        loading.Size = new Vector3(2.35f, 2.5f, 6f);
        CollisionDetector detector = cannonObject.AddComponent<CollisionDetector>();
        detector.basketballCannon = cannon;

        // The finger takes the cannon anywhere on its picture.
        BoxCollider2D touchArea = cannonObject.AddComponent<BoxCollider2D>();
        touchArea.Size = new Vector2(2.2f, 2.8f);
        // Spans 1.1 to each side and y -0.1 to 2.7, a little beyond the body and the upright
        // barrel.
        touchArea.Offset = new Vector2(0f, 1.3f);
        Touchable touchable = cannonObject.AddComponent<Touchable>();
        touchable.type = TouchableTypes.BasketballCannon;
        touchable.basketballCannon = cannon;
        touchable.myCollider = touchArea;

        // The house's toy cannon: its carriage stands on the floor and its barrel turns about the breech.
        SceneObject body = Child("Body", cannonObject, new Vector3(0f, 0f, 0.2f));
        Art(body, PhysicsToyArt.CannonBase(), new Vector2(1.8f, 1.1f));
        // This object sits on the turning point and has no picture itself. The art and the seat
        // are its children, so turning it swings both about the breech.
        SceneObject barrel = Child(BarrelName, cannonObject, BasketballTuning.BarrelPivot);
        SceneObject barrelArt = Child("BarrelArt", barrel, new Vector3(0f, 0f, 0.3f));
        // Order -1 puts the barrel behind the carriage, which is drawn in the same sorting layer
        // with order 0.
        Art(barrelArt, PhysicsToyArt.CannonBarrel(), new Vector2(1f, 1.6f), order: -1);
        cannon.pivotRotTransform = barrel.Transform;
        // The seat lies SeatDistance along the barrel's own y axis, so a pet snapped to it follows
        // the barrel's angle.
        cannon.toySnapPosition = Child("Seat", barrel, new Vector3(0f, BasketballTuning.SeatDistance, 0f)).Transform;
        // Same place as the barrel, but a child of the cannon, so it does not turn when the barrel
        // turns.
        cannon.fakePivot = Child("FakePivot", cannonObject, BasketballTuning.BarrelPivot).Transform;

        // The dots hang from an object at the scene's root, not from the cannon, so moving,
        // turning or scaling the cannon does not drag the preview with it.
        SceneObject dots = Child(DotsName, null, Vector3.Zero);
        cannon.trajectoryObj = dots;
        // Makes 20 dots, all at the origin until they are placed; the array index is the dot's
        // number.
        cannon.trajectoryPoints = Enumerable.Range(0, 20).Select(i =>
        {
            SceneObject dot = Child("Dot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), dots, Vector3.Zero);
            Art(dot, BasketballArt.Dot(16), new Vector2(0.09f, 0.09f), SceneNames.EffectsSorting);
            return (SceneObject?)dot;
        }).ToArray();
        return cannon;
    }

    /// <summary>
    /// Creates the three pets with their shadows and adds them to game.animals in order, so the
    /// controller must already have that list.
    /// </summary>
    private static void BuildPets(BasketballGameController game)
    {
        // Each pet gets two materials to switch between, one that bounces and one for walking; the
        // three pets share the same pair.
        var ballMaterial = new PhysicMaterial("BasketballBall") { Bounciness = 0.55f, DynamicFriction = 0.3f, StaticFriction = 0.3f };
        // Combining by minimum makes the friction 0 whatever the ground's own value is, so a
        // walking pet slides along without being held back or tipped.
        var walkMaterial = new PhysicMaterial("BasketballWalk") { DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum };
        // One skeleton asset serves the three pets; each has its own SkeletonAnimation on it.
        SkeletonDataAsset skeletonData = PetSkeleton.CreateAsset();
        for (int i = 0; i < 3; i++)
        {
            // Pets are parked at x -20, left of the play area but still over the ground collider,
            // which reaches from -40 to 40.
            SceneObject pet = Child(PetName + i.ToString(System.Globalization.CultureInfo.InvariantCulture), null, new Vector3(-20f, BasketballTuning.GroundY, 0f));
            pet.Tag = SceneNames.AnimalTag;
            pet.Layer = SceneNames.PetsLayerIndex;
            Rigidbody rb = pet.AddComponent<Rigidbody>();
            // Kinematic and without gravity, so physics does not move the pet until other code
            // changes the body.
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.Constraints = BasketballAnimal.WalkConstraints;
            SphereCollider sphere = pet.AddComponent<SphereCollider>();
            sphere.Radius = BasketballTuning.PetRadius;
            // Raising the centre by one radius puts the sphere's lowest point at the pet's origin,
            // so a pet placed at GroundY touches the ground without sinking in.
            sphere.Center = new Vector3(0f, BasketballTuning.PetRadius, 0f);
            sphere.SharedMaterial = walkMaterial;

            var skeletonObject = new SceneObject("Skeleton", pet);
            SkeletonAnimation skeleton = skeletonObject.AddComponent<SkeletonAnimation>();
            skeleton.SkeletonDataAsset = skeletonData;
            skeleton.InitialSkinName = nameof(AnimalTypes.cat);
            skeleton.AnimationName = "idle";
            skeleton.SortingLayerName = SceneNames.PetsSorting;

            BasketballAnimalAnimationList list = pet.AddComponent<BasketballAnimalAnimationList>();
            list.skeleton = skeleton;
            // Fills the list's public animation fields by name, so a field added there is picked
            // up without a change here. Its name must end in "Ref" and the rest must be a role
            // that PetSkeleton.AnimationNameOf can answer for.
            foreach (System.Reflection.FieldInfo field in typeof(BasketballAnimalAnimationList).GetFields())
            {
                if (field.FieldType == typeof(AnimationReferenceAsset) && field.Name.EndsWith("Ref", StringComparison.Ordinal))
                {
                    // Drops the three letters of "Ref". For example "InAirRef" becomes "InAir",
                    // which is asked for as "InTheAir"; other roles are passed on unchanged.
                    string role = field.Name[..^3];
                    field.SetValue(list, new AnimationReferenceAsset(PetSkeleton.AnimationNameOf(role == "InAir" ? "InTheAir" : role)));
                }
            }

            // The shadow is a root object, not a child of the pet, so it does not turn with it; it
            // gets the pet's transform to follow instead. Order 1 draws it over the floor art in
            // the same layer.
            SceneObject shadow = Child("Shadow" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), null, new Vector3(-20f, BasketballTuning.GroundY + 0.05f, 0f));
            Art(shadow, BasketballArt.Shadow(130, 36), new Vector2(1.3f, 0.35f), SceneNames.FloorSorting, 1);
            shadow.AddComponent<BasketballAnimalShadow>().transformToFollow = pet.Transform;

            // Added after the body, collider, skeleton and animation list, so the parts it refers
            // to already exist.
            BasketballAnimal animal = pet.AddComponent<BasketballAnimal>();
            animal.rb = rb;
            animal.myCollider = sphere;
            animal.skeleton = skeleton;
            animal.animList = list;
            animal.ball = ballMaterial;
            animal.animal = walkMaterial;
            animal.shadow = shadow;
            animal.gameController = game;
            game.animals.Add(animal);
        }
    }

    private static void BuildBaskets(BasketballGameController game)
    {
        // The holder carries the basket's resting position and the frame starts at zero under it,
        // so the frame's local position is its offset from that place.
        SceneObject holder = Child("BasketHolder", null, BasketballTuning.BasketFramePosition);
        SceneObject frame = Child("BasketFrame", holder, Vector3.Zero);
        game.basketFrame = frame;
        game.basketLarge = Basket(frame, "basketLarge", BasketSize.Large);
        game.basketMedium = Basket(frame, "basketMedium", BasketSize.Medium);
        game.basketSmall = Basket(frame, "basketSmall", BasketSize.Small);

        // The coins hang in the hoop of the basket in use: preset n holds n coins in a row.
        SceneObject coinsObject = Child("BasketCoins", game.basketLarge, new Vector3(0f, 0.45f, -0.2f));
        // The coins begin as a child of the large basket, so while they hang there they are hidden
        // whenever that basket is.
        BasketballCoinReward coins = coinsObject.AddComponent<BasketballCoinReward>();
        // Index i holds i + 1 coins, so rewardObjects[0] is one coin and rewardObjects[4] is five.
        coins.rewardObjects = Enumerable.Range(1, 5).Select(n =>
        {
            SceneObject preset = Child("Coins" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), coinsObject, Vector3.Zero);
            for (int c = 0; c < n; c++)
            {
                // Centres the row on the preset, 0.32 apart: one coin sits at 0, two at -0.16 and
                // 0.16, three at -0.32, 0 and 0.32.
                SceneObject coin = Child("Coin", preset, new Vector3((c - ((n - 1) / 2f)) * 0.32f, 0f, 0f));
                Art(coin, Props.Coin(40, "BasketballCoin"), new Vector2(0.3f, 0.3f), SceneNames.EffectsSorting);
            }

            preset.SetActive(false);
            return (SceneObject?)preset;
        }).ToArray();
    }

    // One basket: the hoop trigger named after the basket, the rims and the board, the net trigger
    // "bone2" below, and the reward zone "reward" under it. Its first child is the reward marker.
    private static SceneObject Basket(SceneObject frame, string name, BasketSize size)
    {
        // The clear opening between the rims; the offsets to the side below are measured from half
        // of it, so the three sizes share this code.
        float w = BasketballTuning.HoopWidth(size);
        float r = BasketballTuning.RimRadius;
        var basket = new SceneObject(name + "Basket", frame);

        SceneObject marker = Child("RewardMarker", basket, new Vector3(w / 2f + 0.35f, 1.7f, -0.1f));
        BasketballReward reward = marker.AddComponent<BasketballReward>();
        reward.coinSprite = Props.Coin(40, "BasketballReward");
        reward.giftSprite = Props.Gift("Items", 40);
        reward.spriteRenderer = marker.AddComponent<SpriteRenderer>();
        reward.spriteRenderer.SortingLayerName = SceneNames.ObjectsSorting;
        reward.spriteRenderer.SortingOrder = 2;
        // The marker starts out as a coin; the gift picture is kept beside it for a swap.
        reward.spriteRenderer.Sprite = reward.coinSprite;

        SceneObject hoop = Child(name, basket, Vector3.Zero);
        BoxCollider hoopTrigger = hoop.AddComponent<BoxCollider>();
        hoopTrigger.IsTrigger = true;
        // The trigger is 0.2 narrower than the opening, leaving 0.1 free next to each rim.
        hoopTrigger.Size = new Vector3(w - 0.2f, 0.2f, 4f);
        SceneObject hoopArt = Child("HoopArt", hoop, new Vector3(0f, 0f, -0.1f));
        // The drawn hoop reaches from the centre of one rim sphere to the centre of the other, a
        // distance of w + 2r.
        Art(hoopArt, BasketballArt.Rim(240, 26), new Vector2(w + (2f * r), 0.24f), SceneNames.ForegroundSorting);

        foreach (float side in new[] { -1f, 1f })
        {
            // Each rim's centre is one radius outside the opening, so its inner side lies at w / 2
            // and the gap stays exactly w. These spheres are solid, so a pet can bounce off them.
            SceneObject rim = Child("rim", basket, new Vector3(side * ((w / 2f) + r), 0f, 0f));
            rim.AddComponent<SphereCollider>().Radius = r;
        }

        // The board is 0.24 thick, and the extra 0.12 sets its near face against the outer side of
        // the right rim. Its lower edge is 0.4 below the rim whatever BoardHeight is.
        SceneObject board = Child("board", basket, new Vector3((w / 2f) + (2f * r) + 0.12f, (BasketballTuning.BoardHeight / 2f) - 0.4f, 0f));
        board.AddComponent<BoxCollider>().Size = new Vector3(0.24f, BasketballTuning.BoardHeight, 4f);
        SceneObject boardArt = Child("BoardArt", board, new Vector3(0f, 0f, 0.2f));
        Art(boardArt, BasketballArt.Board(36, 260), new Vector2(0.34f, BasketballTuning.BoardHeight));
        // Centred at -2.5 and 6 high, the pole runs from 5.5 below the rim to 0.5 above it, and
        // order -2 keeps it behind the board.
        SceneObject pole = Child("Pole", basket, new Vector3((w / 2f) + (2f * r) + 0.5f, -2.5f, 0.4f));
        Art(pole, BasketballArt.Pole(40, 600), new Vector2(0.32f, 6f), order: -2);

        // Seen from the rim, the hoop trigger covers y -0.1 to 0.1, this one -0.7 to -0.2, and the
        // reward zone -1.3 to -1.0. They do not overlap, so a pet falling through meets them in
        // that order.
        SceneObject net = Child("bone2", basket, new Vector3(0f, -0.45f, 0f));
        BoxCollider netTrigger = net.AddComponent<BoxCollider>();
        netTrigger.IsTrigger = true;
        netTrigger.Size = new Vector3(w * 0.8f, 0.5f, 4f);
        SceneObject netArt = Child("NetArt", net, new Vector3(0f, 0f, -0.05f));
        Art(netArt, BasketballArt.Net(200, 80), new Vector2(w * 0.9f, 0.8f), SceneNames.ForegroundSorting, -1);
        net.AddComponent<LerpScale>();
        BasketNetAnimControl sway = net.AddComponent<BasketNetAnimControl>();
        // The target starts exactly where the net is but belongs to the basket, so it does not
        // move when the net sways.
        sway.fakeTransf = Child("NetTarget", basket, new Vector3(0f, -0.45f, 0f)).Transform;

        SceneObject zone = Child("reward", basket, new Vector3(0f, -1.15f, 0f));
        BoxCollider zoneTrigger = zone.AddComponent<BoxCollider>();
        zoneTrigger.IsTrigger = true;
        zoneTrigger.Size = new Vector3(w, 0.3f, 4f);

        // Each basket starts hidden. The three stand at the same place in the frame, so showing
        // more than one would overlap their hoops and colliders.
        basket.SetActive(false);
        return basket;
    }

    /// <summary>
    /// Builds the UI and passes the controller's own methods to the buttons, so a press calls
    /// straight into the game.
    /// </summary>
    private static void BuildCanvas(BasketballGameController game)
    {
        SceneObject root = MinigameUi.Canvas(game);

        game.coinsBar = MinigameUi.CoinsBar(root);

        Ui.IconButton(BackButtonName, root, new Vector2(1f, 1f), new Vector2(-80f, -60f), new Vector2(100f, 100f), Palette.Sea, Icon.Home, game.LoadHome);
        game.progress = BuildProgress(root);

        (game.popupWin, game.popupLose, game.popupWatchAd) = MinigameUi.ResultPopups(root, game.Restart, game.ExitGame, game.ShowAd, game.UserCancelWatchAdPopUp);
        // Needs the win popup, so it follows the line that creates the popups.
        WonTrophy(game.popupWin.SceneObject);

        HouseNotices.BuildToast(root);
        // Added after the counter, popups and toast so that it covers them when it darkens.
        game.imgFade = MinigameUi.Fade(root, 0f);
    }

    public const string WonTrophyName = "WonTrophy";

    // The win popup shows the trophy of the level just reached, each time it opens, over the window's badge.
    private static void WonTrophy(SceneObject popup)
    {
        RectTransform cup = Ui.Rect(WonTrophyName, popup, new Vector2(0.5f), new Vector2(0f, 200f), new Vector2(84f, 108f));
        Image image = cup.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        TrophyForPopUp trophy = cup.SceneObject.AddComponent<TrophyForPopUp>();
        trophy.trophy = image;
        // The index is the trophy level, with one picture per entry of TrophyLevels. TrophyMetal
        // gives gold for 2 and above, so a fourth level would look like the third.
        trophy.trophies = Enumerable.Range(0, BasketballTuning.TrophyLevels.Length).Select(level => (Sprite?)BasketballArt.Trophy(level, 84, 108)).ToArray();
    }

    /// <summary>
    /// Builds the trophy bar at the top centre. Its steps, pet marker and trophy are anchored to
    /// the bar's left end, so an x of 0 is the start and an x equal to the width is the end.
    /// </summary>
    private static BasketballProgress BuildProgress(SceneObject root)
    {
        // Taken from the component, so the drawn bar and the component's own width cannot drift
        // apart.
        float width = BasketballProgress.progressBarWidth;
        RectTransform bar = Ui.Rect(ProgressName, root, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(width, 24f));
        Ui.Drawn(bar, BasketballArt.Bar((int)width, 24)).RaycastTarget = false;
        RectTransform steps = Ui.Rect("Steps", bar.SceneObject, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));

        // The step marker made per segment, placed as under the steps' parent (the bar's start); the template stays hidden.
        RectTransform templates = Ui.Rect("StepTemplate", bar.SceneObject, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        RectTransform stepTemplate = Ui.Centred("Step", templates.SceneObject, Vector2.Zero, new Vector2(16f, 32f));
        Ui.Drawn(stepTemplate, BasketballArt.Step(16, 32)).RaycastTarget = false;
        stepTemplate.SceneObject.SetActive(false);

        // The hamster is the first picture; the component holds this image and can replace it with
        // the pet in play.
        RectTransform marker = Ui.Rect("PetMarker", bar.SceneObject, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        Image pet = Ui.Drawn(marker, PetArt.Picture(AnimalTypes.hamster, PetForm.Adult, 64));
        pet.RaycastTarget = false;
        RectTransform cup = Ui.Rect("Trophy", bar.SceneObject, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(83f, 83f));
        // Created without a picture; the component gets both this image and the list of trophies
        // to choose from.
        Image trophy = cup.SceneObject.AddComponent<Image>();
        trophy.RaycastTarget = false;

        BasketballProgress progress = bar.SceneObject.AddComponent<BasketballProgress>();
        progress.stepPlaceholder = steps.Transform;
        progress.step = stepTemplate.SceneObject;
        progress.animalImage = pet;
        progress.trophyImage = trophy;
        progress.trophies = Enumerable.Range(0, BasketballTuning.TrophyLevels.Length).Select(level => (Sprite?)BasketballArt.Trophy(level, 70, 90)).ToArray();
        return progress;
    }
}
