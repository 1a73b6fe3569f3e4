using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>The animated video box that opens the coins-for-a-video window.</summary>
public class VideoBox : Behaviour
{
    public virtual void PlayAniClicked()
    {
    }
}
