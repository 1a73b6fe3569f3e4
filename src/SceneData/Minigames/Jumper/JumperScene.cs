/*
 * Builds the whole jumper scene in code and wires it to JumperControllerV2. Build makes the camera
 * first, then an inactive controller object, and fills the controller's fields with tuning values,
 * sounds and templates. BuildScenery adds the background, and BuildPet and BuildCanvas store the
 * pet, buttons, labels and popups they create in the same controller. The controller is switched
 * on only at the end, so anything it needs has to be assigned before that. Platforms, coins,
 * gifts, effects and obstacles are made here as inactive templates, not as objects in play.
 */
using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Skeletal;
using Engine.UI;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Minigames.Jumper;
using SceneData.Art;
using SceneData.House;

namespace SceneData.Minigames.Jumper;

/// <summary>
/// The jumper scene: camera and sky, the ground the pet starts on, the pet, the platform, coin, gift
/// and obstacle templates the row generator lays out, the controller, and the UI (coin counter, leave
/// button, score, hop buttons, start hint, progress bar with the gift, result popups, toast, fade).
/// </summary>
public static class JumperScene
{
    /// <summary>
    /// Apart from this one, the names below are given to objects or buttons of the scene, so code
    /// that looks one up should use the constant and not its own copy of the text.
    /// </summary>
    public const string Name = "Jumper";
    public const string ControllerName = "JumperGame";
    public const string PetName = "JumperPet";
    public const string BackButtonName = "JumperBack";
    public const string LeftButtonName = "JumperLeft";
    public const string RightButtonName = "JumperRight";
    public const string ScoreName = "JumperScore";
    public const string StartHintName = "JumperStartHint";
    public const string ProgressName = "JumperProgress";

    /// <summary>The progress bar's height and its foot above the bottom edge, in layout pixels (over the hop button and a marker's half).</summary>
    public const float ProgressBarHeight = 250f, ProgressBarBottom = 245f;
    public const string GameOverV2Name = "GameOverV2";
    public const string RetryV2ButtonName = "RetryV2Button";
    public const string BackV2ButtonName = "BackV2Button";

    public static void Build(Scene scene)
    {
        // Runs before any object is made, since the builders below use the tags, layer and sorting
        // names of SceneNames.
        SceneNames.Define();
        Camera camera = BuildCamera();
        Sound[] sets = MinigameStandIns.Build().sounds;

        var controllerObject = new SceneObject(ControllerName);
        // Kept inactive while its fields are filled, so the controller is never active with half
        // its references missing; the last line of Build switches it on.
        controllerObject.SetActive(false);
        JumperControllerV2 game = controllerObject.AddComponent<JumperControllerV2>();
        game.gameCamera = camera;
        game.gridHeight = JumperTuning.GridHeight;
        game.platformSpacing = JumperTuning.PlatformSpacing;
        game.platformWidth = JumperTuning.PlatformWidth;
        game.repositionDistance = JumperTuning.RepositionDistance;
        game.jumpHeight = JumperTuning.JumpHeight;
        game.smoothTime = JumperTuning.SmoothTime;
        game.levelDistances = JumperTuning.LevelDistances;
        game.leftObstacleSpawn = -JumperTuning.ObstacleLane;
        game.rightObstacleSpawn = JumperTuning.ObstacleLane;
        game.skyGradient = JumperTuning.Sky;
        // The platform's and the animal's jump clips are joined into one list. The sets are
        // indexed by the Sounds value, so the array must reach as far as the highest value used
        // here.
        game.clipJump = [.. sets[(int)Sounds.JumpPlatform].clips, .. sets[(int)Sounds.AnimalJump].clips];
        // An empty set gives the default here instead of throwing.
        game.clipGift = sets[(int)Sounds.GiftAppear].clips.FirstOrDefault();
        game.flyingCoin = HouseTemplates.Load(HouseTemplates.UiCoin);

        // The second argument is the number of breakable pieces: 0 makes one solid picture, 3
        // makes planks and 2 makes slabs. The fake cloud also has 0, so it is marked by isFake and
        // not by isCollapsing.
        game.platforms = [Platform("PlatformPlain", 0, 0f, false), Platform("PlatformCollapsing", 3, JumperTuning.CollapseSeconds, false), Platform("PlatformCracked", 2, JumperTuning.CrackedSeconds, true), Platform("PlatformFake", 0, 0f, false, fake: true)];
        game.coin = Coin();
        game.giftBox = GiftBox();
        game.giftEffect = Effect();
        // Loaded once and shared by the three obstacle templates; the result may be null and is
        // passed on as it is.
        SceneObject? burst = HouseTemplates.Load(HouseTemplates.Poof);
        game.obstacles = [Obstacle("Balloon", JumperArt.Balloon(Palette.Berry, 140, 200), JumperObstacleType.Balloon, burst), Obstacle("BalloonBlue", JumperArt.Balloon(Palette.Sea, 140, 200), JumperObstacleType.Balloon, burst), Obstacle("Meteor", JumperArt.Meteor(160), JumperObstacleType.Meteor, burst)];

        SceneObject ground = Child("Ground", null, new Vector3(0f, -1.5f, 1f));
        // 2000 by 130 pixels over 40 by 2.6 units is 50 pixels a unit both ways, so the meadow
        // isn't distorted; change picture and size together.
        Art(ground, JumperArt.Ground(2000, 130), new Vector2(40f, 2.6f), SceneNames.FloorSorting);
        JumperCamera fit = camera.SceneObject.AddComponent<JumperCamera>();
        fit.mainCam = camera;
        fit.groundObj = ground.Transform;
        BuildScenery();
        BuildPet(game);
        BuildCanvas(game);
        // Must stay last: the scenery, pet and canvas builders have run by now, and the controller
        // holds what they made.
        controllerObject.SetActive(true);
    }

    private static Camera BuildCamera()
    {
        // The backdrop is the first colour of the same Sky list the controller gets as its
        // gradient, so the opening colour matches the start of the climb. The list can't be empty.
        return MinigameStandIns.MainCamera(JumperTuning.CameraPosition, JumperTuning.CameraSize, JumperTuning.Sky[0]);
    }

    /// <summary>A drawn picture of <paramref name="size"/> world units.</summary>
    private static SpriteRenderer Art(SceneObject owner, Sprite sprite, Vector2 size, string sorting = SceneNames.ObjectsSorting, int order = 0) =>
        MinigameUi.Stretched(owner, sprite, size, sorting, order);

    private static SceneObject Child(string name, SceneObject? parent, Vector3 local) => MinigameUi.Child(name, parent, local);

    // A template: kept inactive, each copy is switched on where it is placed.
    private static SceneObject Template(string name)
    {
        var o = new SceneObject(name);
        // Far below the climb, so even a template that is switched on stays out of the camera's
        // view; a copy needs a position of its own.
        o.Transform.Position = new Vector3(0f, -1000f, 0f);
        o.SetActive(false);
        return o;
    }

    // A platform: a floating island, a see-through cloud that gives way, or planks or slabs that break under the pet.
    private static SceneObject Platform(string name, int pieces, float seconds, bool cracked, bool fake = false)
    {
        SceneObject platform = Template(name);
        JumperPlatformV2 part = platform.AddComponent<JumperPlatformV2>();
        part.isFake = fake;
        // Breakable pieces alone decide this flag, so a solid or fake platform is never marked as
        // collapsing, whatever its seconds.
        part.isCollapsing = pieces > 0;
        part.isBroken = cracked;
        part.collapseTime = seconds;
        // The width of the art only. The controller's platformWidth comes from JumperTuning, so a
        // change here alters the look and not the layout.
        const float width = 2.6f;
        if (pieces == 0)
        {
            // The art is lowered so that the platform's origin lies near its upper edge, where the
            // pet stands, and not in its middle.
            SceneObject art = Child("Art", platform, new Vector3(0f, fake ? -0.25f : -0.4f, 0f));
            if (fake)
            {
                Art(art, JumperArt.FakeStep(270, 70), new Vector2(width + 0.1f, 0.7f));
            }
            else
            {
                Art(art, JumperArt.Island(280, 100), new Vector2(width + 0.2f, 1f));
            }

            return platform;
        }

        // The pieces share the width evenly, each centred in its own part. With 3 pieces w is
        // about 0.87 and the centres are -0.87, 0 and 0.87; with 2 they are -0.65 and 0.65. The
        // art is 0.04 narrower than its part, which leaves a thin gap.
        float w = width / pieces;
        for (int i = 0; i < pieces; i++)
        {
            SceneObject piece = Child("Piece" + i.ToString(CultureInfo.InvariantCulture), platform, new Vector3((-width / 2f) + (w * (i + 0.5f)), -0.25f, 0f));
            Rigidbody2D body = piece.AddComponent<Rigidbody2D>();
            // Kinematic, so gravity leaves the piece hanging. Its body goes into brokenParts,
            // through which JumperPlatformV2 can reach it.
            body.IsKinematic = true;
            SceneObject art = Child("Art", piece, Vector3.Zero);
            Art(art, cracked ? JumperArt.Slab(130, 55) : JumperArt.Plank(88, 55), new Vector2(w - 0.04f, 0.55f));
            part.brokenParts.Add(body);
        }

        return platform;
    }

    private static SceneObject Coin()
    {
        SceneObject coin = Template("JumperCoin");
        coin.AddComponent<JumperCoinV2>();
        // The art is a child raised by 0.45, so the coin's origin stays at its foot and can be set
        // at the height of a platform's top.
        SceneObject art = Child("Art", coin, new Vector3(0f, 0.45f, 0f));
        Art(art, Props.Coin(72, "JumperCoin"), new Vector2(0.7f, 0.7f), SceneNames.EffectsSorting);
        return coin;
    }

    private static SceneObject GiftBox()
    {
        SceneObject gift = Template("JumperGift");
        // Raised for the same reason as the coin's art; the gift's root carries no component of
        // its own.
        SceneObject box = Child("Box", gift, new Vector3(0f, 0.6f, 0f));
        Art(box, Props.Gift("Items", 140), new Vector2(1.4f, 1.4f), SceneNames.EffectsSorting);
        return gift;
    }

    private static SceneObject Effect()
    {
        SceneObject effect = Template("JumperGiftEffect");
        effect.AddComponent<JumperEffectV2>();
        SceneObject art = Child("Art", effect, new Vector3(0f, 1f, -0.1f));
        // Order -1 puts the stars behind the ball, which uses the default order 0 in the same
        // sorting layer.
        Art(art, Props.Effect("Stars", Color.White, 160), new Vector2(2.4f, 2.4f), SceneNames.EffectsSorting, -1);
        SceneObject ball = Child("Ball", effect, new Vector3(0f, 1f, -0.2f));
        // The ball has its own object and component, so it can move away from the stars while its
        // art follows as a child.
        ball.AddComponent<JumperFlyingBall>();
        SceneObject ballArt = Child("Art", ball, Vector3.Zero);
        Art(ballArt, ToyArt.Ball(90), new Vector2(0.9f, 0.9f), SceneNames.EffectsSorting);
        return effect;
    }

    private static SceneObject Obstacle(string name, Sprite picture, JumperObstacleType type, SceneObject? burst)
    {
        SceneObject obstacle = Template(name);
        JumperObstacle part = obstacle.AddComponent<JumperObstacle>();
        part.obstacleType = type;
        part.burst = burst;
        CircleCollider2D touch = obstacle.AddComponent<CircleCollider2D>();
        // A trigger reports the overlap without pushing the pet aside.
        touch.IsTrigger = true;
        touch.Radius = 0.7f;
        SceneObject pivot = Child("Pivot", obstacle, Vector3.Zero);
        // The art hangs on the pivot while the collider sits on the root, so turning or shifting
        // the pivot doesn't move the circle that touches.
        part.pivot = pivot.Transform;
        // A balloon's string hangs below the part that touches.
        bool balloon = type == JumperObstacleType.Balloon;
        SceneObject art = Child("Art", pivot, new Vector3(0f, balloon ? -0.5f : 0f, 0f));
        Art(art, picture, balloon ? new Vector2(1.5f, 2.15f) : new Vector2(1.6f, 1.6f), SceneNames.EffectsSorting);
        return obstacle;
    }

    // Clouds in two layers that drift with the climb, in chunks that leapfrog ahead of it; the hills
    // of the start stay behind; now and then a toy rocket rises through the sky.
    private static void BuildScenery()
    {
        SceneObject hills = Child("HillsChunk", null, Vector3.Zero);
        // Unlike the sky chunks below, this one doesn't set handOverHand.
        BackgroundChunk start = hills.AddComponent<BackgroundChunk>();
        start.layers = [new BackgroundLayer { distance = 0.8f, distanceFromCam = 20f }];
        SceneObject hillLayer = Child("Hills", hills, Vector3.Zero);
        foreach ((float x, float size) in new[] { (-9f, 9f), (0f, 12f), (10f, 8f) })
        {
            SceneObject hill = Child("Hill", hillLayer, new Vector3(x, -4f, 0f));
            Art(hill, JumperArt.Hill(400, 240), new Vector2(size, size * 0.6f), SceneNames.BackgroundSorting);
        }

        for (int k = 0; k < 4; k++)
        {
            SceneObject chunk = Child("SkyChunk" + k.ToString(CultureInfo.InvariantCulture), null, Vector3.Zero);
            BackgroundChunk part = chunk.AddComponent<BackgroundChunk>();
            part.chunkIndex = k;
            part.handOverHand = true;
            // Two entries, nearer then farther, and the loop below makes one Clouds child for each
            // in the same order. A third layer needs both an entry here and another turn of the
            // loop.
            part.layers = [new BackgroundLayer { distance = 0.7f, distanceFromCam = 22f }, new BackgroundLayer { distance = 0.85f, distanceFromCam = 24f }];
            for (int layer = 0; layer < 2; layer++)
            {
                SceneObject clouds = Child("Clouds" + layer.ToString(CultureInfo.InvariantCulture), chunk, Vector3.Zero);
                for (int c = 0; c < 4; c++)
                {
                    // Spreads the clouds without random numbers, so each build gives the same sky.
                    // The remainder keeps x from -12 up to, but not including, 12. For c 3, k 3
                    // and layer 1 the sum is 35.2, the remainder 11.2 and x -0.8.
                    float x = ((c * 7.3f) + (k * 3.1f) + (layer * 4f)) % 24f - 12f;
                    // Clouds of a layer stand 11 units apart, and the second layer starts 5
                    // higher, so the two interleave: 8, 19, 30, 41 against 13, 24, 35, 46.
                    SceneObject cloud = Child("Cloud", clouds, new Vector3(x, 8f + (c * 11f) + (layer * 5f), 0f));
                    float w = layer == 0 ? 3.2f : 2.2f;
                    Art(cloud, Props.Cloud(240, 110, "JumperCloud"), new Vector2(w, w * 0.45f), SceneNames.BackgroundSorting, layer);
                }

                // True for the second layer of chunks 1 and 3 only, so there are two rockets: one
                // at x -10 and one at x 10. Order 2 draws them over the clouds, which have 0 and
                // 1.
                if (layer == 1 && k % 2 == 1)
                {
                    SceneObject rocket = Child("Rocket", clouds, new Vector3(k == 1 ? -10f : 10f, 0f, 0f));
                    rocket.AddComponent<JumperRocket>().speed = 0.6f;
                    Art(rocket, JumperArt.Rocket(48, 110), new Vector2(0.45f, 1.05f), SceneNames.BackgroundSorting, 2);
                }
            }
        }
    }

    private static void BuildPet(JumperControllerV2 game)
    {
        SceneObject pet = Child(PetName, null, Vector3.Zero);
        pet.Tag = SceneNames.AnimalTag;
        pet.Layer = SceneNames.PetsLayerIndex;
        Rigidbody2D body = pet.AddComponent<Rigidbody2D>();
        // Kinematic, so gravity doesn't pull the pet; the controller receives its transform below.
        body.IsKinematic = true;
        CircleCollider2D touch = pet.AddComponent<CircleCollider2D>();
        touch.Radius = 0.6f;
        // With radius 0.6 the circle reaches from 0.1 to 1.3 above the pet's origin, which lies at
        // its feet.
        touch.Offset = new Vector2(0f, 0.7f);
        pet.AddComponent<JumperAnimal>();

        var skeletonObject = new SceneObject("Skeleton", pet);
        SkeletonAnimation skeleton = skeletonObject.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = PetSkeleton.CreateAsset();
        // The skin the skeleton opens with. The marker in BuildProgress shows a cat too, so a new
        // starting pet means changing both.
        skeleton.InitialSkinName = nameof(AnimalTypes.cat);
        skeleton.AnimationName = "idle";
        skeleton.SortingLayerName = SceneNames.PetsSorting;
        game.animal = pet.Transform;
        game.skelAnim = skeleton;
        game.inTheAirAnimation = PetSkeleton.AnimationNameOf("InTheAir");
        game.squatAnimation = PetSkeleton.AnimationNameOf("Squat");
        game.idleAnimation = PetSkeleton.AnimationNameOf("Idle");
    }

    private static void BuildCanvas(JumperControllerV2 game)
    {
        SceneObject root = MinigameUi.Canvas(game);
        // Relies on MinigameUi.Canvas having put a GraphicRaycaster on the root object it returns.
        game.uiRaycaster = root.GetComponent<GraphicRaycaster>();

        game.coinsBar = MinigameUi.CoinsBar(root);

        game.backButton = Ui.IconButton(BackButtonName, root, new Vector2(1f, 1f), new Vector2(-80f, -60f), new Vector2(100f, 100f), Palette.Sea, Icon.Home, game.Back).SceneObject;

        // The score: hops so far, on a plate with a star.
        Ui.Drawn(Ui.Rect("ScorePlate", root, new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(200f, 80f)), MinigameArt.Tile(Icon.Star, 200, 80)).RaycastTarget = false;
        game.textScore = Ui.Label(Ui.Rect(ScoreName, root, new Vector2(0.5f, 1f), new Vector2(30f, -55f), new Vector2(120f, 70f)), "0", 44, Palette.Ink);
        // No click callback is attached to the hop buttons, unlike the home button; they carry the
        // controller's tags instead. Tag, anchor and side must name the same side, or the arrow
        // would point away from the hop.
        game.btnLeft = HopButton(root, LeftButtonName, JumperControllerV2.LeftTag, new Vector2(0f, 0f), new Vector2(130f, 130f), -1f);
        game.btnRight = HopButton(root, RightButtonName, JumperControllerV2.RightTag, new Vector2(1f, 0f), new Vector2(-130f, 130f), 1f);

        // The start hint: a finger pointing at the hop buttons, gone at the first touch.
        RectTransform hint = Ui.Rect(StartHintName, root, new Vector2(1f, 0f), new Vector2(-130f, 290f), new Vector2(90f, 90f));
        Ui.Drawn(hint, Icons.Sprite(Icon.Tap, 90)).RaycastTarget = false;
        game.textStartGame = hint.SceneObject;

        BuildProgress(root, game);
        (game.winPopUp, game.losePopUp, game.watchAdPopUp) = MinigameUi.ResultPopups(root, game.Restart, game.Back, game.ShowAd, game.UserHideWatchAddPopUp);

        BuildGameOverV2(root);
        HouseNotices.BuildToast(root);
        // Added after the buttons, popups and toast, so that it lies over them.
        game.imgFade = MinigameUi.Fade(root, 1f);
    }

    // The alternative results panel: hidden; the developer console shows it over a run.
    private static void BuildGameOverV2(SceneObject root)
    {
        RectTransform rect = Ui.Centred(GameOverV2Name, root, Vector2.Zero, new Vector2(640f, 440f));
        // Hidden before its parts are added. The controller gets no reference to this panel; its
        // buttons call Retry and Back on the panel's own component.
        rect.SceneObject.SetActive(false);
        RectTransform light = Ui.Centred("PurpleLight", rect.SceneObject, new Vector2(0f, 150f), new Vector2(220f, 220f));
        Image rays = light.SceneObject.AddComponent<Image>();
        rays.Sprite = MinigameArt.Badge(Popups.Win, 220);
        rays.RaycastTarget = false;
        // The picture's rectangle is larger than the panel by one margin on each side, which
        // leaves the window itself at 640 by 440.
        Ui.Drawn(Ui.Centred("Face", rect.SceneObject, Vector2.Zero, new Vector2(640f + (2f * MinigameArt.Margin), 440f + (2f * MinigameArt.Margin))), MinigameArt.Window(640, 440)).RaycastTarget = false;
        // The light was made before the face, which would cover it where they overlap, from 40 to
        // 220 above the middle. Moving it last brings it in front, and the gift, made afterwards,
        // still lies over it.
        light.Transform.SetAsLastSibling();
        JumperGameOverV2 panel = rect.SceneObject.AddComponent<JumperGameOverV2>();
        panel.purpleLight = light;
        panel.purpleLightSpeed = JumperTuning.GameOverLightSpeed;
        RectTransform gift = Ui.Centred("Gift", rect.SceneObject, new Vector2(0f, 150f), new Vector2(110f, 110f));
        Ui.Drawn(gift, Props.Gift("Items", 110)).RaycastTarget = false;
        panel.giftGO = gift.SceneObject;
        panel.textScore = Ui.Label(Ui.Centred("Score", rect.SceneObject, new Vector2(-150f, 30f), new Vector2(160f, 90f)), "0", 48, Color.Black);
        panel.textCoins = Ui.Label(Ui.Centred("Coins", rect.SceneObject, new Vector2(150f, 30f), new Vector2(160f, 90f)), "0", 48, Color.Black);
        panel.textBestScore = Ui.Label(Ui.Centred("Best", rect.SceneObject, new Vector2(0f, -50f), new Vector2(300f, 60f)), string.Empty, 32, Color.Black);
        MinigameUi.Choice(rect.SceneObject, (RetryV2ButtonName, Icon.Again, Palette.Leaf, panel.Retry), (BackV2ButtonName, Icon.Home, Palette.Sea, panel.Back));
    }

    // A round hop button with an arrow up to the side it hops to; only the button itself takes the touch.
    private static SceneObject HopButton(SceneObject root, string name, string tag, Vector2 anchor, Vector2 at, float side)
    {
        RectTransform rect = Ui.Rect(name, root, anchor, at, new Vector2(170f, 170f));
        rect.SceneObject.Tag = tag;
        Ui.Drawn(rect, JumperArt.HopButton(side < 0f ? -1 : 1, 170));
        return rect.SceneObject;
    }

    // The climb's bar up the left edge, standing on the left hop button: short enough that its pet,
    // at the top, stays under the coin counter on the lowest screen (a phone held sideways).
    private static void BuildProgress(SceneObject root, JumperControllerV2 game)
    {
        const float height = ProgressBarHeight, bottom = ProgressBarBottom;
        // The offset is to the panel's middle: 245 + 125 = 370, so the bar runs from 245 to 495
        // above the bottom edge.
        RectTransform panel = Ui.Rect(ProgressName, root, new Vector2(0f, 0f), new Vector2(50f, bottom + (height / 2f)), new Vector2(30f, height));
        game.uiProgress = panel.SceneObject;
        RectTransform bar = Ui.Rect("Bar", panel.SceneObject, new Vector2(0.5f, 0f), new Vector2(0f, height / 2f), new Vector2(20f, height));
        Ui.Drawn(bar, JumperArt.Track(20, (int)height)).RaycastTarget = false;
        game.rectProgress = bar;
        // Both markers are anchored to the bar's foot and start there at zero, so a height along
        // the bar can be used directly as their y. At the foot a marker reaches down to 220, just
        // above the hop button's top at 215.
        RectTransform marker = Ui.Rect("PetMarker", bar.SceneObject, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(50f, 50f));
        Ui.Drawn(marker, PetArt.Picture(AnimalTypes.cat, PetForm.Adult, 64)).RaycastTarget = false;
        game.rectAnimal = marker;
        RectTransform giftMarker = Ui.Rect("GiftMarker", bar.SceneObject, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(50f, 50f));
        Ui.Drawn(giftMarker, Props.Gift("Items", 64)).RaycastTarget = false;
        game.rectGiftBox = giftMarker;
    }
}
