using PetHouse.Game.House.Pets;

namespace PetHouse.Game.House.Breeding;

/// <summary>One breeding recipe: two parent kinds and the kind they make.</summary>
[Serializable]
public sealed class AnimalCombination
{
    public string name = string.Empty;
    public AnimalTypes resultType;
    public AnimalTypes type1;
    public AnimalTypes type2;
}
