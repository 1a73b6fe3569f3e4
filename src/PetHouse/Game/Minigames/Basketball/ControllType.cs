namespace PetHouse.Game.Minigames.Basketball;

/// <summary>How the cannon is aimed and fired.</summary>
public enum ControllType
{
    /// <summary>The barrel follows the finger; lifting it fires.</summary>
    UserRotateCannon = 0,

    /// <summary>The barrel sweeps by itself; lifting a finger that touched the cannon fires.</summary>
    UserButtonClick = 1,
}
