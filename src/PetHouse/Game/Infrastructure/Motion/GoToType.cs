namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>How <see cref="GoToTarget"/> closes in on its target.</summary>
public enum GoToType
{
    SMOOTH_DAMP = 0,
    LERP = 1,
}
