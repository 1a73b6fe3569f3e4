/*
 * Starts a Delay for each usable entry of OperateArr whenever the component is enabled. The Delay
 * components live on delayObj, a static holder created on first need and shared between instances
 * until the registered callback clears it.
 */
using Engine.Core;
using Engine.Hosting;

namespace PetHouse.Game.House.Timers;

/// <summary>Hands each delayed object of its list to a <see cref="Delay"/> on a shared holder, so the timing outlives this object.</summary>
public class DelayOperate : Behaviour
{
    public const string HolderName = "delay_effects";

    /// <summary>One delayed object.</summary>
    [Serializable]
    public sealed class Operate
    {
        public float recycleDelay;
        public float spawnDelay;
        public SceneObject? obj;
    }

    public static SceneObject? delayObj;

    public Operate[]? OperateArr;

    static DelayOperate() => StaticState.Register(static () => delayObj = null);

    protected override void OnEnable()
    {
        if (OperateArr is null)
        {
            return;
        }

        if (delayObj == null)
        {
            delayObj = new SceneObject(HolderName);
        }

        foreach (Operate? record in OperateArr)
        {
            // An entry without a positive spawnDelay is skipped whole, so its recycleDelay has no
            // effect either.
            if (record is null || record.spawnDelay <= 0f || record.obj == null)
            {
                continue;
            }

            // StartOperate reads the fields at once, so they are set before it.
            Delay delay = delayObj.AddComponent<Delay>();
            delay.obj = record.obj;
            delay.spawnDelay = record.spawnDelay;
            delay.recycleDelay = record.recycleDelay;
            delay.StartOperate();
        }
    }
}
