using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>The badge next to the shop button or the mini-game button.</summary>
public class NewItemNotification : Behaviour
{
    public virtual void Hide()
    {
    }

    public virtual void HidePermanent()
    {
    }
}
