/*
 * Builds the football minigame's object tree in code and wires it to its controller. Build is the
 * one public method. It makes the camera first, because the controller refers to it and the win
 * confetti hangs from it, then the pitch, the music object and the controller. The controller's
 * object stays inactive while its fields are filled, and is switched on as the last step. The
 * popups are made hidden and stored in the controller's fields. Their buttons call methods of the
 * controller, or of the trophy component for browsing shirts.
 */
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Engine.UI;
using PetHouse.Game.House.Room;
using PetHouse.Game.Minigames.Football;
using SceneData.Art;
using SceneData.Content;
using SceneData.House;

namespace SceneData.Minigames.Football;

/// <summary>
/// The football scene: camera with the crowd noise, pitch and stand, the music layer, the controller
/// with its levels and late runner, and the UI (level name, home button, continue, lose and win
/// popups with the shirt, the developers' level list, toast, fade).
/// </summary>
public static class FootballScene
{
    /// <summary>
    /// Apart from Name and the two soundtracks, these strings become the names of objects built
    /// below, so changing one breaks any lookup that still uses the old text.
    /// </summary>
    public const string Name = "Football";
    public const string ControllerName = "FootballGame";
    public const string BackButtonName = "FootballBack";
    public const string LevelTextName = "FootballLevelName";
    public const string RetryButtonName = "RetryButton";
    public const string LoseHomeButtonName = "LoseHomeButton";
    public const string WinHomeButtonName = "HomeButton";
    public const string PreviousButtonName = "PreviousShirt";
    public const string NextButtonName = "NextShirt";
    public const string ConfirmButtonName = "ConfirmShirt";
    public const string ShirtName = "Shirt";
    public const string LevelListName = "FootballLevelList";
    /// <summary>
    /// These two are resource names, not object names: Clip appends them to the packed audio
    /// folder, so each has to match a packed clip.
    /// </summary>
    public const string NormalSoundtrack = "FootballNormal";
    public const string IntenseSoundtrack = "FootballIntense";

    /// <summary>
    /// The view starts ten units in front of the plane z = 0. The grass and stand lie at z = 100,
    /// far behind the play.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);

    public static void Build(Scene scene)
    {
        // Runs before anything is built; the pitch and the confetti take their sorting layer names
        // from this same class.
        SceneNames.Define();
        FootballCamera camera = BuildCamera();
        MinigameStandIns.Build();
        BuildPitch();

        var musicObject = new SceneObject("FootballMusic");
        FootballMusicHandler music = musicObject.AddComponent<FootballMusicHandler>();
        music.musicSource = musicObject.AddComponent<AudioSource>();
        // The source has no clip yet and must not start by itself. The handler holds both
        // soundtracks and the source to play them on.
        music.musicSource.PlayOnAwake = false;
        music.normalSoundtrack = Clip(NormalSoundtrack);
        music.intenseSoundtrack = Clip(IntenseSoundtrack);

        var controllerObject = new SceneObject(ControllerName);
        // Switched off before the component is added, so the controller does not come alive with
        // half its fields empty.
        controllerObject.SetActive(false);
        FootballController game = controllerObject.AddComponent<FootballController>();
        game.allLevels = FootballLevels.Load();
        game.enemyPrefab = FootballLevels.LoadLateRunner();
        game.mainCam = camera;
        game.winParticles = BuildWinParticles(camera);
        BuildCanvas(game);
        // Has to stay last: the levels, camera, particles, popups and labels are all assigned by
        // now.
        controllerObject.SetActive(true);
    }

    /// <summary>
    /// The nullable result goes straight into the music handler's fields.
    /// </summary>
    private static AudioClip? Clip(string name) => PackedResources.Load<AudioClip>(PackedContent.AudioFolder + name);

    private static FootballCamera BuildCamera()
    {
        // The football camera sizes the view by the screen's shape at its start; until then it has the engine's default size.
        SceneObject cameraObject = MinigameStandIns.MainCamera(CameraPosition, 5f, Palette.Sky).SceneObject;
        AudioSource crowd = cameraObject.AddComponent<AudioSource>();
        crowd.PlayOnAwake = false;
        // The crowd clip is made from a name and a length, not loaded like the soundtracks. Using
        // nameof ties it to the Sounds member, so a rename there carries over to the clip's name.
        crowd.Clip = new AudioClip(nameof(PetHouse.Game.Infrastructure.Audio.Sounds.FootballCrowdLoop), PackedContent.LoopSeconds);
        FootballCamera football = cameraObject.AddComponent<FootballCamera>();
        football.audio = crowd;
        return football;
    }

    // The pitch runs under the whole line of every level; the stand sits along its far side.
    private static void BuildPitch()
    {
        // The loop lays seven tiles, at x = -40, -24, -8, 8, 24, 40 and 56; the next would be 72,
        // past the end. A level whose line runs beyond this stretch needs wider limits.
        const float from = -40f, to = 70f, tile = 16f;
        var pitch = new SceneObject("Pitch");
        for (float x = from; x < to; x += tile)
        {
            SceneObject grass = MinigameUi.Child("Grass", pitch, new Vector3(x, -2.5f, 100f));
            // The extra 0.05 makes each tile slightly wider than the step of 16, so neighbours
            // overlap and no seam shows between them.
            Art(grass, FootballArt.Pitch(), new Vector2(tile + 0.05f, 14f), SceneNames.BackgroundSorting, 1);
            SceneObject stand = MinigameUi.Child("Stand", pitch, new Vector3(x, 7.2f, 100f));
            // Order 2 against the grass's 1 puts the stand in front of it within the same sorting
            // layer.
            Art(stand, FootballArt.Stand(), new Vector2(tile + 0.05f, 4.8f), SceneNames.BackgroundSorting, 2);
        }
    }

    private static SpriteRenderer Art(SceneObject owner, Sprite sprite, Vector2 size, string sorting, int order = 0) =>
        MinigameUi.Stretched(owner, sprite, size, sorting, order);

    // Confetti over the view, started one after another on a win.
    private static ParticleController BuildWinParticles(FootballCamera camera)
    {
        // As a child of the camera's object the confetti follows the view. Its offset of 20 in
        // depth, from a camera at z = -10, puts it at z = 10.
        var holder = new SceneObject("WinParticles", camera.SceneObject);
        holder.Transform.LocalPosition = new Vector3(0f, 6f, 20f);
        ParticleController controller = holder.AddComponent<ParticleController>();
        Color[] colours = [Palette.Gold, Palette.Rose, Palette.Sea];
        for (int i = 0; i < colours.Length; i++)
        {
            // Gives x = -8, 0 and 8. The i - 1 centres the row for three colours only; a fourth
            // burst would land at 16 and pull the row to the right.
            SceneObject burst = MinigameUi.Child("Confetti" + i.ToString(CultureInfo.InvariantCulture), holder, new Vector3((i - 1) * 8f, 0f, 0f));
            ParticleSystem particles = burst.AddComponent<ParticleSystem>();
            // Nothing comes out until the system is played, and then it is one burst of 30 pieces,
            // since the steady rate is zero.
            particles.PlayOnAwake = false;
            particles.BurstCount = 30;
            particles.RateOverTime = 0f;
            particles.StartSpeed = 6f;
            particles.StartSize = 0.35f;
            particles.StartLifetime = 2f;
            particles.Gravity = 4f;
            particles.StartColor = colours[i];
            // Fades to the same colour at zero alpha, so a piece keeps its hue while it vanishes.
            particles.EndColor = colours[i].WithAlpha(0f);
            particles.ParticleSprite = Props.Effect("Stars", Color.White, 48);
            particles.SortingLayerName = SceneNames.EffectsSorting;
            // The list order is left to right: gold, rose, sea.
            controller.particles.Add(particles);
        }

        return controller;
    }

    /// <summary>
    /// The order of creation matters, because later siblings draw over earlier ones: the popups
    /// follow the level name and back button, and the fade comes last to cover them all.
    /// </summary>
    private static void BuildCanvas(FootballController game)
    {
        SceneObject root = MinigameUi.Canvas(game);

        RectTransform nameRect = Ui.Rect(LevelTextName, root, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(260f, 70f));
        // The plate is only decoration, so it must not catch touches meant for the game beneath.
        Ui.Drawn(nameRect, Icons.Plate(Palette.Leaf, 260, 70)).RaycastTarget = false;
        game.levelText = Ui.Label(Ui.Filling("Value", nameRect.SceneObject), string.Empty, 34, Palette.White);
        Ui.IconButton(BackButtonName, root, new Vector2(1f, 1f), new Vector2(-80f, -60f), new Vector2(100f, 100f), Palette.Sea, Icon.Back, game.BackToMenu);

        // Stored in the field first, because the two buttons below take that object as their
        // parent. Window returns it already hidden, so the buttons are added to an inactive popup.
        game.watchAdToContinuePopUp = Window(root, MinigameUi.WatchAdPopupName, new Vector2(560f, 380f), Icon.Video, Palette.Orange);
        Ui.IconButton(MinigameUi.WatchButtonName, game.watchAdToContinuePopUp, new Vector2(0.5f), new Vector2(-100f, -110f), new Vector2(130f, 110f), Palette.Leaf, Icon.Video, game.TryShowRewardedAd);
        Ui.IconButton(MinigameUi.DeclineButtonName, game.watchAdToContinuePopUp, new Vector2(0.5f), new Vector2(100f, -110f), new Vector2(130f, 110f), Palette.Berry, Icon.Close, game.HideShowAdPanel);

        game.losePopUp = Window(root, MinigameUi.LosePopupName, new Vector2(560f, 380f), Icon.Heart, Palette.Berry);
        Ui.IconButton(RetryButtonName, game.losePopUp, new Vector2(0.5f), new Vector2(-100f, -110f), new Vector2(130f, 110f), Palette.Leaf, Icon.Play, game.Reload);
        Ui.IconButton(LoseHomeButtonName, game.losePopUp, new Vector2(0.5f), new Vector2(100f, -110f), new Vector2(130f, 110f), Palette.Sea, Icon.Back, game.BackToMenu);

        BuildWinPopup(game, root);
        BuildLevelList(root);
        HouseNotices.BuildToast(root);
        game.imgFade = MinigameUi.Fade(root, 0f);
    }

    // A hidden window: a plate with its picture on top.
    private static SceneObject Window(SceneObject root, string name, Vector2 size, Icon icon, Color accent)
    {
        RectTransform rect = Ui.Centred(name, root, Vector2.Zero, size);
        Ui.Drawn(rect, Icons.Plate(Palette.Cream, (int)size.X, (int)size.Y));
        // Places the picture by the window's height: for 380 it is centred at 190 - 110 = 80 and
        // spans 10 to 150. The buttons at -110 reach up to -55, so the two stay clear of each
        // other.
        Ui.Drawn(Ui.Centred("Picture", rect.SceneObject, new Vector2(0f, (size.Y / 2f) - 110f), new Vector2(140f, 140f)), Icons.Button(icon, accent, 140, 140)).RaycastTarget = false;
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    // The win window: the shirt with the win count and signatures, arrows to browse the designs, confirm, and home.
    private static void BuildWinPopup(FootballController game, SceneObject root)
    {
        RectTransform rect = Ui.Centred(MinigameUi.WinPopupName, root, Vector2.Zero, new Vector2(640f, 520f));
        Ui.Drawn(rect, Icons.Plate(Palette.Cream, 640, 520));
        // Turns the shirt's width from the units of the signature places into canvas units. With a
        // width of 1.6 and the factor 1.25 below, the shirt is shown 2 times CanvasUnits wide.
        float px = FootballShirts.ShirtWidth * SignatureData.CanvasUnits;
        RectTransform shirtRect = Ui.Centred(ShirtName, rect.SceneObject, new Vector2(0f, 60f), new Vector2(px * 1.25f, px * 1.25f));
        Image shirt = Ui.Drawn(shirtRect, FootballArt.Shirt(FootballTrophies.DefaultReward));
        shirt.RaycastTarget = false;
        FootballTrophies trophies = shirtRect.SceneObject.AddComponent<FootballTrophies>();
        trophies.shirtImg = shirt;
        // The designs come in the order of FootballArt.Shirts, the same order that DefaultReward
        // indexes for the first picture.
        trophies.footballTrophyData = FootballShirts.Designs();
        trophies.shirtNumber = Ui.Label(Ui.Centred("Number", shirtRect.SceneObject, new Vector2(0f, 6f), new Vector2(120f, 80f)), "0", 56, Palette.White);

        RectTransform holderRect = Ui.Centred("Signatures", shirtRect.SceneObject, Vector2.Zero, new Vector2(10f, 10f));
        // The same 1.25 as the shirt's size above. The places are given for the unenlarged shirt,
        // so if only one of the two changes, the signatures drift off their spots.
        holderRect.LocalScale = new Vector3(1.25f, 1.25f, 1f);
        SignatureHolder holder = holderRect.SceneObject.AddComponent<SignatureHolder>();
        // SignaturePlaces is 5, the number of places each design lists, and the two must stay
        // equal. ToArray runs the query at once and a single time; left lazy, it would create new
        // objects on each pass over it.
        holder.signatures = Enumerable.Range(0, FootballShirts.SignaturePlaces).Select(i =>
        {
            // Every signature starts at the centre, since its real place depends on the chosen
            // design.
            RectTransform s = Ui.Centred("Signature" + i.ToString(CultureInfo.InvariantCulture), holderRect.SceneObject, Vector2.Zero, new Vector2(50f, 20f));
            Image picture = Ui.Drawn(s, FootballArt.Signature());
            picture.RaycastTarget = false;
            SignatureData data = s.SceneObject.AddComponent<SignatureData>();
            data.im = picture;
            return data;
        }).ToArray();
        trophies.signatureHolder = holder;
        game.trophies = trophies;

        Ui.IconButton(PreviousButtonName, rect.SceneObject, new Vector2(0.5f), new Vector2(-230f, 60f), new Vector2(100f, 100f), Palette.Lilac, Icon.Back, trophies.SelectPrevious);
        Ui.IconButton(NextButtonName, rect.SceneObject, new Vector2(0.5f), new Vector2(230f, 60f), new Vector2(100f, 100f), Palette.Lilac, Icon.Forward, trophies.SelectNext);
        Ui.IconButton(ConfirmButtonName, rect.SceneObject, new Vector2(0.5f), new Vector2(-100f, -180f), new Vector2(130f, 110f), Palette.Leaf, Icon.Heart, trophies.SetTrophySelection);
        Button home = Ui.IconButton(WinHomeButtonName, rect.SceneObject, new Vector2(0.5f), new Vector2(100f, -180f), new Vector2(130f, 110f), Palette.Sea, Icon.Back, game.BackToMenu);
        game.homeButton = home.SceneObject;
        // Hidden separately from the popup, so showing the popup alone does not bring up the home
        // button; the controller keeps a reference to it.
        home.SceneObject.SetActive(false);
        game.winPopUp = rect.SceneObject;
        rect.SceneObject.SetActive(false);
    }

    // The developers' list of levels, scrolling down the left edge; hidden unless the developer console opens it.
    private static void BuildLevelList(SceneObject root)
    {
        RectTransform view = Ui.Rect(LevelListName, root, new Vector2(0f, 0.5f), new Vector2(140f, -30f), new Vector2(240f, 560f));
        Ui.Drawn(view, Icons.Plate(Palette.Cream, 240, 560));
        // Clips the rows to the window, as the list inside can grow taller than the view.
        view.SceneObject.AddComponent<RectMask>();
        RectTransform list = Ui.Rect("Levels", view.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(220f, 60f));
        // With the pivot at the top edge, the list grows downwards when it gets taller, and its
        // first row stays in place.
        list.Pivot = new Vector2(0.5f, 1f);
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = list;
        scroll.Horizontal = false;
        // A pattern row, with an empty label and a button that has no action yet. The generator
        // below receives it together with the levels' folder.
        RectTransform template = Ui.Rect("Level", list.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(220f, 60f));
        RectTransform buttonRect = Ui.Rect("Button", template.SceneObject, new Vector2(0.5f), Vector2.Zero, new Vector2(220f, 60f));
        Ui.Drawn(buttonRect, Icons.Plate(Palette.Stone, 220, 60));
        buttonRect.SceneObject.AddComponent<Button>();
        Ui.Label(Ui.Filling("Label", buttonRect.SceneObject), string.Empty, 26, Palette.Ink);

        LevelButtonsGenerator generator = list.SceneObject.AddComponent<LevelButtonsGenerator>();
        generator.level = template.SceneObject;
        generator.generatedPath = FootballLevels.Folder;
        view.SceneObject.SetActive(false);
    }
}
