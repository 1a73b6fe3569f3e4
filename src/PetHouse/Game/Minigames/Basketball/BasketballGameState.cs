/*
 * Selects the branch BasketballGameController.Update runs and blocks repeated endings.
 */
namespace PetHouse.Game.Minigames.Basketball;

public enum BasketballGameState
{
    Init = 0,
    Intro = 1,
    Gameplay = 2,
    LevelTransition = 3,
    Win = 4,
    Lose = 5,
    Exit = 6,
    WatchAdToContinue = 7,
}
