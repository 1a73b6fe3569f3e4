namespace PetHouse.Services.Publisher.Effects;

/// <summary>Marks a curve field for the editor; it has no behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AnimationCurveAttribute : Attribute
{
}
