using Engine.Rendering;

namespace PetHouse.Game.House.Breeding;

/// <summary>The hint bubble's three pictures: the two parents and what they make.</summary>
public class MatchingHintObject : DisplayBase
{
    public SpriteRenderer? animal1;
    public SpriteRenderer? animal2;
    public SpriteRenderer? result;
}
