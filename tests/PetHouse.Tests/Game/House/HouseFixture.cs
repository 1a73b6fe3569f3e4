using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using Quoxabee;

namespace PetHouse.Tests.Game.House;

/// <summary>
/// A house scene built in code with the objects the controller looks up: camera, fade image,
/// menus, parents, walls and the egg, pet, gift and trash templates.
/// </summary>
internal sealed class HouseFixture : IDisposable
{
    public const string HouseScene = "Game";
    public static readonly float[] EggSlots = [-3f, 0f, 3f];

    public HouseFixture(Action? seedStore = null, DateTime? startUtc = null, bool inGame = false)
    {
        DataRoot = Path.Combine(Path.GetTempPath(), "house-tests", Guid.NewGuid().ToString("N"));
        Harness = EngineHarness.Start(new HarnessOptions
        {
            DataRoot = DataRoot,
            Culture = CultureInfo.InvariantCulture,
            StartUtc = startUtc ?? new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc),
            Setup = runtime => runtime.RegisterScene(HouseScene, (int)Scenes.Game, Build),
        });
        SavedData.Init();
        seedStore?.Invoke();
        World.inGame = inGame;
        Harness.LoadScene(HouseScene);
    }

    public EngineHarness Harness { get; }

    public string DataRoot { get; }

    public World World => World.instance!;

    public SceneObject EggTemplate { get; private set; } = null!;

    public static SceneObject Template(string name, Action<SceneObject>? add = null)
    {
        SceneObject template = SceneObject.CreateDetached(name);
        add?.Invoke(template);
        return template;
    }

    private void Build(Scene scene)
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
        var worldObject = new SceneObject("World");
        World world = worldObject.AddComponent<World>();
        world.gameCamera = cam;
        world.camMovement = movement;
        world.canvas = canvas;
        world.imgFade = fade;
        world.uiMenu = menu;
        world.uiGame = ui;
        world.uiGames = games;
        world.gameParent = new SceneObject("GameParent");
        world.decorateParent = new SceneObject("DecorateParent");
        world.shadowParent = new SceneObject("ShadowParent");
        world.leftWall = new SceneObject("LeftWall");
        world.rightWall = new SceneObject("RightWall");
        world.eggPositions = EggSlots;
        world.prefabAnimalBaby = EggTemplate;
        world.prefabAnimal = Template("Pet", o => o.AddComponent<AnimalBehaviour>());
        world.prefabGiftCoins = Template("Gift", o => o.AddComponent<Giftbox>());
        world.prefabsTrash = Enumerable.Range(0, 6).Select(i => (SceneObject?)Template("Trash" + i)).ToArray();
    }

    public void Dispose()
    {
        Harness.Dispose();
        try
        {
            Directory.Delete(DataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
