using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>The coin shop window.</summary>
public class ShopController : Behaviour
{
    public NewItemNotification? newItemNotification;

    public virtual void RefreshShop()
    {
    }

    /// <summary>Lets the shop badge announce an egg the coins can now buy.</summary>
    public virtual void CanPurchaseNewEgg()
    {
    }
}
