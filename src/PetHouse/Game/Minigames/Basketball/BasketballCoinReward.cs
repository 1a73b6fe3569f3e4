using Engine.Core;
using Engine.Hosting;

namespace PetHouse.Game.Minigames.Basketball;

/// <summary>The coins that hang in the hoop: one preset per coin value; a clear shot flies them to the counter.</summary>
public class BasketballCoinReward : Behaviour
{
    public static BasketballCoinReward? instance;

    /// <summary>Preset n − 1 holds n coin objects as its children (scene data).</summary>
    public SceneObject?[] rewardObjects = [];
    public int activeRewards;
    public SceneObject?[] activeCoinObjects = [];
    public SceneObject? activePreset;

    static BasketballCoinReward() => StaticState.Register(static () => instance = null);

    protected override void OnEnable()
    {
        instance = this;
        activeCoinObjects = new SceneObject?[5];
    }

    public void SetUp(int count)
    {
        // The coins hang in whichever basket is in use.
        if (BasketballGameController.instance?.activeBasket is { } basket)
        {
            Transform.SetParent(basket.Transform, false);
        }

        // A coin value outside 1..5 pays what the nearest preset holds.
        int index = Math.Clamp(count, 1, Math.Max(1, rewardObjects.Length)) - 1;
        activeRewards = 0;
        activePreset = index < rewardObjects.Length ? rewardObjects[index] : null;
        Array.Clear(activeCoinObjects);
        if (activePreset is not null)
        {
            Transform preset = activePreset.Transform;
            for (int i = 0; i < preset.ChildCount && i < activeCoinObjects.Length && i < count; i++)
            {
                activeCoinObjects[i] = preset.GetChild(i).SceneObject;
                activeRewards = i + 1;
            }
        }

        foreach (SceneObject? other in rewardObjects)
        {
            other?.SetActive(other == activePreset);
        }
    }

    public void DoRewarding()
    {
        activePreset?.SetActive(false);
        foreach (SceneObject? preset in rewardObjects)
        {
            preset?.SetActive(false);
        }

        BasketballGameController? controller = BasketballGameController.instance;
        for (int i = 0; i < activeRewards && i < activeCoinObjects.Length; i++)
        {
            if (activeCoinObjects[i] is not { } coin)
            {
                continue;
            }

            System.Numerics.Vector3 at = coin.Transform.Position;
            if (controller?.coinHitFX is { } fx)
            {
                SceneObject.Instantiate(fx, at, System.Numerics.Quaternion.Identity);
            }

            controller?.coinsBar?.AddCoins(1, at);
        }
    }
}
