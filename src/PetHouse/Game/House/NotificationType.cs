/*
 * Names two kinds of notification, each with a fixed number.
 */
namespace PetHouse.Game.House;

public enum NotificationType
{
    NewShopItem = 0,
    NewGame = 1,
}
