using Engine.Core;

namespace PetHouse.Game.House.Pets;

/// <summary>Base of every animation list: names the animations of one skeleton with their tracks.</summary>
public abstract class AnimationListBase : Behaviour
{
    public SkeloAnimationsController? actions;

    public virtual SkeloAnimationsController? Init() => null;
}
