namespace PetHouse.Game.House.Pets;

/// <summary>The record that identifies one pet; shared by reference between the egg or pet, the machine and the house.</summary>
[Serializable]
public sealed class AnimalData
{
    public int id;
    public AnimalLifeTypes lifeType;
    public AnimalTypes type;

    /// <summary>Stores kind and stage and takes the kind's default serial number; callers replace the id.</summary>
    public void Init(AnimalTypes type, AnimalLifeTypes lifeType)
    {
        this.type = type;
        this.lifeType = lifeType;
        int[]? ids = World.instance?.animalIds;
        int index = (int)type;
        id = ids is not null && index >= 0 && index < ids.Length ? ids[index] : 0;
    }

    /// <summary>The kind name equal to <paramref name="text"/> (case-sensitive), or null.</summary>
    public static string? GetAnimalKindByString(string? text)
    {
        int index = GetAnimalKindIndexByString(text);
        return index == 0 && text != nameof(AnimalTypes.None) ? null : ((AnimalTypes)index).ToString();
    }

    /// <summary>The kind value whose name equals <paramref name="text"/>; 0 (None) when none does.</summary>
    public static int GetAnimalKindIndexByString(string? text)
    {
        if (text is null)
        {
            return 0;
        }

        foreach (AnimalTypes kind in Enum.GetValues<AnimalTypes>())
        {
            if (string.Equals(kind.ToString(), text, StringComparison.Ordinal))
            {
                return (int)kind;
            }
        }

        return 0;
    }
}
