namespace PetHouse.Game.Minigames.Sequence;

/// <summary>One level: how many pets play, how long the order is, and what a correct repetition pays.</summary>
[Serializable]
public sealed class SequenceLevel
{
    public int animalCount;
    public int jumpCount;
    public int coins;

    public SequenceLevel()
    {
    }

    public SequenceLevel(int animalCount, int jumpCount, int coins)
    {
        this.animalCount = animalCount;
        this.jumpCount = jumpCount;
        this.coins = coins;
    }
}
