namespace PetHouse.Game.Minigames.Sequence;

/// <summary>Where the sequence game is: showing the order, waiting for the child, a pet arriving, or over.</summary>
public enum SequenceState
{
    PlayingSequence = 0,
    WaitingForInput = 1,
    NewAnimal = 2,
    GameOver = 3,
}
