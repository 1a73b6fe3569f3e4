/*
 * Builds the memory game's scene and hands every part to a SequenceController, whose object stays
 * off until pets and canvas are done. Build sets the level tables and animation names first,
 * because BuildPets reads the idle animation and the new pet's height from the controller. Each
 * pet is paired with a marker by a shared index, and those beyond the first level's count start
 * hidden. BuildCanvas then adds the bars, buttons, game-over template and fade. The popup's
 * buttons find their target only when pressed, since the popup shown is a copy of the template.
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
using PetHouse.Game.House.Pets;
using PetHouse.Game.Minigames.Sequence;
using SceneData.Art;
using SceneData.House;

namespace SceneData.Minigames.Sequence;

/// <summary>
/// The memory game's scene: sky and meadow, four pets in a row with their pulsing tap markers, the
/// controller, and the UI (coin counter, score, gift bar, leave button, tap-to-start hand, game-over
/// popup template, fade). No house entry opens it; the host's --scene option does.
/// </summary>
public static class SequenceScene
{
    public const string Name = "Sequence";
    public const string ControllerName = "SequenceGame";
    public const string PetName = "SequencePet";
    public const string MarkerName = "SequenceMarker";
    public const string BackButtonName = "SequenceBack";
    public const string TapToStartName = "TapToStart";
    public const string GameOverName = "SequenceGameOver";
    public const string PopupBackName = "GameOverBack";
    public const string PopupRetryName = "GameOverRetry";
    public const string GiftName = "GiftPicture";
    public const string ProgressName = "GiftProgress";

    /// <summary>Where the pets stand: three in a row, the fourth drops in at the right while the middle two close up.</summary>
    public static readonly float[] PetX = [-4f, 0f, 4f, 4f];

    /// <summary>
    /// The first entry also sets the opening scene: BuildPets reads its animalCount to decide which
    /// pets start visible.
    /// </summary>
    public static readonly SequenceLevel[] Levels =
    [
        new(3, 2, 1), new(3, 3, 1), new(3, 3, 2), new(3, 4, 2), new(4, 3, 2), new(4, 4, 3),
        new(4, 5, 3), new(4, 5, 4), new(4, 6, 4), new(4, 6, 5), new(4, 7, 5), new(4, 8, 6),
    ];

    /// <summary>Levels that give a gift, in order; the last entry is never reached as a gift.</summary>
    public static readonly int[] GiftLevels = [3, 6, 9, 12, 1000];

    /// <summary>
    /// Indexed by pet, like PetX, so both need at least SequenceController.PetCount entries. The
    /// member names double as skin names through ToString, so renaming one in the enum would change
    /// the skin asked for.
    /// </summary>
    private static readonly AnimalTypes[] Kinds = [AnimalTypes.cat, AnimalTypes.puppy, AnimalTypes.hamster, AnimalTypes.bunny];

    public static void Build(Scene scene)
    {
        SceneNames.Define();
        Camera camera = MinigameStandIns.MainCamera(new Vector3(0f, 2.5f, -10f), 5f, Palette.Sky);
        MinigameStandIns.Build();

        var controllerObject = new SceneObject(ControllerName);
        // Kept off while its fields are filled; the last line of Build switches it on.
        controllerObject.SetActive(false);
        SequenceController game = controllerObject.AddComponent<SequenceController>();
        game.gameCamera = camera;
        game.levels = Levels;
        game.giftLevels = GiftLevels;
        // Must be set before BuildPets runs, which copies this name into every skeleton as its
        // starting animation.
        game.idleAnimation = PetSkeleton.AnimationNameOf("Idle");
        game.airAnimation = PetSkeleton.AnimationNameOf("InTheAir");
        game.walkAnimation = PetSkeleton.AnimationNameOf("WalkLeft");
        game.animalAnimations = new[] { "LookAround", "Wave", "Nod", "HeadShake" }.Select(PetSkeleton.AnimationNameOf).ToArray();
        game.flyingCoin = HouseTemplates.Load(HouseTemplates.UiCoin);

        SceneObject sky = World("Sky", null, new Vector3(0f, 2.5f, 5f));
        SpriteRenderer skyArt = sky.AddComponent<SpriteRenderer>();
        // Four pixels at four pixels per unit make a sprite one unit square, so the object's scale
        // equals its size in world units. No scale is set here; the controller gets the transform.
        skyArt.Sprite = ArtCache.Sprite("SequenceSky", 4, 4, p => p.Box(2f, 2f, 4f, 4f, 0f, Palette.Sky, false, false), pixelsPerUnit: 4f);
        skyArt.SortingLayerName = SceneNames.BackgroundSorting;
        game.transformSky = sky.Transform;
        SceneObject meadow = World("Meadow", null, new Vector3(0f, -2.2f, 1f));
        // 24 by 3.6 has the same proportions as the 400 by 60 picture, so its rounded corners are
        // not distorted.
        Art(meadow, ArtCache.Sprite("SequenceMeadow", 400, 60, p => p.Box(200f, 40f, 400f, 60f, 20f, Palette.Leaf)), new Vector2(24f, 3.6f), SceneNames.FloorSorting);

        BuildPets(game);
        BuildCanvas(game);
        controllerObject.SetActive(true);
    }

    private static SceneObject World(string name, SceneObject? parent, Vector3 local)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>
    /// The order ranks pictures within one sorting layer. On the floor layer the meadow uses 0, a
    /// marker's face 2 and its pressed picture 3, so each covers the one before.
    /// </summary>
    private static SpriteRenderer Art(SceneObject owner, Sprite sprite, Vector2 size, string sorting, int order = 0) =>
        MinigameUi.Stretched(owner, sprite, size, sorting, order);

    /// <summary>
    /// Makes PetCount pets with a marker each and stores them in the controller's arrays by index.
    /// The index ties everything together: position, skin, both buttons and the array slots must
    /// all use the same one.
    /// </summary>
    private static void BuildPets(SequenceController game)
    {
        // One asset serves all the skeletons; the pets differ only in the skin named on each.
        SkeletonDataAsset skeletonData = PetSkeleton.CreateAsset();
        int shown = Levels[0].animalCount;
        for (int i = 0; i < SequenceController.PetCount; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            // The pet at index 3 shares x = 4 with the pet at index 2, but starts at the
            // controller's newAnimalY instead of 0, ready to drop in.
            SceneObject pet = World(PetName + n, null, new Vector3(PetX[i], i == 3 ? game.newAnimalY : 0f, 0f));
            pet.Tag = SceneNames.AnimalTag;
            var skeletonObject = new SceneObject("Skeleton", pet);
            // The skeleton is a scaled child, so the 0.8 does not shrink the tap box, which sits
            // on the pet itself.
            skeletonObject.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            SkeletonAnimation skeleton = skeletonObject.AddComponent<SkeletonAnimation>();
            skeleton.SkeletonDataAsset = skeletonData;
            skeleton.InitialSkinName = Kinds[i].ToString();
            skeleton.AnimationName = game.idleAnimation;
            skeleton.SortingLayerName = SceneNames.PetsSorting;

            // The pet itself takes the tap, and so does its marker below it.
            BoxCollider2D body = pet.AddComponent<BoxCollider2D>();
            // With the offset below, the box runs from 0.1 under the pet's origin to 2.1 above it,
            // and 1 to each side.
            body.Size = new Vector2(2f, 2.2f);
            body.Offset = new Vector2(0f, 1f);
            SequenceButton petButton = pet.AddComponent<SequenceButton>();
            // The same index as the marker's button, so a tap on either stands for the same pet.
            // isAnimal tells the two apart and is set only on this one.
            petButton.index = i;
            petButton.isAnimal = true;
            petButton.animal = pet.Transform;

            // The marker has no parent, so it stays on the ground when the pet moves or jumps. It
            // knows its pet only through the button's animal field.
            SceneObject marker = World(MarkerName + n, null, new Vector3(PetX[i], -1.5f, 0f));
            marker.AddComponent<CircleCollider2D>().Radius = 0.6f;
            SequenceButton button = marker.AddComponent<SequenceButton>();
            button.index = i;
            button.animal = pet.Transform;
            SceneObject face = World("Face", marker, Vector3.Zero);
            button.rend = Art(face, ArtCache.Sprite("SequenceMarker", 96, 96, p => { p.Circle(48f, 48f, 40f, Palette.Cream); p.Gleam(36f, 34f, 12f, 8f); }), new Vector2(1.1f, 1.1f), SceneNames.FloorSorting, 2);
            // Sits slightly nearer the camera, which looks from z = -10, as well as one order
            // higher, so it covers the face when both are shown.
            SceneObject pressed = World("Pressed", marker, new Vector3(0f, 0f, -0.01f));
            button.pressedRend = Art(pressed, ArtCache.Sprite("SequenceMarkerPressed", 96, 96, p => p.Circle(48f, 48f, 40f, Palette.Gold)), new Vector2(1.1f, 1.1f), SceneNames.FloorSorting, 3);
            // Only the pictures are off at the start. The marker object and its collider stay
            // active for the pets in play.
            button.rend.Enabled = false;
            button.pressedRend.Enabled = false;

            game.animals[i] = pet.Transform;
            game.animalsSkelo[i] = skeleton;
            // With three pets shown, index 3 is the one hidden, together with its marker.
            // newButton holds a single marker, so if the first level hid several pets, only the
            // last one's marker would be kept there.
            if (i >= shown)
            {
                pet.SetActive(false);
                marker.SetActive(false);
                game.newButton = marker;
            }
        }
    }

    /// <summary>
    /// Puts the whole UI under one root and stores in the controller the parts it has to change.
    /// The order of the calls is the order of the children, which decides what lies over what.
    /// </summary>
    private static void BuildCanvas(SequenceController game)
    {
        SceneObject root = MinigameUi.Canvas(game);
        game.coinsBar = MinigameUi.CoinsBar(root);

        RectTransform scoreRect = Ui.Rect("Score", root, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(160f, 90f));
        Ui.Drawn(scoreRect, Icons.Plate(Palette.Lilac, 160, 90)).RaycastTarget = false;
        game.textScore = Ui.Label(Ui.Filling("Value", scoreRect.SceneObject), "0", 48, Palette.White);

        // Bound straight to this controller, which works because the button belongs to the scene
        // and is not copied like the popup.
        game.backButton = Ui.IconButton(BackButtonName, root, new Vector2(1f, 1f), new Vector2(-80f, -60f), new Vector2(100f, 100f), Palette.Sea, Icon.Back, game.Back).SceneObject;
        BuildGiftBar(game, root);

        RectTransform tap = Ui.Centred(TapToStartName, root, new Vector2(0f, -40f), new Vector2(160f, 160f));
        Ui.Drawn(tap, Icons.Button(Icon.Tap, Palette.Orange, 160, 160)).RaycastTarget = false;
        game.tapToStart = tap.SceneObject;

        game.gameOverPopup = BuildGameOver(root);
        HouseNotices.BuildToast(root);
        // Made after the popup template and the toast, so the fade comes last under the root. New
        // elements belong before this line if the fade is to cover them.
        game.imgFade = MinigameUi.Fade(root, 1f);
    }

    // A standing bar at the left: it fills toward the next gift level, the pet marker climbing it to the gift box on top.
    private static void BuildGiftBar(SequenceController game, SceneObject root)
    {
        RectTransform bar = Ui.Rect(ProgressName, root, new Vector2(0f, 0.5f), new Vector2(70f, -40f), new Vector2(36f, 400f));
        Ui.Drawn(bar, Icons.Plate(Palette.Cream, 36, 400)).RaycastTarget = false;
        RectTransform fillRect = Ui.Filling("Fill", bar.SceneObject);
        Image fill = Ui.Drawn(fillRect, ArtCache.Sprite("SequenceBarFill", 8, 8, p => p.Box(4f, 4f, 8f, 8f, 0f, Palette.Mint, false, false)));
        fill.RaycastTarget = false;
        // A filled image is cut off by FillAmount instead of being resized, so the rect keeps the
        // bar's full height. At 0 nothing shows, and at 0.5 it reaches halfway up.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillAmount = 0f;
        game.imgProgress = fill;
        game.rectProgress = bar;

        // Anchored to the middle of the bar's foot. With the pivot at its centre, the anchored y
        // is the height of that centre above the foot, so 200 would place the pet halfway up the
        // 400 high bar.
        RectTransform marker = Ui.Rect("PetMarker", bar.SceneObject, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(64f, 64f));
        Ui.Drawn(marker, PetArt.Picture(AnimalTypes.hamster, PetForm.Adult, 64)).RaycastTarget = false;
        marker.Pivot = new Vector2(0.5f, 0.5f);
        game.rectAnimal = marker;
        // Anchored to the bar's top edge, so it stays on the end of the bar if the bar's height
        // changes.
        RectTransform box = Ui.Rect("GiftBox", bar.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, 44f), new Vector2(80f, 80f));
        Ui.Drawn(box, Props.Gift("Toy", 80)).RaycastTarget = false;
        game.rectGiftBox = box;
    }

    // The popup template (kept hidden): coins, score and best score on discs, the gift in a turning light, and leave / again.
    private static SceneObject BuildGameOver(SceneObject root)
    {
        // Made under the root and returned hidden for the controller to keep as its template. The
        // script's fields point at children of this same object.
        RectTransform rect = Ui.Centred(GameOverName, root, Vector2.Zero, new Vector2(640f, 440f));
        Ui.Drawn(rect, Icons.Plate(Palette.Cream, 640, 440));
        SequenceGameOver popup = rect.SceneObject.AddComponent<SequenceGameOver>();
        popup.purpleLightSpeed = 45f;

        // Created before the gift and at the same centre, so the light lies behind it. The gift is
        // a sibling, not a child, and does not turn with the light.
        RectTransform light = Ui.Centred("PurpleLight", rect.SceneObject, new Vector2(0f, 120f), new Vector2(220f, 220f));
        Ui.Drawn(light, ArtCache.Sprite("SequenceLight", 220, 220, p => p.Star(110f, 110f, 108f, 60f, Palette.Lilac.WithAlpha(0.8f), false))).RaycastTarget = false;
        popup.purpleLight = light.Transform;
        RectTransform gift = Ui.Centred(GiftName, rect.SceneObject, new Vector2(0f, 120f), new Vector2(130f, 130f));
        Ui.Drawn(gift, Props.Gift("Toy", 130)).RaycastTarget = false;
        popup.giftGO = gift.SceneObject;

        popup.textCoins = Number(rect.SceneObject, "Coins", new Vector2(-190f, 0f), Props.Coin(90));
        popup.textScore = Number(rect.SceneObject, "Score", new Vector2(0f, 0f), Icons.Sprite(Icon.Happy, 90));
        popup.textBestScore = Number(rect.SceneObject, "Best", new Vector2(190f, 0f), Icons.Sprite(Icon.Heart, 90));

        // Looks the popup up at the moment of the tap. Capturing the popup variable here would
        // send the tap to the hidden template instead of the copy on screen. If no popup is
        // active, the tap does nothing.
        Ui.IconButton(PopupRetryName, rect.SceneObject, new Vector2(0.5f), new Vector2(-110f, -150f), new Vector2(120f, 110f), Palette.Leaf, Icon.Play, () => Current()?.Retry());
        Ui.IconButton(PopupBackName, rect.SceneObject, new Vector2(0.5f), new Vector2(110f, -150f), new Vector2(120f, 110f), Palette.Sea, Icon.Back, () => Current()?.Back());
        // Must stay inactive: Current relies on the search passing over the template and finding
        // the active copy.
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    // The popup on screen (the template stays hidden, so the active one is the copy).
    private static SequenceGameOver? Current() => SceneObject.FindObjectOfType<SequenceGameOver>();

    /// <summary>
    /// Makes one column of the popup, an icon above a number, and returns the number's label so the
    /// caller can store it. Columns are 170 wide and placed 190 apart, which leaves a gap of 20.
    /// </summary>
    private static Text Number(SceneObject parent, string name, Vector2 at, Sprite icon)
    {
        RectTransform rect = Ui.Centred(name, parent, at, new Vector2(170f, 150f));
        Ui.Drawn(Ui.Centred("Icon", rect.SceneObject, new Vector2(0f, 30f), new Vector2(80f, 80f)), icon).RaycastTarget = false;
        return Ui.Label(Ui.Centred("Value", rect.SceneObject, new Vector2(0f, -40f), new Vector2(170f, 60f)), "0", 36, Palette.Ink);
    }
}
