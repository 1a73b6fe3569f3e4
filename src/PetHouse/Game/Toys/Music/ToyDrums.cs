namespace PetHouse.Game.Toys.Music;

/// <summary>The drums: the xylophone's play with other keys and sounds.</summary>
public class ToyDrums : ToyXylophone
{
}
