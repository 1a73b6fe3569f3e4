/*
 * Drives the house scene as a small state machine in Update: the title, the fade to black, the
 * running game, and the way out to a mini-game or back to the title. The button handlers mostly
 * set a flag (gameStarted, playScene or goBack); Update then fades out over the following frames
 * and acts once the screen is black. The static inGame flag outlives the scene, so Start can tell
 * a return to a running game, restored at once, from a plain title. The remaining methods answer
 * questions about the pets held in animals and babyAnimals.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Room;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Services;
using Platform.Notifications;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.House;

/// <summary>
/// The controller of the house scene: title menu, fades, the restore of a started game, leaving
/// for other scenes and coming back. One instance per load of the house scene.
/// </summary>
public partial class World : Behaviour
{
    public const int SkeletonCount = 19;

    // Statics survive loads of the house scene; they reset only when the program starts.
    public static World? instance;
    /// <summary>
    /// Together with gameStarted this picks the path in Update: both false is the title,
    /// gameStarted alone is a start still fading to black, and inGame true is a running game
    /// whatever gameStarted holds. LeaveForScene leaves it true, which makes the next house restore
    /// the game.
    /// </summary>
    public static bool inGame;
    public static bool gameStarted;
    public static bool tutorialMode;
    public static int toyCount = 21;
    /// <summary>
    /// Index in paintings of a painting whose reward is due, -1 for none. FinishGameStart sets it
    /// back to -1 whether or not the index was in range, so a reward is not started twice.
    /// </summary>
    public static int newPainting = -1;
    public static int recipientAnimal = -1;
    /// <summary>
    /// Awake overwrites this and the next two from the loaded scene's own fields, so they follow
    /// the current house.
    /// </summary>
    public static CoinsBar? coinsBar;
    public static SceneObject? uiContainer;
    public static Camera? uiCam;
    /// <summary>
    /// Seconds left before AnimalsCanInteract grants a turn. Update lowers it without a floor, so
    /// zero and below both mean ready.
    /// </summary>
    public static float animalInteractionCountdown;
    public static float timeBetweenAnimalInteraction;
    public static float sceneDepth;
    public static float sceneLength;
    public static float sideWallAngleTan;
    public static float sideWallAngleRads;

    /// <summary>
    /// The values must match the field initialisers above, such as 21 for toyCount and -1 for
    /// newPainting. A mutable static added to the class needs a line here too, or it keeps its old
    /// value when this action runs.
    /// </summary>
    static World() => StaticState.Register(static () =>
    {
        instance = null;
        inGame = false;
        gameStarted = false;
        tutorialMode = false;
        toyCount = 21;
        newPainting = -1;
        recipientAnimal = -1;
        coinsBar = null;
        uiContainer = null;
        uiCam = null;
        animalInteractionCountdown = 0f;
        timeBetweenAnimalInteraction = 0f;
        sceneDepth = 0f;
        sceneLength = 0f;
        sideWallAngleTan = 0f;
        sideWallAngleRads = 0f;
    });

    // Run-time state.
    public float fade = 1f;
    /// <summary>
    /// Number of the scene to leave for, -1 for none. Update reacts from 1 upwards, so a target of
    /// 0 would never be loaded.
    /// </summary>
    public int playScene = -1;

    // The back key asked for the quit question; it is put next frame unless the house is left.
    private bool quitAsked;
    public bool goBack;

    // The title's house, built behind this one since the way back to the title began.
    private SceneLoadOperation? titleLoad;

    // The scene whose art is being painted ahead as the house fades out towards it.
    private int aheadScene = -1;
    public float saveTimeTimer = 1f;
    /// <summary>
    /// Holds back the click in ApplySwitch while Start puts the saved switches in place; cleared at
    /// the end of Start.
    /// </summary>
    public bool skipSound = true;
    public bool popupActive;
    /// <summary>
    /// The id the next pet gets: PlaceFreeEgg hands it out, raises it by one and saves it, so that
    /// ids do not repeat.
    /// </summary>
    public int animalId;
    public List<AnimalBehaviour> animals = [];
    public List<AnimalBabyBehaviour> babyAnimals = [];
    public List<AnimalBabyBehaviour> newborns = [];
    public List<AnimalBabyBehaviour> newbornsHatched = [];
    public TrashList listTrash = new();
    public GiftList listGifts = new();
    public Machine? machine;
    public float roomWidthLeft = 20f;
    public float roomWidthRight = 20f;
    public bool matchingMachineUnlocked;
    public object?[] skeletons = [];
    public int skeletonIndex;
    public bool decorateMode;
    public SceneObject? draggingObject;
    public bool isDraggingObject;

    /// <summary>Shared curves (scene data); the first is the swell of a toy under a dragged object.</summary>
    public AnimationCurve?[] animationCurves = [];

    // Scene data.
    public Camera? gameCamera;
    public CameraMovement? camMovement;
    public Camera? _uiCam;
    public Canvas? canvas;
    public CoinsBar? _coinsBar;
    public SceneObject? _uiContainer;
    public Image? imgFade;
    public SceneObject? uiMenu;
    public SceneObject? uiGame;
    public SceneObject? uiGames;
    public SceneObject? uiGamesList;
    public SceneObject? uiShop;
    public ShopItemData[] shopItems = [];
    public SceneObject? uiShopButton;
    public SceneObject? selectedShop;
    public ShopItemData[] selectedShopItems = [];
    public ShopController? shopController;
    public GamesManager? gamesManager;
    public IHouseDraggableItem? uiFoodBox;
    public SceneObject? uiFoodBoxObject;
    public IHouseDraggableItem? uiMilkBottle;
    public SceneObject? gameParent;
    public SceneObject? decorateParent;
    public SceneObject? shadowParent;
    public SceneObject? uiNoDecorate;
    public SceneObject? moreGameButton;
    public SceneObject? fiveStarRate;
    public SceneObject? moreExciting;
    public SceneObject? healthNotice;
    public SceneObject? cancelAccount;
    public SceneObject? personalInfo;
    public SceneObject? emergencyDebugExit;
    public Toggle? toggleMusic;
    public Toggle? toggleSFX;
    public AudioMixer? mixer;
    public Trophies? trophies;
    public IHouseFootballTrophies? footballTrophies;
    public List<IHousePainting> paintings = [];
    public SceneObject? prefabFXStars;
    public SceneObject? tree;
    public SceneObject? calendar;
    public int footballWinReward = 5;
    public float timeBetweenAnimalInteractionValue = 1f;
    public int[] animalIds = new int[20];
    public float defaultTimerValue = 172800f;

    /// <summary>
    /// The fade starts at 1, so painting it here makes the new house begin black. The statics are
    /// filled before Start, whose restore may already need them.
    /// </summary>
    protected override void Awake()
    {
        instance = this;
        SetFadeColor();
        coinsBar = _coinsBar;
        uiContainer = _uiContainer;
        uiCam = _uiCam;
    }

    protected override void Start()
    {
        LocalNotifications.CancelAll();
        // Comes before the restore further down, so that LoadData runs after any migration.
        ItemSystemMigrator.instance?.TryMigrateItems();
        if (Application.IsDevelopmentBuild)
        {
            emergencyDebugExit?.SetActive(true);
        }

        string? channel = QVUtils.GetChannelName();
        bool huaweiFamily = channel is "HUAWEI" or "HUAWEI_GAME" or "HONOR";
        if (huaweiFamily)
        {
            healthNotice?.SetActive(false);
        }

        moreExciting?.SetActive(channel == "OPPO");
        cancelAccount?.SetActive(true);
        personalInfo?.SetActive(huaweiFamily);

        selectedShop = uiShop;
        selectedShopItems = shopItems;
        uiMenu?.SetActive(true);

        // One prepared skeleton per pet kind; the pets take them in turn as they initialise.
        skeletons = new object?[SkeletonCount];
        // The array and this index must be fresh before GameStarted below, because the pets it
        // restores draw on them.
        skeletonIndex = 0;

        // True when the house was left for another scene in mid-game. The whole restore fits in
        // this one call, as the screen is still black; a start from the title is spread over two
        // frames instead.
        if (inGame)
        {
            gameStarted = true;
            GameStarted();
        }
        else
        {
            SavedData.SetInt(SaveKeys.ReturnFromVorlix, 0);
        }

        ScaleByZ.offs = 0;
        Application.TargetFrameRate = 60;
        // The countdown starts full, so no pet interaction is granted until the first interval has
        // passed.
        timeBetweenAnimalInteraction = timeBetweenAnimalInteractionValue;
        animalInteractionCountdown = timeBetweenAnimalInteraction;

        if (toggleMusic is not null)
        {
            // The listener goes on before SetToggle, which relies on it to apply the setting when
            // the switch has to change.
            toggleMusic.OnValueChanged.AddListener(_ => ToggleMusic());
            SetToggle(toggleMusic, Preferences.GetInt("Music", 1) == 1, ToggleMusic);
        }

        if (toggleSFX is not null)
        {
            toggleSFX.OnValueChanged.AddListener(_ => ToggleSFX());
            SetToggle(toggleSFX, Preferences.GetInt("SFX", 1) == 1, ToggleSFX);
        }

        matchingMachineUnlocked = SavedData.GetInt(SaveKeys.MatchingMachineUnlocked, 0) == 1;
        skipSound = false;
    }

    // The mixer follows the saved switch even when the switch already shows that state.
    private static void SetToggle(Toggle toggle, bool on, Action apply)
    {
        // Changing IsOn applies the setting through the listener; when nothing changes no event
        // can be counted on, so the action is called directly.
        if (toggle.IsOn != on)
        {
            toggle.IsOn = on;
        }
        else
        {
            apply();
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;

        // Before the fade lifts at all: the first picture that shows the house shows it whole.
        FinishWaitingStart();

        if (inGame)
        {
            saveTimeTimer -= dt;
            if (saveTimeTimer <= 0f)
            {
                saveTimeTimer = 1f;
                SaveLastTime();
            }
        }

        // From here to the countdown the steps run in every state, on the title and during fades
        // as well.
        NpcEdgeScroll(dt);
        TryUnlockMatchingMachine();
        animalInteractionCountdown -= dt;
        if (animals.Count > 0)
        {
            uiFoodBoxObject?.SetActive(true);
        }

        // Taken and cleared before the branches, so a request lives for one frame: if goBack or
        // playScene has been set meanwhile, it is dropped.
        bool askQuit = quitAsked;
        quitAsked = false;
        if (goBack)
        {
            if (FadeOut(dt))
            {
                // The flags must change before GameStopped brings in the title's house: its Start
                // would restore the game if inGame were still true, and gameStarted left true
                // would make Update start a new game.
                inGame = false;
                goBack = false;
                gameStarted = false;
                GameStopped();
            }
        }
        else if (playScene >= 1)
        {
            // This branch runs on every frame of the fade; the check asks for the preparation once
            // per target.
            if (aheadScene != playScene)
            {
                aheadScene = playScene;
                SceneManager.PrepareAhead(playScene);
            }

            if (FadeOut(dt))
            {
                LeaveForScene();
            }
        }
        else if (inGame || !gameStarted)
        {
            // The question is asked a frame after the key: a tap handled later in the key's frame
            // may have started the way into a mini-game, and then the back key is ignored.
            if (askQuit)
            {
                QVUtils.CallAction_Void(QVUtils.ACTION_VOID_CONFIRM_QUIT, string.Empty);
            }

            if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyUp(KeyCode.Menu))
            {
                quitAsked = true;
            }

            // May end a little below zero: 0.01 with a frame of 0.016 s gives 0.01 - 0.032 =
            // -0.022. The next fade to black then starts from there.
            if (fade > 0f)
            {
                fade -= 2f * dt;
            }

            SetFadeColor();
        }
        else if (FadeOut(dt))
        {
            // Setting inGame sends the next Update to the fade-in branch, after FinishWaitingStart
            // has completed the start.
            inGame = true;
            gameStarted = false;
            GameStartedBehindFade();
        }
    }

    private void LeaveForScene()
    {
        // The target is copied and cleared first, so another Update before the load takes effect
        // does not leave a second time.
        int target = playScene;
        playScene = -1;
        HouseAds.HideBanner();
        HouseAds.ShowInterstitialOutGame();
        SavedData.SetInt(SaveKeys.ReturnFromVorlix, 0);
        // A saved 0 makes StartGame turn the tutorial on. Leaving for a scene ends it and stores
        // 1, so later starts skip it.
        if (SavedData.GetInt(SaveKeys.TutorialMode, 0) == 0)
        {
            tutorialMode = false;
            SavedData.SetInt(SaveKeys.TutorialMode, 1);
        }

        SceneManager.LoadScene(target);
    }

    /// <summary>One step of the fade to black; true once the screen is black.</summary>
    private bool FadeOut(float dt)
    {
        if (GlobalMessage.IsActive())
        {
            GlobalMessage.Hide();
        }

        // Two units a second, so a full fade takes half a second of frame time.
        fade += 2f * dt;
        SetFadeColor();
        return fade >= 1f;
    }

    private void SetFadeColor()
    {
        if (imgFade is not null)
        {
            imgFade.Color = new Color(0f, 0f, 0f, fade);
        }
    }

    /// <summary>
    /// Gives the matching machine once, when at least two pets are in animals and some kind from 0
    /// to 18 is not owned. Babies and eggs do not count towards the two, but AnimalExists does
    /// count their kinds as owned.
    /// </summary>
    private void TryUnlockMatchingMachine()
    {
        if (matchingMachineUnlocked || animals.Count < 2)
        {
            return;
        }

        bool someKindMissing = false;
        for (int kind = 0; kind <= 18 && !someKindMissing; kind++)
        {
            // The loop ends at the first gap: with kinds 0 and 1 owned and 2 absent, it stops
            // after 2.
            someKindMissing = kind == (int)AnimalTypes.None || !AnimalExists(kind);
        }

        if (!someKindMissing)
        {
            return;
        }

        // Set and saved before the gift is made: this method is called every frame, and the saved
        // value keeps a later load from giving another.
        matchingMachineUnlocked = true;
        SavedData.SetInt(SaveKeys.MatchingMachineUnlocked, 1);
        CreateGift(GiftboxType.MatchingMachine, true, Vector3.Zero, true);
    }

    // Buttons --------------------------------------------------------------------------------

    [MessageHandler]
    public void StartGame()
    {
        if (SavedData.GetInt(SaveKeys.TutorialMode, 0) == 0)
        {
            tutorialMode = true;
        }

        KestruneHelper.Track("enterMainpage");
        // Nothing is restored here; Update sees the flag, fades out and then starts the game.
        gameStarted = true;
        SoundController.Play(Sounds.ButtonClick);
        if (QVUtils.GetChannelName() is "HUAWEI_GAME" or "HONOR")
        {
            // On these channels the first start is recorded and passes without an interstitial;
            // later starts ask for one.
            if (SavedData.GetInt(SaveKeys.FirstClickStartGame, 0) != 0)
            {
                HouseAds.ShowInterstitialOutGame();
            }
            else
            {
                SavedData.SetInt(SaveKeys.FirstClickStartGame, 1);
            }
        }
    }

    /// <summary>
    /// Starts by the same flag as StartGame, without the tutorial check, tracking, click sound or
    /// interstitial.
    /// </summary>
    [MessageHandler]
    public void StartGameSave() => gameStarted = true;

    [MessageHandler]
    public void PlayJumperV2()
    {
        SavedData.SetInt(SaveKeys.PlayedJumperAfterUpdate, 1);
        Play(MinigameCatalogue.Jumper);
    }

    [MessageHandler]
    public void PlayDrawing() => Play(MinigameCatalogue.Drawing);

    [MessageHandler]
    public void PlayBasketball() => Play(MinigameCatalogue.Basketball);

    [MessageHandler]
    public void PlayPostcard() => Play(MinigameCatalogue.Postcard);

    [MessageHandler]
    public void PlayFootball() => Play(MinigameCatalogue.Football);

    /// <summary>Leaves for <paramref name="game"/>: the pets' start times are kept, the game is marked as entered, and its scene loads once the house has faded out.</summary>
    public void Play(MinigameEntry game)
    {
        AIManager.SaveMinigameStartTimes();
        playScene = (int)game.Scene;
        SavedData.SetInt(SaveKeys.Played(game.Name), 1);
        SoundController.Play(Sounds.ButtonClick);
    }

    [MessageHandler]
    public void Back()
    {
        if (!inGame)
        {
            return;
        }

        goBack = true;
        HouseAds.HideBanner();
        SoundController.Play(Sounds.ButtonExit);

        // The title's house is built a part a frame while this one fades out, each part moved out
        // of the young generations as it is made: built whole in the frame that shows the title,
        // the next collection copied all of it (a 33-39 ms gen-1 pause).
        if (titleLoad is null)
        {
            titleLoad = SceneManager.LoadSceneAsync((int)Scenes.Game);
            // Held until GameStopped allows it on the black screen. If no operation was returned,
            // titleLoad stays null and GameStopped loads the scene directly.
            titleLoad?.AllowSceneActivation = false;
        }
    }

    [MessageHandler]
    public void GameStopped()
    {
        // Saved before the house's objects are destroyed below.
        SavedData.Save();
        decorateMode = false;
        uiNoDecorate?.SetActive(true);
        DestroyChildren(gameParent);
        DestroyChildren(decorateParent);
        uiMenu?.SetActive(true);
        uiGame?.SetActive(false);
        if (titleLoad is not null)
        {
            titleLoad.AllowSceneActivation = true;
        }
        else
        {
            SceneManager.LoadScene((int)Scenes.Game);
        }
    }

    private static void DestroyChildren(SceneObject? parent)
    {
        if (parent is null)
        {
            return;
        }

        // Walks a copy of the list, since destroying a child may change the parent's own list.
        foreach (Transform child in parent.Transform.Children.ToList())
        {
            Destroy(child.SceneObject);
        }
    }

    [MessageHandler]
    public void ToggleMusic() => ApplySwitch(toggleMusic, "MusicVolume", "Music");

    [MessageHandler]
    public void ToggleSFX() => ApplySwitch(toggleSFX, "SFXVolume", "SFX");

    /// <summary>
    /// Takes the switch's state to the mixer and the preferences together, so the next Start finds
    /// the same setting. A missing switch counts as on.
    /// </summary>
    private void ApplySwitch(Toggle? toggle, string mixerParameter, string preference)
    {
        if (!skipSound)
        {
            SoundController.Play(Sounds.ButtonClick);
        }

        bool on = toggle?.IsOn ?? true;
        mixer?.SetFloat(mixerParameter, on ? 0f : AudioMixer.SilentDecibels);
        Preferences.SetInt(preference, on ? 1 : 0);
    }

    // Queries --------------------------------------------------------------------------------

    public AnimalBehaviour? FindAnimalByID(int id) => animals.Find(a => a != null && a.animalData?.id == id);

    /// <summary>
    /// Matches skin against the kind's enum name, babies first: with a cat egg in babyAnimals and
    /// an adult cat in animals, "cat" gives Egg. Null, the enum member, means no such pet.
    /// </summary>
    public AnimalLifeTypes GetAnimalLifeType(string skin)
    {
        foreach (AnimalBabyBehaviour baby in babyAnimals)
        {
            if (baby != null && baby.animalData is { } data && data.type.ToString() == skin)
            {
                return data.lifeType;
            }
        }

        foreach (AnimalBehaviour animal in animals)
        {
            if (animal != null && animal.animalData is { } data && data.type.ToString() == skin)
            {
                return data.lifeType;
            }
        }

        return AnimalLifeTypes.Null;
    }

    public bool AnimalExists(AnimalTypes kind) => AnimalExists((int)kind);

    /// <summary>
    /// Entries that are null or have no data yet are passed over; a kind counts as present even if
    /// it is still an egg or a baby.
    /// </summary>
    public bool AnimalExists(int kind) =>
        animals.Exists(a => a != null && a.animalData is { } d && (int)d.type == kind)
        || babyAnimals.Exists(b => b != null && b.animalData is { } d && (int)d.type == kind);

    public bool IsSkinActive(string skin)
    {
        // Asked every few seconds by the games notification: a plain walk, no closure.
        foreach (AnimalBehaviour a in animals)
        {
            if (a != null && a.animalData is { } d && EnumText<AnimalTypes>.Of(d.type) == skin)
            {
                // The first pet of the kind decides, and babyAnimals is not searched.
                return d.lifeType == AnimalLifeTypes.Adult;
            }
        }

        return false;
    }

    /// <summary>
    /// More than a question: a true answer uses up the turn and restarts the countdown. With an
    /// interval of 1 s, the first caller gets true and others get false for the next second.
    /// </summary>
    public static bool AnimalsCanInteract()
    {
        if (animalInteractionCountdown > 0f)
        {
            return false;
        }

        animalInteractionCountdown = timeBetweenAnimalInteraction;
        return true;
    }

    public static void AddNewAnimal(AnimalBehaviour animal)
    {
        World? world = instance;
        if (world is null)
        {
            return;
        }

        world.animals.Add(animal);
        // Must follow the Add, as it compares animals.Count with the number stocked for: after a
        // stock for 3, the fourth pet gives 4 > 3 and tops it up. During the restore that number
        // is still 0 and nothing is made.
        world.StockTrashForNewPet();
        world.shopController?.CanPurchaseNewEgg();
        world.gamesManager?.TryShowNotification();
        if (world.machine != null)
        {
            world.machine.matchingHint?.TryShowHint();
            world.machine.SetMachineIdleAnim();
        }
    }

    /// <summary>
    /// Reads newbornsHatched as it stands, so call it again after that list changes.
    /// </summary>
    public void ActivateMilkBottleUI()
    {
        if (newbornsHatched.Count > 0)
        {
            uiMilkBottle?.ShowWithDelay();
        }
        else
        {
            uiMilkBottle?.Hide();
        }
    }

    public static void SetBabyCollidersActive(bool value)
    {
        if (instance is null)
        {
            return;
        }

        foreach (AnimalBabyBehaviour baby in instance.babyAnimals)
        {
            // Inactive children are searched too, so a hidden collider is also switched; one
            // collider per baby is changed.
            if (baby != null && baby.SceneObject.GetComponentInChildren<Engine.Physics2D.Collider2D>(true) is { } collider)
            {
                collider.Enabled = value;
            }
        }
    }

    /// <summary>
    /// Called about once a second while a game runs, so the stored time trails the real end of play
    /// by about a second at most.
    /// </summary>
    private void SaveLastTime() => SavedData.SetDateTime(SaveKeys.LastTime, Clock.Now);

    /// <summary>The house camera's half view width.</summary>
    private float HalfViewWidth() => gameCamera is null ? 0f : gameCamera.OrthographicSize * gameCamera.Aspect;
}
