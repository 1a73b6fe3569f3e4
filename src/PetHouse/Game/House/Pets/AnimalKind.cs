namespace PetHouse.Game.House.Pets;

/// <summary>A pet kind as a name and a colour value.</summary>
[Serializable]
public sealed class AnimalKind
{
    public AnimalKind(string kind_string, int kind_hex)
    {
        this.kind_string = kind_string;
        this.kind_hex = kind_hex;
    }

    public string kind_string { get; set; }

    public int kind_hex { get; set; }
}
