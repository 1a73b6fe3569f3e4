using Engine.Core;

namespace PetHouse.Game.House.Room;

/// <summary>An effect that starts at its first frame and resets when destroyed.</summary>
public abstract class BaseRecycleAbleEffect : Behaviour
{
    protected override void Start() => doEffect();

    protected override void OnDestroy() => reset();

    public virtual void doEffect()
    {
    }

    public virtual void reset()
    {
    }
}
