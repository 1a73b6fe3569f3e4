/*
 * Times an effect object's life: Start either hides it until spawnDelayFun shows it, or goes
 * straight to the removal timer. A RecycleDelay of exactly -1 means it never removes itself.
 */
using Engine.Core;

namespace PetHouse.Game.House.Room;

/// <summary>An effect object that appears after a delay and removes itself after another.</summary>
public class BaseEffectNodo : Behaviour
{
    public float RecycleDelay = 1f;
    public float SpawnDelay;
    public List<SceneObject> MiddleLevelHideObj = [];
    public List<SceneObject> LowLevelHideObj = [];

    protected override void Start()
    {
        if (SpawnDelay > 0f)
        {
            SceneObject.SetActive(false);
            Invoke(spawnDelayFun, SpawnDelay);
        }
        else if (RecycleDelay != -1f)
        {
            Invoke(() => Destroy(SceneObject), RecycleDelay);
        }
    }

    public virtual void spawnDelayFun()
    {
        SceneObject.SetActive(true);
        // The removal delay counts from the appearance: SpawnDelay 2 and RecycleDelay 1 destroy it
        // about 3 seconds after Start.
        if (RecycleDelay != -1f)
        {
            Invoke(() => Destroy(SceneObject), RecycleDelay);
        }
    }

    public void DealLevel(int level)
    {
    }
}
