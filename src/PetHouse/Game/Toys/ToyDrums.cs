namespace PetHouse.Game.Toys;

/// <summary>The drums: the xylophone's play with other keys and sounds.</summary>
public class ToyDrums : ToyXylophone
{
}
