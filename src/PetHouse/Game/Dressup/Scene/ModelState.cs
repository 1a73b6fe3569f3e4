namespace PetHouse.Game.Dressup.Scene;

/// <summary>The doll's form: the mermaid, the human, or a category that asks for neither.</summary>
public enum ModelState
{
    Fish = 1,
    Human = 2,
    Common = 3,
}
