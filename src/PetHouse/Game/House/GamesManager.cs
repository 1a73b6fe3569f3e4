/*
 * Holds the badges of the game list and the shop; both methods are empty here, so only an override
 * gives them effect.
 */
using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>The mini-game list of the house.</summary>
public class GamesManager : Behaviour
{
    public NewItemNotification? gamesNotification;
    public NewItemNotification? shopNotification;

    public virtual void ActivateGameList()
    {
    }

    public virtual void TryShowNotification()
    {
    }
}
