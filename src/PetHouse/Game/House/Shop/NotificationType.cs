/*
 * Decides whether a badge's quiet time ends with an egg check.
 */
namespace PetHouse.Game.House.Shop;

public enum NotificationType
{
    NewShopItem = 0,
    NewGame = 1,
}
