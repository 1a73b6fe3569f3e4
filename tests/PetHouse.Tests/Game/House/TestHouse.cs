using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Physics;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.House.Timers;
using PetHouse.Tests.Game.Infrastructure.Save;
using Platform.Android;
using Quoxabee;
using Root = Quoxabee.Quoxabee;
using Timer = PetHouse.Game.House.Timers.Timer;
using WindowKind = PetHouse.Game.House.Panels.Popups;

namespace PetHouse.Tests.Game.House;

/// <summary>Where the publisher's root component lives.</summary>
internal enum HouseRoot
{
    /// <summary>Nowhere: the house opens the store itself.</summary>
    None,

    /// <summary>In a boot scene loaded first, as when the app starts; a restart boots again on the same folders.</summary>
    BootScene,

    /// <summary>In the house scene, next to the application object.</summary>
    InHouse,
}

internal enum HouseCoins
{
    None,

    /// <summary>The real counter with its text, inside a UI container, showing the saved coins.</summary>
    Bar,

    /// <summary>A <see cref="RecordingCoinsBar"/>: what it is paid is counted at once.</summary>
    Recording,
}

/// <summary>What a <see cref="TestHouse"/> is made of and how it runs; start from a preset and change it with <c>with</c>.</summary>
internal sealed record HouseOptions
{
    public static readonly DateTime Morning = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    public string Scene { get; init; } = "House";

    public int BuildIndex { get; init; } = -1;

    public DateTime StartUtc { get; init; } = Morning;

    /// <summary>The frame time of <see cref="TestHouse.Step"/>, <see cref="TestHouse.StepSeconds"/> and <see cref="TestHouse.StepUntil"/>.</summary>
    public float Frame { get; init; } = TestFrame.Time;

    /// <summary>The screen the harness reports; the harness's own when not set. Not with a boot scene.</summary>
    public Func<ScreenInfo>? Screen { get; init; }

    /// <summary>Runs once the store is open, before the first load.</summary>
    public Action? SeedStore { get; init; }

    public bool InGame { get; init; }

    public HouseRoot Root { get; init; }

    public bool Banner { get; init; }

    /// <summary>The toast and the templates of the coins window and the hatch-sooner window.</summary>
    public bool PopupWindows { get; init; }

    /// <summary>Camera, canvas, fade, menus, parents, walls, egg slots and the egg, pet, gift and trash templates.</summary>
    public bool Room { get; init; }

    /// <summary>A game parent without the rest of the room (the room has one anyway).</summary>
    public bool GameParent { get; init; }

    public HouseCoins Coins { get; init; }

    /// <summary>Installs the stand-in Android layer with these settings before the house loads.</summary>
    public AndroidLayerSettings? Android { get; init; }

    public bool PetAI { get; init; }

    /// <summary>The controller wakes only once the whole scene is built, as when a scene file loads.</summary>
    public bool WorldWakesLast { get; init; }

    /// <summary>Objects a test adds to the house scene every time it loads.</summary>
    public Action<TestHouse>? Extra { get; init; }

    public bool LoadAtOnce { get; init; } = true;

    /// <summary>Runs one frame after each load, so the house has started.</summary>
    public bool FirstFrame { get; init; }

    /// <summary>The whole house the controller looks up, loaded at once.</summary>
    public static HouseOptions Furnished => new() { Scene = "Game", BuildIndex = (int)Scenes.Game, Room = true };

    /// <summary>
    /// A booted game on a store that survives restarts; the house (controller, game parent, coins bar)
    /// loads when the test asks. The clock starts 7 ms past the second, so whole-second saves show.
    /// </summary>
    public static HouseOptions Booted => new()
    {
        StartUtc = Morning.AddMilliseconds(7),
        Root = HouseRoot.BootScene,
        GameParent = true,
        Coins = HouseCoins.Bar,
        LoadAtOnce = false,
    };

    /// <summary>The house as the windows and the banner see it: publisher root, application object, Android layer, one started frame.</summary>
    public static HouseOptions Popups => new()
    {
        Scene = "Game",
        Root = HouseRoot.InHouse,
        Banner = true,
        PopupWindows = true,
        Coins = HouseCoins.Recording,
        Android = new AndroidLayerSettings(),
        WorldWakesLast = true,
        FirstFrame = true,
    };

    /// <summary>Only the controller and the pets' AI manager; pets are made in code, no skeletons. Loads when the test asks.</summary>
    public static HouseOptions PetsOnly => new() { BuildIndex = (int)Scenes.Game, PetAI = true, LoadAtOnce = false };
}

/// <summary>A coin counter that counts as the real one does once its coins land.</summary>
public sealed class RecordingCoinsBar : CoinsBar
{
    public List<int> Paid { get; } = [];

    public override void AddCoins(int amount, Vector3 worldPoint)
    {
        Paid.Add(amount);
        value += amount;
    }

    public override void RemoveCoins(int amount)
    {
        value -= amount;
        SavedData.SetInt("Coins", value);
    }
}

/// <summary>A headless game with a house scene built in code from <see cref="HouseOptions"/>.</summary>
internal sealed class TestHouse : IDisposable
{
    public static readonly float[] EggSlots = [-3f, 0f, 3f];

    private readonly StoreRun? store;
    private AndroidLayer? layer;
    private CoinsBar? coins;

    public TestHouse(HouseOptions options)
    {
        if (options.Root == HouseRoot.InHouse && options.SeedStore is not null)
        {
            throw new ArgumentException("The store opens with the house scene here; seed it from Extra.", nameof(options));
        }

        if (options.Root == HouseRoot.BootScene && options.Screen is not null)
        {
            throw new ArgumentException("A booted house keeps the store run's screen.", nameof(options));
        }

        Options = options;
        Extra = options.Extra;
        if (options.Root == HouseRoot.BootScene)
        {
            store = new StoreRun(startUtc: options.StartUtc);
            Harness = store.Harness;
        }
        else
        {
            Harness = EngineHarness.Start(new HarnessOptions { StartUtc = options.StartUtc, Screen = options.Screen });
        }

        Launched();
        options.SeedStore?.Invoke();
        World.inGame = options.InGame;
        if (options.LoadAtOnce)
        {
            Load();
        }
    }

    public HouseOptions Options { get; }

    public EngineHarness Harness { get; }

    /// <summary>Objects added to the house scene on every load, after the house's own.</summary>
    public Action<TestHouse>? Extra { get; set; }

    public World World { get; private set; } = null!;

    public AndroidLayer Layer => layer ?? throw new InvalidOperationException("This house has no Android layer.");

    public CoinsBar Coins => coins ?? throw new InvalidOperationException("This house has no coins bar.");

    /// <summary>What the recording coins bar was paid.</summary>
    public List<int> Paid => ((RecordingCoinsBar)Coins).Paid;

    public Root Root => Root.instance!;

    public AIManager Manager { get; private set; } = null!;

    /// <summary>The pets <see cref="AddPet"/> made since the last load.</summary>
    public List<AnimalBehaviour> Pets { get; } = [];

    public SceneObject EggTemplate { get; private set; } = null!;

    public DateTime Now => Engine.Timing.Clock.Now;

    /// <summary>The furnished house; in game it skips the menu as when coming back from another scene.</summary>
    public static TestHouse Furnished(bool inGame = false, Action? seedStore = null) =>
        new(HouseOptions.Furnished with { InGame = inGame, SeedStore = seedStore });

    /// <summary>The furnished house in game after its first frame.</summary>
    public static TestHouse Playing()
    {
        TestHouse house = Furnished(inGame: true);
        house.Step();
        return house;
    }

    /// <summary>In game after its first frame, the camera twice as wide as high, the room 8 to the left and 16 to the right.</summary>
    public static TestHouse InRoom()
    {
        TestHouse house = Playing();
        house.World.gameCamera!.Aspect = 2f;
        house.World.roomWidthLeft = 8f;
        house.World.roomWidthRight = 16f;
        return house;
    }

    public static TestHouse Booted() => new(HouseOptions.Booted);

    /// <summary>A booted house with one egg, numbered <paramref name="id"/>, that has had its first frame.</summary>
    public static TestHouse WithEgg(int id, out AnimalBabyBehaviour egg, int taps = 3)
    {
        TestHouse house = Booted();
        house.Load();
        egg = house.AddEgg(id, taps: taps);
        house.Step();
        return house;
    }

    public static TestHouse Popups(Action<TestHouse>? extra = null, AndroidLayerSettings? android = null, bool banner = true) =>
        new(HouseOptions.Popups with { Extra = extra, Android = android ?? new AndroidLayerSettings(), Banner = banner });

    public static TestHouse PetsOnly() => new(HouseOptions.PetsOnly);

    public static SceneObject Template(string name, Action<SceneObject>? add = null)
    {
        SceneObject template = SceneObject.CreateDetached(name);
        add?.Invoke(template);
        return template;
    }

    /// <summary>A window template with five children; the coins window's double badge is children 3 and 4.</summary>
    public static SceneObject Window(WindowKind kind)
    {
        SceneObject template = SceneObject.CreateDetached(kind.ToString(), new RectTransform());
        for (int i = 0; i < 5; i++)
        {
            new SceneObject("child" + i, template, new RectTransform());
        }

        template.AddComponent<PopupController>().popupType = kind;
        return template;
    }

    /// <summary>Loads the house scene afresh with the current <see cref="Extra"/>.</summary>
    public void Load()
    {
        Pets.Clear();
        Harness.BuildScene(Options.Scene, Build, Options.BuildIndex);
        if (Options.FirstFrame)
        {
            Step();
        }
    }

    public void Load(Action<TestHouse> extra)
    {
        Extra = extra;
        Load();
    }

    public void Step(int frames = 1) => Harness.Step(frames, Options.Frame);

    public void StepSeconds(float seconds) => Harness.StepSeconds(seconds, Options.Frame);

    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Harness.StepUntil(condition, maxFrames, Options.Frame);

    /// <summary>Quits and launches again on the same folders and clock; the house loads when the test asks.</summary>
    public void Restart()
    {
        if (store is not null)
        {
            store.Restart();
        }
        else
        {
            Harness.Restart();
        }

        Launched();
    }

    /// <summary>An egg as the house makes one: a holder with the timer inside, and its record.</summary>
    public AnimalBabyBehaviour AddEgg(int id, AnimalTypes kind = AnimalTypes.cat, AnimalLifeTypes stage = AnimalLifeTypes.Egg, int taps = 3)
    {
        var egg = new SceneObject("Egg" + id, World.gameParent);
        egg.Transform.Position = new Vector3(1f, 0f, 0.25f);
        var holder = new SceneObject("Holder", egg);
        var timerObject = new SceneObject("Timer", holder);
        var timer = timerObject.AddComponent<Timer>();
        timer.timerText = new SceneObject("Text", timerObject).AddComponent<Text>();
        var baby = egg.AddComponent<AnimalBabyBehaviour>();
        baby.timer = timer;
        baby.tapToHatchCount = taps;
        var data = new AnimalData();
        data.Init(kind, stage);
        data.id = id;
        baby.animalData = data;
        return baby;
    }

    /// <summary>A grown pet with a kinematic body, its needs AI and mind bubble, counted by the house.</summary>
    public AnimalBehaviour AddPet(AnimalTypes kind, Vector3 position)
    {
        var go = new SceneObject(kind.ToString()) { Tag = "Animal" };
        go.Transform.Position = position;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = true;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        SphereCollider sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.6f;
        sphere.Center = new Vector3(0f, 0.6f, 0f);
        go.AddComponent<CoolDownTimer>();
        AnimalBehaviour pet = go.AddComponent<AnimalBehaviour>();
        pet.rb = rb;
        pet.myCollider = sphere;
        pet.initAs = kind;
        pet.animalData = new AnimalData { type = kind, lifeType = AnimalLifeTypes.Adult, id = (int)kind };
        pet.coolDownTimer = go.GetComponent<CoolDownTimer>();
        var bubble = new SceneObject("bubble", go);
        pet.mindBubble = bubble.AddComponent<MindBubble>();
        pet.mindBubble.animal = pet;
        pet.animalAI = go.AddComponent<AnimalAI>();
        World.animals.Add(pet);
        Pets.Add(pet);
        return pet;
    }

    public void Dispose()
    {
        if (store is not null)
        {
            store.Dispose();
        }
        else
        {
            Harness.Dispose();
        }
    }

    // Every launch: the layer goes with the runtime, and without a root nothing else opens the store.
    private void Launched()
    {
        if (Options.Android is { } settings)
        {
            layer = AndroidLayer.Install(Harness.Runtime, settings);
        }

        if (Options.Root == HouseRoot.None)
        {
            SavedData.Init();
        }
    }

    private void Build(Scene _)
    {
        if (Options.Root == HouseRoot.InHouse)
        {
            new SceneObject("app").AddComponent<QVApplication>();
            var root = new SceneObject("Quoxabee");
            new SceneObject(Root.AD_OVERLAY_NAME, root);
            root.AddComponent<Root>();
        }

        if (Options.Banner)
        {
            new SceneObject("Banner").AddComponent<BannerLogic>();
        }

        if (Options.PopupWindows)
        {
            new SceneObject("Toast").AddComponent<GlobalMessage>();
        }

        RoomObjects? room = Options.Room ? FurnishRoom() : null;
        var worldObject = new SceneObject("World");
        if (Options.WorldWakesLast)
        {
            worldObject.SetActive(false);
        }

        World = worldObject.AddComponent<World>();
        if (room is not null)
        {
            WireRoom(room);
        }
        else if (Options.GameParent)
        {
            World.gameParent = new SceneObject("GameParent");
        }

        if (Options.Coins != HouseCoins.None)
        {
            AddCoinsBar();
        }

        if (Options.PopupWindows)
        {
            World.prefabsPopup = new SceneObject?[5];
            World.prefabsPopup[(int)WindowKind.AdSkipEggHatching] = Window(WindowKind.AdSkipEggHatching);
            World.prefabsPopup[(int)WindowKind.WatchAdGetCoins] = Window(WindowKind.WatchAdGetCoins);
        }

        if (Options.PetAI)
        {
            Manager = new SceneObject("AIManager").AddComponent<AIManager>();
        }

        Extra?.Invoke(this);
        if (Options.WorldWakesLast)
        {
            worldObject.SetActive(true);
        }
    }

    private sealed record RoomObjects(Camera Camera, CameraMovement Movement, Canvas Canvas, Image Fade, SceneObject Menu, SceneObject GameUI, SceneObject Games);

    // Made before the controller, as they stand before it in the scene.
    private RoomObjects FurnishRoom()
    {
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0f, 2f, -10f);
        Camera cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        CameraMovement movement = camObject.AddComponent<CameraMovement>();

        var canvasObject = new SceneObject("Canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        Image fade = new SceneObject("Fade", canvasObject).AddComponent<Image>();
        var menu = new SceneObject("Menu", canvasObject);
        var ui = new SceneObject("GameUI", canvasObject);
        ui.SetActive(false);
        var games = new SceneObject("GamesButton", ui);
        games.SetActive(false);

        EggTemplate = Template("Egg", o => o.AddComponent<AnimalBabyBehaviour>());
        return new RoomObjects(cam, movement, canvas, fade, menu, ui, games);
    }

    private void WireRoom(RoomObjects room)
    {
        World.gameCamera = room.Camera;
        World.camMovement = room.Movement;
        World.canvas = room.Canvas;
        World.imgFade = room.Fade;
        World.uiMenu = room.Menu;
        World.uiGame = room.GameUI;
        World.uiGames = room.Games;
        World.gameParent = new SceneObject("GameParent");
        World.decorateParent = new SceneObject("DecorateParent");
        World.shadowParent = new SceneObject("ShadowParent");
        World.leftWall = new SceneObject("LeftWall");
        World.rightWall = new SceneObject("RightWall");
        World.eggPositions = EggSlots;
        World.prefabAnimalBaby = EggTemplate;
        World.prefabAnimal = Template("Pet", o => o.AddComponent<AnimalBehaviour>());
        World.prefabGiftCoins = Template("Gift", o => o.AddComponent<Giftbox>());
        World.prefabsTrash = Enumerable.Range(0, 6).Select(i => (SceneObject?)Template("Trash" + i)).ToArray();
    }

    // A controller that is awake already took its fields: it gets the bar in the statics as well.
    private void AddCoinsBar()
    {
        bool awake = !Options.WorldWakesLast;
        CoinsBar bar;
        if (Options.Coins == HouseCoins.Recording)
        {
            bar = new SceneObject("Coins").AddComponent<RecordingCoinsBar>();
        }
        else
        {
            var ui = new SceneObject("UI");
            World._uiContainer = ui;
            if (awake)
            {
                World.uiContainer = ui;
            }

            var barObject = new SceneObject("CoinsBar", ui);
            bar = barObject.AddComponent<CoinsBar>();
            bar.text = new SceneObject("Text", barObject).AddComponent<Text>();
            bar.SetValue(SavedData.GetInt("Coins", 0));
        }

        World._coinsBar = bar;
        if (awake)
        {
            World.coinsBar = bar;
        }

        coins = bar;
    }
}
