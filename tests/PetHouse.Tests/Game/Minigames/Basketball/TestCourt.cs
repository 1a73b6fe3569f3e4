/*
 * Assembles in code the scene that the basketball tests run in and keeps its harness alive for one
 * test. The constructor starts the harness, prepares the saved data, builds the scene and steps
 * one frame, after which Game, Progress, Coins and Reward lead to the parts. Pets and boxes are
 * added by the test afterwards. Dispose ends the harness, so each court belongs in a using
 * statement.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.Testing;
using Engine.UI;
using PetHouse.Game.House.Panels;
using PetHouse.Game.Minigames.Basketball;
using PetHouse.Tests.Game.House;
using Quoxabee;

namespace PetHouse.Tests.Game.Minigames.Basketball;

/// <summary>A basketball controller with its trophy bar, baskets, coin presets and popups, but no pets or cannon.</summary>
internal sealed class TestCourt : IDisposable
{
    public TestCourt(int[] trophyLevels, int levels = 12, Action? seed = null, BasketMovement movement = BasketMovement.None)
    {
        Harness = EngineHarness.Start();
        SavedData.Init();
        // Runs after the save is initialised and before the scene is built, because the controller
        // takes its skins and endless mode from the save as it starts.
        seed?.Invoke();
        Harness.BuildScene("Court", _ => Build(trophyLevels, levels, movement));
        Harness.Step();
    }

    public EngineHarness Harness { get; }

    /// <summary>
    /// Assigned in Build, which the constructor runs, so it is set before a test can read it.
    /// </summary>
    public BasketballGameController Game { get; private set; } = null!;

    public BasketballProgress Progress => Game.progress!;

    /// <summary>
    /// The cast holds because Build gives the controller a recording bar, whose Paid list shows the
    /// amounts of the payments in order.
    /// </summary>
    public RecordingCoinsBar Coins => (RecordingCoinsBar)Game.coinsBar!;

    public BasketballCoinReward Reward { get; private set; } = null!;

    private void Build(int[] trophyLevels, int levels, BasketMovement movement)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;

        var controller = new SceneObject("Game");
        // Kept inactive while its fields are filled, so its start-up code does not run on missing
        // baskets, popups or bar. It is switched on as the last step of Build, and code that sets
        // further fields belongs before that.
        controller.SetActive(false);
        Game = controller.AddComponent<BasketballGameController>();
        Game.trophieLevels = trophyLevels;
        // Sizes and positions repeat every three rows and coin values every five. Row 1, for
        // example, has 2 coins and the second size and position, and row 5 is back to 1 coin. The
        // movement is the same in all rows.
        Game.levelData = Enumerable.Range(0, levels).Select(i => new LevelData
        {
            level = i,
            coinValue = (i % 5) + 1,
            basketSize = (BasketSize)(i % 3),
            basketPosition = (BasketPosition)(i % 3),
            basketMovement = movement,
        }).ToArray();

        var frame = new SceneObject("Frame");
        Game.basketFrame = frame;
        // All three baskets hang under one frame. The frame carries the height, and the active
        // basket's own position carries the sideways slide.
        Game.basketSmall = Basket(frame, "small");
        Game.basketMedium = Basket(frame, "medium");
        Game.basketLarge = Basket(frame, "large");
        var coins = new SceneObject("Coins");
        Reward = coins.AddComponent<BasketballCoinReward>();
        // Builds presets of one to five coins in order, so the preset for n coins is at index n -
        // 1.
        Reward.rewardObjects = Enumerable.Range(1, 5).Select(n =>
        {
            var preset = new SceneObject("Preset" + n, coins);
            for (int c = 0; c < n; c++)
            {
                new SceneObject("Coin", preset).Transform.LocalPosition = new Vector3(c, 0f, 0f);
            }

            return (SceneObject?)preset;
        }).ToArray();

        Game.coinsBar = new SceneObject("Bar").AddComponent<RecordingCoinsBar>();
        // The spots run left from x -6 to -8. The nested initialiser sets the position on the
        // transform the object already has.
        Game.waitingSpots = Enumerable.Range(0, 3).Select(i => new SceneObject("Spot" + i) { Transform = { Position = new Vector3(-6f - i, 0f, 0f) } }.Transform).ToList();
        Game.popupWin = Popup("Win");
        Game.popupLose = Popup("Lose");
        Game.popupWatchAd = Popup("WatchAd");

        var bar = new SceneObject("Bar");
        var steps = new SceneObject("Steps", bar);
        // Placed beside the placeholder and not in it, so the placeholder's child count covers
        // only the dividers the bar adds.
        var step = new SceneObject("Step", bar);
        step.SetActive(false);
        BasketballProgress progress = bar.AddComponent<BasketballProgress>();
        progress.stepPlaceholder = steps.Transform;
        progress.step = step;
        progress.animalImage = new SceneObject("Marker", bar).AddComponent<Image>();
        progress.trophyImage = new SceneObject("Trophy", bar).AddComponent<Image>();
        progress.trophyImage.Transform.LocalPosition = new Vector3(-488f, 0f, 0f);
        // One picture for each trophy level, so an index that is valid in trophieLevels is valid
        // here too.
        progress.trophies = trophyLevels.Select(_ => (Engine.Rendering.Sprite?)Engine.Rendering.PlaceholderArt.Create(string.Empty, Engine.Rendering.Color.White, 40, 80)).ToArray();
        Game.progress = progress;
        controller.SetActive(true);
    }

    private static SceneObject Basket(SceneObject frame, string name)
    {
        var basket = new SceneObject(name, frame);
        new SceneObject("Marker", basket).AddComponent<BasketballReward>();
        // Baskets start hidden, as the level decides which one is active.
        basket.SetActive(false);
        return basket;
    }

    private static PopupController Popup(string name)
    {
        var popup = new SceneObject(name);
        PopupController controller = popup.AddComponent<PopupController>();
        // All three popups get the same type, so tests tell them apart by the controller field
        // that holds them.
        controller.popupType = Popups.Win;
        popup.SetActive(false);
        return controller;
    }

    /// <summary>A pet ball in flight at <paramref name="at"/>, falling with the ball material, in the game's queue.</summary>
    public BasketballAnimal AddFlyingPet(Vector3 at)
    {
        var pet = new SceneObject("Pet");
        pet.Transform.Position = at;
        Rigidbody rb = pet.AddComponent<Rigidbody>();
        rb.Constraints = BasketballAnimal.CannonConstraints;
        SphereCollider sphere = pet.AddComponent<SphereCollider>();
        sphere.Radius = 0.6f;
        // The ball's centre is one radius above the origin, so the pet's position is its lowest
        // point and y 0 means standing on a floor at 0.
        sphere.Center = new Vector3(0f, 0.6f, 0f);
        var ball = new PhysicMaterial("Ball") { Bounciness = 0.5f };
        // The collider and the animal's ball field share one material object, so a change made
        // through either is seen by both.
        sphere.SharedMaterial = ball;
        BasketballAnimal animal = pet.AddComponent<BasketballAnimal>();
        animal.rb = rb;
        animal.myCollider = sphere;
        animal.ball = ball;
        animal.gameController = Game;
        animal.state = BasketballAnimalState.InAir;
        // gamePlayAnimals is the queue the game plays from, so the order in which a test adds its
        // pets is their order of play.
        Game.animals.Add(animal);
        Game.gamePlayAnimals.Add(animal);
        return animal;
    }

    /// <summary>A pet waiting far off to the left, so a lost ball is not the last one.</summary>
    public BasketballAnimal AddWaitingPet()
    {
        BasketballAnimal pet = AddFlyingPet(new Vector3(-30f, 0f, 0f));
        // Without gravity and with a kinematic body the pet stays where it was put, however long
        // the test runs.
        pet.rb!.IsKinematic = true;
        pet.rb.UseGravity = false;
        pet.state = BasketballAnimalState.Ready;
        return pet;
    }

    /// <summary>A solid box called <paramref name="name"/>.</summary>
    public static BoxCollider Solid(string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A trigger box called <paramref name="name"/>.</summary>
    public static BoxCollider Trigger(string name, Vector3 centre, Vector3 size)
    {
        BoxCollider box = Solid(name, centre, size);
        // Nothing is stepped between creating the box and this line, so it never acts as a solid
        // obstacle.
        box.IsTrigger = true;
        return box;
    }

    public void Dispose() => Harness.Dispose();
}
