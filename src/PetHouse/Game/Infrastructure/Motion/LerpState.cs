namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>What a scale pulse or colour flash component is doing.</summary>
public enum LerpState
{
    Neutral = 0,
    Lerp = 1,
    Delay = 2,
    RandomScale = 3,
    CustomScale = 4,
    ScaleToCurve = 5,
    LoopToCurve = 6,
}
