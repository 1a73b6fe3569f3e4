using Engine.Mathematics;
using Engine.Resources;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>A data asset holding one animation curve, linear from (0, 0) to (1, 1) by default.</summary>
public sealed class AnimationCurveAsset : DataAsset
{
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public static implicit operator AnimationCurve(AnimationCurveAsset? asset) => asset?.curve ?? AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public static implicit operator AnimationCurveAsset(AnimationCurve curve) => new() { curve = curve };

    public override string ToString() => Name;
}
