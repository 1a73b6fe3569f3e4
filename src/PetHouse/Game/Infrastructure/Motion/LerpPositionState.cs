namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>What a wandering UI element is doing.</summary>
public enum LerpPositionState
{
    Delay = 0,
    Random = 1,
    Fixed = 2,
}
