/*
 * Sets up a playable Jumper scene in the engine harness and offers tests a few ways to read and
 * drive it. The constructor starts the harness, initialises the saved data, builds the scene
 * through Build and steps one frame, so Game is ready once it returns. The queries read the
 * controller's platform grid by ring row, and the hop helper uses them to pick a side; a test then
 * steps until the jump flag clears. Disposing it disposes the harness, so a test has to hold it
 * for as long as it uses Game.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics2D;
using Engine.Randomness;
using Engine.Scenes;
using Engine.Testing;
using PetHouse.Game.Minigames.Jumper;
using Quoxabee;

namespace PetHouse.Tests.Game.Minigames.Jumper;

/// <summary>
/// A jumper controller with the four platform kinds (plain; collapsing in three pieces; cracked in
/// two; fake), coin, gift box, three obstacles and the pet with its contact hook; no UI, ring of 10.
/// </summary>
internal sealed class TestJumper : IDisposable
{

    /// <summary>
    /// The store action runs after SavedData.Init and before the scene is built, so whatever it
    /// saves is already there when the controller starts. The seed is set last before building, so
    /// draws made by the store action cannot shift the layout.
    /// </summary>
    public TestJumper(int seed = 1, Action? store = null)
    {
        Harness = EngineHarness.Start();
        SavedData.Init();
        store?.Invoke();
        Rng.InitState(seed);
        Harness.BuildScene("Jumper", Build);
        Harness.Step(1, TestFrame.Time);
    }

    public EngineHarness Harness { get; }

    /// <summary>
    /// Assigned in Build, which BuildScene calls from the constructor; the null only covers the
    /// moments before that.
    /// </summary>
    public JumperControllerV2 Game { get; private set; } = null!;

    /// <summary>Every scene object of the scene, children included.</summary>
    public int ObjectCount
    {
        get
        {
            // Counts the object itself plus its whole subtree, so a platform with three pieces
            // counts as 4.
            static int Count(Transform t) => 1 + t.Children.Sum(Count);
            Scene scene = Game.SceneObject.Scene!;
            return scene.GetRootObjects().Sum(o => Count(o.Transform));
        }
    }

    /// <summary>The platform in a ring row's column, or none.</summary>
    public JumperPlatformV2? At(int ringRow, int column) => Game.gridPlatforms[ringRow][column]?.GetComponent<JumperPlatformV2>();

    /// <summary>The path column of a ring row, or -1 without a path platform.</summary>
    public int PathOf(int ringRow)
    {
        // Scans from the left and stops at the first match. An empty cell makes At return null,
        // which fails the pattern, so gaps are skipped.
        for (int column = 0; column < Game.gridWidth; column++)
        {
            if (At(ringRow, column) is { isCorrectPath: true })
            {
                return column;
            }
        }

        return -1;
    }

    /// <summary>Asks for the hop toward the path platform of the row above, as a tap would.</summary>
    public void HopAlongThePath()
    {
        // Rows form a ring, so the row above the last one is row 0: with 10 rows, (9 + 1) % 10 =
        // 0.
        int above = (Game.AnimalRow + 1) % Game.gridHeight;
        // Only a path column greater than the pet's goes right. An equal column, or the -1 of a
        // row without a path, goes left.
        if (PathOf(above) > Game.animalX)
        {
            Game.GoRight();
        }
        else
        {
            Game.GoLeft();
        }
    }

    /// <summary>Steps until the running hop has ended.</summary>
    public void FinishHop() => Harness.StepUntil(() => !Game.jumping, 128, TestFrame.Time);

    private void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 8f;
        cameraObject.Transform.Position = new Vector3(0f, 6f, -10f);

        var controller = new SceneObject("Game");
        // The controller stays inactive while its fields are filled and is switched on as the last
        // step, so code that runs on activation finds the platforms, obstacles and pet in place.
        controller.SetActive(false);
        Game = controller.AddComponent<JumperControllerV2>();
        Game.gameCamera = camera;
        Game.gridHeight = 10;
        Game.repositionDistance = 60f;
        Game.jumpHeight = 2f;
        Game.levelDistances = [12, 16, 20, 24, 28, 32, 36, 40, 45, 50, 55, 60, 65, 70, 75, 80, 90, 100, 110];
        Game.leftObstacleSpawn = -12f;
        Game.rightObstacleSpawn = 12f;
        // The order sets each kind's index: 0 plain, 1 collapsing, 2 cracked, 3 fake. The cracked
        // one has pieces as well, so it is marked both broken and collapsing.
        Game.platforms = [Platform("Plain", 0, 0f), Platform("Collapsing", 3, 1.5f), Platform("Cracked", 2, 0.9f, cracked: true), Platform("Fake", 0, 0f, fake: true)];
        Game.coin = Template("Coin");
        Game.coin.AddComponent<JumperCoinV2>();
        Game.giftBox = Template("Gift");
        Game.giftEffect = Template("GiftEffect");
        Game.giftEffect.AddComponent<JumperEffectV2>();
        Game.obstacles = [Obstacle("Balloon", JumperObstacleType.Balloon), Obstacle("Balloon2", JumperObstacleType.Balloon), Obstacle("Meteor", JumperObstacleType.Meteor)];

        var pet = new SceneObject("Pet");
        pet.AddComponent<Rigidbody2D>().IsKinematic = true;
        pet.AddComponent<CircleCollider2D>().Radius = 0.6f;
        pet.AddComponent<JumperAnimal>();
        Game.animal = pet.Transform;
        controller.SetActive(true);
    }

    private static SceneObject Template(string name)
    {
        var o = new SceneObject(name);
        // Templates are inactive and parked 1000 units down, far below the camera at height 6.
        o.Transform.Position = new Vector3(0f, -1000f, 0f);
        o.SetActive(false);
        return o;
    }

    private static SceneObject Platform(string name, int pieces, float seconds, bool cracked = false, bool fake = false)
    {
        SceneObject o = Template(name);
        JumperPlatformV2 platform = o.AddComponent<JumperPlatformV2>();
        platform.isFake = fake;
        platform.isBroken = cracked;
        // Derived from the piece count: zero pieces gives a platform that does not collapse and
        // has no broken parts.
        platform.isCollapsing = pieces > 0;
        platform.collapseTime = seconds;
        for (int i = 0; i < pieces; i++)
        {
            var piece = new SceneObject("Piece" + i, o);
            // Gravity does not move a kinematic body, so the pieces keep their place in the
            // platform until something releases them.
            piece.AddComponent<Rigidbody2D>().IsKinematic = true;
            platform.brokenParts.Add(piece.GetComponent<Rigidbody2D>()!);
        }

        return o;
    }

    private static SceneObject Obstacle(string name, JumperObstacleType type)
    {
        SceneObject o = Template(name);
        JumperObstacle obstacle = o.AddComponent<JumperObstacle>();
        obstacle.obstacleType = type;
        obstacle.pivot = new SceneObject("Pivot", o).Transform;
        CircleCollider2D touch = o.AddComponent<CircleCollider2D>();
        // A trigger reports the overlap with the pet without pushing it.
        touch.IsTrigger = true;
        touch.Radius = 0.7f;
        return o;
    }

    public void Dispose() => Harness.Dispose();
}
