namespace PetHouse.Game.Toys;

/// <summary>How a pet came into a toy: by itself, or put there by the child.</summary>
public enum EquipType
{
    Auto = 0,
    Force = 1,
}
