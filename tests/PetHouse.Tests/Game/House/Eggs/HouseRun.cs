using System.Numerics;
using Engine.Core;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using PetHouse.Tests.Game.Infrastructure;
using Quoxabee;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace PetHouse.Tests.Game.House.Eggs;

/// <summary>A booted game with a small house scene built in code; restarts keep the save folder and the clock.</summary>
internal sealed class HouseRun : IDisposable
{
    public const string HouseScene = "House";

    public HouseRun() => Store = new StoreRun();

    public StoreRun Store { get; }

    public Engine.Testing.EngineHarness Harness => Store.Harness;

    public World World { get; private set; } = null!;

    public CoinsBar Bar { get; private set; } = null!;

    /// <summary>Loads the house: its controller, a game parent, a UI container and a coin bar.</summary>
    public World LoadHouse(Action<World>? extra = null)
    {
        World? built = null;
        Harness.BuildScene(HouseScene, _ =>
        {
            var worldObject = new SceneObject("World");
            built = worldObject.AddComponent<World>();
            built.gameParent = new SceneObject("Game");
            World.uiContainer = new SceneObject("UI");
            var barObject = new SceneObject("CoinsBar", World.uiContainer);
            Bar = barObject.AddComponent<CoinsBar>();
            Bar.text = new SceneObject("Text", barObject).AddComponent<Text>();
            Bar.SetValue(SavedData.GetInt("Coins", 0));
            World.coinsBar = Bar;

            // The controller's creation call may come after this builder; it takes these.
            built._coinsBar = Bar;
            built._uiContainer = World.uiContainer;
            extra?.Invoke(built);
        });
        World = built!;
        return World;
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

    public void Restart() => Store.Restart();

    public void Dispose() => Store.Dispose();
}
