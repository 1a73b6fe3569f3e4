namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>Index of a curve in an <see cref="AnimationCurvesPrefab"/>.</summary>
public enum AnimationCurves
{
    Spring = 0,
    BoomBox = 1,
    CustomSpring = 2,
}
